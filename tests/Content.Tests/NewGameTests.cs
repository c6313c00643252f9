/*
 * Follows a new game from the tool's new command through a build to the running player, and checks
 * that new refuses a folder already in use. Each step is a separate process started through Tools,
 * and each works on the folder the step before it wrote, so a failed step is asserted with its
 * error text before the next one runs.
 */
namespace Content.Tests;

public sealed class NewGameTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void A_new_game_builds_and_runs_showing_its_text()
    {
        var game = _tmp["hello"];
        var made = Tools.Content("new", game);
        Assert.True(made.Exit == 0, made.Errors);
        foreach (var file in new[] { "README.md", "lua/HotConfig.lua", "scenes/launch.scene.json", "scenes/update.scene.json", "bundles/ui/main/Main.object.json", "scripting-api.lua",
                     "lua/5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4/e1c47b90d25f8a36c0b7d41e9f2a6c58.lua" })
            Assert.True(File.Exists(Path.Combine(game, file)), file);

        // The game's copy must match the repository's definitions exactly, so a change to one
        // without the other fails here.
        Assert.Equal(File.ReadAllText(Path.Combine(Tools.RepoRoot, "docs", "scripting-api.lua")), File.ReadAllText(Path.Combine(game, "scripting-api.lua")));

        var built = Tools.Content("build", "--game", game, "--out", _tmp["out"]);
        Assert.True(built.Exit == 0, built.Errors);
        Assert.False(File.Exists(Path.Combine(_tmp["out"], "scripting-api.lua")), "the editor definitions are not game data");

        // The player is ended as soon as the greeting is logged. On a timeout the call still
        // returns the log, so a missing greeting shows up in the assertions below.
        var log = Tools.RunPlayerUntil("Hello from hello", TimeSpan.FromSeconds(60),
            "dotnet", Tools.PlayerDll, "--log-level", "debug", "--content-dir", _tmp["out"], "--headless", "--data-dir", _tmp["data"]);
        Assert.Contains("hello: started", log);
        Assert.Contains("hello: Hello from hello", log);
        Assert.DoesNotContain("[error] [lua]", log);
    }

    [Fact]
    public void New_refuses_a_folder_that_is_not_empty_and_leaves_it_alone()
    {
        var game = _tmp["taken"];
        Directory.CreateDirectory(game);
        File.WriteAllText(Path.Combine(game, "notes.txt"), "mine");

        var made = Tools.Content("new", game);

        Assert.Equal(1, made.Exit);
        Assert.Contains("is not empty", made.Errors);
        // The folder must hold this one entry and nothing else, which shows that the refusal came
        // before any file was written.
        Assert.Equal(["notes.txt"], Directory.EnumerateFileSystemEntries(game).Select(Path.GetFileName));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(game, "notes.txt")));
    }
}
