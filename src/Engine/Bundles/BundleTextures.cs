using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Turns texture entries of a bundle into textures, and assets into what a field asks for.</summary>
internal static class BundleTextures
{
    // One whole-texture sprite per texture, so that every image showing it shares one sprite.
    private static readonly ConditionalWeakTable<Texture2D, Sprite> Sprites = new();

    public static Texture2D Decode(string name, ReadOnlyMemory<byte> png) => Texture2D.LoadFromImage(png.ToArray(), name);

    /// <summary>The asset itself when the field's type accepts it, a sprite for a texture asked for as one, else null.</summary>
    public static object? Convert(object asset, Type wanted)
    {
        if (wanted.IsInstanceOfType(asset)) return asset;
        if (wanted == typeof(Sprite) && asset is Texture2D texture) return Sprites.GetValue(texture, Sprite.Create);
        return null;
    }
}
