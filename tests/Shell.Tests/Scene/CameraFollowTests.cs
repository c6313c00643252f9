/*
 * Follows a target with CameraFollow and checks where the camera ends up. SetTarget jumps straight
 * to target plus offset, height included, while the per-frame follow eases toward the target's x
 * and z plus offset, with the offset alone as height. Both keep the camera's x and z inside the
 * four limits set in the constructor.
 */
using System.Numerics;
using Engine;
using Shell.Tests.Http;

namespace Shell.Tests.Scene;

[Collection(RunContextCollection.Name)]
public sealed class CameraFollowTests : WorldFixture
{
    private readonly CameraFollow _follow;

    public CameraFollowTests()
    {
        var go = new SceneObject("Follow Camera");
        go.AddComponent<Camera>();
        _follow = go.AddComponent<CameraFollow>();
        (_follow.leftX, _follow.rightX, _follow.lowerZ, _follow.upperZ) = (-10, 10, -20, 20);
    }

    private Vector3 Position => _follow.Transform.Position;

    private static Transform Unit(Vector3 at)
    {
        var t = new SceneObject("Unit").Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void Set_target_puts_the_camera_at_once_at_the_target_height_and_the_follow_keeps_the_offset_height()
    {
        // One frame has to pass before the component has found its camera.
        Runner.Step();
        Assert.NotNull(_follow.camera);
        var unit = Unit(new Vector3(1, 3, 2));
        _follow.SetTarget(unit, new Vector3(0, 10, -8));
        Assert.Equal(new Vector3(1, 13, -6), Position);

        // The height gap of 3 shrinks by a sixth a frame, so it falls below 0.001 after about 44
        // frames.
        Runner.RunUntil(() => Vector3.Distance(Position, new Vector3(1, 10, -6)) < 1e-3f, 200);
        AssertNear(new Vector3(1, 10, -6), Position); // the per-frame follow ignores the unit's height
    }

    [Fact]
    public void Each_frame_closes_smoothing_times_the_frame_time_of_the_way()
    {
        var unit = Unit(Vector3.Zero);
        _follow.SetTarget(unit, new Vector3(0, 10, -8));
        unit.Position = new Vector3(6, 0, 0);
        Runner.Step();

        // Smoothing 5 × 1/30 s closes a sixth of the way: x goes from 0 to 1.
        AssertNear(new Vector3(6 * 5f / 30f, 10, -8), Position);
    }

    [Fact]
    public void The_offset_is_kept_across_targets()
    {
        var offset = new Vector3(1, 10, -8);
        _follow.SetTarget(Unit(new Vector3(-3, 0, 0)), offset);
        _follow.RemoveTarget();
        Runner.Run(5);
        Assert.Equal(new Vector3(-2, 10, -8), Position); // no target: the camera stays

        // Assigning the field skips SetTarget's jump; the camera eases to (4 + 1, 10, 5 − 8) with
        // the stored offset.
        _follow.target = Unit(new Vector3(4, 0, 5));
        Runner.Run(120);

        AssertNear(new Vector3(5, 10, -3), Position);
        Assert.Equal(offset, _follow.GetOffset());
    }

    [Theory]
    [InlineData(-30, 0, -10, 0)]
    [InlineData(30, 0, 10, 0)]
    [InlineData(0, -30, 0, -20)]
    [InlineData(0, 30, 0, 20)]
    [InlineData(30, 30, 10, 20)]
    public void The_camera_stays_within_its_four_limits(float unitX, float unitZ, float expectedX, float expectedZ)
    {
        // The offset has no x or z, so the unit's own coordinates meet the limits; the height of 5
        // + 10 is not limited.
        _follow.SetTarget(Unit(new Vector3(unitX, 5, unitZ)), new Vector3(0, 10, 0));
        Assert.Equal(new Vector3(expectedX, 15, expectedZ), Position);

        Runner.Run(120);
        AssertNear(new Vector3(expectedX, 10, expectedZ), Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
