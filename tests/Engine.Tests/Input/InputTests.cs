/*
 * Checks the engine's polled input state, such as buttons, touches, keys, axes and pointer
 * samples, against scripted input. A test queues frames on _source, then alternates one runner
 * step with reads, because values such as button-down, wheel and mouse movement hold for a single
 * frame. World.Input is static, so the source is installed after a reset for each test, and the
 * collection keeps these tests from running beside others that share it.
 */
using System.Numerics;
using static System.FormattableString;

namespace Engine.Tests.Input;

[Collection(RunContextCollection.Name)]
public sealed class InputTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedInputSource _source = new();

    public InputTests()
    {
        World.Reset();
        World.Input = _source;
    }

    public void Dispose()
    {
        World.Reset();
    }

    [Fact]
    public void Presses_and_releases_show_for_exactly_one_frame_and_holding_in_between()
    {
        _source.Press(new Vector2(10, 20)).Wait().Release(new Vector2(30, 20)).Wait();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _runner.Step();
            // Written as Engine.Input because a plain Input would mean this namespace,
            // Engine.Tests.Input.
            seen.Add($"{Engine.Input.GetMouseButtonDown(0)} {Engine.Input.GetMouseButton(0)} {Engine.Input.GetMouseButtonUp(0)}");
        }

        Assert.Equal(["True True False", "False True False", "False False True", "False False False"], seen);
        Assert.False(Engine.Input.GetMouseButton(7)); // no such button: reads as not held
    }

    [Fact]
    public void The_left_button_is_touch_zero_with_its_phases()
    {
        _source.Press(new Vector2(10, 10)).Wait().MoveTo(new Vector2(15, 12)).Release(new Vector2(15, 12)).Wait();
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            _runner.Step();
            // GetTouch throws when there is no touch at that index, so the count is checked first;
            // the last assert of the test relies on that throw. Moved shows (15, 12) - (10, 10) =
            // (5, 2), and the release at the same place shows no movement.
            phases.Add(Engine.Input.TouchCount == 0 ? "-" : Invariant($"{Engine.Input.GetTouch(0).Phase} {Engine.Input.GetTouch(0).DeltaPosition}"));
        }

        Assert.Equal(["Began <0, 0>", "Stationary <0, 0>", "Moved <5, 2>", "Ended <0, 0>", "-"], phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    [Fact]
    public void Keys_drive_the_axes_and_unknown_axes_read_zero()
    {
        // One key change per frame: right alone gives 1, right and A together cancel to 0, and A
        // alone gives -1.
        _source.Key(KeyCode.RightArrow, true).Key(KeyCode.A, true).Key(KeyCode.RightArrow, false);
        var horizontal = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _runner.Step();
            horizontal.Add(Engine.Input.GetAxis("Horizontal"));
        }

        Assert.Equal([1f, 0f, -1f], horizontal);
        Assert.True(Engine.Input.GetKeyUp(KeyCode.RightArrow));
        Assert.True(Engine.Input.GetKey(KeyCode.A));
        // Jump is a button, not an axis, so as an axis it reads zero.
        Assert.Equal(0f, Engine.Input.GetAxis("Jump"));
    }

    [Fact]
    public void Wheel_and_mouse_movement_last_one_frame()
    {
        _source.MoveTo(new Vector2(100, 100)).Scroll(new Vector2(0, 2)).MoveTo(new Vector2(90, 130));
        _runner.Step();
        _runner.Step();
        // This is the second frame, the one with the scroll; the pointer's move to (100, 100)
        // belonged to the first and no longer shows.
        Assert.Equal(2f, Engine.Input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse X"));
        _runner.Step();
        Assert.Equal(0f, Engine.Input.MouseScrollDelta.Y);
        Assert.Equal(new Vector2(-10, 30), Engine.Input.MouseDelta);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_are_both_seen_in_order()
    {
        _source.MoveTo(new Vector2(5, 5)).ClickInOneFrame(new Vector2(40, 50)).Wait();

        _runner.Step();
        Assert.Equal([new PointerSample(-1, PointerAction.Move, new Vector2(5, 5), -1)], Engine.Input.PointerSamples.ToArray());
        _runner.Step();
        // The click lands away from the pointer's last place, so a Move comes before the Down. The
        // last value of a sample is the button, -1 for a move with none held.
        Assert.Equal(
            [
                new PointerSample(-1, PointerAction.Move, new Vector2(40, 50), -1),
                new PointerSample(-1, PointerAction.Down, new Vector2(40, 50), 0),
                new PointerSample(-1, PointerAction.Up, new Vector2(40, 50), 0),
            ],
            Engine.Input.PointerSamples.ToArray());
        // Down and up both read true, while held reads false: the button state is the one at the
        // end of the frame.
        Assert.Equal((true, false, true), (Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonUp(0)));
        Assert.True(Engine.Input.GetButtonDown("Fire1"));
        // A touch has one phase per frame, so a click within one frame is spread over two: Began
        // now and Ended in the next, when the button's own release has already passed.
        Assert.Equal(TouchPhase.Began, Engine.Input.GetTouch(0).Phase);

        _runner.Step();
        Assert.True(Engine.Input.PointerSamples.IsEmpty);
        Assert.False(Engine.Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).Phase);
    }

    [Fact]
    public void A_drag_gives_moves_with_the_held_button()
    {
        // Two steps from 0 to 20 give moves at 10 and 20, which with the press and the release
        // make four frames.
        _source.Drag(new Vector2(0, 0), new Vector2(20, 0), steps: 2, button: 1);
        var samples = new List<PointerSample>();
        for (int i = 0; i < 4; i++)
        {
            _runner.Step();
            samples.AddRange(Engine.Input.PointerSamples.ToArray());
        }

        Assert.Equal(["Down 1 <0, 0>", "Move 1 <10, 0>", "Move 1 <20, 0>", "Up 1 <20, 0>"], samples.Select(s => Invariant($"{s.Action} {s.Button} {s.Position}")));
        Assert.Equal(0, Engine.Input.TouchCount); // only the left button is a touch
    }

    [Fact]
    public void Fingers_keep_their_ids_and_phases()
    {
        var a = new Vector2(10, 10);
        var b = new Vector2(50, 50);
        // Two changes to one finger in a frame are the hard cases here. Finger 4 goes down and up
        // in frame 2, so its Ended is held back to frame 3. Finger 3 goes up and down in frame 3,
        // so its new Began is held back to frame 4, where the script itself only waits.
        _source.Touches((3, PointerAction.Down, a))
            .Touches((3, PointerAction.Move, a + Vector2.One), (4, PointerAction.Down, b), (4, PointerAction.Up, b))
            .Touches((3, PointerAction.Up, a + Vector2.One), (3, PointerAction.Down, a))
            .Wait()
            .CancelTouch(3);
        var frames = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            _runner.Step();
            frames.Add(string.Join(" ", Engine.Input.Touches.ToArray().Select(t => $"{t.FingerId}:{t.Phase}")));
        }

        Assert.Equal(
            [
                "3:Began",
                "3:Moved 4:Began",
                "3:Ended 4:Ended",
                "3:Began", // down again in the frame it ended: begins in the next frame
                "3:Canceled",
                "",
            ],
            frames);
    }

    [Fact]
    public void Keys_by_name_and_virtual_buttons_follow_the_keys()
    {
        _source.Key(KeyCode.Space, true).Key(KeyCode.Space, false);

        _runner.Step();
        // Key names ignore case, and one key may drive several buttons: Space presses both Jump
        // and Submit.
        Assert.Equal((true, true, true), (Engine.Input.GetKey("space"), Engine.Input.GetKeyDown("Space"), Engine.Input.GetButton("Jump")));
        Assert.True(Engine.Input.GetButtonDown("Submit"));
        _runner.Step();
        Assert.Equal((false, true, true), (Engine.Input.GetKey("space"), Engine.Input.GetKeyUp("space"), Engine.Input.GetButtonUp("Jump")));
    }

    [Fact]
    public void Unknown_key_axis_and_button_names_log_one_error_each_and_read_nothing()
    {
        var log = new MemoryLogSink();
        HostLog.AddSink(log);
        try
        {
            // Three frames with three unknown names make nine reads but should log three errors,
            // one per name. Another test here also reads the Jump axis, so the record of names
            // already reported must not outlive a test.
            for (int frame = 0; frame < 3; frame++)
            {
                _runner.Step();
                Assert.False(Engine.Input.GetKey("spacebar"));
                Assert.False(Engine.Input.GetButtonDown("Shoot"));
                Assert.Equal(0f, Engine.Input.GetAxis("Jump"));
            }
        }
        finally
        {
            // HostLog is static, so the sink has to come off even when an assert fails, or it
            // would go on collecting during later tests.
            HostLog.RemoveSink(log);
        }

        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(3, errors.Count);
        // Each message must quote the unknown name and also offer a valid one of the same kind.
        Assert.Contains(errors, e => e.Contains("'spacebar'") && e.Contains("\"left shift\""));
        Assert.Contains(errors, e => e.Contains("'Shoot'") && e.Contains("Fire1"));
        Assert.Contains(errors, e => e.Contains("'Jump'") && e.Contains("Horizontal"));
    }
}
