/*
 * Builds a game whose entry script calls the members listed in the scripting reference, runs it in
 * a separate player process and judges the run by its log. Members parses the reference into a
 * table, Entry writes that table, the skip list and the settings as Lua globals in front of the
 * driver ApiFuzz.lua, Run starts the player and waits for it, and Check searches the log for the
 * driver's FUZZ lines. The headless test covers the whole table, the window test only the types
 * matching GpuTypes. The last test feeds the parser a small made-up reference, without starting a
 * player.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Update;
using EndToEnd.Tests.Window;

namespace EndToEnd.Tests.Scripting;

/// <summary>
/// Every member of docs/scripting-api.md called from a script with hostile arguments (wrong types, nil, NaN, ±inf,
/// huge and negative integers, empty and huge strings, destroyed objects), each call under pcall, in the real player:
/// headless for all of them, and in the window for the types the GPU draws. No call may bring the player down, no
/// error may get past pcall, and no error a script sees may speak C#'s words.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class ScriptApiFuzzTests : IDisposable
{
    /// <summary>Members not called, because calling them would harm the machine or end the run the fuzz lives in.</summary>
    private static readonly Dictionary<string, string> Harmful = new()
    {
        ["Engine.Application.Quit"] = "ends the run",
        ["UtilsWaper.QuitApplication"] = "ends the run",
        ["UtilsWaper.restartApp"] = "restarts the run the fuzz lives in",
        ["CallNativeUtil.restartApp"] = "restarts the run the fuzz lives in",
        ["UtilsWaper.LoadSceneInBuild"] = "replaces the world the fuzz runs in",
        ["Core.Resource.ScenesManager.CreateScene"] = "replaces the world the fuzz runs in",
        ["Core.Resource.ScenesManager.LoadScene"] = "replaces the world the fuzz runs in",
        ["ResourceWaper.InstantiateScene"] = "replaces the world the fuzz runs in",
        ["Engine.Application.OpenURL"] = "opens the desktop's browser",
        ["UtilsWaper.canOpenURL"] = "asks the desktop's programs, a process per call",
        ["CallNativeUtil.canOpenURL"] = "asks the desktop's programs, a process per call",
        ["XHttpWaper.request_get"] = "an HTTP request to a host from the arguments: network beyond loopback",
        ["XHttpWaper.request_post"] = "an HTTP request to a host from the arguments: network beyond loopback",
        ["XHttpWaper.request_post_binary"] = "an HTTP request to a host from the arguments: network beyond loopback",
        ["XHttpWaper.down"] = "an HTTP request to a host from the arguments: network beyond loopback",
        ["XSocketWaper.asyc_connection"] = "resolves and connects to a host from the arguments: network beyond loopback",
        ["PingServerManager.pingServer"] = "pings an address from the arguments: network beyond loopback",
        ["UtilsWaper.pingServer"] = "pings an address from the arguments: network beyond loopback",
        ["Pool.(constructor)"] = "makes as many copies as asked: a count of 2147483647 fills the memory by design",
        ["Pool.populatePool"] = "makes as many copies as asked: a count of 2147483647 fills the memory by design",
    };

    /// <summary>Lua patterns of the types the GPU draws, fuzzed again in the window.</summary>
    private static readonly string[] GpuTypes =
    [
        "^Engine%.Texture", "^Engine%.RenderTexture$", "^Engine%.Sprite", "^Engine%.Material$", "^Engine%.Shader$", "^Engine%.Mesh",
        "^Engine%.Camera$", "^Engine%.Graphics$", "^Engine%.Font$", "Renderer$", "^Engine%.Projector$", "^Engine%.ParticleSystem$",
        "^Engine%.UI%.", "Effect", "Bloom", "^Engine%.Antialiasing$", "^Engine%.MotionBlur$", "^Engine%.SunShafts$",
        "^Engine%.TonemappingColorGrading$", "^Engine%.VignetteAndChromaticAberration$", "^GrayScreen$", "^HoleMask$",
        "^MirrorCamera$", "^ShadowMapCaster$", "^FastShadow%.", "^Ghost$", "^PolyganImage$", "^ImageNum$", "^SpriteNum$",
        "^SpriteMap$", "^ImageAnimation$",
    ];

    /// <summary>
    /// Only a name at this point; the folder appears when a test builds its game, which is why
    /// Dispose first asks whether it exists.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "api-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Every_member_with_hostile_arguments_headless()
    {
        // With only null, FUZZ_ONLY is not written at all, so the driver sees nil there instead of
        // an empty list.
        var shipped = ShippedGame.BuildWithEntry(Path.Combine(_root, "headless"), Entry(only: null, camera: false, framesPerType: 0));
        var start = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { PlayerProcess.PlayerDll, "--headless", "--content-dir", shipped, "--data-dir", Path.Combine(_root, "headless", "data") })
            start.ArgumentList.Add(a);
        Check(Run(start), "headless");
    }

    [WindowFact]
    public void GPU_backed_members_with_hostile_arguments_in_the_window()
    {
        var shipped = ShippedGame.BuildWithEntry(Path.Combine(_root, "window"), Entry(only: GpuTypes, camera: true, framesPerType: 2));
        var start = VirtualDisplay.Dotnet(PlayerProcess.PlayerDll, "--content-dir", shipped, "--data-dir", Path.Combine(_root, "window", "data"));
        Check(Run(start), "window");
    }

    /// <summary>The player's whole log; fails when it does not end by itself with 0 within five minutes.</summary>
    private static string Run(ProcessStartInfo start)
    {
        // Both streams are read while the player runs. Waiting for the exit first could hang,
        // because a player with a full output pipe stops until someone reads it.
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // The runtime reads this value as hexadecimal: 0x60000000 bytes are 1.5 GiB of managed
        // heap.
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x60000000"; // a runaway allocation fails in the player, not the machine
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent"; // notifications stay in the window
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        bool ended = process.WaitForExit(300_000);
        if (!ended) process.Kill(entireProcessTree: true);
        // Waits again without a limit, after a kill for the process to be gone and otherwise for
        // the redirected output to end, so that the exit code and the log are complete.
        process.WaitForExit();
        string log = stdout.Result + stderr.Result;
        // Names the member that was being called when the player hung or died. It is the last such
        // line in the log, so the driver has to print it before it makes the calls.
        string last = log.Split('\n').LastOrDefault(l => l.Contains("FUZZ member ", StringComparison.Ordinal)) ?? "(before the first member)";
        // Asserted before the exit code, since a killed player has a failing code too and the
        // message would then hide the timeout.
        Assert.True(ended, $"the fuzz did not finish within five minutes; the last member started: {last}\n{Tail(log)}");
        Assert.True(process.ExitCode == 0, $"the player exited with {process.ExitCode}; the last member started: {last}\n{Tail(log)}");
        return log;
    }

    /// <summary>
    /// Looks for the driver's closing line first, because exit code 0 alone does not show that the
    /// script got through its table. Then three kinds of line must be absent: members that answered
    /// in C#'s words, errors that got past pcall, and .NET stack frames.
    /// </summary>
    private static void Check(string log, string run)
    {
        var lines = log.Split('\n');
        var done = lines.FirstOrDefault(l => l.Contains("FUZZ done ", StringComparison.Ordinal));
        Assert.True(done is not null, $"the fuzz ({run}) did not reach its end\n{Tail(log)}");
        var dotnet = lines.Where(l => l.Contains("FUZZ dotnet ", StringComparison.Ordinal)).ToList();
        var escaped = lines.Where(l => l.Contains("FUZZ escaped ", StringComparison.Ordinal)).ToList();
        // Twenty lines keep the failure message readable; a single one is enough to fail.
        var traces = lines.Where(l => l.TrimStart().StartsWith("at System.", StringComparison.Ordinal)).Take(20).ToList();
        Assert.True(dotnet.Count == 0 && escaped.Count == 0 && traces.Count == 0,
            $"{run}: {done}\n{dotnet.Count} members answered in C#'s words:\n{string.Join("\n", dotnet)}\n"
            + $"{escaped.Count} errors got past pcall:\n{string.Join("\n", escaped)}\n.NET stack traces in the log:\n{string.Join("\n", traces)}");
        Console.WriteLine($"api fuzz ({run}): {done!.Trim()}");
    }

    private static string Tail(string log) => log.Length <= 6000 ? log : "...\n" + log[^6000..];

    /// <summary>The fuzz's entry script: the member table read from the reference, the skip list, then the driver.</summary>
    private static string Entry(string[]? only, bool camera, int framesPerType)
    {
        var sb = new StringBuilder();
        sb.Append("FUZZ_MEMBERS = {\n");
        foreach (var m in Members(File.ReadAllText(Path.Combine(ShippedGame.RepoRoot, "docs", "scripting-api.md"))))
            sb.Append("  { ").Append(Lua(m.Type)).Append(", ").Append(Lua(m.Kind)).Append(", ").Append(Lua(m.Name)).Append(", { ")
                .Append(string.Join(", ", m.Parameters.Select(Lua))).Append(" } },\n");
        sb.Append("}\nFUZZ_SKIP = {\n");
        // The keys are the type, a dot and the name exactly as Members gives them, so a
        // constructor is skipped as "Pool.(constructor)". A key spelled otherwise would match
        // nothing, and the harmful member would be called.
        foreach (var name in Harmful.Keys) sb.Append("  [").Append(Lua(name)).Append("] = true,\n");
        sb.Append("}\n");
        if (only is not null) sb.Append("FUZZ_ONLY = { ").Append(string.Join(", ", only.Select(Lua))).Append(" }\n");
        sb.Append("FUZZ_CAMERA = ").Append(camera ? "true" : "false").Append('\n');
        sb.Append("FUZZ_FRAMES_PER_TYPE = ").Append(framesPerType.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(File.ReadAllText(Path.Combine(ShippedGame.RepoRoot, "tests", "EndToEnd.Tests", "Scripting", "ApiFuzz.lua")));
        return sb.ToString();
    }

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; the other way round, the backslash added
    /// for a quote would be doubled too and the string would end early. Line breaks are not
    /// escaped, so the text must be a single line.
    /// </summary>
    private static string Lua(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    /// <summary>
    /// Type has no "CS." in front. Kind is ctor, static, method, index, get, set, sget or sset,
    /// where the leading s of the last two marks a static field or property. Parameters holds types
    /// without names and is empty for fields, properties and indexers.
    /// </summary>
    internal sealed record Member(string Type, string Kind, string Name, string[] Parameters);

    /// <summary>
    /// The members of the reference: constructors, static and instance methods, fields and properties (read, and
    /// written where they can be), indexers; enum values and collection views are left out.
    /// </summary>
    internal static IEnumerable<Member> Members(string reference)
    {
        string? type = null;
        foreach (var raw in reference.Split('\n'))
        {
            if (raw.StartsWith("## ", StringComparison.Ordinal))
            {
                // A heading without "CS.", such as a collection's, sets the type to null, and the
                // lines below it are passed over until the next CS heading.
                type = raw.StartsWith("## CS.", StringComparison.Ordinal) ? raw[6..].Trim() : null;
                continue;
            }
            // The prefix also fits a longer type name, but then the rest starts with a letter
            // instead of a separator or bracket, and the name pattern below rejects it.
            if (type is null || !raw.StartsWith("- `CS." + type, StringComparison.Ordinal)) continue;
            // The opening backtick is at index 2, so the search from 3 finds the closing one. The
            // six characters of "- `CS." and the type are then cut off: for Engine.Thing, the
            // signature left of its Move line is ":Move(to: Vector3)". What follows the backtick
            // holds the tags.
            int close = raw.IndexOf('`', 3);
            string sig = raw[(6 + type.Length)..close];
            string tags = raw[(close + 1)..];
            if (sig.StartsWith('('))
            {
                yield return new Member(type, "ctor", "(constructor)", Parameters(sig));
                continue;
            }
            if (sig.StartsWith('['))
            {
                // A writable indexer has two lines in the reference; leaving out the one with "]
                // =" gives a type one index row instead of two.
                if (!sig.Contains("] =", StringComparison.Ordinal)) yield return new Member(type, "index", "[]", []);
                continue;
            }
            var match = NameRegex().Match(sig);
            if (!match.Success) continue;
            string name = match.Groups[2].Value;
            // A method shows by its colon that it needs an object; fields and properties are
            // written with a dot either way, so for them the tag decides.
            bool instance = match.Groups[1].Value == ":" || tags.Contains("(instance", StringComparison.Ordinal);
            string rest = sig[match.Length..];
            if (name.StartsWith("__", StringComparison.Ordinal) || rest.StartsWith(" = ", StringComparison.Ordinal)) continue; // operators, enum values
            if (rest.StartsWith('('))
            {
                yield return new Member(type, instance ? "method" : "static", name, Parameters(rest));
                continue;
            }
            // One line can give two rows: a static Count marked read/write becomes sget and sset.
            yield return new Member(type, instance ? "get" : "sget", name, []);
            if (tags.Contains("read/write", StringComparison.Ordinal) || tags.Contains("write-only", StringComparison.Ordinal))
                yield return new Member(type, instance ? "set" : "sset", name, []);
        }
    }

    /// <summary>The parameter types of "(a: int, [b: string], ...c: Sprite) → R", generic arguments kept whole.</summary>
    private static string[] Parameters(string call)
    {
        // Finds the parenthesis that closes the list, so that a return type after it is not read
        // as a parameter. In "(a: Dictionary<string, int>) → Thing" the depth goes 1, 2, 1 and
        // reaches 0 at the closing parenthesis. The text must start with an opening parenthesis
        // and have its closing one, or the slice below throws.
        int depth = 0, end = -1;
        for (int i = 0; i < call.Length && end < 0; i++)
        {
            if (call[i] == '(' || call[i] == '<') depth++;
            else if (call[i] == '>') depth--;
            else if (call[i] == ')' && --depth == 0) end = i;
        }
        string inside = call[1..end];
        var types = new List<string>();
        depth = 0;
        int start = 0;
        // Runs one step past the end so that the last parameter, which no comma follows, is added
        // too. The comma inside Dictionary<string, int> is met at depth 1 and splits nothing.
        for (int i = 0; i <= inside.Length; i++)
        {
            if (i < inside.Length && inside[i] == '<') depth++;
            else if (i < inside.Length && inside[i] == '>') depth--;
            else if (i == inside.Length || (inside[i] == ',' && depth == 0))
            {
                // Takes off the brackets of an optional parameter: "[size: int]" becomes "size:
                // int" and gives "int". The three dots of "...rest: Sprite" go with the name. An
                // empty list gives one empty piece without a colon, and so no types.
                string p = inside[start..i].Trim().Trim('[', ']');
                int colon = p.IndexOf(": ", StringComparison.Ordinal);
                if (colon > 0) types.Add(p[(colon + 2)..].Trim());
                start = i + 1;
            }
        }
        return types.ToArray();
    }

    /// <summary>
    /// Group 1 is the separator, a dot or a colon, and group 2 the name. The anchor makes the match
    /// begin right after the type, so its length marks where the parameters or the result start.
    /// </summary>
    [GeneratedRegex(@"^([.:])([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex NameRegex();

    [Fact]
    public void The_member_table_reads_every_kind_of_line_of_the_reference()
    {
        const string reference = """
            ## CS.Engine.Thing

            - `CS.Engine.Thing(name: string, [size: int]) → Thing`
            - `CS.Engine.Thing.Make(a: Dictionary<string, int>, ...rest: Sprite) → Thing` — Makes one.
            - `CS.Engine.Thing:Move(to: Vector3)`
            - `CS.Engine.Thing.Count → int` (read/write)
            - `CS.Engine.Thing.Name → string` (instance, read-only)
            - `CS.Engine.Thing[index: int] → Sprite` (instance)
            - `CS.Engine.Thing[index: int] = value: Sprite` (instance)
            - `CS.Engine.Thing.__add(a: Thing, b: Thing) → Thing`

            ## CS.Engine.Mood

            - `CS.Engine.Mood.Calm = 0`

            ## System.Collections.Generic.List<int> (collection)

            - `System.Collections.Generic.List<int>.Count → int`, `#c`
            """;
        var members = Members(reference).Select(m => $"{m.Type} {m.Kind} {m.Name} ({string.Join("; ", m.Parameters)})");
        // Ten reference lines give seven rows: Count gives two, while the indexer's write line,
        // the __add operator, the enum value and the collection's Count give none.
        Assert.Equal(
        [
            "Engine.Thing ctor (constructor) (string; int)",
            "Engine.Thing static Make (Dictionary<string, int>; Sprite)",
            "Engine.Thing method Move (Vector3)",
            "Engine.Thing sget Count ()",
            "Engine.Thing sset Count ()",
            "Engine.Thing get Name ()",
            "Engine.Thing index [] ()",
        ], members);
    }
}
