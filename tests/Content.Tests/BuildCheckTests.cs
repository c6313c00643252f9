/*
 * Runs the content tool against broken games and bad folder arguments, checking the exit code and
 * the errors it reports. BuildCheckTests has the tool's own "new" verb make a working game,
 * damages it, then builds it, so an expected message can only come from the damage done by the
 * test. GameFolderArgumentTests needs no game: it passes paths that are missing or empty.
 */
namespace Content.Tests;

public sealed class BuildCheckTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly string _game;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case damages its own
    /// fresh game. The check uses Assert.True to put the tool's errors in the failure message.
    /// </summary>
    public BuildCheckTests()
    {
        _game = _tmp["game"];
        var made = Tools.Content("new", _game);
        Assert.True(made.Exit == 0, made.Errors);
    }

    public void Dispose() => _tmp.Dispose();

    public static TheoryData<string, string, string> Faults => new()
    {
        // file, its text, the line the build must print
        { "lua/game/bad.lua", "local a = 1\nlocal b = = 2\n", "lua/game/bad.lua:2: unexpected symbol near '='" },
        { "lua/game/open.lua", "function f()\n  if x then\n", "lua/game/open.lua:3: 'end' expected (to close 'if' at line 2) near <eof>" },
        { "bundles/ui/extra/Panel.object.json",
            """{ "objects": [ { "name": "Panel", "components": [], "children": [ { "name": "Row", "children": [ { "name": "Label", "components": [ { "type": "Engine.UI.Txt" } ] } ] } ] } ] }""",
            "bundles/ui/extra/Panel.object.json: object Panel/Row/Label: unknown component type 'Engine.UI.Txt'" },
        { "scenes/launch.scene.json", """{ "name": "launch", "objects": [ { "name": "Launch", "components": [ { "type": "Engine.SceneObject" } ] } ] }""",
            "scenes/launch.scene.json: object Launch: unknown component type 'Engine.SceneObject'" },
        // The start-up configuration names the game's data folder.
        { "lua/HotConfig.lua", "_GAME_CHANNEL = \"desktop\"\n", "lua/HotConfig.lua: sets no _GAME_ID; add a line such as _GAME_ID = \"game\"" },
        { "lua/HotConfig.lua", "_GAME_ID = \"../demo\"\n", "lua/HotConfig.lua: _GAME_ID \"../demo\" cannot name a folder" },
        { "lua/HotConfig.lua", "_GAME_ID = \"my/game\"\n", "lua/HotConfig.lua: _GAME_ID \"my/game\" cannot name a folder: it has '/'" },
        { "lua/HotConfig.lua", "_GAME_ID = \"con\"\n", "lua/HotConfig.lua: _GAME_ID \"con\" is a device name on Windows" },
        { "lua/HotConfig.lua", "error(\"no config here\")\n", "lua/HotConfig.lua:1: no config here (the build runs lua/HotConfig.lua to read _GAME_ID)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_fails_the_build_naming_the_source_and_keeps_the_last_build(string file, string text, string expected)
    {
        var output = _tmp["out"];
        // A good build has to come first, or there would be no earlier output for the failed build
        // to preserve.
        Assert.Equal(0, Tools.Content("build", "--game", _game, "--out", output).Exit);
        var before = Directory.GetFiles(output, "*", SearchOption.AllDirectories).Order().ToArray();

        var path = Path.Combine(_game, file);
        // A row may name a folder the new game lacks; for a folder that exists the call does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        var build = Tools.Content("build", "--game", _game, "--out", output);

        Assert.Equal(1, build.Exit);
        Assert.Contains(expected, build.Errors);
        // Both listings are sorted because GetFiles promises no order; a file added or removed by
        // the failed build makes them differ.
        Assert.Equal(before, Directory.GetFiles(output, "*", SearchOption.AllDirectories).Order().ToArray());
    }

    [Fact]
    public void Every_fault_of_a_build_is_reported_at_once()
    {
        // Each file has one syntax error on its first line, so a build that stopped at the first
        // bad file would leave out the other name.
        File.WriteAllText(Path.Combine(_game, "lua", "a.lua"), "x = (");
        File.WriteAllText(Path.Combine(_game, "lua", "b.lua"), "return }");

        var build = Tools.Content("build", "--game", _game, "--out", _tmp["out"]);

        Assert.Equal(1, build.Exit);
        Assert.Contains("lua/a.lua:1:", build.Errors);
        Assert.Contains("lua/b.lua:1:", build.Errors);
        // With no earlier build to keep, a failed one must not even create the output folder.
        Assert.False(Directory.Exists(_tmp["out"]));
    }
}

/// <summary>Every verb that takes a game folder says in one line what is wrong with a missing or empty one.</summary>
public sealed class GameFolderArgumentTests
{
    [Fact]
    public void A_missing_or_empty_game_folder_is_one_line_without_a_stack_trace()
    {
        using var tmp = new TempFolder();
        // Indexing the temp folder only names a path, so just "empty" exists on disk.
        string missing = tmp["missing"], empty = Directory.CreateDirectory(tmp["empty"]).FullName, output = tmp["out"];
        (string[] Args, string Says)[] commands =
        [
            (["build", "--game", missing, "--out", output], "does not exist"),
            (["build", "--game", empty, "--out", output], "has no lua/ folder"),
            (["publish", "--game", missing, "--out", output, "--version", "2"], "does not exist"),
            (["publish", "--game", empty, "--out", output, "--version", "2"], "has no lua/ folder"),
            (["package", "--game", empty, "--out", output], "has no lua/ folder"),
            (["bundles", missing, output], missing),
        ];
        foreach (var (args, says) in commands)
        {
            var (exit, _, errors) = Tools.Content(args);
            // Dropping empty entries keeps the message's closing newline from counting as a second
            // line.
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A stack trace would add lines and fail the count. The message names the command,
            // since one loop runs them all.
            Assert.True(exit == 1 && lines.Length == 1 && lines[0].StartsWith("content", StringComparison.Ordinal) && lines[0].Contains(says, StringComparison.Ordinal),
                $"content {string.Join(' ', args)} ended {exit} with:\n{errors}");
        }
    }
}
