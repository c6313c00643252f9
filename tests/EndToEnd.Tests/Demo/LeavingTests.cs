/*
 * Drives the demo with scripted keys and clicks to check the ways out of a level and out of the
 * game. Both tests start from InTheLobby, which boots the demo, installs the scripted input and
 * waits for the lobby. A test then feeds input, steps frames so the game can react, and reads the
 * outcome from the Lua table demo_state and Application.QuitRequested.
 */
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// Leaving a level for the lobby: the HUD's "Lobby" button by a real click, also under the tutorial's veil, and
/// Escape; Escape in the lobby quits, and Ctrl+Q quits from any screen.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class LeavingTests
{
    [Fact]
    public async Task The_Lobby_button_takes_a_click_during_the_tutorial_and_Escape_leaves_a_level_for_the_lobby()
    {
        var (demo, input) = await InTheLobby();
        await using var _ = demo;

        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");
        // The veil has to be up before the click, or the click would not show that the button
        // works under it.
        Assert.True(demo.True("CS.Engine.SceneObject.Find('TutorialVeil') ~= nil"));
        var back = CanvasLayout.GetScreenRect(SceneObject.Find("BackButton")!.RectTransform!);
        input.Click(new System.Numerics.Vector2(back.X + back.Width / 2, back.Y + back.Height / 2));
        demo.Step(3);
        demo.StepUntil("demo_state.screen == 'lobby'", "the lobby after the Lobby button");
        // Leaving by the button must not count as finishing the tutorial.
        Assert.False(demo.True("demo_state.tutorial_done"));

        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1 again");
        input.Key(KeyCode.Escape, true).Key(KeyCode.Escape, false);
        demo.Step(3);
        demo.StepUntil("demo_state.screen == 'lobby'", "the lobby after Escape");
        // The same key quits from the lobby, so this tells leaving the level apart from quitting.
        Assert.False(Application.QuitRequested);

        // Escape in the lobby quits the game.
        input.Key(KeyCode.Escape, true).Key(KeyCode.Escape, false);
        demo.Step(3);
        Assert.True(Application.QuitRequested);
        Assert.Empty(demo.Errors);
    }

    [Fact]
    public async Task Ctrl_Q_quits_from_a_level()
    {
        var (demo, input) = await InTheLobby();
        await using var _ = demo;
        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");
        Assert.False(demo.True("CS.Engine.Application.QuitRequested"));
        // Control goes down a frame ahead, so that it is already held when Q arrives.
        input.Key(KeyCode.LeftControl, true);
        demo.Step(1);
        input.Key(KeyCode.Q, true).Key(KeyCode.Q, false);
        demo.Step(3);
        Assert.True(demo.True("CS.Engine.Application.QuitRequested"), "Ctrl+Q did not quit\n" + demo.LogText);
        Assert.Equal("level", demo.Text("demo_state.screen"));
        Assert.Empty(demo.Errors);
    }

    /// <summary>The demo booted into its lobby, with scripted input.</summary>
    private static async Task<(DemoGame, ScriptedInputSource)> InTheLobby()
    {
        // The caller owns the returned demo and disposes it with await using.
        var demo = await DemoGame.Start();
        var input = new ScriptedInputSource();
        demo.Boot();
        World.Input = input;
        demo.StepUntil("demo_state.screen == 'lobby'", "the lobby");
        return (demo, input);
    }
}
