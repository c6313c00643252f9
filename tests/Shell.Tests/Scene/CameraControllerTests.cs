/*
 * Drives a CameraController with scripted pointer, touch and wheel input and compares the
 * resulting position and orthographic size of the main camera. The fixture's Runner steps the
 * world one frame at a time, and queued input is consumed as frames pass, so a test queues
 * gestures first and then runs enough frames for them. Size and position are linked: the pan
 * rectangle depends on the current size, and pixels convert to world units through it. Other tests
 * set fields or call the controller directly, from C# or from Lua.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Tests.Http;

namespace Shell.Tests.Scene;

[Collection(RunContextCollection.Name)]
public sealed class CameraControllerTests : WorldFixture
{
    private readonly ScriptedInputSource _input = new();
    private readonly Camera _camera;
    private readonly CameraController _controller;

    // 1334 x 750 pixels; at orthographic size 5 a world unit is 75 pixels.
    public CameraControllerTests()
    {
        // Screen and World.Input are shared state, so they are set before the camera and
        // controller exist. The camera carries the main camera tag, as the controller is given no
        // reference to it.
        Screen.Reset();
        World.Input = _input;
        _camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.Transform.Position = new Vector3(0, 0, -10);
        _controller = new SceneObject("CameraController").AddComponent<CameraController>();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runner.Step();
    }

    private Vector3 Position => _camera.Transform.Position;

    [Theory]
    // The defaults: [-5, 5] on both axes at every size.
    [InlineData(-5, -5, 1, 9, -9, 5, -5)]
    [InlineData(-5, -5, 15, -9, 9, -5, 5)]
    [InlineData(-5, -5, 8, 4, -4, 4, -4)]
    // Narrowed by 3 on every side at the smallest size, by half that halfway, not at all at the largest.
    [InlineData(-2, -2, 1, 9, -9, 2, -2)]
    [InlineData(-2, -2, 1, -9, 9, -2, 2)]
    [InlineData(-2, -2, 8, 9, -9, 3.5f, -3.5f)]
    [InlineData(-2, -2, 15, 9, 9, 5, 5)]
    [InlineData(-2, -1, 1, 1.5f, -1.5f, 1.5f, -1)] // narrowed by 3 on x, by 4 on y
    // Narrowed past its middle the rectangle crosses: the lower bound below it, the upper bound above it.
    [InlineData(2, 2, 1, 0, 0, 2, 2)]
    [InlineData(2, 2, 1, -9, 9, 2, -2)]
    public void The_pan_rectangle_narrows_as_the_camera_zooms_in(float miniX, float miniY, float size, float x, float y, float expectedX, float expectedY)
    {
        // Narrowing is (ZoomMiniMiniPos + 5) × (15 − size) / 14. For −2 at size 8 that is 3 × 7 /
        // 14 = 1.5, which turns 5 into 3.5. For 2 at size 1 it is 7, giving a lower bound of 2 and
        // an upper bound of −2. The lower bound is tested first, so 0 ends at 2 while 9 ends at
        // −2.
        _controller.ZoomMiniMiniPos = new Vector2(miniX, miniY);
        // Size goes first because SetPos clamps against the rectangle for the size in force.
        _controller.SetOrthographicSize(size);
        _controller.SetPos(new Vector3(x, y, -10));

        Assert.Equal(new Vector3(expectedX, expectedY, -10), Position);
    }

    [Fact]
    public void Without_clamping_the_camera_goes_anywhere()
    {
        _controller.isCamp = false;
        _controller.SetPos(new Vector3(40, -40, -10));
        // Move subtracts its argument, as a drag does: 40 − 1 = 39 and −40 − 1 = −41.
        _controller.Move(new Vector3(1, 1, 0));
        Assert.Equal(new Vector3(39, -41, -10), Position);
    }

    [Fact]
    public void A_drag_pans_the_camera_against_the_finger_and_stops_at_the_edge()
    {
        _input.Drag(new Vector2(600, 300), new Vector2(675, 450), steps: 3); // one unit right, two up
        Frames(_input.PendingFrames);
        AssertNear(new Vector3(-1, -2, -10), Position);

        // 900 pixels ÷ 75 is 12 units, which would take x from −1 to −13; the clamp holds it at
        // −5.
        _input.Drag(new Vector2(100, 300), new Vector2(1000, 300), steps: 3); // twelve units right
        Frames(_input.PendingFrames);
        AssertNear(new Vector3(-5, -2, -10), Position);
    }

    [Fact]
    public void The_wheel_zooms_within_the_size_limits()
    {
        _input.Scroll(new Vector2(0, 1));
        Frames(1);
        Assert.Equal(5 / CameraController.WheelZoomStep, _camera.OrthographicSize, 4);

        // A notch multiplies or divides by the step, so two notches back from 5 ÷ step give 5 ×
        // step.
        _input.Scroll(new Vector2(0, -2));
        Frames(1);
        Assert.Equal(5 * CameraController.WheelZoomStep, _camera.OrthographicSize, 4);

        _input.Scroll(new Vector2(0, 40));
        Frames(1);
        Assert.Equal(1, _camera.OrthographicSize);

        _input.Scroll(new Vector2(0, -60));
        Frames(1);
        Assert.Equal(15, _camera.OrthographicSize);
    }

    [Fact]
    public void Two_fingers_spreading_apart_zoom_in_and_their_mean_drag_pans()
    {
        // The finger distance doubles from 200 to 400 pixels, so the size halves from 5 to 2.5.
        // The midpoint stays at x 667 and rises from y 375 to 450, hence no pan on x and a
        // downward one on y.
        _input.Touches((1, PointerAction.Down, new Vector2(567, 375)), (2, PointerAction.Down, new Vector2(767, 375)))
            .Touches((1, PointerAction.Move, new Vector2(467, 450)), (2, PointerAction.Move, new Vector2(867, 450)));
        Frames(2);

        Assert.Equal(2.5f, _camera.OrthographicSize, 4); // spread from 100 to 200 pixels from their centre
        Assert.Equal(0, Position.X, 4);
        Assert.True(Position.Y < 0, $"moved up with the fingers: {Position}");
    }

    [Theory]
    [InlineData(12, 0, 5)] // released above 10: back to 5 within a second
    [InlineData(8, 0, 8)] // released below 10: stays
    [InlineData(12, 0.5f, 5)] // after a half-second delay
    public void A_release_above_the_pinch_limit_springs_the_size_back_and_holds_the_first_finger_position(float releaseSize, float delay, float expectedSize)
    {
        _controller.startPinchOrthographicTime = delay;
        _controller.SetPos(new Vector3(1, 1, -10));
        // The press stores position (1, 1) as the one to return to. Two frames play the press and
        // the move, leaving the release queued so that the size can be changed before it.
        _input.Press(new Vector2(600, 300)).MoveTo(new Vector2(675, 300)).Release(new Vector2(675, 300));
        Frames(2);
        AssertNear(new Vector3(0, 1, -10), Position); // the drag moved it
        _camera.OrthographicSize = releaseSize; // as a pinch would

        // A delay of 0.5 s is 15 frames, during which the size must not move yet.
        int delayFrames = (int)MathF.Round(delay * 30);
        if (delayFrames > 0)
        {
            Frames(delayFrames); // the release and all but the last frame of the delay
            Assert.Equal(releaseSize, _camera.OrthographicSize);
        }
        Frames(32); // the rest of the delay and one second at 30 frames a second

        Assert.Equal(expectedSize, _camera.OrthographicSize, 3);
        // Equal sizes mean no spring back happened, so the dragged position stays; otherwise the
        // camera returns to where it was at the press.
        AssertNear(expectedSize == releaseSize ? new Vector3(0, 1, -10) : new Vector3(1, 1, -10), Position);
        Frames(10);
        Assert.Equal(expectedSize, _camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_touch_on_the_ui_neither_pans_nor_zooms()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
        var panel = new SceneObject("Panel", true);
        panel.Transform.SetParent(canvas.Transform, false);
        // Anchors and pivot at 0 put the panel over pixels 0 to 300 from the screen origin, so the
        // first drag stays on it from start to end and the second begins outside.
        panel.RectTransform!.SetAnchors(0, 0, 0, 0);
        panel.RectTransform.SetPivot(0, 0);
        panel.RectTransform.SetSizeDelta(300, 300);
        panel.AddComponent<Image>();

        _input.Press(new Vector2(50, 50)).MoveTo(new Vector2(125, 200)).Scroll(new Vector2(0, 3)).Release(new Vector2(125, 200));
        Frames(_input.PendingFrames);
        Assert.Equal(new Vector3(0, 0, -10), Position);
        Assert.Equal(5, _camera.OrthographicSize);

        _input.Press(new Vector2(650, 300)).MoveTo(new Vector2(725, 300)).Release(new Vector2(725, 300));
        Frames(_input.PendingFrames);
        AssertNear(new Vector3(-1, 0, -10), Position); // away from it the drag pans
    }

    [Fact]
    public void With_control_off_gestures_do_nothing_but_the_camera_is_still_kept_in_bounds()
    {
        _controller.isController = false;
        // Written straight to the transform, past SetPos, so just the per-frame clamp can bring 8
        // back to 5. Had the 300-pixel drag counted, the camera would have moved 4 units further
        // left.
        _camera.Transform.Position = new Vector3(8, 0, -10);
        _input.Drag(new Vector2(600, 300), new Vector2(900, 300), steps: 2).Scroll(new Vector2(0, 3));
        Frames(_input.PendingFrames);

        Assert.Equal(new Vector3(5, 0, -10), Position);
        Assert.Equal(5, _camera.OrthographicSize);
    }

    [Fact]
    public void Scripts_move_the_camera_and_arm_the_squared_length_of_the_next_move()
    {
        // 0 / 0 is NaN in Lua, and storing it arms the measurement: the next Move replaces it with
        // 3² + 4² = 25, and the Move after that leaves the 25 alone. DeltaSqrtLen likewise gives a
        // squared length, 1 + 4 + 9 = 14.
        var results = LuaEnvSingleton.Instance.DoString("""
            local V3 = CS.System.Numerics.Vector3
            local c = CS.CameraController.Instance
            c:SetPos(V3(9, -2, -10))
            local before = c:getDelataSqrtLen()
            c:Move(V3(3, 4, 0))
            local unarmed = c:getDelataSqrtLen()
            c.delataSqrtLen = 0 / 0
            c:Move(V3(3, 4, 0))
            c:Move(V3(1, 0, 0))
            return before, unarmed, c:getDelataSqrtLen(), c:DeltaSqrtLen(1, 2, 3)
            """);
        Assert.Equal([0.0, 0.0, 25.0, 14.0], results.Select(Convert.ToDouble));
        Assert.Same(_controller, CameraController.Instance);
        AssertNear(new Vector3(-2, -5, -10), Position); // 5 - 3 - 3 - 1 on x; -2 - 4 - 4 held at -5 on y
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
