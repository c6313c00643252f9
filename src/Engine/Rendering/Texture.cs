namespace Engine;

/// <summary>How a texture is sampled between its texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>What a texture shows outside 0..1.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>An image a shader can sample: an image in memory or a render texture.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Anisotropic filtering level; 0 or 1 turns it off.</summary>
    public int AnisoLevel { get; set; } = 1;

    /// <summary>Refuses a texture the GPU could not make, at once, rather than when it is first drawn.</summary>
    private protected static void RefuseSidesTheDeviceCannotMake(string what, int width, int height)
    {
        int max = Graphics.MaxTextureSize;
        if (width > max || height > max)
            throw new ArgumentOutOfRangeException(null, $"{what} of {width}x{height} is larger than this device makes: at most {max} pixels a side.");
    }
}
