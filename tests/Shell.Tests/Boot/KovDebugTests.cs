using System.Numerics;
using Engine;
using Kov;

namespace Shell.Tests.Boot;

[Collection(RunContextCollection.Name)]
public sealed class KovDebugTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1);

    public KovDebugTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 2f)]
    [InlineData(0f, -3f, 0f)] // straight down: world up cannot serve as the look rotation's up
    [InlineData(1f, 1f, -1f)]
    public void A_debug_arrow_is_its_shaft_and_four_head_lines_tilted_back_from_the_tip(float x, float y, float z)
    {
        var origin = new Vector3(2, 3, 4);
        var direction = new Vector3(x, y, z);

        KovDebug.DebugDrawArrow(origin, direction, Red);

        var lines = DebugDraw.Lines;
        Assert.Equal(5, lines.Count);
        Assert.Equal(new DebugLine(origin, origin + direction, Red, false), lines[0]);
        var tip = origin + direction;
        var back = -Vector3.Normalize(direction);
        var heads = lines.Skip(1).Select(l => l.End - l.Start).ToArray();
        foreach (var (line, head) in lines.Skip(1).Zip(heads))
        {
            Assert.Equal(tip, line.Start);
            Assert.False(line.IsGizmo);
            Assert.Equal(Red, line.Color);
            Assert.Equal(0.2f, head.Length(), 4);
            // The dot product of unit vectors is the cosine of their angle, so each head line
            // leans 35 degrees off the reversed shaft, about 0.819.
            Assert.Equal(MathF.Cos(35f * MathF.PI / 180f), Vector3.Dot(Vector3.Normalize(head), back), 4);
        }
        // The pitch pair and the yaw pair each lie mirrored about the shaft, in planes at right angles.
        var pitch = heads[0] - heads[1];
        // Subtracting mirrored lines cancels their part along the shaft and leaves a vector across
        // it.
        var yaw = heads[2] - heads[3];
        Assert.Equal(0f, Vector3.Dot(pitch, yaw), 4);
        Assert.Equal(0f, Vector3.Dot(pitch, back), 4);
        Assert.Equal(0f, Vector3.Dot(yaw, back), 4);
        // Zero vectors would pass the three checks above. The expected length is 2 × 0.2 × sin
        // 35°, about 0.23.
        Assert.True(pitch.Length() > 0.1f && yaw.Length() > 0.1f);
    }

    [Fact]
    public void A_gizmo_arrow_draws_only_while_gizmos_are_drawn_with_the_long_head()
    {
        DebugDraw.GizmosEnabled = false;
        // The colour is set even though no line is recorded.
        KovDebug.GizmosDrawArrow(Vector3.Zero, Vector3.UnitX * 10, Red);
        Assert.Empty(DebugDraw.Lines);
        Assert.Equal(Red, DebugDraw.GizmoColor);

        DebugDraw.GizmosEnabled = true;
        KovDebug.GizmosDrawArrow(Vector3.Zero, Vector3.UnitX * 10, Red);

        Assert.Equal(5, DebugDraw.Lines.Count);
        Assert.All(DebugDraw.Lines, l => Assert.True(l.IsGizmo && l.Color == Red));
        foreach (var head in DebugDraw.Lines.Skip(1))
        {
            Assert.Equal(new Vector3(10, 0, 0), head.Start);
            Assert.Equal(3f, (head.End - head.Start).Length(), 4);
            Assert.Equal(MathF.Cos(25f * MathF.PI / 180f), Vector3.Dot(Vector3.Normalize(head.End - head.Start), -Vector3.UnitX), 4);
        }
    }

    [Fact]
    public void An_arrow_without_a_direction_draws_no_head()
    {
        // A zero vector has no direction to tilt a head from, so only the shaft line remains.
        KovDebug.DebugDrawArrow(Vector3.One, Vector3.Zero, Red);
        Assert.Single(DebugDraw.Lines);
    }
}
