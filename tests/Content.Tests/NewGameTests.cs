/*
 * Checks the content tool's "new" verb from both sides: the folder it makes can be built and
 * played and has an identity of its own, and an unusable name or an occupied folder is refused
 * without touching the disk. The folder's name matters throughout, because it becomes the game's
 * id. Paths lie in a temp folder that each test gets for itself.
 */
namespace Content.Tests;

public sealed class NewGameTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void A_new_game_builds_and_runs_showing_its_text()
    {
        // The name "hello" comes back in the log, both as the prefix and in the greeting waited
        // for below.
        var game = _tmp["hello"];
        var made = Tools.Content("new", game);
        Assert.True(made.Exit == 0, made.Errors);
        foreach (var file in new[] { "README.md", "lua/HotConfig.lua", "scenes/launch.scene.json", "scenes/update.scene.json", "bundles/ui/main/Main.object.json", "scripting-api.lua",
                     "lua/5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4/e1c47b90d25f8a36c0b7d41e9f2a6c58.lua" })
            Assert.True(File.Exists(Path.Combine(game, file)), file);

        Assert.Equal(File.ReadAllText(Path.Combine(Tools.RepoRoot, "docs", "scripting-api.lua")), File.ReadAllText(Path.Combine(game, "scripting-api.lua")));

        var built = Tools.Content("build", "--game", game, "--out", _tmp["out"]);
        Assert.True(built.Exit == 0, built.Errors);
        Assert.False(File.Exists(Path.Combine(_tmp["out"], "scripting-api.lua")), "the editor definitions are not game data");

        // The player runs on the build output, not on the game folder, so this also shows that the
        // built data is complete enough to start.
        var log = Tools.RunPlayerUntil("Hello from hello", TimeSpan.FromSeconds(60),
            "dotnet", Tools.PlayerDll, "--log-level", "debug", "--content-dir", _tmp["out"], "--headless", "--data-dir", _tmp["data"]);
        Assert.Contains("hello: started", log);
        Assert.Contains("hello: Hello from hello", log);
        Assert.DoesNotContain("[error] [lua]", log);
    }

    [Fact]
    public void Every_new_game_has_its_own_identity_which_each_build_writes_unchanged()
    {
        // Both games are made before either is read, so their uids can be compared at the end.
        foreach (var name in new[] { "one", "two" }) Assert.Equal(0, Tools.Content("new", Path.Combine(_tmp["copies"], name)).Exit);
        var uids = new List<string>();
        foreach (var name in new[] { "one", "two" })
        {
            var game = Path.Combine(_tmp["copies"], name);
            var config = File.ReadAllText(Path.Combine(game, GameIdentity.ConfigScript));
            // Group 1 is the uid alone, 32 lowercase hex digits; without a match it is an empty
            // string.
            var uid = System.Text.RegularExpressions.Regex.Match(config, "_GAME_UID = \"([0-9a-f]{32})\"").Groups[1].Value;
            var output = Path.Combine(_tmp["built"], name);
            Assert.Equal(0, Tools.Content("build", "--game", game, "--out", output).Exit);
            var first = GameIdentity.Read(output);
            // The added line is a Lua comment: it changes the script's bytes but none of its
            // settings, so the second build must write the same identity.
            File.AppendAllText(Path.Combine(game, GameIdentity.ConfigScript), "-- edited\n");
            Assert.Equal(0, Tools.Content("build", "--game", game, "--out", output).Exit);

            Assert.Equal(new GameIdentity(name, uid), first);
            Assert.Equal(first, GameIdentity.Read(output));
            uids.Add(uid);
        }
        // The names differ anyway, so only the uids are compared.
        Assert.NotEqual(uids[0], uids[1]);
    }

    [Theory]
    [InlineData("my game?", "it has '?'")]
    [InlineData("-dash", "starting with a letter or digit")]
    [InlineData("NUL", "is a device name on Windows")]
    public void New_refuses_a_folder_whose_name_cannot_be_the_games_id_and_writes_nothing(string name, string why)
    {
        var made = Tools.Content("new", _tmp[name]);

        Assert.Equal(1, made.Exit);
        // This part of the message is common to the rows; the reason that follows differs and is
        // checked on its own.
        Assert.Contains($"the folder name is the new game's _GAME_ID, and \"{name}\" ", made.Errors);
        Assert.Contains(why, made.Errors);
        Assert.False(Directory.Exists(_tmp[name]));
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
        // Comparing the whole listing, not just looking for notes.txt, also catches anything the
        // tool added.
        Assert.Equal(["notes.txt"], Directory.EnumerateFileSystemEntries(game).Select(Path.GetFileName));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(game, "notes.txt")));
    }
}
