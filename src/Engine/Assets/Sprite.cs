using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture drawn as one picture.</summary>
public sealed class Sprite : EngineObject
{
    /// <param name="texture">The texture the picture is cut from.</param>
    /// <param name="rect">The picture's pixels in the texture, origin at the texture's top-left corner.</param>
    /// <param name="pivot">The picture's reference point, as fractions of its size from the bottom-left corner.</param>
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"The sprite rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture '{texture.Name}'.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = texture.Name;
    }

    /// <summary>A sprite showing the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture2D Texture { get; }

    /// <summary>The picture's pixels in the texture, origin at the texture's top-left corner.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Widths, in pixels, of the edges a nine-slice image keeps unstretched: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    internal override void DestroyNow() => MarkDestroyed();
}
