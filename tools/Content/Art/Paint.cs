namespace Content.Art;

/// <summary>Paints for <see cref="Canvas.Draw(System.Func{float,float,float},System.Func{float,float,Rgba})"/>: gradients and a repeatable grain.</summary>
internal static class Paint
{
    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Func<float, float, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        (_, y) => Rgba.Lerp(top, bottom, (y - y0) / (y1 - y0));

    /// <summary>From <paramref name="centre"/> at (cx, cy) to <paramref name="edge"/> at radius r.</summary>
    public static Func<float, float, Rgba> Radial(Rgba centre, Rgba edge, float cx, float cy, float r) =>
        (x, y) => Rgba.Lerp(centre, edge, Shapes.Length(x - cx, y - cy) / r);

    /// <summary>A value in [0, 1) fixed by the integer position and seed: the same every run, on every machine.</summary>
    public static float Grain(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
