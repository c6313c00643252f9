using System.Numerics;

namespace Engine.UI;

/// <summary>The meshes of nine-slice and tiled images.</summary>
internal static class ImageMeshes
{
    /// <summary>Tiles beyond this many are drawn larger, so that a tiny sprite on a huge rectangle stays a bounded mesh.</summary>
    private const int MaxTiles = 4096;

    /// <summary>Nine quads: the borders at their pixel size (shrunk together when the rectangle is too small for them), the middle stretched.</summary>
    public static void Sliced(MeshBuilder mesh, Vector2 origin, Vector2 size, Vector2 spriteSize, Vector4 border, Color color)
    {
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        Cuts(size.X, spriteSize.X, border.X, border.Z, xs, us);
        Cuts(size.Y, spriteSize.Y, border.Y, border.W, ys, vs);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Quad(mesh, origin + new Vector2(xs[i], ys[j]), origin + new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
    }

    /// <summary>The sprite at its own size from the bottom-left corner, the last row and column cut (texture included).</summary>
    public static void Tiled(MeshBuilder mesh, Vector2 origin, Vector2 size, Vector2 spriteSize, Color color)
    {
        var tile = spriteSize;
        float count = MathF.Ceiling(size.X / tile.X) * MathF.Ceiling(size.Y / tile.Y);
        if (count > MaxTiles) tile *= MathF.Sqrt(count / MaxTiles);
        for (float y = 0; y < size.Y; y += tile.Y)
            for (float x = 0; x < size.X; x += tile.X)
            {
                var end = Vector2.Min(new Vector2(x + tile.X, y + tile.Y), size);
                var uv = (end - new Vector2(x, y)) / tile;
                Quad(mesh, origin + new Vector2(x, y), origin + end, Vector2.Zero, uv, color);
            }
    }

    private static void Cuts(float length, float spriteLength, float low, float high, Span<float> at, Span<float> uv)
    {
        low = Math.Clamp(low, 0, spriteLength);
        high = Math.Clamp(high, 0, spriteLength - low);
        float edges = low + high;
        float shrink = edges > length && edges > 0 ? length / edges : 1;
        at[0] = 0;
        at[1] = low * shrink;
        at[2] = length - high * shrink;
        at[3] = length;
        uv[0] = 0;
        uv[1] = low / spriteLength;
        uv[2] = 1 - high / spriteLength;
        uv[3] = 1;
    }

    private static void Quad(MeshBuilder mesh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color) =>
        mesh.AddUIVertexQuad(
            new UIVertex(new Vector3(min.X, min.Y, 0), color, uvMin),
            new UIVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)),
            new UIVertex(new Vector3(max.X, max.Y, 0), color, uvMax),
            new UIVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)));
}
