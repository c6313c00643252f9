/*
 * Follows scripted pointer and key input, and physics queries, through the static helpers and the
 * touch manager that Lua scripts use. The constructor installs the input source and defines Lua
 * helpers; a test then queues input, steps the runner one frame at a time and lets its script
 * functions append to the Lua table calls, which Calls reads back as strings. The Lua environment
 * is a singleton, so functions and variables set by one chunk are there for the next chunk of the
 * same test.
 */
using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.UI;
using Shell.Tests.Http;

namespace Shell.Tests.Presentation;

/// <summary>
/// Screen, the world and the Lua environment are static, and xUnit does not run the tests of one
/// collection in parallel, so a class that touches them needs this attribute.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class TouchAndInputTests : WorldFixture
{
    private readonly ScriptedInputSource _input = new();

    /// <summary>
    /// Assigning a new table to calls makes the record start empty. The %g format drops trailing
    /// zeros, so 200.0 is recorded as "200" and the expected strings stay short.
    /// </summary>
    public TouchAndInputTests()
    {
        Screen.Reset();
        World.Input = _input;
        Lua("""
            V3 = CS.System.Numerics.Vector3
            calls = {}
            function record(s) calls[#calls + 1] = s end
            function at(p) return string.format("%g,%g,%g", p.X, p.Y, p.Z) end
            """);
    }

    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    /// <summary>
    /// table.unpack makes every entry a return value of its own, so the chunk's result array is the
    /// record in order.
    /// </summary>
    private static string[] Calls() => ((object?[])Lua("return table.unpack(calls)")).Select(c => (string)c!).ToArray();

    /// <summary>
    /// The script runs after the frame's step, so tm:Update() sees the input of that frame. Callers
    /// pass PendingFrames as the count; it is read once before the loop, so it does not shrink as
    /// frames are used up.
    /// </summary>
    private void Frames(int count, string perFrame = "")
    {
        for (int i = 0; i < count; i++)
        {
            Runner.Step();
            if (perFrame != "") Lua(perFrame);
        }
    }

    [Fact]
    public void The_touch_manager_reports_the_first_touch_once_per_phase_and_not_over_the_ui()
    {
        Lua("""
            function onTouchBegin_lua(p) record("begin " .. at(p)) end
            function onTouchMove_lua(p) record("move " .. at(p)) end
            function onTouchEnd_lua(p) record("end " .. at(p)) end
            tm = CS.TouchManager()
            tm:Init()
            """);
        // A UI element over the bottom-left 100 x 100 pixels.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
        var panel = new SceneObject("Panel", true);
        panel.Transform.SetParent(canvas.Transform, false);
        panel.RectTransform!.SetAnchors(0, 0, 0, 0);
        panel.RectTransform.SetPivot(0, 0);
        panel.RectTransform.SetSizeDelta(100, 100);
        panel.AddComponent<Image>();

        // The click at (400, 10) is low enough for the panel but too far right, so it is reported;
        // the one at (50, 50) is inside and is not. The move to (900, 700) comes after that
        // release, with nothing pressed, so it is silent too.
        _input.Press(new Vector2(200, 300)).Wait().MoveTo(new Vector2(210, 300)).MoveTo(new Vector2(220, 300)).Release(new Vector2(220, 300))
            .ClickInOneFrame(new Vector2(400, 10)).Wait()
            .Click(new Vector2(50, 50)).MoveTo(new Vector2(900, 700)) // over the panel, then away
            .Touches((1, PointerAction.Down, new Vector2(600, 600))).Touches((2, PointerAction.Down, new Vector2(700, 600)))
            .Touches((2, PointerAction.Move, new Vector2(710, 600)), (2, PointerAction.Up, new Vector2(710, 600))).Wait()
            .CancelTouch(1).Wait();
        Frames(_input.PendingFrames, "tm:Update()");

        Assert.Equal(
            [
                "begin 200,300,0", "move 210,300,0", "move 220,300,0", "end 220,300,0",
                "begin 400,10,0", "end 400,10,0", // down and up inside one frame: began, then ended in the next
                "begin 600,600,0", // finger 2 is never reported; finger 1 is cancelled, so it never ends
            ],
            Calls());
        // The last position is still where finger 1 went down, so the movement of finger 2 to
        // (710, 600) did not touch it.
        Assert.Equal(new Vector3(600, 600, 0), (Vector3)Lua("return tm.lastPosition")[0]!);
    }

    [Fact]
    public void A_script_error_in_a_touch_function_is_reported_with_its_line_and_later_calls_go_on()
    {
        Lua("""
            function onTouchBegin_lua(p) record("begin") end
            function onTouchMove_lua(p)
                error("moved too far")
            end
            function onTouchEnd_lua(p) record("end") end
            tm = CS.TouchManager()
            tm:Init()
            """);
        _input.Drag(new Vector2(10, 10), new Vector2(40, 10), steps: 2);
        // The 'frame' record sits after Update in the same chunk, so an error that escaped from
        // Update would leave a frame unrecorded.
        Frames(_input.PendingFrames, "tm:Update() record('frame')");

        Assert.Equal(["begin", "frame", "frame", "frame", "end", "frame"], Calls());
        // The two drag steps give two failing moves. The 3 is the line of the error call within
        // the chunk, so adding a line above it in the script changes the expected text.
        Assert.Equal(2, Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(":3: moved too far")));
        // The position moved on to the end of the drag although the move function failed both
        // times.
        Assert.Equal(new Vector3(40, 10, 0), (Vector3)Lua("return tm.lastPosition")[0]!);
    }

    [Fact]
    public void Missing_touch_functions_are_not_called()
    {
        Lua("""
            function onTouchEnd_lua(p) record("end " .. at(p)) end
            tm = CS.TouchManager()
            tm:Init()
            """);
        _input.Click(new Vector2(5, 6)).Wait();
        Frames(_input.PendingFrames, "tm:Update()");

        Assert.Equal(["end 5,6,0"], Calls());
        Assert.Equal(new Vector3(5, 6, 0), (Vector3)Lua("return tm.lastPosition")[0]!); // set by the begin, reported or not
    }

    [Fact]
    public void Raycast_points_away_from_its_direction_and_shares_one_result_array()
    {
        var floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        // The floor is 1 high and centred at -0.5, so its top lies at y = 0. The ceiling, centred
        // at 20.5, has its underside at y = 20, and the casts from y = 10 are 10 away from both.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.Size = new Vector3(20, 1, 20);
        var ceiling = new SceneObject("Ceiling") { Layer = 3 }.AddComponent<BoxCollider>();
        ceiling.Transform.LocalPosition = new Vector3(0, 20.5f, 0);
        ceiling.Size = new Vector3(20, 1, 20);

        // The array holds the object, the normal and the point, in that order. The first cast's
        // values are copied into locals before the second cast, because both return the same
        // array. Mask 1 covers layer 0 alone, so the ceiling on layer 3 is missed.
        var results = Lua("""
            local down = CS.RaycastWaper.Raycast(V3(0, 10, 0), V3(0, 1, 0), 100, -1)
            local name, normal, point = down[0].Name, at(down[1]), at(down[2])
            local up = CS.RaycastWaper.Raycast(V3(0, 10, 0), V3(0, -1, 0), 100, -1)
            local masked = CS.RaycastWaper.Raycast(V3(0, 10, 0), V3(0, -1, 0), 100, 1)
            return name, normal, point, up[0].Name, at(up[1]), masked == nil, down.Length
            """);
        Assert.Equal(["Floor", "0,1,0", "0,0,0", "Ceiling", "0,-1,0", true, 3L], results);

        var first = RaycastWaper.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, 100, -1);
        var second = RaycastWaper.Raycast(new Vector3(1, 10, 0), Vector3.UnitY, 100, -1);
        Assert.Same(first, second);
        // The second cast started at x = 1 and overwrote the first result, so a caller has to copy
        // what it wants to keep.
        Assert.Equal(new Vector3(1, 0, 0), second![2]);
        Assert.Null(RaycastWaper.Raycast(new Vector3(1, 10, 0), Vector3.UnitY, 5, -1)); // the floor is 10 away
        Assert.Equal(new Vector3(1, 0, 0), RaycastWaper.returnValues[2]); // a miss leaves the array as it was
    }

    [Fact]
    public void Screen_point_casts_go_through_the_camera_and_sweeps_return_the_object_hit()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        wall.Size = new Vector3(4, 4, 1);

        LuaEnvSingleton.Instance.SetGlobal("cam", camera);
        // The wall is 1 thick around the origin, so its front is at z = -0.5, 9.5 from the camera,
        // and a range of 5 misses. A miss gives the start value, nil or a zero vector, depending
        // on the method. Unlike Raycast, BoxCast goes along the direction given. Its box is
        // centred 1 above the wall's top, so the hit shows that it reaches a full unit from its
        // centre.
        var results = Lua("""
            local centre, corner = CS.System.Numerics.Vector2(667, 375), CS.System.Numerics.Vector2(0, 0)
            local start = V3(7, 8, 9)
            return at(CS.RaycastWaper.ScreenPointToRay(cam, centre, 100, -1, start)),
                at(CS.RaycastWaper.ScreenPointToRay(cam, corner, 100, -1, start)),
                CS.RaycastWaper.ScreenPointToRayObj(cam, centre, 100, -1).Name,
                CS.RaycastWaper.ScreenPointToRayObj(cam, corner, 100, -1) == nil,
                at(CS.RaycastWaper.ScreenPointToRayNormal(cam, centre, 100, -1)),
                at(CS.RaycastWaper.ScreenPointToRayNormal(cam, centre, 5, -1)),
                CS.RaycastWaper.CapsuleCast(V3(-1, 0, -10), V3(1, 0, -10), 0.5, V3(0, 0, 1), 20, -1).Name,
                CS.RaycastWaper.CapsuleCast(V3(-1, 0, -10), V3(1, 0, -10), 0.5, V3(0, 0, 1), 20, 2) == nil,
                CS.RaycastWaper.BoxCast(V3(0, 3, -10), V3(1, 1, 1), V3(0, 0, 1), CS.System.Numerics.Quaternion.Identity, 20, -1).Name,
                CS.RaycastWaper.BoxCast(V3(0, 3, -10), V3(1, 1, 1), V3(0, 0, -1), CS.System.Numerics.Quaternion.Identity, 20, -1) == nil
            """);
        Assert.Equal(["0,0,-0.5", "7,8,9", "Wall", true, "0,0,-1", "0,0,0", "Wall", true, "Wall", true], results);
    }

    [Fact]
    public void Tap_listeners_get_the_world_and_screen_position_and_removing_leaves_the_scene_listeners()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        Lua("""
            function tapped(w, s) record(string.format("tap %s %g,%g", at(w), s.X, s.Y)) end
            function broken(w, s)
                error("bad tap")
            end
            CS.TapWaper.Add_Tap_Listener(tapped, 5) -- no detector yet: nothing is added
            """);
        // The listener calls find the detector through this name, so the object must carry it
        // before they run.
        var detector = new SceneObject(TapWaper.DetectorName).AddComponent<TapDetector>();
        int sceneTaps = 0;
        detector.OnTap.AddPersistentListener(_ => sceneTaps++);
        Lua("""
            CS.TapWaper.Add_Tap_Listener(tapped, 0)
            CS.TapWaper.Add_Tap_Listener(broken, 5)
            CS.TapWaper.Add_Tap_Listener(tapped, 5)
            """);
        // The scene's own listener counts, so four additions give 3: the one with 0 leaves no
        // listener. The 5 is the distance from the camera, which turns z = -10 into the -5
        // recorded below.
        Assert.Equal(3, detector.OnTap.ListenerCount);
        _input.ClickInOneFrame(new Vector2(667, 375)).Wait();
        Frames(_input.PendingFrames);

        Assert.Equal(["tap 0,0,-5 667,375"], Calls());
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(":3: bad tap"));

        Lua("CS.TapWaper.Remove_Tap_listeners() CS.TapWaper.Add_Tap_Listener(tapped, 5)");
        // The scene's listener survived the removal and the newly added one makes two.
        Assert.Equal(2, detector.OnTap.ListenerCount);
        Assert.Equal(1, sceneTaps);
    }

    [Fact]
    public void Named_input_reaches_the_scripts_and_unknown_names_are_reported_once()
    {
        _input.Key(KeyCode.A, true).Key(KeyCode.Space, true);
        // Each Key call takes a frame of its own. After the second frame A is held but no longer
        // newly pressed, while Space has just gone down, which is why GetKeyDown differs between
        // them.
        Frames(2);

        var results = Lua("""
            local I = CS.InputWaper
            local r = { I.GetKey("a"), I.GetKeyDown("a"), I.GetKeyDown("space"), I.GetButtonDown("Jump"), I.GetButton("Jump"),
                I.GetAxis("Horizontal"), I.GetButtonUp("Jump"), I.GetKeyUp("space") }
            for i = 1, 3 do I.GetAxis("Throttle") end
            local kb = CS.ScreenWaper.GetKeyBoardRect()
            r[#r + 1] = kb.X + kb.Y
            return table.unpack(r)
            """);
        Assert.Equal([true, false, true, true, true, -1d, false, false, 0d], results.Select(r => r is float f ? (double)f : r));
        // The script asks for the unknown axis three times, yet the log holds a single line.
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Throttle'"));
    }
}
