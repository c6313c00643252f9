using System.Numerics;

namespace Engine;

/// <summary>
/// A convex shape moved along a line: a core (a segment or a box) grown by a radius. Sweeps advance
/// conservatively: the shape moves by its distance to the collider, found by projecting alternately onto
/// the core and the collider, until the gap closes.
/// </summary>
internal abstract class SweptShape
{
    private const float Contact = 1e-3f;
    private const int MaxSteps = 64, MaxProjections = 32;

    protected SweptShape(float radius) => Radius = radius;

    public float Radius { get; }

    /// <summary>A point of the core at rest.</summary>
    protected abstract Vector3 Start { get; }

    /// <summary>The point of the core, moved by offset, nearest to point.</summary>
    protected abstract Vector3 Closest(Vector3 point, Vector3 offset);

    public bool Sweep(Collider collider, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        float t = 0;
        for (int step = 0; step < MaxSteps; step++)
        {
            var offset = direction * t;
            var x = Start + offset;
            var y = collider.ClosestPoint(x);
            for (int i = 0; i < MaxProjections; i++)
            {
                var next = Closest(y, offset);
                bool settled = Vector3.DistanceSquared(next, x) < 1e-12f;
                x = next;
                y = collider.ClosestPoint(x);
                if (settled) break;
            }
            float gap = Vector3.Distance(x, y) - Radius;
            if (gap < Contact)
            {
                hit = new RaycastHit(collider, y, collider.NormalAt(y), t);
                return true;
            }
            t += gap;
            if (t > maxDistance) break;
        }
        hit = default;
        return false;
    }

    /// <summary>A sphere (both ends equal) or a capsule.</summary>
    public sealed class Segment(Vector3 a, Vector3 b, float radius) : SweptShape(radius)
    {
        protected override Vector3 Start => (a + b) / 2;

        protected override Vector3 Closest(Vector3 point, Vector3 offset)
        {
            var ab = b - a;
            float lengthSquared = ab.LengthSquared();
            float s = lengthSquared < 1e-12f ? 0 : Math.Clamp(Vector3.Dot(point - offset - a, ab) / lengthSquared, 0, 1);
            return a + ab * s + offset;
        }
    }

    /// <summary>An oriented box.</summary>
    public sealed class Box(Vector3 center, Vector3 halfExtents, Quaternion orientation) : SweptShape(0)
    {
        private readonly Quaternion _inverse = Quaternion.Inverse(orientation);

        protected override Vector3 Start => center;

        protected override Vector3 Closest(Vector3 point, Vector3 offset)
        {
            var local = Vector3.Transform(point - offset - center, _inverse);
            return Vector3.Transform(Vector3.Clamp(local, -halfExtents, halfExtents), orientation) + center + offset;
        }
    }
}
