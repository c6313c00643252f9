using System.Numerics;
using Engine;
using Scripting;

/// <summary>Ray casts and sweeps into the 3D physics scene for the scripts. A layer mask has bit (1 &lt;&lt; layer) set per layer to test.</summary>
[ScriptExport]
public static class RaycastWaper
{
    /// <summary>
    /// The results of the last successful <see cref="Raycast"/>: the object hit, the hit normal and the hit point.
    /// One array for the run, shared by every caller: read it before the next call.
    /// </summary>
    public static object?[] returnValues => RunContext.Current.GetOrCreate(static () => new Slots()).Values;

    /// <summary>Casts from position along the negated direction (away from it) up to distance; returns <see cref="returnValues"/> filled, or none on a miss.</summary>
    public static object?[]? Raycast(Vector3 position, Vector3 direction, float distance, int layermask)
    {
        if (!Physics.Raycast(position, -direction, out var hit, distance, layermask)) return null;
        var values = returnValues;
        values[0] = hit.Collider!.SceneObject;
        values[1] = hit.Normal;
        values[2] = hit.Point;
        return values;
    }

    /// <summary>Sweeps the capsule with end centres point1 and point2 along direction; the object hit first, or none.</summary>
    public static SceneObject? CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask) =>
        Physics.CapsuleCast(point1, point2, radius, direction, out var hit, maxDistance, layerMask) ? hit.Collider!.SceneObject : null;

    /// <summary>Sweeps the box along direction; the object hit first, or none.</summary>
    public static SceneObject? BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask) =>
        Physics.BoxCast(center, halfExtents, direction, out var hit, orientation, maxDistance, layerMask) ? hit.Collider!.SceneObject : null;

    /// <summary>The hit point of the camera's ray through screenPosition (pixels), or startPos on a miss.</summary>
    public static Vector3 ScreenPointToRay(Camera camera, Vector2 screenPosition, int distance, int layerMask, Vector3 startPos) =>
        Cast(camera, screenPosition, distance, layerMask, out var hit) ? hit.Point : startPos;

    /// <summary>The object hit by the camera's ray through screenPosition, or none.</summary>
    public static SceneObject? ScreenPointToRayObj(Camera camera, Vector2 screenPosition, int distance, int layerMask) =>
        Cast(camera, screenPosition, distance, layerMask, out var hit) ? hit.Collider!.SceneObject : null;

    /// <summary>The hit normal of the camera's ray through screenPosition, or the zero vector on a miss.</summary>
    public static Vector3 ScreenPointToRayNormal(Camera camera, Vector2 screenPosition, int distance, int layerMask) =>
        Cast(camera, screenPosition, distance, layerMask, out var hit) ? hit.Normal : Vector3.Zero;

    private static bool Cast(Camera camera, Vector2 screenPosition, int distance, int layerMask, out RaycastHit hit) =>
        Physics.Raycast(camera.ScreenPointToRay(screenPosition), out hit, distance, layerMask);

    private sealed class Slots
    {
        public readonly object?[] Values = new object?[3];
    }
}
