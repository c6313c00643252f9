using System.Numerics;

namespace Engine.UI;

/// <summary>The shapes of filled images, as triangles in the unit square (y up).</summary>
internal static class FillGeometry
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Fill(FillMethod method, int origin, float amount, bool clockwise, List<Vector2> triangles)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == 1) Quad(1 - amount, 0, 1, 1, triangles);
                else Quad(0, 0, amount, 1, triangles);
                break;
            case FillMethod.Vertical:
                if (origin == 1) Quad(0, 1 - amount, 1, 1, triangles);
                else Quad(0, 0, 1, amount, triangles);
                break;
            case FillMethod.Radial360:
                Radial(origin, amount, clockwise, triangles);
                break;
        }
    }

    public static void Quad(float x0, float y0, float x1, float y1, List<Vector2> triangles)
    {
        triangles.Add(new Vector2(x0, y0));
        triangles.Add(new Vector2(x1, y0));
        triangles.Add(new Vector2(x1, y1));
        triangles.Add(new Vector2(x0, y0));
        triangles.Add(new Vector2(x1, y1));
        triangles.Add(new Vector2(x0, y1));
    }

    /// <summary>A fan around the centre, sweeping amount of a full turn from the edge named by origin.</summary>
    private static void Radial(int origin, float amount, bool clockwise, List<Vector2> triangles)
    {
        float start = origin switch
        {
            1 => 0f,
            2 => MathF.PI / 2,
            3 => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float sweep = amount * 2 * MathF.PI * (clockwise ? -1 : 1);
        float end = start + sweep;
        var previous = EdgePoint(start);
        // Step through the square's corners (every quarter turn, offset by an eighth) so that the fan follows the edges.
        const float Eighth = MathF.PI / 4;
        float direction = MathF.Sign(sweep);
        float corner = direction > 0
            ? MathF.Floor((start - Eighth) / (2 * Eighth)) * 2 * Eighth + Eighth + 2 * Eighth
            : MathF.Ceiling((start - Eighth) / (2 * Eighth)) * 2 * Eighth + Eighth - 2 * Eighth;
        while (direction > 0 ? corner < end : corner > end)
        {
            var p = EdgePoint(corner);
            AddTriangle(previous, p, triangles);
            previous = p;
            corner += direction * 2 * Eighth;
        }
        AddTriangle(previous, EdgePoint(end), triangles);
    }

    private static void AddTriangle(Vector2 a, Vector2 b, List<Vector2> triangles)
    {
        triangles.Add(Centre);
        triangles.Add(a);
        triangles.Add(b);
    }

    /// <summary>Where a ray from the centre at angle meets the square's edge.</summary>
    private static Vector2 EdgePoint(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return Vector2.Clamp(Centre + d * t, Vector2.Zero, Vector2.One);
    }
}
