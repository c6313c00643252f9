using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Turns texture entries of a bundle into textures, and assets into what a field asks for (a sprite, a sound clip).</summary>
internal static class BundleTextures
{
    // One whole-texture sprite per texture, so that every image showing it shares one sprite.
    private static readonly ConditionalWeakTable<Texture2D, Sprite> Sprites = new();

    // One clip per sound file kept in a bundle.
    private static readonly ConditionalWeakTable<TextAsset, AudioClip> Clips = new();

    public static Texture2D Decode(string name, ReadOnlyMemory<byte> png) => Texture2D.LoadFromImage(png.ToArray(), name);

    /// <summary>The asset itself when the field's type accepts it, a sprite for a texture asked for as one, else null.</summary>
    public static object? Convert(object asset, Type wanted)
    {
        if (wanted.IsInstanceOfType(asset)) return asset;
        if (wanted == typeof(Sprite) && asset is Texture2D texture) return Sprites.GetValue(texture, Sprite.Create);
        if (wanted == typeof(AudioClip) && asset is TextAsset file) return ClipOf(file);
        return null;
    }

    private static AudioClip? ClipOf(TextAsset file)
    {
        if (Clips.TryGetValue(file, out var clip)) return clip;
        try
        {
            clip = AudioClip.FromBytes(file.Name, file.Bytes);
        }
        catch (InvalidDataException e)
        {
            HostLog.Warning(e.Message);
            return null;
        }
        Clips.Add(file, clip);
        return clip;
    }
}
