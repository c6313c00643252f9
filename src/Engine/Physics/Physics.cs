using System.Numerics;

namespace Engine;

/// <summary>The result of a 2D ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    public bool Hit => Collider is not null;
}

/// <summary>The result of a 3D ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, float Distance)
{
    public bool Hit => Collider is not null;
}

/// <summary>Ray casts against the colliders of active objects; a layer mask has bit (1 &lt;&lt; layer) set per layer.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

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
        foreach (var c in World.FindComponents<Collider>())
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Intersect(origin, dir, maxDistance) is not { } t) continue;
            if (hit.Collider is null || t < hit.Distance) hit = new RaycastHit(c, origin + dir * t, t);
        }
        return hit.Collider is not null;
    }
}
