using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D shape in the world's x-y plane that ray casts can hit. A trigger reports contacts with other colliders
/// to the <see cref="ITriggerHandler2D"/> behaviours of both objects (see <see cref="TriggerContacts"/>).
/// </summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 Offset { get; set; }

    /// <summary>True for a trigger: it reports what overlaps it instead of blocking it.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Distance along the ray to the first hit, or null.</summary>
    internal abstract float? Intersect(Vector2 origin, Vector2 direction, float maxDistance);

    /// <summary>True when the two shapes overlap (touching edges do not).</summary>
    internal abstract bool Overlaps(Collider2D other);

    /// <summary>Number of this collider in the run's contact list; orders the two colliders of a contact.</summary>
    internal int ContactId { get; set; }

    protected internal override void OnEnable() => RunContext.Current.Physics.Add(this);

    protected internal override void OnDisable() => RunContext.Current.Physics.Remove(this);

    /// <summary>The rigid body the collider moves with: on its object or the nearest ancestor; null for none.</summary>
    internal Rigidbody2D? Body
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Rigidbody2D>() is { } body) return body;
            return null;
        }
    }

    internal static bool BoxCircle(BoxCollider2D box, CircleCollider2D circle)
    {
        var (min, max) = box.WorldBounds;
        var c = circle.WorldCenter;
        return Vector2.DistanceSquared(Vector2.Clamp(c, min, max), c) < circle.Radius * circle.Radius;
    }

    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y) + Offset;
        }
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The box in the world, grown by the object's scale.</summary>
    internal (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var scale = Transform.LocalScale;
            var half = new Vector2(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y)) / 2;
            var c = WorldCenter;
            return (c - half, c + half);
        }
    }

    internal override float? Intersect(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var (min, max) = WorldBounds;
        return RayMath.Slab(origin.X, origin.Y, 0, direction.X, direction.Y, 0, min.X, min.Y, float.NegativeInfinity,
            max.X, max.Y, float.PositiveInfinity, maxDistance);
    }

    internal override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D circle) return BoxCircle(this, circle);
        var (min, max) = WorldBounds;
        var (otherMin, otherMax) = ((BoxCollider2D)other).WorldBounds;
        return min.X < otherMax.X && otherMin.X < max.X && min.Y < otherMax.Y && otherMin.Y < max.Y;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override float? Intersect(Vector2 origin, Vector2 direction, float maxDistance) =>
        RayMath.Sphere(new Vector3(origin, 0), new Vector3(direction, 0), new Vector3(WorldCenter, 0), Radius, maxDistance);

    internal override bool Overlaps(Collider2D other)
    {
        if (other is BoxCollider2D box) return BoxCircle(box, this);
        var circle = (CircleCollider2D)other;
        float reach = Radius + circle.Radius;
        return Vector2.DistanceSquared(WorldCenter, circle.WorldCenter) < reach * reach;
    }
}

/// <summary>A 3D shape that ray casts and sweeps can hit (boxes are axis-aligned in world space).</summary>
public abstract class Collider : Behaviour
{
    public Vector3 Center { get; set; }

    /// <summary>Distance along the ray (unit direction) to the first hit and the surface normal there; 0 and -direction when the origin is inside.</summary>
    internal abstract bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The point of the shape nearest to point (point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>The outward normal of the surface at (or nearest to) a point on it.</summary>
    internal abstract Vector3 NormalAt(Vector3 surfacePoint);

    protected Vector3 WorldCenter => Transform.Position + Center;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal Vector3 HalfExtents => Size * Vector3.Abs(Transform.LocalScale) / 2;

    internal Vector3 WorldMin => WorldCenter - HalfExtents;

    internal Vector3 WorldMax => WorldCenter + HalfExtents;

    internal override bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        Vector3 min = WorldMin, max = WorldMax;
        float tMin = 0, tMax = maxDistance;
        normal = -direction;
        distance = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            float sign = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, WorldMin, WorldMax);

    internal override Vector3 NormalAt(Vector3 surfacePoint)
    {
        var half = Vector3.Max(HalfExtents, new Vector3(1e-6f));
        var q = (surfacePoint - WorldCenter) / half;
        var a = Vector3.Abs(q);
        return a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(q.X), 0, 0)
            : a.Y >= a.Z ? new Vector3(0, MathF.Sign(q.Y), 0)
            : new Vector3(0, 0, MathF.Sign(q.Z));
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    private float WorldRadius => Radius * MathF.Abs(Transform.LocalScale.X);

    internal override bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = -direction;
        if (RayMath.Sphere(origin, direction, WorldCenter, WorldRadius, maxDistance) is not { } t)
        {
            distance = 0;
            return false;
        }
        distance = t;
        if (t > 0) normal = Vector3.Normalize(origin + direction * t - WorldCenter);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var away = point - WorldCenter;
        float length = away.Length();
        return length <= WorldRadius ? point : WorldCenter + away * (WorldRadius / length);
    }

    internal override Vector3 NormalAt(Vector3 surfacePoint)
    {
        var away = surfacePoint - WorldCenter;
        return away == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(away);
    }
}

internal static class RayMath
{
    /// <summary>Entry distance of a ray (unit direction) into an axis-aligned box; 0 when the origin is inside.</summary>
    public static float? Slab(float ox, float oy, float oz, float dx, float dy, float dz,
        float minX, float minY, float minZ, float maxX, float maxY, float maxZ, float maxDistance)
    {
        float tMin = 0, tMax = maxDistance;
        if (!Axis(ox, dx, minX, maxX, ref tMin, ref tMax)) return null;
        if (!Axis(oy, dy, minY, maxY, ref tMin, ref tMax)) return null;
        if (!Axis(oz, dz, minZ, maxZ, ref tMin, ref tMax)) return null;
        return tMin;
    }

    private static bool Axis(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    public static float? Sphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, float maxDistance)
    {
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0) return 0;
        if (b > 0) return null;
        float disc = b * b - c;
        if (disc < 0) return null;
        float t = -b - MathF.Sqrt(disc);
        return t <= maxDistance ? t : null;
    }
}
