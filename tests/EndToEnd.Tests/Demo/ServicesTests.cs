using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The shell's services as the demo uses them on a play of level 1: the drifting backdrop, the frame-rate counter on F3, and the
/// achievement of the first finish, kept by the game services and shown in the lobby; the wheel's reminder.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class ServicesTests
{
    // The counter's label, on a canvas of its own.
    private const string Counter = "CS.Engine.SceneObject.Find('ShowFPS')";
    private const string Label = Counter + ".Transform:Find('Label').SceneObject";
    private const string Achievements = "CS.Engine.SceneObject.Find('Achievements'):GetComponent(CS.Engine.UI.Text).Content";

    [Fact]
    public async Task The_backdrop_drifts_F3_switches_the_frame_rate_counter_and_the_first_finish_unlocks_an_achievement_shown_in_the_lobby()
    {
        await using var demo = await DemoGame.Start();
        var input = new ScriptedInputSource();
        demo.Boot();
        World.Input = input;
        demo.StepUntil("demo_state.screen == 'lobby'", "the lobby");
        demo.StepUntil("CS.Engine.SceneObject.Find('Achievements') ~= nil", "the lobby's achievements");
        Assert.Equal("Achievements: none yet", demo.Text(Achievements));
        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");
        demo.Step(2);

        // The water behind the grid drifts: its texture offset grows by 12 / 300 a second (30 frames a second).
        const string drift = "demo_state.level.board.backdrop:GetComponent(CS.Engine.MeshRenderer).Material.MainTextureOffset.X";
        double before = Convert.ToDouble(demo.Eval(drift));
        demo.Step(30);
        Assert.Equal(0.04, Convert.ToDouble(demo.Eval(drift)) - before, 3);
        Assert.True(demo.True("demo_state.level.board.backdrop.Transform.Position.Z > 0"));

        Assert.True(demo.True("demo_state.level.fps.SceneObject == demo_state.level.board.camera.SceneObject"));
        Assert.False(demo.True($"{Counter} ~= nil and {Label}.ActiveInHierarchy"));

        input.Key(KeyCode.F3, true).Key(KeyCode.F3, false);
        demo.Step(3);
        demo.StepUntil($"{Counter} ~= nil and {Label}.ActiveInHierarchy", "the counter shown");
        demo.StepUntil($"{Label}:GetComponent(CS.Engine.UI.Text).Content:find('^FPS:%d') ~= nil", "a rate counted");

        input.Key(KeyCode.F3, true).Key(KeyCode.F3, false);
        demo.Step(3);
        Assert.False(demo.True($"{Label}.ActiveInHierarchy"));
        Assert.False(demo.True("demo_state.show_fps"));

        demo.CollectEveryCoin();
        demo.StepUntil("demo_state.screen == 'results'", "the results");
        demo.Press("BackToLobby");
        demo.StepUntil("demo_state.screen == 'lobby' and CS.Engine.SceneObject.Find('Achievements') ~= nil", "back in the lobby");
        Assert.Equal("Achievements: First level finished", demo.Text(Achievements));
        var records = File.ReadAllText(Path.Combine(demo.Writable, "gameservices", "records.json"));
        Assert.Contains("first_level_finished", records);
        Assert.Empty(demo.Errors);
    }

    [Fact]
    public async Task A_spin_schedules_the_wheel_reminder_which_shows_without_a_desktop_notification_service()
    {
        await using var demo = await DemoGame.Start(game =>
        {
            var config = Path.Combine(game, "lua", "HotConfig.lua");
            File.WriteAllText(config, Regex.Replace(File.ReadAllText(config), @"_WHEEL_REMINDER_SECONDS = \d+", "_WHEEL_REMINDER_SECONDS = 0.3"));
        });
        demo.Boot();
        demo.StepUntil("demo_state.screen == 'lobby' and demo_state.online", "the lobby, logged in");
        demo.StepUntil("demo_debug.press('WheelButton')", "the lobby's buttons");
        demo.Step(1);
        demo.Press("Spin");
        Assert.DoesNotContain("notification:", demo.LogText);
        demo.StepUntil("demo_state.last_prize ~= nil and not demo_state.wheel_ready", "the wheel's prize");

        // Headless, the shell's fallback for a run without a session bus is the log.
        var clock = Stopwatch.StartNew();
        while (!demo.LogText.Contains("notification: Coin Keeper · The daily wheel is ready again"))
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "no reminder after the spin\n" + demo.LogText);
            demo.Step(1);
        }
        Assert.Empty(demo.Errors);
    }
}
