/*
 * Checks SceneMath's Euler conversion, then uses it to state where the rotating components should
 * stand after a given number of frames at 1/30 s. Rotations are compared as rotations, not as
 * numbers, because different angles or quaternions can describe the same one.
 */
using System.Numerics;
using Engine;
using Kov;
using Shell.Tests.Http;

namespace Shell.Tests.Scene;

[Collection(RunContextCollection.Name)]
public sealed class RotationBehaviourTests : WorldFixture
{
    // 30 frames a second.
    private static Quaternion Euler(float x, float y, float z) => SceneMath.FromEuler(new Vector3(x, y, z));

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-60, 200, 350)]
    [InlineData(90, 45, 0)] // straight down
    [InlineData(-90, 10, 0)] // straight up
    public void Euler_angles_read_back_as_the_rotation_they_make(float x, float y, float z)
    {
        var q = Euler(x, y, z);
        // Compares rotations rather than angles: looking straight up or down, several angle
        // triples make the same rotation.
        AssertSame(q, SceneMath.FromEuler(SceneMath.ToEuler(q)));
        // Turned about z first, then x, then y.
        var stepwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);
        AssertSame(stepwise, q);
    }

    [Fact]
    public void Rotate_and_auto_rotate_turn_their_axes_at_their_speeds_from_the_angles_they_start_with()
    {
        var rotate = new SceneObject("Rotate").AddComponent<Rotate>();
        rotate.Transform.Rotation = Euler(10, 0, 0);
        var auto = new SceneObject("AutoRotate").AddComponent<AutoRotate>();
        auto.Transform.Rotation = Euler(10, 0, 0);
        auto.Speed = new Vector3(30, 50, 100);
        auto.RotAxis = new Vector3(0, 1, 1); // x stays
        var byDefault = new SceneObject("Default").AddComponent<AutoRotate>();

        Runner.Run(30);

        // One second at 100 degrees about y, added to the starting angles and not composed as
        // quaternions.
        AssertSame(Euler(10, 100, 0), rotate.Transform.Rotation);
        Assert.Equal(new Vector3(10, 100, 0), rotate.angle, new Vector3Near());
        // RotAxis masks the speed per axis: the 30 on x is multiplied by 0, so x keeps its 10
        // degrees.
        AssertSame(Euler(10, 50, 100), auto.Transform.Rotation);
        AssertSame(Euler(0, 0, 100), byDefault.Transform.Rotation);
    }

    [Fact]
    public void Xuan_zhuan_turns_about_its_own_z()
    {
        var spin = new SceneObject("XuanZhuan").AddComponent<XuanZhuan>();
        var tilt = Euler(90, 0, 0);
        spin.Transform.Rotation = tilt;
        Runner.Run(60);
        // Multiplying on the right turns about the object's own axis. The tilt separates that from
        // world z, which would give another result. 90 degrees in 60 frames is 45 a second.
        AssertSame(tilt * Euler(0, 0, 90), spin.Transform.Rotation);
    }

    [Fact]
    public void Rotator_turns_one_way_for_just_over_its_reverse_time_then_the_other_way()
    {
        var rotator = new SceneObject("Rotator").AddComponent<Rotator>();
        rotator.direction = new Vector3(0, 0, 1);
        rotator.speed = 30;
        rotator.reverseTime = 2;
        var turns = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            var before = rotator.Transform.LocalRotation;
            Runner.Step();
            // The turn made in this frame alone, 30 / 30 = 1 degree. A quaternion and its negative
            // are the same rotation, so the sign of Z × W tells the direction where Z by itself
            // could not.
            var step = Quaternion.Inverse(before) * rotator.Transform.LocalRotation;
            turns.Add(MathF.Sign(step.Z * step.W));
        }

        int reversedAt = turns.IndexOf(-1);
        // Sixty frames add up to 2 s only within float rounding, so either frame is accepted. The
        // loop's 120 frames end before a second reversal.
        Assert.InRange(reversedAt, 60, 61); // the frame after 2 s have passed
        Assert.All(turns.Take(reversedAt), t => Assert.Equal(1, t));
        Assert.All(turns.Skip(reversedAt), t => Assert.Equal(-1, t));
        Assert.Equal(new Vector3(0, 0, -1), rotator.direction);
    }

    [Fact]
    public void Rotator_without_a_reverse_time_never_reverses()
    {
        var rotator = new SceneObject("Rotator").AddComponent<Rotator>();
        rotator.direction = new Vector3(90, 0, 0);
        Runner.Run(90);
        // 90 degrees a second for 3 s; the reverse timer does not even count.
        AssertSame(Euler(270, 0, 0), rotator.Transform.Rotation);
        Assert.Equal(0, rotator.curReverseTime);
    }

    /// <summary>
    /// The absolute value accepts q and −q alike. The threshold allows about half a degree of
    /// difference.
    /// </summary>
    private static void AssertSame(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values within tolerance count as equal, so they must share a hash code; a constant
        /// guarantees it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
