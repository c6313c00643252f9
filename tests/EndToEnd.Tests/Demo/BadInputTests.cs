/*
 * Boots the demo inside the test process and plays it through its Lua debug hook, checking both
 * what the game shows and what the server's database holds. Each test calls Start, then sets up
 * any damaged account or profile, and only then calls Boot, which begins the run that reads them.
 * The game advances only when the test steps frames, so anything that takes time is awaited with
 * StepUntil. The shared collection keeps these tests from running in parallel with others in it,
 * which matters because the engine's state is static.
 */
namespace EndToEnd.Tests.Demo;

/// <summary>
/// The demo under bad input: the server going away mid-level, a damaged save on the server, clicks outside the grid,
/// a level naming a missing texture.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class BadInputTests
{
    /// <summary>
    /// Logs in first, then opens the level. Lua's "and" stops at the first false operand, so the
    /// nil check keeps "ready" from being read before the level exists.
    /// </summary>
    private static void PlayLevelOne(DemoGame demo)
    {
        demo.StepUntil("demo_state.screen == 'lobby' and demo_state.online", "the lobby, logged in");
        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");
    }

    [Fact]
    public async Task When_the_server_dies_mid_level_the_level_goes_on_and_its_score_is_sent_after_the_reconnect()
    {
        await using var demo = await DemoGame.Start();
        demo.Boot();
        PlayLevelOne(demo);
        // Read now because the database queries at the end look the account up by name.
        string account = demo.Text("demo_state.account");

        await demo.StopServer();
        // The game learns of the loss only while frames are stepped, so the offline state is
        // awaited rather than asserted at once.
        demo.StepUntil("not demo_state.online", "the game noticing the server is gone");
        Assert.Contains("Offline", demo.Text("demo_state.notice"));
        demo.CollectEveryCoin();
        demo.StepUntil("demo_state.screen == 'results'", "the results, offline");
        // A Lua expression that reads the label on the results screen. It is evaluated twice,
        // offline and after the reconnect, to show that the same label is updated.
        const string sentText = "CS.Engine.SceneObject.Find('ResultsScreen').Transform:Find('Box/Sent').SceneObject:GetComponent(CS.Engine.UI.Text).Content";
        Assert.Equal("Offline: the score is sent when the server is back", demo.Text(sentText));
        Assert.False(demo.True("demo_state.last_result.sent"));
        Assert.Equal(1, demo.Number("#demo_state.pending"));
        // Kept from before the reconnect, to be compared with the best score the server stores.
        long score = demo.Number("demo_state.last_result.score");

        // Uses the same port, which Start wrote into the game's configuration, and the same
        // database, so the game finds its server and its account again.
        demo.StartServer();
        demo.StepUntil("demo_state.online and #demo_state.pending == 0", "the reconnect and the kept result sent");
        Assert.Equal("Reconnected to the server", demo.Text("demo_state.notice"));
        Assert.True(demo.True("demo_state.last_result.sent"));
        Assert.StartsWith("Score sent: ", demo.Text(sentText));
        Assert.Equal(score, demo.Db<long>("SELECT best_score FROM levels JOIN accounts ON id = account_id WHERE name = $1 AND level = 1", account));
        // A single row shows that the kept result was stored once, not again on a retry.
        Assert.Equal(1, demo.Db<long>("SELECT count(*) FROM results"));
        // Gold is the level's total times ten, so a total of 8 would give "80"; it is compared as
        // text.
        Assert.Equal((demo.Number("demo_state.level.total") * 10).ToString(), demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
    }

    [Fact]
    public async Task A_damaged_save_on_the_server_is_kept_aside_and_the_game_says_so_and_plays_on_a_new_one()
    {
        await using var demo = await DemoGame.Start();
        const string account = "pdemotestdevice"; // the account the game makes of the test's device identifier
        const string secret = "0123456789abcdef0123456789abcdef"; // kept in the device's profile
        // The damage is the gold 'twelve', which is no number. The hash is made from the secret in
        // the profile below, so the login itself succeeds and the game gets as far as the save.
        // The insert needs the tables, so it comes after Start.
        demo.DbExecute("INSERT INTO accounts (name, nickname, gold, secret_hash) VALUES ($1, 'Old', 'twelve', $2)",
            account, System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret)));
        // Boot would create this folder too, but the profile has to be in it before then.
        Directory.CreateDirectory(demo.Writable);
        File.WriteAllText(Path.Combine(demo.Writable, "demo_profile.json"), $$"""{ "account": "{{account}}", "secret": "{{secret}}" }""");

        demo.Boot();
        demo.StepUntil("demo_state.screen == 'lobby' and demo_state.online", "the lobby, logged in");

        Assert.Equal(account, demo.Text("demo_state.account"));
        Assert.StartsWith("Server: Your save on the server was damaged", demo.Text("demo_state.notice"));
        Assert.Equal("0", demo.Text("demo_state.gold"));
        // The damaged row is kept under the account's name plus "~damaged-" and a suffix, its gold
        // unchanged, while the plain name now belongs to the new save.
        Assert.Equal("twelve", demo.Db<string>("SELECT gold FROM accounts WHERE name LIKE $1", account + "~damaged-%"));
        Assert.Equal("0", demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1 on the new save");
    }

    [Theory]
    [InlineData("""{ "account": "pdemotestdevice" }""")]                                   // the secret was lost
    [InlineData("""{ "account": "pdemotestdevice", "secret": "not-the-accounts-secret" }""")] // the server's is another
    public async Task A_profile_without_the_accounts_secret_gets_a_new_account_and_the_old_one_is_left_as_it_is(string profile)
    {
        await using var demo = await DemoGame.Start();
        // The gold of 777 marks the old account, so the checks below can tell it from the new one,
        // which starts at 0.
        demo.DbExecute("INSERT INTO accounts (name, nickname, gold, secret_hash) VALUES ('pdemotestdevice', 'Old', '777', zeroblob(32))");
        Directory.CreateDirectory(demo.Writable);
        File.WriteAllText(Path.Combine(demo.Writable, "demo_profile.json"), profile);

        demo.Boot();
        // Allows 60 seconds instead of the default 30.
        demo.StepUntil("demo_state.screen == 'lobby' and demo_state.online", "the lobby, logged in", 60);

        Assert.Equal("pdemotestdevice-2", demo.Text("demo_state.account"));
        Assert.Equal("0", demo.Text("demo_state.gold"));
        Assert.Equal("777", demo.Db<string>("SELECT gold FROM accounts WHERE name = 'pdemotestdevice'"));
        string saved = File.ReadAllText(Path.Combine(demo.Writable, "demo_profile.json"));
        // The pattern has no space after the colon, unlike the profile written above, so it can
        // match only what the game saved.
        Assert.Contains("\"account\":\"pdemotestdevice-2\"", saved);
        Assert.Matches("\"secret\":\"[0-9a-f]{64}\"", saved);
    }

    [Fact]
    public async Task A_click_outside_the_grid_or_on_a_wall_does_nothing()
    {
        await using var demo = await DemoGame.Start();
        demo.Boot();
        PlayLevelOne(demo);
        // Joins both coordinates into one string, so that a single comparison covers the unit's
        // position.
        string unit = demo.Text("demo_state.level.unit.x .. ',' .. demo_state.level.unit.y");

        // Screen corners, a point just left of the grid (its column truncates to 0, floors to -1), a wall cell.
        foreach (var click in new[] { "demo_debug.tap_screen(2, 2)", "demo_debug.tap_screen(1333, 749)", "demo_debug.tap_screen(-50, 300)",
                     "demo_debug.tap_cell(-1, 3)", "demo_debug.tap_cell(20, 3)", "demo_debug.tap_cell(0, 3)" })
        {
            Assert.False(demo.True(click), click);
            // Ten frames give a walk started by mistake time to show in the path or the position.
            demo.Step(10);
            Assert.Equal(0, demo.Number("#demo_state.level.path"));
            Assert.Equal(unit, demo.Text("demo_state.level.unit.x .. ',' .. demo_state.level.unit.y"));
        }
        // A click that does work proves that the refusals above were not due to a hook that
        // answers false to everything.
        Assert.True(demo.True("demo_debug.tap_cell(2, 5)"), "a floor cell is walked to");
        Assert.Empty(demo.Errors);
    }

    [Fact]
    public async Task A_level_naming_a_missing_texture_says_so_and_is_played_to_the_end()
    {
        // The callback edits the copy of the game folder before it is compiled, so the
        // repository's level stays as it is.
        await using var demo = await DemoGame.Start(game =>
        {
            var file = Path.Combine(game, "bundles", "role", "levels", "level1.json");
            // Replace changes nothing if the level file's spacing or texture name differs; the
            // check for 'lava' below would then fail.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"floor\": \"grass\"", "\"floor\": \"lava\""));
        });
        demo.Boot();
        PlayLevelOne(demo);

        Assert.Contains("'lava'", demo.Text("demo_state.level.message"));
        Assert.Contains(demo.Errors, e => e.Contains("level 1 names the texture 'lava', which role/tiles.ab does not have"));
        // Playing on to a sent result shows that the missing texture costs only the picture, not
        // the level.
        demo.CollectEveryCoin();
        demo.StepUntil("demo_state.screen == 'results' and demo_state.last_result.sent", "the results");
    }
}
