/*
 * Starts the player headless on folders made by GameFolderFixture and checks its exit code and its
 * log. The cases cover a plain run, the log level option, folders with a needed part removed, and
 * a script error that repeats in each frame. A test changes the folder before it starts the
 * player, since the run reads what is there at boot. A run that reaches its frame count ends with
 * 0 even when its scripts fail, while a bad folder gives 1 and a bad option 2.
 */
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Workflow;

/// <summary>The player run on a game folder with --game: built into a cache and started without the update check.</summary>
public sealed class GameFolderRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_minimal_game_folder_runs_without_a_content_build()
    {
        using var game = new GameFolderFixture();
        using var player = game.Run("--headless", "--frames", "10");
        Assert.Equal(0, player.WaitForExit(Timeout));
        Assert.Contains("text: hello from the game", player.Log);
        Assert.DoesNotContain("[error]", player.Log);
    }

    /// <summary>
    /// A null level leaves the option out, which tests the default. The module's fail function
    /// throws in each frame, so "Script error:" is there to be found at both info and error, while
    /// the greeting is a debug line.
    /// </summary>
    [Theory]
    [InlineData(null, "text: hello from the game", false)] // the game's debug lines are off by default
    [InlineData("debug", "text: hello from the game", true)]
    [InlineData("info", "Script error:", true)]
    [InlineData("error", "Script error:", true)]
    public void Standard_error_holds_the_lines_at_or_above_the_log_level(string? level, string line, bool shown)
    {
        using var game = new GameFolderFixture();
        game.Write(GameFolderFixture.TextModule, """return { greeting = "hello from the game", fail = function() error("boom") end }""");
        // The arguments are built without the fixture's usual "--log-level debug", which would
        // hide the default and clash with the level under test.
        string[] args = [.. game.ArgumentsWithoutLogLevel(), "--headless", "--frames", "10"];
        using var player = new PlayerProcess(game.Environment, level is null ? args : [.. args, "--log-level", level]);
        Assert.Equal(0, player.WaitForExit(Timeout));
        Assert.Equal(shown, player.Log.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_log_level_is_refused_with_the_levels()
    {
        using var game = new GameFolderFixture();
        using var player = new PlayerProcess(game.Environment, [.. game.ArgumentsWithoutLogLevel(), "--headless", "--log-level", "verbose"]);
        Assert.Equal(2, player.WaitForExit(Timeout));
        Assert.Contains("unknown log level 'verbose'; one of: error, warning, info, debug.", player.Log);
    }

    /// <summary>
    /// Each entry pairs a path to remove with the message that must name it. "lua" is a whole
    /// folder, the others are single files, so the test deletes by what it finds.
    /// </summary>
    public static TheoryData<string, string> BrokenFolders => new()
    {
        { "lua", "is not a game folder: it has no lua/ folder" },
        { GameFolderFixture.EntryScript, "has no entry script: create " + GameFolderFixture.EntryScript },
        { "scenes/launch.scene.json", "has no scenes/launch.scene.json" },
        { "scenes/update.scene.json", "has no scenes/update.scene.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenFolders))]
    public void A_folder_missing_what_a_boot_needs_names_it(string missing, string message)
    {
        using var game = new GameFolderFixture();
        var path = Path.Combine(game.Game, missing);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);

        using var player = game.Run("--headless", "--frames", "10");
        Assert.Equal(1, player.WaitForExit(Timeout));
        Assert.Contains(message, player.Log);
        Assert.DoesNotContain("no shipped game data", player.Log);
    }

    [Fact]
    public void An_error_in_a_frame_hook_is_logged_once_with_its_count_and_its_source_path()
    {
        using var game = new GameFolderFixture();
        game.Write(GameFolderFixture.TextModule, """
            return { greeting = "hi", fail = function()
                local missing = nil
                return missing.field
            end }
            """);
        // The entry script logs "alive" at every tenth frame before it calls text.fail, so those
        // lines appear although the hook throws each time. Forty frames give the error enough
        // repeats to be counted.
        using var player = game.Run("--headless", "--frames", "40");
        Assert.Equal(0, player.WaitForExit(Timeout));

        var log = player.Log;
        Assert.Single(Lines(log, "Script error:"));
        Assert.Contains("lua/game/text.lua:3: attempt to index a nil value (local 'missing')", log);
        Assert.Contains("stack traceback:", log);
        Assert.Matches(@"\(the error above repeated \d+ more times\)", log);
        // The colon matters: a source path such as "text.lua:3" does not contain ".lu:", but a
        // position in a built file would.
        Assert.DoesNotContain(".lu:", log);
        Assert.DoesNotContain("   at ", log); // no C# frames
        Assert.Contains("alive: hi", log); // the game goes on
    }

    /// <summary>
    /// Gives the log lines that contain the text, compared ordinally; Assert.Single uses it to
    /// prove that the error is printed once.
    /// </summary>
    internal static string[] Lines(string log, string containing) =>
        log.Split('\n').Where(l => l.Contains(containing, StringComparison.Ordinal)).ToArray();
}
