/*
 * Runs short Lua chunks that assign tables to component members and checks what the C# side holds
 * afterwards. The constructor publishes the sprites, the clip and the object as Lua globals, and
 * xUnit builds a new instance for each case, so those names are set afresh before a chunk runs. A
 * chunk returns two values, which the test receives as an object array.
 */
using Engine;

namespace Shell.Tests.Widgets;

/// <summary>
/// The widgets' array and list members that scripts write, written from Lua through the real binding as tables
/// and read back: the C# collection each became, indexed from 0.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class TablesFromLuaTests : WidgetFixture
{
    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    public TablesFromLuaTests()
    {
        var env = LuaEnvSingleton.Instance;
        env.SetGlobal("s1", NewSprite("s1"));
        env.SetGlobal("s2", NewSprite("s2"));
        env.SetGlobal("clip", AudioClip.FromBytes("tick", SpineWheelTests.Wav(0.01)));
        env.SetGlobal("go", NewRect("widget", Canvas, 100, 100, 200, 200));
    }

    /// <summary>
    /// Lua tables count from 1 but the members from 0, so { s1, s2 } reads s2 at index 1. Counts
    /// are expected as long because Lua integers come back that way, even from a C# Length. The
    /// DrawPolygon case reads index 3 although three values are passed: 0.5 + 1 = 1.5 needs a
    /// fourth entry of 1.
    /// </summary>
    [Theory]
    [InlineData("local c = go:AddComponent(CS.SpriteNum) c.numSprites = { s1, s2 } return #c.numSprites, c.numSprites[1].Name", 2L, "s2")]
    [InlineData("local c = go:AddComponent(CS.ImageNum) c.numSprites = { s2 } return #c.numSprites, c.numSprites[0].Name", 1L, "s2")]
    [InlineData("local c = go:AddComponent(CS.SpriteMap) c.Sprites = { s1, s2 } return c.Sprites.Length, c.Sprites[0].Name", 2L, "s1")]
    [InlineData("local c = go:AddComponent(CS.LocalizationSpriteMap) c.sprites = { s2, s1 } return #c.sprites, c.sprites[1].Name", 2L, "s1")]
    [InlineData("local c = go:AddComponent(CS.ImageAnimation) c.sprites = { s1, s2, s1 } return #c.sprites, c.sprites[2].Name", 3L, "s1")]
    [InlineData("local c = go:AddComponent(CS.SpineWheel) c.sounds = {} local n = #c.sounds c.sounds = { clip } return n, c.sounds[0].Name", 0L, "tick")]
    [InlineData("""
        local c = go:AddComponent(CS.SpineWheel)
        c.animationCurves = { CS.Engine.AnimationCurve.Linear(0, 0, 5, 1), CS.Engine.AnimationCurve({ CS.Engine.Keyframe(0, 0), CS.Engine.Keyframe(5, 1) }) }
        return c.animationCurves.Count, c.animationCurves[0]:Evaluate(2.5)
        """, 2L, 0.5)]
    [InlineData("local c = go:AddComponent(CS.PolyganImage) c.VerticesDistances = { 1, 0.5, 1, 0.5 } return #c.VerticesDistances, c.VerticesDistances[1]", 4L, 0.5)]
    [InlineData("local c = go:AddComponent(CS.PolyganImage) c:DrawPolygon(3, { 1, 0.5, 1 }) return c.sides, c.VerticesDistances[1] + c.VerticesDistances[3]", 3L, 1.5)]
    [InlineData("local c = go:AddComponent(CS.FlyItemInterface) c.colors = { CS.Engine.Color(1, 0, 0, 1), CS.Engine.Color.White } return #c.colors, c.colors[0].R", 2L, 1.0)]
    [InlineData("""
        local c = go:AddComponent(CS.FlyItemInterface)
        local child = CS.Engine.SceneObject('child')
        c.objs = { child } c.hideObjs = { child, go } c.renders = { child:AddComponent(CS.Engine.MeshRenderer) }
        return #c.objs + #c.hideObjs, c.renders[0].SceneObject.Name
        """, 3L, "child")]
    public void A_table_written_to_the_member_reads_back_as_its_items(string chunk, object expectedCount, object expectedItem)
    {
        var r = Lua(chunk);
        Assert.Equal(expectedCount, r[0]);
        Assert.Equal(expectedItem, r[1]);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// pcall keeps the error inside the chunk, so the member can still be read afterwards. The 3 in
    /// the message is the chunk's line with the failed assignment, and item 2 counts from 1. A
    /// length of 1 shows that the two-item table did not replace the old one.
    /// </summary>
    [Fact]
    public void A_table_with_a_wrong_item_is_refused_and_the_member_keeps_its_value()
    {
        var r = Lua("""
            local c = go:AddComponent(CS.SpriteNum)
            c.numSprites = { s1 }
            local ok, e = pcall(function() c.numSprites = { s1, 'two' } end)
            return e, #c.numSprites
            """);
        Assert.Equal("[string \"chunk\"]:3: bad argument #2 to 'SpriteNum.numSprites' (Sprite[] expected; item 2 of the table: Sprite expected, got string)", r[0]);
        Assert.Equal(1L, r[1]);
    }
}
