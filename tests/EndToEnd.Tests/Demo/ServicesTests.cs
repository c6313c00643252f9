using Engine;

namespace EndToEnd.Tests.Demo;

/// <summary>The shell's services as the demo uses them on a play of level 1: the frame-rate counter on F3.</summary>
[Collection(RunContextCollection.Name)]
public sealed class ServicesTests
{
    // The counter's label, on a canvas of its own.
    private const string Counter = "CS.Engine.SceneObject.Find('ShowFPS')";
    private const string Label = Counter + ".Transform:Find('Label').SceneObject";

    [Fact]
    public async Task F3_switches_the_frame_rate_counter_of_the_level_camera()
    {
        await using var demo = await DemoGame.Start();
        var input = new ScriptedInputSource();
        demo.Boot();
        World.Input = input;
        demo.StepUntil("demo_state.screen == 'lobby'", "the lobby");
        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");
        demo.Step(2);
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
        Assert.Empty(demo.Errors);
    }
}
