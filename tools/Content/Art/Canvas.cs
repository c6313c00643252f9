using StbImageWriteSharp;

namespace Content.Art;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0 to 1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1)
{
    public static Rgba Hex(uint rgb, float alpha = 1) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Lighter (amount &gt; 0) or darker (amount &lt; 0), towards white or black.</summary>
    public Rgba Shade(float amount) => amount >= 0 ? Lerp(this, new Rgba(1, 1, 1, A), amount) : Lerp(this, new Rgba(0, 0, 0, A), -amount);
}

/// <summary>
/// An RGBA picture drawn with shapes given as signed distance functions (negative inside, in pixels), so that
/// every edge is anti-aliased over one pixel; each shape is painted by a function of the position.
/// </summary>
internal sealed class Canvas(int width, int height)
{
    private readonly Rgba[] pixels = new Rgba[width * height];

    public int Width => width;
    public int Height => height;

    public Rgba this[int x, int y] => pixels[y * width + x];

    /// <summary>Paints every pixel where <paramref name="distance"/> is below half a pixel, blended over what is there.</summary>
    public void Draw(Func<float, float, float> distance, Func<float, float, Rgba> paint)
    {
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float coverage = Math.Clamp(0.5f - distance(px, py), 0, 1);
            if (coverage > 0) Blend(x, y, paint(px, py), coverage);
        }
    }

    public void Draw(Func<float, float, float> distance, Rgba colour) => Draw(distance, (_, _) => colour);

    /// <summary>Paints the whole canvas.</summary>
    public void Fill(Func<float, float, Rgba> paint) => Draw((_, _) => -1, paint);

    private void Blend(int x, int y, Rgba source, float coverage)
    {
        ref var d = ref pixels[y * width + x];
        float sa = source.A * coverage;
        float a = sa + d.A * (1 - sa);
        if (a <= 0) return;
        float keep = d.A * (1 - sa);
        d = new Rgba((source.R * sa + d.R * keep) / a, (source.G * sa + d.G * keep) / a, (source.B * sa + d.B * keep) / a, a);
    }

    /// <summary>The picture as a PNG file (8-bit RGBA).</summary>
    public byte[] ToPng()
    {
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            bytes[i * 4] = ToByte(p.R);
            bytes[i * 4 + 1] = ToByte(p.G);
            bytes[i * 4 + 2] = ToByte(p.B);
            bytes[i * 4 + 3] = ToByte(p.A);
        }
        var output = new MemoryStream();
        new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0, 1) * 255);
}
