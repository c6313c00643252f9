namespace Content.Art;

/// <summary>Signed distance functions of the shapes the art is drawn with: negative inside, in pixels.</summary>
internal static class Shapes
{
    public static Func<float, float, float> Circle(float cx, float cy, float r) =>
        (x, y) => Length(x - cx, y - cy) - r;

    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) =>
        (x, y) => (Length((x - cx) / rx, (y - cy) / ry) - 1) * MathF.Min(rx, ry);

    public static Func<float, float, float> Ring(float cx, float cy, float r, float thickness) =>
        (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - thickness / 2;

    /// <summary>A box centred on (cx, cy) with half sizes hw and hh and corners rounded by r.</summary>
    public static Func<float, float, float> RoundedBox(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return Length(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A stroke of the given width from a to b, with round ends.</summary>
    public static Func<float, float, float> Segment(float ax, float ay, float bx, float by, float width) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        return Length(px - dx * t, py - dy * t) - width / 2;
    };

    /// <summary>A closed polygon through the points (x0, y0, x1, y1, ...).</summary>
    public static Func<float, float, float> Polygon(params float[] points)
    {
        int n = points.Length / 2;
        return (x, y) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float ax = points[2 * j], ay = points[2 * j + 1], bx = points[2 * i], by = points[2 * i + 1];
                float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
                float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
                best = MathF.Min(best, Length(wx - ex * t, wy - ey * t));
                if ((ay > y) != (by > y) && x < ax + (y - ay) * ex / ey) inside = !inside;
            }
            return inside ? -best : best;
        };
    }

    /// <summary>A star of <paramref name="points"/> tips between radii inner and outer, the first tip pointing up.</summary>
    public static Func<float, float, float> Star(float cx, float cy, float inner, float outer, int points)
    {
        var corners = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float angle = MathF.PI * i / points - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            corners[2 * i] = cx + r * MathF.Cos(angle);
            corners[2 * i + 1] = cy + r * MathF.Sin(angle);
        }
        return Polygon(corners);
    }

    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary>The shape grown outwards by <paramref name="width"/>, for outlines drawn under it.</summary>
    public static Func<float, float, float> Grow(Func<float, float, float> shape, float width) => (x, y) => shape(x, y) - width;

    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);
}
