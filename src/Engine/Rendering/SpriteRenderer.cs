using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite in the world: one unit per <see cref="PixelsPerUnit"/> texels, centred on its pivot, tinted by its colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    public const float PixelsPerUnit = 100f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = new(1, 1, 1, 1);

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The sprite's size in world units before the transform's scale.</summary>
    public Vector2 Size => Sprite is { } s ? new Vector2(s.Rect.Width, s.Rect.Height) / PixelsPerUnit : Vector2.Zero;

    /// <summary>The sprite's corners in its object's space: left-bottom and right-top (flipping does not move them).</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var size = Size;
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            var min = -pivot * size;
            return (min, min + size);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (min, max) = LocalRect;
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0)).Transformed(Transform.LocalToWorld);
        }
    }

    internal override bool HasGeometry => IsAlive(Sprite) && IsAlive(Sprite!.Texture) && Color.A > 0;
}
