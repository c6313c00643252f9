/*
 * Checks two components that pass engine events on to Lua globals. TriggerHandler calls the
 * functions named in its fields when an object with the target tag enters, stays in or leaves its
 * 2D trigger; RayTest reports touches to the TouchManager functions together with what the touch
 * ray hits. The tests place objects, advance frames with Runner, and then compare what the script
 * functions recorded (Calls) and what was logged (Errors).
 */
using System.Numerics;
using Engine;
using Shell.Tests.Http;
using tarq.ExComponent;

namespace Shell.Tests.AI;

[Collection(RunContextCollection.Name)]
public sealed class SceneCallbackTests : WorldFixture
{
    /// <summary>
    /// Installed as the world's input by the constructor; only the ray test queues touches on it.
    /// </summary>
    private readonly ScriptedInputSource _input = new();

    public SceneCallbackTests()
    {
        // The ray test expects fixed pixel positions, so the screen must have its default size
        // whatever ran before.
        Screen.Reset();
        World.Input = _input;
        Lua("""
            calls = {}
            function record(s) calls[#calls + 1] = s end
            """);
    }

    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    /// <summary>
    /// Swaps in a new table before unpacking the old one, so a second call does not return the same
    /// records again.
    /// </summary>
    private static List<string> Calls() => Lua("local c = calls; calls = {}; return table.unpack(c)").Select(c => (string)c!).ToList();

    private IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// The position is set before the collider is added, so the collider never exists at another
    /// place.
    /// </summary>
    private static SceneObject Unit(string name, string tag, Vector2 at)
    {
        var go = new SceneObject(name) { Tag = tag };
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>();
        go.AddComponent<Rigidbody2D>();
        return go;
    }

    /// <summary>
    /// Leaves the zone at its default position. An event whose name is not given has no script
    /// function, and that logs no error, as the first test shows for stay.
    /// </summary>
    private static TriggerHandler Zone(string enter = "", string stay = "", string exit = "", string tag = "Enemy")
    {
        var go = new SceneObject("Zone");
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var handler = go.AddComponent<TriggerHandler>();
        (handler.onEnterName, handler.onStayName, handler.onExitName, handler.targetTag) = (enter, stay, exit, tag);
        return handler;
    }

    [Fact]
    public void A_trigger_handler_calls_enter_and_exit_once_each_with_the_other_object_and_only_for_its_tag()
    {
        Lua("""
            function zone_enter(o) record("enter " .. o.Name) end
            function zone_exit(o) record("exit " .. o.Name) end
            """);
        Zone(enter: "zone_enter", exit: "zone_exit");
        var enemy = Unit("Orc", "Enemy", new Vector2(-2, 0));
        var friend = Unit("Elf", "Player", new Vector2(-2, 0));

        // Both units start outside at x = -2 and cross the zone together in five frames. The orc
        // is inside for more than one of them yet enters only once; the elf takes the same path,
        // but its tag does not match.
        for (int x = -1; x <= 3; x++)
        {
            enemy.Transform.LocalPosition = friend.Transform.LocalPosition = new Vector3(x, 0, 0);
            Runner.Step();
        }

        Assert.Equal(["enter Orc", "exit Orc"], Calls());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_script_error_in_a_trigger_function_is_reported_with_its_line_and_the_other_handlers_and_frames_go_on()
    {
        Lua("""
            function broken(o)
                record("broken")
                error("bad trigger")
            end
            function fine(o) record("fine " .. o.Name) end
            """);
        // Frame 1 records "broken" from this zone and "fine Orc" from the second zone's enter.
        // Frame 2 records "fine Orc" from this zone's stay, so the failed enter did not end the
        // handling. Frame 3 moves the orc out, and the second zone's exit names a function that
        // does not exist.
        Zone(enter: "broken", stay: "fine");
        Zone(enter: "fine", exit: "missing_function");
        var orc = Unit("Orc", "Enemy", Vector2.Zero);

        Runner.Step();
        Runner.Step();
        orc.Transform.LocalPosition = new Vector3(10, 0, 0);
        Runner.Step();

        Assert.Equal(["broken", "fine Orc", "fine Orc"], Calls());
        var errors = Errors.ToList();
        // The error call is on the third line of the chunk.
        Assert.Single(errors, e => e.Contains(":3: bad trigger"));
        Assert.Single(errors, e => e.Contains("onExitName names \"missing_function\", but there is no script global function of that name"));
    }

    [Fact]
    public void A_trigger_handler_on_an_object_without_a_2d_collider_says_so()
    {
        new SceneObject("Lonely").AddComponent<TriggerHandler>();

        Runner.Step();

        Assert.Single(Errors, e => e.Contains("TriggerHandler on \"Lonely\" hears nothing: the object has no 2D collider"));
    }

    [Fact]
    public void Ray_test_reports_began_and_ended_with_what_the_touch_hits_within_100_units()
    {
        // The hit helper adds nothing when id is nil, so a touch that hits nothing records only
        // its position. The moved function writes the number of its extra arguments straight after
        // the position.
        Lua("""
            local function at(p) return string.format("%g,%g", p.X, p.Y) end
            local function hit(id, point) return id and string.format(" #%d %g,%g,%g", id, point.X, point.Y, point.Z) or "" end
            function TouchManager_on_touch_began(p, id, point) record("began " .. at(p) .. hit(id, point)) end
            function TouchManager_on_touch_moved(p, ...) record("moved " .. at(p) .. select("#", ...)) end
            function TouchManager_on_touch_ended(p, id, point) record("ended " .. at(p) .. hit(id, point)) end
            """);
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Spans x from -40 to 0, with its front face at z = 50 - 1 = 49, within the ray's 100
        // units.
        var near = new SceneObject("Near").AddComponent<BoxCollider>();
        near.Transform.LocalPosition = new Vector3(-20, 0, 50);
        near.Size = new Vector3(40, 40, 2);
        // Lies in the path of the right-hand touch, but its front face is at z = 149, beyond the
        // ray's reach.
        var far = new SceneObject("Far").AddComponent<BoxCollider>();
        far.Transform.LocalPosition = new Vector3(20, 0, 150);
        far.Size = new Vector3(40, 40, 2);
        new SceneObject("Tester").AddComponent<RayTest>();
        var left = new Vector2(Screen.Width / 2f - 10, Screen.Height / 2f);
        var right = new Vector2(Screen.Width / 2f + 10, Screen.Height / 2f);

        // MoveTo and Release have no Wait between them, so the move and the end fall in one frame
        // and both report the new position.
        _input.Press(left).Wait().Release(left).Wait().Press(right).Wait().MoveTo(right + Vector2.UnitY).Release(right + Vector2.UnitY).Wait();
        Runner.Run(_input.PendingFrames + 1);

        var calls = Calls();
        int id = near.SceneObject.GetInstanceID();
        Assert.Equal(5, calls.Count);
        // 657 is half the screen width less 10 and 375 half its height. The hit's x is only
        // required to be negative, on the near box's side; z must be its front face.
        Assert.Matches($@"^began 657,375 #{id} -\d+(\.\d+)?,0,49$", calls[0]);
        Assert.Matches($@"^ended 657,375 #{id} -\d+(\.\d+)?,0,49$", calls[1]);
        // "3760" is y = 376 followed by a count of 0 extra arguments: a move passes the position
        // alone.
        Assert.Equal(["began 677,375", "moved 677,3760", "ended 677,376"], calls.Skip(2));
        Assert.NotEqual(id, far.SceneObject.GetInstanceID());
        Assert.True(camera.IsActiveAndEnabled);
    }
}
