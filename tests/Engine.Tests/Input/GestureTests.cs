/*
 * Plays scripted clicks and touches through the engine frame by frame and checks what the gesture
 * layer makes of them: taps, drag and pinch values, screen-to-world mapping and selection. Each
 * test queues its input on _source first and then steps the runner, and one step uses up one
 * scripted frame. World.Input is static, so it is set anew after each reset.
 */
using System.Numerics;
using Engine.Gestures;
using static System.FormattableString;

namespace Engine.Tests.Input;

[Collection(RunContextCollection.Name)]
public sealed class GestureTests : IDisposable
{
    /// <summary>
    /// At 30 frames a second, waits turn into times: the press followed by Wait(12) is released 13
    /// frames later, after 0.43 s, and Wait(30) leaves a second between attempts.
    /// </summary>
    private readonly HeadlessRunner _runner = new(1f / 30f);
    private readonly ScriptedInputSource _source = new();

    public GestureTests()
    {
        World.Reset();
        World.Input = _source;
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void Quick_still_presses_are_taps_counted_in_a_row_and_slow_or_moved_ones_are_not()
    {
        var detector = new SceneObject("TapDetector").AddComponent<TapDetector>();
        var taps = new List<string>();
        detector.OnTap.AddListener(f => taps.Add(Invariant($"{f.Id} {f.ScreenPosition} x{f.TapCount}")));
        var p = new Vector2(100, 200);
        _source.ClickInOneFrame(p).Wait(2).Click(p + new Vector2(3, 0)) // a double tap
            .Wait(30)
            .Press(p).Wait(12).Release(p) // held 0.43 s
            .Wait(30)
            .Press(p).MoveTo(p + new Vector2(30, 0)).Release(p + new Vector2(30, 0)); // moved 30 px
        // The two extra frames leave room for a tap reported after the last scripted input.
        Steps(_source.PendingFrames + 2);

        Assert.Equal(["0 <100, 200> x1", "0 <103, 200> x2"], taps);
    }

    [Fact]
    public void Two_fingers_give_a_drag_delta_and_a_pinch_ratio()
    {
        _source.Touches((1, PointerAction.Down, new Vector2(100, 100)), (2, PointerAction.Down, new Vector2(300, 100)))
            .Touches((1, PointerAction.Move, new Vector2(110, 100)), (2, PointerAction.Move, new Vector2(290, 100)))
            .Touches((1, PointerAction.Move, new Vector2(60, 110)), (2, PointerAction.Move, new Vector2(340, 110)));

        Steps(2);
        // The name is doubled because a plain Gestures means the namespace Engine.Gestures here.
        Assert.Equal([1, 2], Gestures.Gestures.Fingers.Select(f => f.Id));
        Assert.Equal(Vector2.Zero, Gestures.Gestures.ScreenDelta()); // they moved towards each other
        // The ratio is old spread over new: the fingers went from 100 to 90 pixels off their
        // midpoint, so closing gives more than 1.
        Assert.Equal(100f / 90f, Gestures.Gestures.PinchRatio(), 4);

        _runner.Step();
        Assert.Equal(new Vector2(0, 10), Gestures.Gestures.ScreenDelta());
        // Opening from 90 to 140 gives about 0.64. The sideways moves of -50 and 50 cancel out,
        // leaving the shared 10 upwards as the drag.
        Assert.Equal(90f / 140f, Gestures.Gestures.PinchRatio(), 4);
    }

    [Fact]
    public void Screen_points_map_to_the_world_at_a_depth_and_fingers_select_what_they_go_down_on()
    {
        Screen.Reset(); // 1334 x 750
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var centre = new Vector2(667, 375);
        // The camera stands at z = -10 and looks along +z, so a depth of 5 lands at z = -5.
        Assert.Equal(new Vector3(0, 0, -5), Gestures.Gestures.ScreenToWorld(centre, 5));
        var top = Gestures.Gestures.ScreenToWorld(new Vector2(667, 750), 10);
        Assert.Equal(10 * MathF.Tan(MathF.PI / 6), top.Y, 4); // half of the 60-degree view above the axis
        Assert.Equal(new Vector3(667, 750, 10), camera.WorldToScreenPoint(top), new Vector3EqualityWithin(0.01f));

        new SceneObject("Selector").AddComponent<FingerSelector>();
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>();
        var selectable = box.AddComponent<Selectable>();
        var seen = new List<string>();
        selectable.OnSelect.AddListener(f => seen.Add("select by " + f.Id));
        selectable.OnDeselect.AddListener(_ => seen.Add("deselect"));
        _source.Touches((7, PointerAction.Down, centre)).Touches((7, PointerAction.Up, centre)).Press(new Vector2(10, 10));
        Steps(3);

        Assert.Equal(["select by 7", "deselect"], seen);
        Assert.Null(Selectable.Current);
    }

    private void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) _runner.Step();
    }

    private sealed class Vector3EqualityWithin(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
