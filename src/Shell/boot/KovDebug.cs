/*
 * Gives scripts ray casts that can show their ray, and draws arrows and points, either as debug
 * rays or as gizmos. Both arrow methods draw the shaft themselves and leave the head to
 * DrawArrowEnd, which uses LookRotation to orient it along the shaft. Gizmo calls take their
 * colour from the shared DebugDraw.GizmoColor, so it is set before them, while debug rays get it
 * as an argument.
 */
using System.Numerics;
using Engine;
using Scripting;

namespace Kov;

/// <summary>Debugging aids: ray casts that can draw their ray, arrows and points as debug lines, a timed log line.</summary>
[ScriptExport]
public static class KovDebug
{
    public static RaycastHit2D RayCast(Vector2 rayOriginPoint, Vector2 rayDirection, float rayDistance, int mask, Color color, bool drawGizmo)
    {
        if (drawGizmo)
            DebugDraw.Ray(new Vector3(rayOriginPoint, 0), new Vector3(rayDirection * rayDistance, 0), color);
        return Physics.Raycast2D(rayOriginPoint, rayDirection, rayDistance, mask);
    }

    public static RaycastHit Raycast3D(Vector3 rayOriginPoint, Vector2 rayDirection, float rayDistance, int mask, Color color, bool drawGizmo)
    {
        // The direction has no z part, so the ray stays at the z of its origin. The drawn ray is
        // as long as rayDistance only when rayDirection has length 1.
        var direction = new Vector3(rayDirection, 0);
        if (drawGizmo) DebugDraw.Ray(rayOriginPoint, direction * rayDistance, color);
        Physics.Raycast(rayOriginPoint, direction, out var hit, rayDistance, mask);
        return hit;
    }

    public static void DebugLogTime(object? message) =>
        HostLog.Info(((float)Time.TimeSinceStart).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + message);

    public static void GizmosDrawArrow(Vector3 origin, Vector3 direction, Color color)
    {
        DebugDraw.GizmoColor = color;
        DebugDraw.GizmoRay(origin, direction);
        DrawArrowEnd(true, origin, direction, color, 3.0f, 25.0f);
    }

    public static void DebugDrawArrow(Vector3 origin, Vector3 direction, Color color)
    {
        DebugDraw.Ray(origin, direction, color);
        DrawArrowEnd(false, origin, direction, color, 0.2f, 35.0f);
    }

    /// <summary>Four head lines from the tip (arrowEndPosition + direction), tilted back by the head angle.</summary>
    public static void DrawArrowEnd(bool drawGizmos, Vector3 arrowEndPosition, Vector3 direction, Color color, float arrowHeadLength = 0.25f, float arrowHeadAngle = 20.0f)
    {
        // A zero vector cannot be normalized in LookRotation and would give NaN lines, so no head
        // is drawn.
        if (direction == Vector3.Zero) return;
        var look = LookRotation(direction);
        float a = arrowHeadAngle * MathF.PI / 180f;
        var back = new Vector3(0, 0, -1);
        // Each product applies the tilt first and the look rotation second, so the lines spread
        // evenly around the shaft. With direction (0, 0, 2), 20 degrees and length 0.25, the look
        // rotation is the identity and the first line runs from the tip by about (0, 0.086,
        // -0.235).
        Span<Vector3> heads =
        [
            Vector3.Transform(back, look * Quaternion.CreateFromAxisAngle(Vector3.UnitX, a)),
            Vector3.Transform(back, look * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a)),
            Vector3.Transform(back, look * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a)),
            Vector3.Transform(back, look * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a)),
        ];
        var tip = arrowEndPosition + direction;
        if (drawGizmos) DebugDraw.GizmoColor = color;
        foreach (var h in heads)
        {
            if (drawGizmos) DebugDraw.GizmoRay(tip, h * arrowHeadLength);
            else DebugDraw.Ray(tip, h * arrowHeadLength, color);
        }
    }

    public static void DrawHandlesBounds(object? bounds, Color color) { }

    public static void DrawGizmoPoint(Vector3 position, float size, Color color)
    {
        DebugDraw.GizmoColor = color;
        DebugDraw.GizmoWireSphere(position, size);
    }

    /// <summary>The rotation that turns +z to forward, keeping world up as up.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var z = Vector3.Normalize(forward);
        // Within about 2.6 degrees of straight up or down, the cross product with world up is
        // close to zero and could not be normalized reliably, so +z serves as up. For forward (0,
        // 5, 0), z is (0, 1, 0) and x becomes (-1, 0, 0).
        var up = MathF.Abs(Vector3.Dot(z, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        // Needs no normalizing, as z and x are perpendicular unit vectors.
        var y = Vector3.Cross(z, x);
        // System.Numerics transforms row vectors, so the axes go in as rows: (0, 0, 1) picks the
        // third row, which is forward.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
