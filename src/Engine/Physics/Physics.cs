using System.Numerics;

namespace Engine;

/// <summary>The result of a 2D ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    public bool Hit => Collider is not null;
}

/// <summary>The result of a 3D ray cast or sweep; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public bool Hit => Collider is not null;
}

/// <summary>
/// Ray casts and sweeps against the colliders of active objects; a layer mask has bit (1 &lt;&lt; layer) set per layer.
/// A sweep reports the first collider its shape touches while moving along the direction, with the touching
/// point on the collider, the collider's surface normal there and the distance moved; a collider that
/// already overlaps the shape where it starts is hit at distance 0.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Stops (or, with ignore false, restores) the trigger contacts between 2D colliders on the two layers.</summary>
    public static void IgnoreLayerCollision2D(int layer1, int layer2, bool ignore = true) =>
        RunContext.Current.Physics.IgnoreLayers(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision2D(int layer1, int layer2) => RunContext.Current.Physics.IgnoresLayers(layer1, layer2);

    public static RaycastHit2D Raycast2D(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (direction == Vector2.Zero) return default;
        var dir = Vector2.Normalize(direction);
        RaycastHit2D best = default;
        foreach (var c in World.FindComponents<Collider2D>())
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Intersect(origin, dir, distance) is not { } t) continue;
            if (best.Collider is null || t < best.Distance) best = new RaycastHit2D(c, origin + dir * t, t);
        }
        return best;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (direction == Vector3.Zero) return false;
        var dir = Vector3.Normalize(direction);
        foreach (var c in Candidates(layerMask))
        {
            if (!c.Intersect(origin, dir, maxDistance, out float t, out var normal)) continue;
            if (hit.Collider is null || t < hit.Distance) hit = new RaycastHit(c, origin + dir * t, normal, t);
        }
        return hit.Collider is not null;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Sweeps a sphere along direction.</summary>
    public static bool SphereCast(Vector3 center, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Sweep(new SweptShape.Segment(center, center, radius), direction, out hit, maxDistance, layerMask);

    /// <summary>Sweeps a capsule (the centres of its two end spheres and its radius) along direction.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Sweep(new SweptShape.Segment(point1, point2, radius), direction, out hit, maxDistance, layerMask);

    /// <summary>Sweeps a box (centre, half size, orientation) along direction.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Sweep(new SweptShape.Box(center, Vector3.Abs(halfExtents), orientation == default ? Quaternion.Identity : Quaternion.Normalize(orientation)), direction, out hit, maxDistance, layerMask);

    private static bool Sweep(SweptShape shape, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (direction == Vector3.Zero) return false;
        var dir = Vector3.Normalize(direction);
        foreach (var c in Candidates(layerMask))
        {
            if (!shape.Sweep(c, dir, hit.Collider is null ? maxDistance : hit.Distance, out var h)) continue;
            if (hit.Collider is null || h.Distance < hit.Distance) hit = h;
        }
        return hit.Collider is not null;
    }

    private static IEnumerable<Collider> Candidates(int layerMask)
    {
        foreach (var c in World.FindComponents<Collider>())
            if (c.IsActiveAndEnabled && (layerMask & (1 << c.SceneObject.Layer)) != 0) yield return c;
    }
}
