/*
 * Checks how a box is judged to be in view: its eight corners are projected through the main
 * camera, and one corner inside the viewport and in front of the camera is enough. The constructor
 * sets up screen and camera, Box places a target, and a runner step lets the component work out
 * its answer. Exceptions reported during the step are gathered in _errors, where a test can look
 * for them.
 */
using System.Numerics;
using Engine;

namespace Shell.Tests.Effects;

/// <summary>
/// A main camera at the origin looking along +z, orthographic with half-height 5 on a 1000 × 500 screen: the view
/// spans x in [−10, 10] and y in [−5, 5] at every depth.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class CameraViewCheckTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly List<Exception> _errors = new();
    private readonly Camera _camera;

    public CameraViewCheckTests()
    {
        World.Reset();
        Screen.Reset();
        Screen.Width = 1000;
        Screen.Height = 500;
        World.ErrorReporter = _errors.Add;
        // Box never hands this camera to the component, which has to find the main camera for
        // itself.
        _camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 5;
    }

    public void Dispose()
    {
        World.Reset();
        Screen.Reset();
    }

    /// <summary>
    /// The position is the box's centre: width 2 at x = 1 spans x from 0 to 2.
    /// </summary>
    private static CameraViewCheck Box(Vector3 position, float width, float height, float depth)
    {
        var go = new SceneObject("Target");
        go.Transform.Position = position;
        var check = go.AddComponent<CameraViewCheck>();
        check._targetSize_width = width;
        check._targetSize_height = height;
        check._targetSize_depth = depth;
        return check;
    }

    /// <summary>
    /// The edge cases follow from viewport x = (x + 10) / 20. A centre at 10.5 puts the left
    /// corners at 10, giving exactly 1, which still counts; 10.6 puts them at 10.1, giving 1.005,
    /// which does not. Only corners count, so a box around the whole view, with corners at ±50,
    /// answers false.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Cases => new()
    {
        // What, position, size, visible.
        { "in the middle of the view", new(0, 0, 10), new(1, 1, 1), true },
        { "off to the right", new(40, 0, 10), new(1, 1, 1), false },
        { "behind the camera, where its corners' x and y still fall in the view", new(0, 0, -10), new(1, 1, 1), false },
        { "half behind the camera", new(0, 0, 0), new(1, 1, 1), true },
        { "larger than the view, every corner outside it", new(0, 0, 10), new(100, 100, 1), false },
        { "its left corners exactly on the right edge (x = 1)", new(10.5f, 0, 10), new(1, 1, 1), true },
        { "its left corners just past the right edge", new(10.6f, 0, 10), new(1, 1, 1), false },
        { "half across the bottom edge", new(0, -5, 10), new(1, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_answer_is_whether_a_corner_lands_in_the_viewport_in_front_of_the_camera(string what, Vector3 position, Vector3 size, bool visible)
    {
        var check = Box(position, size.X, size.Y, size.Z);
        _runner.Step();

        // Looked at first because objectView starts as true: a component that threw before
        // answering would otherwise pass the visible cases.
        Assert.Empty(_errors);
        Assert.True(visible == check.objectView, what);
    }

    [Fact]
    public void The_corners_follow_the_table_and_project_into_viewport_space()
    {
        // Perspective with a 90° vertical field of view: at depth z the view spans y in [−z, z].
        _camera.Orthographic = false;
        _camera.FieldOfView = 90;
        var check = Box(new Vector3(1, 2, 10), 2, 4, 6);
        _runner.Step();

        // The order is part of the check: x changes fastest, then y from top to bottom, then z
        // from near to far.
        Assert.Equal(
            [new(0, 4, 7), new(2, 4, 7), new(0, 0, 7), new(2, 0, 7), new(0, 4, 13), new(2, 4, 13), new(0, 0, 13), new(2, 0, 13)],
            check.Corners.ToArray());
        // Corner (0, 4, 7) lies on the camera's axis in x, so x is 0.5. In y it is 4/7 of the way
        // to the top edge, giving 0.5 + 0.2857 = 0.7857. The z value stays the distance, 7.
        var corner01 = check.ViewportCorners[0];
        Assert.Equal(0.5f, corner01.X, 4);
        Assert.Equal(0.5f + 4f / 7 / 2, corner01.Y, 4);
        Assert.Equal(7f, corner01.Z, 4);
    }

    [Fact]
    public void Before_the_first_frame_the_answer_is_true_and_the_box_edges_are_drawn_as_twelve_red_lines()
    {
        // At x = 500 the box is far out of view, so a computed answer must differ from the initial
        // true. Three different side lengths let the line lengths tell the axes apart.
        var check = Box(new Vector3(500, 0, 10), 1, 2, 3);
        var lines = check.SceneObject.AddComponent<LineProbe>();
        Assert.True(check.objectView);

        _runner.Step();

        Assert.False(check.objectView);
        Assert.All(lines.Seen, l => Assert.Equal(Color.Red, l.Color));
        // Four edges along each axis, as long as the box is along it.
        var lengths = lines.Seen.Select(l => MathF.Round(Vector3.Distance(l.Start, l.End), 4)).Order();
        Assert.Equal([1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3], lengths);
    }

    /// <summary>Keeps the frame's debug lines, which the frame clears once drawn.</summary>
    private sealed class LineProbe : Behaviour
    {
        public readonly List<DebugLine> Seen = new();

        /// <summary>
        /// Runs inside the frame, so the check must have drawn its lines by the time LateUpdate is
        /// called here.
        /// </summary>
        protected override void LateUpdate() => Seen.AddRange(DebugDraw.Lines);
    }
}
