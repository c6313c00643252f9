using System.Numerics;

namespace Engine;

/// <summary>A line of the development views, in world space.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, bool IsGizmo);

/// <summary>
/// Lines for the development views: debug lines last one frame, gizmo lines are kept only while
/// <see cref="GizmosEnabled"/> is on. A renderer that shows development views reads <see cref="Lines"/>.
/// </summary>
public static class DebugDraw
{
    private static DebugDrawState S => RunContext.Current.DebugDraw;
    private static List<DebugLine> FrameLines => S.FrameLines;

    public static bool GizmosEnabled { get => S.GizmosEnabled; set => S.GizmosEnabled = value; }

    public static Color GizmoColor { get => S.GizmoColor; set => S.GizmoColor = value; }

    public static IReadOnlyList<DebugLine> Lines => FrameLines;

    public static void Line(Vector3 start, Vector3 end, Color color) => FrameLines.Add(new DebugLine(start, end, color, false));

    public static void Ray(Vector3 start, Vector3 direction, Color color) => Line(start, start + direction, color);

    public static void GizmoLine(Vector3 start, Vector3 end)
    {
        if (GizmosEnabled) FrameLines.Add(new DebugLine(start, end, GizmoColor, true));
    }

    public static void GizmoRay(Vector3 start, Vector3 direction) => GizmoLine(start, start + direction);

    /// <summary>Three circles of 24 segments around the axes.</summary>
    public static void GizmoWireSphere(Vector3 center, float radius)
    {
        if (!GizmosEnabled) return;
        const int Segments = 24;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int i = 0; i < Segments; i++)
            {
                float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments;
                GizmoLine(center + Circle(axis, a0) * radius, center + Circle(axis, a1) * radius);
            }
        }
    }

    private static Vector3 Circle(int axis, float a) => axis switch
    {
        0 => new Vector3(0, MathF.Cos(a), MathF.Sin(a)),
        1 => new Vector3(MathF.Cos(a), 0, MathF.Sin(a)),
        _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0),
    };

    internal static void EndFrame() => FrameLines.Clear();
}

/// <summary>The debug lines of a run's current frame and its gizmo settings.</summary>
internal sealed class DebugDrawState
{
    public readonly List<DebugLine> FrameLines = new();
    public bool GizmosEnabled;
    public Color GizmoColor = Color.White;
}
