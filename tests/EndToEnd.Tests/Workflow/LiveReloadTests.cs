/*
 * Runs a headless player on a temporary game folder, edits that folder while the game runs, and
 * judges the outcome by the player's log. The steps share one pattern: note the log's length,
 * change a file, then have WaitFor look for a text after that mark. In the fixture's game "text: "
 * is logged once when the entry script loads and "alive: " on every tenth frame, so the first
 * shows a new load and the second that frames go on. After a change that does not load, the old
 * greeting has to turn up again past a fresh mark.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Workflow;

/// <summary>A game run with --game reloads when its folder changes, and keeps the last good game when the change does not load.</summary>
public sealed class LiveReloadTests(ITestOutputHelper output)
{
    /// <summary>
    /// Limit for one reaction to a change; the first start of a player gets 60 seconds instead.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [Fact]
    public void Saved_scripts_reload_a_broken_one_keeps_the_game_and_a_fix_reloads_again()
    {
        using var game = new GameFolderFixture();
        using var player = game.Run("--headless");
        WaitFor(player, 0, "alive: hello from the game", TimeSpan.FromSeconds(60));

        // The mark is taken before the write; taken after it, a quick reload could already be
        // logged and the wait would miss it.
        int mark = player.Log.Length;
        var saved = Stopwatch.StartNew();
        game.Write(GameFolderFixture.TextModule, """return { greeting = "hello again" }""");
        WaitFor(player, mark, "text: hello again", Wait);
        output.WriteLine($"saved script to the reloaded game's text: {saved.ElapsedMilliseconds} ms");
        WaitFor(player, mark, "reloaded lua/game/text.lua", Wait); // logged once the new run has entered, a frame or more later

        mark = player.Log.Length;
        // The table is never closed, so the module fails to compile; the error() further down
        // compiles and fails when it runs.
        game.Write(GameFolderFixture.TextModule, "return { greeting = ");
        WaitFor(player, mark, "The game did not reload", Wait);
        Assert.Contains("lua/game/text.lua:1: unexpected symbol near <eof>", player.Log[mark..]);
        // A new mark after the failure report, because an "alive: " line from before it would
        // prove nothing.
        mark = player.Log.Length;
        WaitFor(player, mark, "alive: hello again", Wait); // the last good game goes on

        mark = player.Log.Length;
        game.Write(GameFolderFixture.TextModule, """error("no greeting today")""");
        WaitFor(player, mark, "The game did not reload", Wait);
        Assert.Contains("lua/game/text.lua:1: no greeting today", player.Log[mark..]);
        mark = player.Log.Length;
        WaitFor(player, mark, "alive: hello again", Wait); // a script that fails while loading keeps the last good game too

        mark = player.Log.Length;
        game.Write(GameFolderFixture.TextModule, """return { greeting = "fixed" }""");
        WaitFor(player, mark, "text: fixed", Wait);
        Assert.False(player.HasExited);
    }

    [Fact]
    public void An_editor_that_saves_through_a_temporary_file_reloads_the_file_it_saved_and_lists_only_that()
    {
        using var game = new GameFolderFixture();
        using var player = game.Run("--headless");
        WaitFor(player, 0, "alive: hello from the game", TimeSpan.FromSeconds(60));

        // As sed -i and many editors save: a new file beside the target, then moved over it.
        int mark = player.Log.Length;
        var target = Path.Combine(game.Game, GameFolderFixture.TextModule);
        // Lies in the same folder as the target, so the game's folder sees an extra file appear
        // and then vanish in the move.
        var temporary = Path.Combine(Path.GetDirectoryName(target)!, "sedYzS0C5");
        File.WriteAllText(temporary, """return { greeting = "saved by sed" }""");
        File.Move(temporary, target, overwrite: true);
        WaitFor(player, mark, "text: saved by sed", Wait);
        WaitFor(player, mark, "reloaded ", Wait);
        // Single fails if a second line reports a reload, and the check on the line's end fails if
        // the temporary file is listed after the script.
        var reloaded = player.Log[mark..].Split('\n').Single(l => l.Contains("reloaded ", StringComparison.Ordinal));
        Assert.EndsWith("reloaded lua/game/text.lua", reloaded.TrimEnd('\r'));
    }

    [Fact]
    public void A_deleted_script_is_reported_and_restoring_it_reloads()
    {
        using var game = new GameFolderFixture();
        using var player = game.Run("--headless");
        WaitFor(player, 0, "alive: hello from the game", TimeSpan.FromSeconds(60));

        int mark = player.Log.Length;
        game.Delete(GameFolderFixture.TextModule);
        WaitFor(player, mark, "The game did not reload", Wait);
        Assert.Contains("game/text.lu", player.Log[mark..]); // the loader names the missing built file
        mark = player.Log.Length;
        WaitFor(player, mark, "alive: hello from the game", Wait);

        mark = player.Log.Length;
        // The file is created anew here, so the reload has to come from a file that appears, not
        // from one that changes.
        game.Write(GameFolderFixture.TextModule, """return { greeting = "back" }""");
        WaitFor(player, mark, "alive: back", Wait);

        mark = player.Log.Length;
        game.Delete(GameFolderFixture.EntryScript);
        WaitFor(player, mark, "has no entry script: create " + GameFolderFixture.EntryScript, Wait);
        mark = player.Log.Length;
        WaitFor(player, mark, "alive: back", Wait); // the last good game goes on
    }

    [Fact]
    public void A_game_made_by_content_new_reloads_an_edited_bundle_and_script_and_keeps_going_past_a_syntax_error()
    {
        var root = Directory.CreateTempSubdirectory("new-game").FullName;
        try
        {
            var game = Path.Combine(root, "quest");
            // Waits for the generator to end with exit code 0, so the player starts on a finished
            // folder.
            using (var made = Process.Start(new ProcessStartInfo("dotnet", ["exec", Update.PlayerProcess.ContentDll, "new", game]) { RedirectStandardOutput = true })!)
            {
                made.WaitForExit();
                Assert.Equal(0, made.ExitCode);
            }
            var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(root, "cache") };
            using var player = new Update.PlayerProcess(env, ["--game", game, "--data-dir", Path.Combine(root, "data"), "--log-level", "debug", "--headless"]);
            WaitFor(player, 0, "quest: Hello from quest", TimeSpan.FromSeconds(60));

            int mark = player.Log.Length;
            var screen = Path.Combine(game, "bundles/ui/main/Main.object.json");
            // Replace leaves the text as it is when the phrase is missing; the wait for "Level
            // one" would then time out.
            File.WriteAllText(screen, File.ReadAllText(screen).Replace("Hello from quest", "Level one"));
            WaitFor(player, mark, "quest: Level one", Wait);
            WaitFor(player, mark, "reloaded bundles/ui/main/Main.object.json", Wait);

            mark = player.Log.Length;
            var entry = Path.Combine(game, GameFolderFixture.EntryScript);
            // The good source is kept in memory, so the repair below starts from it and not from
            // the broken file.
            var source = File.ReadAllText(entry);
            File.WriteAllText(entry, source + "\nfunction broken(");
            WaitFor(player, mark, "The game did not reload", Wait);
            Assert.Contains(Path.GetFileName(GameFolderFixture.EntryScript) + ":", player.Log[mark..]); // Lua shortens long source names from the left

            mark = player.Log.Length;
            File.WriteAllText(entry, source.Replace("\"quest: started\"", "\"quest: started again\""));
            WaitFor(player, mark, "quest: started again", Wait);
        }
        finally
        {
            // The player is declared inside the try block and so is disposed before this delete. A
            // folder that still cannot be removed does not fail the test.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Polls every 20 ms for the text in the log from the given position on. The text is looked for
    /// before the exit check, so a player that logged it and then ended still passes; one that
    /// ended without it fails at once, without using up the timeout.
    /// </summary>
    private static void WaitFor(Update.PlayerProcess player, int from, string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!player.Log[from..].Contains(text, StringComparison.Ordinal))
        {
            if (clock.Elapsed > timeout || player.HasExited)
                Assert.Fail($"no '{text}' in the player's log{(player.HasExited ? " (it exited)" : "")}:\n{player.Log[from..]}");
            Thread.Sleep(20);
        }
    }
}
