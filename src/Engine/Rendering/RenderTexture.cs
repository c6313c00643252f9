namespace Engine;

/// <summary>The texel format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>The device's usual colour format (8-bit RGBA).</summary>
    Default,
    ARGB32,
    /// <summary>16-bit colour, 5 bits red, 6 green, 5 blue.</summary>
    RGB565,
    /// <summary>16-bit float per channel.</summary>
    ARGBHalf,
    /// <summary>Depth only: the texture holds the depth of what was drawn.</summary>
    Depth,
}

/// <summary>Everything that tells render textures apart in the temporary pool.</summary>
public readonly record struct RenderTextureDescriptor(
    int Width,
    int Height,
    RenderTextureFormat Format = RenderTextureFormat.Default,
    int DepthBits = 0,
    FilterMode FilterMode = FilterMode.Bilinear)
{
    public override string ToString() => $"{Width}x{Height} {Format} depth {DepthBits} {FilterMode}";
}

/// <summary>
/// An image the GPU draws into: a camera's target, a post-processing step's source or destination, or a
/// temporary image of the pool. The backend makes its GPU side when it is first drawn into.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly int _width, _height;

    /// <summary>
    /// A render texture; throws <see cref="ArgumentOutOfRangeException"/> when a side is not positive or is longer than the
    /// device makes (<see cref="Graphics.MaxTextureSize"/>), or when the depth bits are not 0, 16 or 24.
    /// </summary>
    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}; check the size it was computed from (a screen size divided by too large a factor gives 0).");
        RefuseSidesTheDeviceCannotMake("A render texture", width, height);
        if (depthBits is not (0 or 16 or 24))
            throw new ArgumentOutOfRangeException(nameof(depthBits), $"A render texture's depth buffer has 0, 16 or 24 bits, not {depthBits}.");
        _width = width;
        _height = height;
        DepthBits = depthBits;
        Format = format;
        WrapMode = TextureWrapMode.Clamp;
    }

    public RenderTexture(RenderTextureDescriptor description)
        : this(description.Width, description.Height, description.DepthBits, description.Format) => FilterMode = description.FilterMode;

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>Bits of the depth buffer: 0 (none), 16 or 24.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    public bool UseMipMap { get; set; }

    /// <summary>True when its colours are stored without gamma (linear colour space).</summary>
    public bool Linear { get; set; }

    public RenderTextureDescriptor Descriptor => new(_width, _height, Format, DepthBits, FilterMode);

    /// <summary>True for an image taken from the temporary pool.</summary>
    public bool IsTemporary { get; internal set; }

    /// <summary>Whether the device can make render textures of the format.</summary>
    public static bool SupportsFormat(RenderTextureFormat format) => Graphics.Backend.SupportsFormat(format);

    /// <summary>A temporary image from the pool, to be given back with <see cref="ReleaseTemporary"/> within the frame.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default, FilterMode filterMode = FilterMode.Bilinear) =>
        Rendering.State.Temporaries.Get(new RenderTextureDescriptor(width, height, format, depthBits, filterMode));

    public static RenderTexture GetTemporary(RenderTextureDescriptor description) => Rendering.State.Temporaries.Get(description);

    /// <summary>Temporary images taken and not yet released; the render step takes back any still held when a frame ends.</summary>
    public static int HeldTemporaryCount => Rendering.State.Temporaries.HeldCount;

    /// <summary>Gives a temporary image back to the pool; throws <see cref="InvalidOperationException"/> when it is not one taken and still held.</summary>
    public static void ReleaseTemporary(RenderTexture texture) => Rendering.State.Temporaries.Release(texture);

    /// <summary>Frees the GPU side; the texture is made again when next drawn into.</summary>
    public void Release() => Graphics.Backend.Release(this);

    internal override void DestroyNow()
    {
        Release();
        MarkDestroyed();
    }
}
