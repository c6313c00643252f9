namespace EndToEnd.Tests.Demo;

/// <summary>The rules of a level on level 1 of the demo: traps are 2D triggers, enemies behaviour trees that chase within sight.</summary>
[Collection(RunContextCollection.Name)]
public sealed class LevelTests
{
    private const string HudScore = "CS.Engine.SceneObject.Find('LevelScreen').Transform:Find('Bar/Score').SceneObject:GetComponent(CS.Engine.UI.Text).Content";

    [Fact]
    public async Task Walking_over_a_trap_costs_points_and_an_enemy_in_sight_chases_and_catches_the_unit()
    {
        await using var demo = await DemoGame.Start();
        demo.Boot();
        demo.StepUntil("demo_state.screen == 'lobby'", "the lobby");
        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");

        // The first play of level 1 shows the tutorial: a veil with its hole over the first coin's cell.
        Assert.True(demo.True("CS.Engine.SceneObject.Find('TutorialVeil') ~= nil"));
        Assert.Equal(demo.Text("table.concat({ demo_debug.screen_of_cell(5, 7) }, ',')"),
            demo.Text("(function() local p = CS.Engine.SceneObject.Find('TutorialTarget').RectTransform.AnchoredPosition return p.X .. ',' .. p.Y end)()"));

        // A penalty never takes the score below zero, and the HUD shows the score the result will carry.
        Assert.True(demo.True("demo_debug.tap_cell(3, 5)"));
        demo.StepUntil("demo_state.level.unit.x == 3 and demo_state.level.unit.y == 5", "the walk to the trap");
        demo.Step(5);
        Assert.Equal((1L, 0L), (demo.Number("demo_state.level.traps"), demo.Number("demo_state.level.score")));
        Assert.Equal("Score 0", demo.Text(HudScore));

        // The first walk ended the tutorial for good. The tutorial's coin, then the trap again: it costs 20 points.
        Assert.False(demo.True("CS.Engine.SceneObject.Find('TutorialVeil') ~= nil"));
        Assert.True(demo.True("demo_state.tutorial_done"));
        Assert.True(demo.True("demo_debug.tap_cell(5, 7)"));
        demo.StepUntil("demo_state.level.coins == 1", "the walk to the coin");
        Assert.True(demo.True("demo_debug.tap_cell(3, 5)"));
        demo.StepUntil("demo_state.level.traps == 2", "the walk back to the trap");
        Assert.Equal(80, demo.Number("demo_state.level.score"));
        Assert.Contains("Trap", demo.Text("demo_state.level.message"));

        // The enemy at (11, 1) stays at its post while the unit is far, then chases it into the corner.
        demo.Step(30);
        Assert.Equal("11,1,false", demo.Text("demo_state.level.enemies[1].x .. ',' .. demo_state.level.enemies[1].y .. ',' .. tostring(demo_state.level.enemies[1].chasing)"));
        Assert.True(demo.True("demo_debug.tap_cell(8, 1)"));
        demo.StepUntil("demo_state.level.hits == 1", "the enemy catching the unit");
        Assert.Equal(30, demo.Number("demo_state.level.score"));
        Assert.Equal("Score 30", demo.Text(HudScore));
        Assert.Contains("Caught", demo.Text("demo_state.level.message"));
        Assert.Equal("11,1", demo.Text("demo_state.level.enemies[1].x .. ',' .. demo_state.level.enemies[1].y"));
        Assert.True(Convert.ToInt64(demo.Eval("CS.AI.CommonAction.CommonActionCount")) > 0);
        Assert.Empty(demo.Errors);
    }
}
