/*
 * Plays scripted mouse input frame by frame against an image and checks which EventListenerWaper
 * callbacks run, in which frame. A test registers callbacks, queues pointer steps on the input
 * source, and calls Play, which steps the headless runner until the queue is empty. Callbacks
 * append to a list through Log as name and frame number, so order and timing are compared
 * together. Errors from callbacks are collected through World.ErrorReporter instead of ending the
 * run. World, Screen and Input are static, so they are reset before and after each test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

namespace Shell.Tests.Presentation;

/// <summary>
/// Listeners on one 200x200 image at the bottom-left of a canvas, driven by the mouse. A frame is 1/32 s, so the
/// long-press threshold of 0.3 s is reached in the 10th frame the pointer is down (10/32 = 0.3125 s).
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class EventListenerWaperTests : IDisposable
{
    /// <summary>
    /// 1/32 is exact in binary floating point, so adding up frames brings no rounding that could
    /// shift the threshold by a frame.
    /// </summary>
    private readonly HeadlessRunner _runner = new(1f / 32f);
    private readonly ScriptedInputSource _pointer = new();
    private readonly List<Exception> _errors = new();
    private readonly List<string> _events = new();
    private readonly SceneObject _go;

    public EventListenerWaperTests()
    {
        // The resets clear what an earlier test left in static state; the test's own input source
        // and error reporter are put in after them.
        World.Reset();
        Screen.Reset();
        Engine.Input.Reset();
        World.Input = _pointer;
        World.ErrorReporter = _errors.Add;
        var canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
        _go = NewImage("button", canvas.Transform, 0, 0, 200, 200);
    }

    public void Dispose()
    {
        World.Reset();
        Engine.Input.Reset();
        Screen.Reset();
    }

    /// <summary>
    /// With anchors and pivot at the lower-left corner, x and y give the distance of the image's
    /// lower-left corner from its parent's, and w and h its plain size.
    /// </summary>
    private static SceneObject NewImage(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new SceneObject(name, true);
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.SetAnchors(0, 0, 0, 0);
        rt.SetPivot(0, 0);
        rt.SetAnchoredPosition(x, y);
        rt.SetSizeDelta(w, h);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Within the 200x200 image and clear of the extra images, which the tests place at x 600 and
    /// beyond.
    /// </summary>
    private static readonly Vector2 Inside = new(50, 50);

    /// <summary>
    /// -1 until the first Play, or until a test that calls no Play sets it by hand.
    /// </summary>
    private int _firstFrame = -1;

    /// <summary>An event as "name@frame", frames counted from the first one played (1).</summary>
    private void Log(string name) => _events.Add($"{name}@{Time.FrameCount - _firstFrame}");

    /// <summary>
    /// The start frame is taken at the first call alone, so numbering runs on over later calls:
    /// after 22 frames played, the next press is frame 23.
    /// </summary>
    private void Play()
    {
        if (_firstFrame < 0) _firstFrame = Time.FrameCount;
        while (_pointer.PendingFrames > 0) _runner.Step();
    }

    /// <summary>Listens to down, up, click and the long press, from C#.</summary>
    private void ListenToPress(bool withPressed = true)
    {
        EventListenerWaper.setOnDownListener(_go, _ => Log("down"));
        EventListenerWaper.setOnUpListener(_go, _ => Log("up"));
        EventListenerWaper.SetOnClickListener(_go, _ => Log("click"));
        // Having a pressed callback at all changes the outcome, since it is what lets a long press
        // swallow the click; hence the switch.
        if (withPressed) EventListenerWaper.SetOnPressedListener(_go, () => Log("pressed"));
    }

    [Theory]
    // Held frames (the press frame included), then released in the next frame.
    [InlineData(8, true, "down@1 up@9 click@9")] // 0.25 s: a click
    [InlineData(9, true, "down@1 up@10 click@10")] // 0.28 s: still a click
    [InlineData(10, true, "down@1 pressed@10 up@11")] // the threshold frame: the long press, and no click
    [InlineData(16, true, "down@1 pressed@10 pressed@15 up@17")] // 0.5 s: repeats every 5th frame
    [InlineData(16, false, "down@1 up@17 click@17")] // without a pressed callback the click is never suppressed
    public void A_long_press_fires_at_the_threshold_frame_repeats_every_fifth_and_swallows_the_click(
        int heldFrames, bool withPressed, string expected)
    {
        ListenToPress(withPressed);

        // The press takes frame 1 and the wait fills up to the held count, so the release falls in
        // the frame after. For 8 held frames that is 1 + 7, then up in frame 9.
        _pointer.Press(Inside).Wait(heldFrames - 1).Release(Inside);
        Play();

        Assert.Equal(expected, string.Join(' ', _events));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Removing_the_pressed_callbacks_stops_the_repeats_at_once_and_the_click_stays_swallowed()
    {
        ListenToPress();
        var listener = EventTriggerListener.Get(_go, true)!;

        // Eleven frames, one past the threshold, so the long press has fired once, in frame 10.
        _pointer.Press(Inside).Wait(10);
        Play();
        Assert.True(listener.IsPressed && listener.IsTouchDown);
        EventListenerWaper.RemoveOnPressedListener(_go);
        // Frames 12 to 21, then the release in 22. Repeats would have come in frames 15 and 20 if
        // the callback were still there.
        _pointer.Wait(10).Release(Inside);
        Play();

        Assert.Equal("down@1 pressed@10 up@22", string.Join(' ', _events));
        Assert.True(listener.IsPressed); // kept until the next pointer down
        Assert.False(listener.IsTouchDown);

        // Leaving the object also ends the press: no repeats while the pointer is away.
        _events.Clear();
        // Registered again because it was removed above; without it the missing repeats would
        // prove nothing.
        EventListenerWaper.SetOnPressedListener(_go, () => Log("pressed"));
        // Press in 23, away in 24, release in 45. The threshold would have been frame 32, but the
        // pointer has left by then. The up still reaches the object that took the press, while no
        // click follows.
        _pointer.Press(Inside).MoveTo(new Vector2(600, 600)).Wait(20).Release(new Vector2(600, 600));
        Play();
        Assert.Equal(["down@23", "up@45"], _events);
    }

    [Fact]
    public void A_send_event_target_without_a_click_handler_silences_every_callback_and_a_button_receives_each_event_as_a_click()
    {
        var canvas = _go.Transform.Parent!;
        // An image with no click handler, the kind of target that silences the listener.
        var plain = NewImage("plain", canvas, 600, 0, 10, 10);
        var buttonObject = NewImage("button target", canvas, 700, 0, 10, 10);
        int buttonClicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => buttonClicks++);
        ListenToPress(withPressed: false);
        EventListenerWaper.SetOnEnterListener(_go, _ => Log("enter"));
        EventListenerWaper.SetOnExitListener(_go, _ => Log("exit"));
        var away = new Vector2(600, 600);

        EventListenerWaper.SetSendEventTarget(_go, plain);
        // Four frames: move, press, release, move away. The next round therefore starts at frame
        // 5.
        _pointer.MoveTo(Inside).Click(Inside).MoveTo(away);
        Play();
        Assert.Empty(_events);

        EventListenerWaper.SetSendEventTarget(_go, buttonObject);
        _pointer.MoveTo(Inside).Click(Inside).MoveTo(away);
        Play();
        Assert.Equal(["enter@5", "down@6", "up@7", "click@7", "exit@8"], _events);
        // Enter, down, up, click and exit each arrive at the button as one click.
        Assert.Equal(5, buttonClicks);

        // A destroyed target counts as none; nil clears the target.
        _events.Clear();
        EngineObject.Destroy(plain);
        // One frame for the destruction to take effect. It is frame 9, so the next click starts at
        // 10.
        _runner.Step();
        EventListenerWaper.SetSendEventTarget(_go, plain);
        _pointer.Click(Inside);
        Play();
        EventListenerWaper.SetSendEventTarget(_go, null);
        _pointer.Click(Inside);
        Play();
        // The second click has no enter, because the pointer has stayed inside since frame 10.
        Assert.Equal(["enter@10", "down@10", "up@11", "click@11", "down@12", "up@13", "click@13"], _events);
        // Still five: setting the destroyed object, and then null, took the place of the button as
        // target.
        Assert.Equal(5, buttonClicks);
    }

    [Fact]
    public void Scripts_add_the_same_function_twice_remove_the_latest_and_the_last_and_removing_never_attaches()
    {
        using var env = new LuaEnv();
        env.SetGlobal("go", _go);
        env.SetGlobal("other", NewImage("other", _go.Transform.Parent!, 600, 0, 10, 10));
        // The same function is added twice and must be kept twice. The three removals on "other",
        // which has no listener, prepare the check at the end that removing creates none.
        env.DoString("""
            local L = CS.EventListenerWaper
            calls = {}
            local function f(e) calls[#calls + 1] = e.PointerId .. ":" .. math.floor(e.Position.X) end
            L.SetOnClickListener(go, f)
            L.SetOnClickListener(go, f)
            L.RemoveOnUpListener(other)
            L.RemoveOnClickListener(other, false)
            L.RemoveListener(other)
            """);
        string Calls() => (string)env.DoString("return table.concat(calls, ',')")[0]!;

        _pointer.Click(Inside);
        Play();
        Assert.Equal("-1:50,-1:50", Calls());

        // With false just the latest registration goes, so the next click adds one call to the two
        // before.
        env.DoString("CS.EventListenerWaper.RemoveOnClickListener(go, false)");
        _pointer.Wait(20).Click(Inside);
        Play();
        Assert.Equal("-1:50,-1:50,-1:50", Calls());

        // Removing the last callback leaves an empty list; removing from it again does nothing.
        env.DoString("CS.EventListenerWaper.RemoveOnClickListener(go, false) CS.EventListenerWaper.RemoveOnClickListener(go, false)");
        _pointer.Wait(20).Click(Inside);
        Play();
        Assert.Equal("-1:50,-1:50,-1:50", Calls());

        // Passing true looks the listener up without attaching one, so null shows that the
        // removals left the object untouched.
        Assert.Null(EventTriggerListener.Get(env.GetGlobal("other") as SceneObject ?? throw new InvalidOperationException(), true));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_script_error_in_a_callback_is_reported_with_its_line_and_later_callbacks_and_frames_still_run()
    {
        using var env = new LuaEnv();
        env.SetGlobal("go", _go);
        env.DoString("""
            local L = CS.EventListenerWaper
            calls = 0
            L.setOnDownListener(go, function(e)
                error("no such panel")
            end)
            L.setOnDownListener(go, function(e) calls = calls + 1 end)
            L.SetOnPressedListener(go, function() local x = nil; return x.y end)
            L.SetOnPressedListener(go, function() calls = calls + 10 end)
            """, "screen");

        // The press and nine waits reach the threshold in frame 10, so the pressed callbacks run
        // once; the click afterwards runs the down callbacks a second time.
        _pointer.Press(Inside).Wait(9).Release(Inside).Click(Inside);
        Play();

        // One for the first down, ten for the long press and one for the second down: the callback
        // behind the failing one ran each time.
        Assert.Equal(1L + 10 + 1, env.DoString("return calls")[0]);
        Assert.Equal(3, _errors.Count);
        Assert.Contains("\"screen\"]:4: no such panel", _errors[0].Message);
        Assert.Contains("\"screen\"]:7: attempt to index a nil value", _errors[1].Message);
        Assert.Contains("\"screen\"]:4: no such panel", _errors[2].Message);
    }

    [Fact]
    public void A_walk_runs_callbacks_appended_during_it_and_is_not_stopped_by_dropping_the_list()
    {
        // Passing false attaches a listener if there is none, so the result is not null here.
        var listener = EventTriggerListener.Get(_go, false)!;
        var calls = new List<string>();
        listener.addCallBack_onClick(_ =>
        {
            calls.Add("first");
            // True drops the whole list while it is being walked, so the callback added next goes
            // into a new one.
            EventListenerWaper.RemoveOnClickListener(_go, true);
            listener.addCallBack_onClick(_ => calls.Add("added"));
        });
        listener.addCallBack_onClick(_ => calls.Add("second"));

        _pointer.Click(Inside).Wait(20).Click(Inside);
        Play();

        // The first walk holds the dropped list and finishes it; the second click finds the new list.
        Assert.Equal(["first", "second", "added"], calls);
    }

    [Fact]
    public void Selecting_through_the_api_deselects_the_previous_object_with_the_scripts_record()
    {
        var other = NewImage("other", _go.Transform.Parent!, 600, 0, 10, 10);
        var records = new List<BaseEventData>();
        EventListenerWaper.SetOnSelectListener(_go, e => { records.Add(e); Log("select"); });
        EventListenerWaper.SetOnDeSelectListener(_go, e => { records.Add(e); Log("deselect"); });
        var record = new BaseEventData();
        // No frame is played here, so the start frame is set by hand and the events read as frame
        // 0.
        _firstFrame = Time.FrameCount;

        EventListenerWaper.SetEventSystemSelected(_go, record);
        // Selecting another object is what deselects the first, and the caller's record is passed
        // along to its deselect callback.
        EventListenerWaper.SetEventSystemSelected(other, record);
        // With the select callback gone, the next call still changes the selection but logs
        // nothing.
        EventListenerWaper.RemoveOnSelectListener(_go);
        EventListenerWaper.SetEventSystemSelected(_go, record);

        Assert.Equal(["select@0", "deselect@0"], _events);
        Assert.All(records, r => Assert.Same(record, r));
        Assert.Same(_go, EventSystem.Current!.CurrentSelected);
    }

    [Fact]
    public void Scripts_make_read_and_write_event_records()
    {
        using var env = new LuaEnv();
        env.SetGlobal("go", _go);
        // Setting SelectedObject on a new record performs the selection itself: the select
        // callback has run by the time the chunk returns, and the event system names the object as
        // selected.
        var results = env.DoString("""
            local UI = CS.Engine.UI
            local r = UI.PointerEventData()
            r.PointerId = 4
            r.Position = CS.System.Numerics.Vector2(3, 4)
            r.PressedObject = go
            r.IsDragging = true
            local selected
            CS.EventListenerWaper.SetOnSelectListener(go, function(e) selected = e.SelectedObject == go end)
            local b = UI.BaseEventData()
            b.SelectedObject = go
            return r.PointerId, r.Position.Y, r.PressedObject == go, r.IsDragging, selected, UI.EventSystem.Current.CurrentSelected == go
            """);
        // The integer id comes back from Lua as a long and the coordinate as a double, hence 4L
        // and 4.0.
        Assert.Equal([4L, 4.0, true, true, true, true], results);
    }

    [Fact]
    public void A_rectangle_that_changes_size_runs_the_rebuild_callbacks_once_per_change_and_a_scale_is_no_change()
    {
        using var env = new LuaEnv();
        env.SetGlobal("go", _go);
        env.DoString("""
            rebuilds = 0
            CS.EventListenerWaper.SetOnRectTransformRebuild(go, function() rebuilds = rebuilds + 1 end)
            """);
        // Applies a change, runs two frames so that layout can react, and returns the count so
        // far. The expected values are thus running totals, not the calls per change.
        object? Rebuilds(string change)
        {
            env.DoString(change);
            _runner.Run(2);
            return env.DoString("return rebuilds")[0];
        }
        // An empty change: registering the callback does not itself count as a rebuild.
        Assert.Equal(0L, Rebuilds(""));
        Assert.Equal(1L, Rebuilds("go.RectTransform:SetSizeDelta(300, 200)"));
        // Moving the rectangle, or scaling it or its parent, leaves its size at 300x200, so the
        // total stays at 1 until the height changes.
        Assert.Equal(1L, Rebuilds("go.RectTransform:SetAnchoredPosition(10, 10)"));
        Assert.Equal(1L, Rebuilds("go.Transform.LocalScale = CS.System.Numerics.Vector3(2, 2, 1)"));
        Assert.Equal(1L, Rebuilds("go.Transform.Parent.LocalScale = CS.System.Numerics.Vector3(0.5, 0.5, 1)"));
        Assert.Equal(2L, Rebuilds("go.RectTransform:SetSizeDelta(300, 250)"));

        env.DoString("CS.EventListenerWaper.RemoveOnRectTransformRebuildListener(go)");
        // The size does change here, yet the total stays at 2 because the callback has been
        // removed.
        Assert.Equal(2L, Rebuilds("go.RectTransform:SetSizeDelta(100, 100)"));
    }

    [Fact]
    public void Removing_the_listener_drops_every_callback_at_the_end_of_the_frame()
    {
        ListenToPress();
        EventListenerWaper.RemoveListener(_go);
        Assert.NotNull(EventTriggerListener.Get(_go, true)); // still there until the frame ends
        _runner.Step();
        Assert.Null(EventTriggerListener.Get(_go, true));

        // The image is still there to be hit, so an empty list shows that the callbacks went with
        // the listener.
        _pointer.Click(Inside);
        Play();
        Assert.Empty(_events);
    }
}
