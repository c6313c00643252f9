/*
 * Exercises the forms in which Lua reaches C# members it cannot call directly: add_ and remove_
 * accessors for events, a class passed as an argument for component searches, and a table for a
 * list of points. Each test builds its objects in C#, hands one to the script with SetGlobal, runs
 * a chunk through Lua and compares all returned values or the object's state.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Shell.Tests.Widgets;

/// <summary>
/// What scripts use in place of C#'s generic, span and event members: the class as an argument, a table of points,
/// and the events' add and remove accessors, called from Lua through the real binding.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class ScriptFormsFromLuaTests : WidgetFixture
{
    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    [Fact]
    public void Scroll_area_events_reach_a_script_listener_until_it_is_removed()
    {
        var view = NewRect("view", Canvas, 200, 150, 400, 300, 0, 0);
        view.AddComponent<Image>();
        var content = NewRect("content", view, 0, 0, 1000, 300, 0, 0).RectTransform!;
        var area = view.AddComponent<ScrollRect>();
        area.Content = content;
        area.Vertical = false;
        // Without inertia the content stops when the drag ends, so no late ValueChanged call can
        // disturb the counts. The content is 600 wider than the view, which leaves room for both
        // drags.
        area.Inertia = false;
        Runner.Step();
        LuaEnvSingleton.Instance.SetGlobal("area", area);
        Lua("""
            moved, began, ended = 0, 0, 0
            function onMoved(p) moved = moved + 1 lastX = p.X end
            function onBegan(e) began = began + 1 end
            function onEnded(e) ended = ended + 1 end
            area:add_ValueChanged(onMoved) area:add_DragBegan(onBegan) area:add_DragEnded(onEnded)
            """);

        Pointer.Drag(new Vector2(500, 300), new Vector2(300, 300), steps: 4);
        PlayInput();
        var r = Lua("return moved, began, ended, lastX");
        // The number of move events depends on how the drag is split into frames, so it only has
        // to be above zero; begin and end come once per drag.
        Assert.True((long)r[0]! > 0, $"{r[0]} moves told");
        Assert.Equal(new object?[] { 1L, 1L }, r[1..3]);
        Assert.Equal(area.NormalizedPosition.X, (double)r[3]!, 3);

        // The DragEnded listener stays attached on purpose. Its count reaching 2 proves that the
        // second drag took place, so the unchanged other counts come from the removal.
        Lua("area:remove_ValueChanged(onMoved) area:remove_DragBegan(onBegan) told = moved");
        Pointer.Drag(new Vector2(500, 300), new Vector2(400, 300), steps: 4);
        PlayInput();
        Assert.Equal(new object?[] { true, 1L, 2L }, Lua("return moved == told, began, ended"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Components_are_found_by_the_class_a_script_passes()
    {
        var root = NewRect("root", Canvas, 0, 0, 100, 100);
        root.AddComponent<Image>();
        var panel = NewRect("panel", root, 0, 0, 50, 50);
        var icon = NewRect("icon", panel, 0, 0, 10, 10);
        icon.AddComponent<Image>();
        // The inactive icon separates the two child searches: 1 image without the flag, 2 with it.
        // The root's own image counts in both, and the search by path finds the icon although it
        // is inactive.
        icon.SetActive(false);
        LuaEnvSingleton.Instance.SetGlobal("root", root);
        var r = Lua("""
            local Image = CS.Engine.UI.Image
            return #root:GetComponents(Image),
                #root:GetComponentsInChildren(Image), #root:GetComponentsInChildren(Image, true),
                root:GetComponentInChildren(Image).SceneObject.Name,
                CS.Core.Util.Utils.Find(root.Transform, 'panel/icon', Image).SceneObject.Name,
                CS.Engine.SceneObject.FindObjectOfType(CS.Engine.UI.Canvas).SceneObject.Name
            """);
        Assert.Equal(new object?[] { 1L, 1L, 2L, "root", "icon", "Canvas" }, r);
    }

    [Fact]
    public void A_line_takes_its_points_as_a_table()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        LuaEnvSingleton.Instance.SetGlobal("line", line);
        Lua("local V3 = CS.System.Numerics.Vector3 line:SetPositions({ V3(0, 0, 0), V3(1, 2, 3), V3(4, 5, 6) })");
        Assert.Equal(3, line.PositionCount);
        // The third table entry, at Lua index 3, becomes position 2 in C#.
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(2));
    }
}
