/*
 * Plays one account through a single long session and compares the Lua state in demo_state with
 * the server's database. The steps depend on each other: the coins of level 1 give the gold that
 * the wheel's prize is added to, and that sum must survive the failed advert. The local variables
 * account, score and gold carry the expected values from step to step. Server replies arrive some
 * frames after a button press, so a StepUntil on the state comes before the checks that need the
 * reply.
 */
using System.Numerics;
using DevServers.Game;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The demo played through headless against the game server: log in, play level 1 by clicking the coins' cells,
/// the score on the leaderboard, the daily wheel, the advert button (no adverts headless) and the language; the
/// game's state and the server's database are checked after each step.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class PlaythroughTests
{
    [Fact]
    public async Task A_player_logs_in_finishes_level_one_and_sees_the_score_then_spins_the_wheel_and_switches_the_language()
    {
        await using var demo = await DemoGame.Start();
        demo.Boot();

        demo.StepUntil("demo_state.screen == 'lobby' and demo_state.online", "the lobby, logged in");
        string account = demo.Text("demo_state.account");
        Assert.Equal("0", demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
        Assert.Equal("0", demo.Text("demo_state.gold"));

        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");
        long total = demo.Number("demo_state.level.total");
        Assert.True(total >= 3, $"level 1 has {total} coins");
        demo.CollectEveryCoin();
        // Waiting for sent as well as for the screen matters: the database is read next and holds
        // the score only once the server has taken the result.
        demo.StepUntil("demo_state.screen == 'results' and demo_state.last_result.sent", "the results, sent");

        long score = demo.Number("demo_state.last_result.score");
        Assert.Equal(total, demo.Number("demo_state.last_result.coins"));
        Assert.Equal(score, demo.Db<long>("SELECT best_score FROM levels JOIN accounts ON id = account_id WHERE name = $1 AND level = 1", account));
        // Ten gold a coin: with 3 coins both the server and the game must say "30". Gold is
        // compared as decimal text on both sides.
        string gold = (total * 10).ToString();
        Assert.Equal(gold, demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
        Assert.Equal(gold, demo.Text("demo_state.gold"));
        Assert.True(demo.True("demo_state.is_unlocked(2)"));
        Assert.Equal(0, demo.Number("#demo_state.pending"));

        demo.Press("BackToLobby");
        demo.StepUntil("demo_state.screen == 'lobby'", "back in the lobby");
        // The press is retried until it succeeds, because the screen's name can change before its
        // buttons can be pressed.
        demo.StepUntil("demo_debug.press('LeaderboardButton')", "the lobby's buttons");
        demo.StepUntil("demo_state.leaderboard ~= nil", "the leaderboard");
        Assert.Equal(1, demo.Number("demo_state.leaderboard.own_rank"));
        Assert.Equal(score, demo.Number("demo_state.leaderboard.entries[1].score"));
        Assert.Equal(demo.Text("demo_state.nickname"), demo.Text("demo_state.leaderboard.entries[1].nickname"));

        demo.Press("Close");
        demo.Press("WheelButton");
        demo.Press("Spin");
        demo.StepUntil("demo_state.last_prize ~= nil and not demo_state.wheel_ready", "the wheel's prize");
        // The slot counts from zero, so it indexes the C# array directly, unlike the Lua lists
        // here, whose first entry is 1.
        var prize = AccountRequests.WheelSlots[demo.Number("demo_state.last_prize.slot")];
        // Prizes are decimal strings that may be too long for a 64-bit integer, hence BigInteger:
        // "30" plus "500" gives "530".
        gold = (BigInteger.Parse(gold) + BigInteger.Parse(prize)).ToString();
        demo.StepUntil($"demo_state.gold == '{gold}'", "the wheel's prize paid");
        Assert.Equal(gold, demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));

        // A headless run has no adverts: the button says so and no bonus is asked for (the window test watches one).
        demo.Press("Close");
        demo.Press("AdvertButton");
        demo.StepUntil("CS.Engine.SceneObject.Find('Message'):GetComponent(CS.Engine.UI.Text).Content:find('No advert') ~= nil", "the advert's failure");
        // Some extra frames give a mistaken bonus request time to show up before its absence is
        // checked.
        demo.Step(10);
        Assert.Null(demo.Eval("demo_state.last_advert"));
        Assert.Equal(gold, demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
        // The result is 3 only while adverts_used is still 0.
        Assert.Equal(3L, demo.Db<long>("SELECT 3 - adverts_used FROM accounts WHERE name = $1", account));

        // Settings: the texts switch to Simplified Chinese, and the choice is kept on the device.
        demo.Press("SettingsButton");
        demo.Press("LanguageSwitch");
        demo.Step(2);
        Assert.Equal("zh", demo.Text("demo_state.language"));
        Assert.Equal("金币守护者", demo.Text("CS.Engine.SceneObject.Find('Title'):GetComponent(CS.Engine.UI.Text).Content"));
        Assert.Equal("第 1 关\n最佳 " + score, demo.Text("CS.Engine.SceneObject.Find('Level1').Transform:Find('Label').SceneObject:GetComponent(CS.Engine.UI.Text).Content"));
        Assert.Contains("\"language\":\"zh\"", File.ReadAllText(Path.Combine(demo.Writable, "demo_profile.json")));
        Assert.StartsWith("● 已登录：", demo.Text("CS.Engine.SceneObject.Find('Status'):GetComponent(CS.Engine.UI.Text).Content"));
        // The advert pressed above may log its failure, so the list need not be empty, but no
        // other error is accepted.
        Assert.All(demo.Errors, e => Assert.StartsWith("OnRewardError: no advertising service in this run", e));
        var events = File.ReadAllText(Path.Combine(demo.Writable, "analytics", "events.jsonl"));
        Assert.Contains("mission_begin", events);
        Assert.Contains("mission_completed", events);
    }
}
