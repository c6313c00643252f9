/*
 * Drives the minimap from Lua as a script would and checks the markers, the point list, the log
 * and the tweens on the C# side. The constructor builds a canvas with a marker container and
 * defines Lua helpers that later chunks use: record makes one data entry and reuses the marker
 * already made under that name. Entries go through MinimapWaper.Fresh to the Minimap singleton,
 * whose Logic.pointsData holds the known points. SetParams fixes how world positions map to the
 * panel, and SetMinimapUIRect has to come before FocusOn.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Tests.Http;
using XMiniMap;

namespace Shell.Tests.Minimap;

[Collection(RunContextCollection.Name)]
public sealed class MinimapTests : WorldFixture
{
    private readonly RectTransform _container;

    public MinimapTests()
    {
        var canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
        _container = new SceneObject("Markers", true).RectTransform!;
        _container.SetParent(canvas.Transform, false);
        // Coordinates and heading left out of record default to 0. Because a marker is looked up
        // by name first, a second record for "Hero" points at the same scene object, which is how
        // Fresh can recognise a known point.
        Lua("""
            V3 = CS.System.Numerics.Vector3
            M = CS.XMiniMap
            markers = {}
            function marker(name)
                local go = CS.Engine.SceneObject(name, true)
                go.Transform:SetParent(container, false)
                markers[name] = go
                return go
            end
            function record(name, state, x, y, z, heading)
                local d = M.MapMailData()
                d.worldPos = V3(x or 0, y or 0, z or 0)
                d.worldEuler = V3(0, heading or 0, 0)
                d.state = state
                d.renderObj = markers[name] or marker(name)
                return d
            end
            S = M.FreshState
            """);
        // The helpers may be defined before this global is set, because Lua looks container up
        // when marker runs, not when it is defined.
        LuaEnvSingleton.Instance.SetGlobal("container", _container);
    }

    /// <summary>
    /// All chunks run in the one singleton environment, so markers, record and S stay available
    /// from call to call.
    /// </summary>
    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    private static SceneObject Marker(string name) => (SceneObject)Lua($"return markers['{name}']")[0]!;

    /// <summary>
    /// Keeps the list order, so the tests check the order of the remaining points as well as their
    /// names.
    /// </summary>
    private static List<string> Points() => XMiniMap.Minimap.Instance.Logic.pointsData.Select(p => p.renderObj!.Name).ToList();

    /// <summary>
    /// Evaluated anew at each use, so it reflects the log at the moment of the assertion.
    /// </summary>
    private IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// The centre comes off first, then the rotation, then the scale. In the turned case (10, 0, 1)
    /// less (10, 0, 0) is (0, 0, 1), a quarter turn about the vertical makes it (1, 0, 0), and
    /// scale 2 gives (2, 0, 0). Turning first would give another result. With scale 0 the rotation
    /// still applies, but neither centre nor scale does.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector3, Vector3> Transforms => new()
    {
        // case, centre, scale, rotation, world position, panel position
        { "centre and scale", new(10, 0, 10), 2, Vector3.Zero, new(12, 0, 15), new(4, 0, 10) },
        { "scale 0 keeps the position, centre not taken off", new(10, 0, 10), 0, Vector3.Zero, new(12, 0, 15), new(12, 0, 15) },
        { "scale 1 only moves the centre", new(-3, 1, 4), 1, Vector3.Zero, new(0, 1, 0), new(3, 0, -4) },
        { "turned 90 degrees about the vertical, scaled", new(10, 0, 0), 2, new(0, 90, 0), new(10, 0, 1), new(2, 0, 0) },
        { "turned, scale 0", Vector3.Zero, 0, new(0, 90, 0), new(1, 0, 0), new(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void World_positions_map_to_the_panel_by_rotation_centre_and_scale(string transform, Vector3 center, float scale, Vector3 rotation, Vector3 world, Vector3 panel)
    {
        var converted = new XMiniMap.Map(scale, center, rotation).PosTransform(world);

        // Compared with a tolerance, since turning by 90 degrees in floats leaves small rounding
        // errors.
        Assert.True(Vector3.Distance(panel, converted) < 1e-4f, $"{transform}: {converted}");
        // The constructor without a scale has to fall back to a ratio of 1, not 0, as 0 would
        // leave the centre in.
        Assert.Equal(1, new XMiniMap.Map(center, rotation).ratio_coordinate);
    }

    [Fact]
    public void A_refresh_anchors_and_turns_ui_markers_at_their_panel_positions()
    {
        Lua("""
            M.MinimapWaper.SetParams(V3(10, 0, 10), 2, V3(0, 0, 0))
            M.MinimapWaper.Fresh({ record("Hero", S.Create, 12, 0, 15, 90), record("Flag", S.Create, 10, 0, 10) })
            """);

        // The panel's x and z become the anchored x and y: (12 - 10) * 2 = 4 and (15 - 10) * 2 =
        // 10.
        Assert.Equal(new Vector2(4, 10), Marker("Hero").RectTransform!.AnchoredPosition);
        var turned = Vector3.Transform(Vector3.UnitX, Marker("Hero").Transform.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), turned) < 1e-5f, $"a heading of 90 turns the marker by -90 degrees: {turned}");
        Assert.Equal(Vector2.Zero, Marker("Flag").RectTransform!.AnchoredPosition);

        // With centre (10, 0, 10) kept and scale 1 taken, (13, 0, 10) lands at (3, 0). Had the new
        // centre been taken, the offset of 10 would not have come off. The record has no heading,
        // so the marker must also turn back to identity.
        Lua("""
            M.MinimapWaper.SetParams(V3(0, 0, 0), 1, V3(0, 90, 0)) -- the model keeps its centre and rotation, takes the scale
            M.MinimapWaper.Fresh({ record("Hero", S.Update, 13, 0, 10) })
            """);
        Assert.Equal(new Vector2(3, 0), Marker("Hero").RectTransform!.AnchoredPosition);
        Assert.Equal(Quaternion.Identity, Marker("Hero").Transform.LocalRotation);
    }

    [Fact]
    public void Creating_a_marker_twice_logs_that_it_already_exists_and_changes_nothing()
    {
        Lua("M.MinimapWaper.Fresh({ record('Hero', S.Create, 3, 0, 4) })");
        // The refused Create must not end the batch: the entry behind it is still applied, so the
        // marker ends at (5, 6) and not at (30, 40).
        Lua("M.MinimapWaper.Fresh({ record('Hero', S.Create, 30, 0, 40), record('Hero', S.Update, 5, 0, 6) })");

        Assert.Equal(["地图点对象：Hero (SceneObject)已经存在"], Errors);
        Assert.Equal(["Hero"], Points());
        Assert.Equal(new Vector2(5, 6), Marker("Hero").RectTransform!.AnchoredPosition); // the update after it still counts
    }

    [Fact]
    public void Deleted_points_hide_their_markers_during_the_refresh_and_go_afterwards_from_the_end_back()
    {
        Lua("M.MinimapWaper.Fresh({ record('A', S.Create), record('B', S.Create), record('C', S.Create), record('D', S.Create), record('E', S.Create) })");
        // The deletions name E, B and A, which stand at indexes 4, 1 and 0. Removing from the
        // highest index down keeps the lower ones valid; going up, each removal would shift the
        // entries still to be removed. E and C carry positions to show that hiding an entry does
        // not move it.
        Lua("M.MinimapWaper.Fresh({ record('E', S.Delete, 9, 0, 9), record('B', S.Delete), record('A', S.Delete), record('C', S.InVisible, 7, 0, 7) })");

        Assert.Equal(["C", "D"], Points());
        // C is hidden like the deleted ones but stays in the list, which is why it can be shown
        // again below.
        Assert.All(new[] { "A", "B", "C", "E" }, name => Assert.False(Marker(name).ActiveSelf));
        Assert.True(Marker("D").ActiveSelf);
        Assert.Equal(Vector2.Zero, Marker("E").RectTransform!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, Marker("C").RectTransform!.AnchoredPosition); // hidden points are not moved
        Assert.False(Marker("E").IsDestroyed);

        // An Update for the deleted E is passed over without an error and does not bring it back,
        // while Visible both shows C and moves it.
        Lua("M.MinimapWaper.Fresh({ record('E', S.Update, 1, 0, 1), record('C', S.Visible, 2, 0, 3) })");
        Assert.Equal(["C", "D"], Points());
        Assert.False(Marker("E").ActiveSelf);
        Assert.Equal(Vector2.Zero, Marker("E").RectTransform!.AnchoredPosition);
        Assert.True(Marker("C").ActiveSelf);
        Assert.Equal(new Vector2(2, 3), Marker("C").RectTransform!.AnchoredPosition);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_empty_batch_logs_that_there_is_nothing_to_refresh_and_a_bad_entry_refuses_the_batch_and_no_point_is_lost()
    {
        Lua("M.MinimapWaper.Fresh({ record('Hero', S.Create, 3, 0, 4) })");
        Lua("M.MinimapWaper.Fresh({})");
        // The empty array from C# takes the same path as the empty Lua table, so the message is
        // expected twice.
        XMiniMap.Minimap.Instance.Fresh(Array.Empty<MapMailData>());
        // The whole table is converted before Fresh runs, so the number in second place stops the
        // valid first entry as well: Hero stays at (3, 4) instead of moving to (1, 2).
        var bad = Assert.Throws<Scripting.LuaScriptException>(() => Lua("M.MinimapWaper.Fresh({ record('Hero', S.Update, 1, 0, 2), 42 })"));

        Assert.Contains("bad argument #1 to 'XMiniMap.MinimapWaper.Fresh' (MapMailData[] expected; item 2 of the table: MapMailData expected, got number)", bad.Message);
        Assert.Equal(["需要更新的地图数据为空", "需要更新的地图数据为空"], Errors);
        Assert.Equal(["Hero"], Points());
        Assert.Equal(new Vector2(3, 4), Marker("Hero").RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void A_marker_without_ui_placement_is_shown_and_hidden_but_not_placed()
    {
        var plain = new SceneObject("Plain");
        LuaEnvSingleton.Instance.SetGlobal("plain", plain);
        // Registering the object under markers.Plain makes record use it; otherwise the helper
        // would create a UI marker of that name.
        Lua("markers.Plain = plain; M.MinimapWaper.Fresh({ record('Plain', S.Create, 5, 5, 5) })");
        Lua("M.MinimapWaper.Fresh({ record('Plain', S.InVisible) })");
        Assert.False(plain.ActiveSelf);
        Lua("M.MinimapWaper.Fresh({ record('Plain', S.Visible, 6, 6, 6) })");

        Assert.True(plain.ActiveSelf);
        Assert.Equal(Vector3.Zero, plain.Transform.LocalPosition);
        // The converted position is still worked out and stored on the point, even though there is
        // no UI placement to write it to.
        Assert.Equal(new Vector3(6, 6, 6), XMiniMap.Minimap.Instance.Logic.pointsData[0].convertPos);
    }

    [Fact]
    public void Focus_zooms_and_pans_the_container_over_a_second_a_new_focus_stops_the_last_and_cancel_goes_back()
    {
        Lua("""
            M.MinimapWaper.SetMinimapUIRect(container)
            M.MinimapWaper.SetParams(V3(10, 0, 10), 2, V3(0, 0, 0))
            M.MinimapWaper.FocusOn(V3(12, 0, 15), 3)
            """);
        // Fifteen steps stop partway through the one-second tween, so the scale lies strictly
        // between 1 and 3.
        Runner.Run(15);
        Assert.InRange(_container.LocalScale.X, 1.01f, 2.99f);
        var halfway = _container.LocalPosition;
        Lua("M.MinimapWaper.FocusOn(V3(12, 0, 15), 3)");
        // Counted from the second focus, 31 steps carry its tween past the end. A first tween left
        // running would still show in IsTweening or pull the container away from its target.
        Runner.Run(31);

        Assert.Equal(new Vector3(3), _container.LocalScale);
        Assert.Equal(new Vector3(-12, -30, 0), _container.LocalPosition); // panel (4, 10) times 3, at the pivot
        Assert.NotEqual(halfway, _container.LocalPosition);
        Assert.False(Tweens.IsTweening(_container)); // the first focus was stopped, the second has finished

        // Going back is played over time as well, so it needs the same number of steps before the
        // container is at scale 1 and position zero.
        Lua("M.MinimapWaper.CancleFocus()");
        Runner.Run(31);
        Assert.Equal(Vector3.One, _container.LocalScale);
        Assert.Equal(Vector3.Zero, _container.LocalPosition);
        Assert.False(Tweens.IsTweening(_container));
    }

    [Fact]
    public void Focus_without_a_container_says_what_to_call_first()
    {
        Lua("M.MinimapWaper.FocusOn(V3(1, 0, 1), 2)");

        // The missing call is reported through the log, not thrown into the script, and no tween
        // may have been started.
        Assert.Single(Errors, e => e.Contains("call MinimapWaper.SetMinimapUIRect first"));
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Dispose_with_points_forgets_them_and_destroys_the_minimap_object_but_not_the_markers()
    {
        Lua("M.MinimapWaper.Fresh({ record('A', S.Create), record('B', S.Create, 4, 0, 4) })");
        var minimap = XMiniMap.Minimap.Instance;
        // Copied before Dispose, so the point objects can still be examined once the minimap has
        // let go of its list.
        var points = minimap.Logic.pointsData.ToList();

        Lua("M.MinimapWaper.Dispose()");
        // One step passes before the checks, so a destruction carried out at the end of a frame
        // counts too.
        Runner.Step();

        Assert.True(minimap.SceneObject.IsDestroyed);
        Assert.All(points, p => Assert.Null(p.renderObj));
        Assert.False(Marker("A").IsDestroyed);
        // Asking for Instance after Dispose creates a new minimap with an empty list.
        Assert.NotSame(minimap, XMiniMap.Minimap.Instance);
        Assert.Empty(Points());
        Lua("M.MinimapWaper.Fresh({ record('A', S.Create, 4, 0, 4) })"); // a fresh minimap takes the marker again
        Assert.Equal(["A"], Points());
        Assert.Empty(Errors);
    }
}
