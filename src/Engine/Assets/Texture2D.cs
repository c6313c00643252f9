using StbImageSharp;

namespace Engine;

/// <summary>
/// An image in memory: RGBA bytes, four per pixel, row 0 at the top. A renderer uploads it to the GPU
/// when it is first drawn and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>
    /// A transparent black texture; throws <see cref="ArgumentOutOfRangeException"/> when a side is not positive or
    /// is longer than the device makes (<see cref="Graphics.MaxTextureSize"/>), or when its pixels do not fit in memory.
    /// </summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        RefuseSidesTheDeviceCannotMake("A texture", width, height);
        long bytes = (long)width * height * 4;
        if (bytes > Array.MaxLength)
            throw new ArgumentOutOfRangeException(null, $"A texture of {width}x{height} needs {bytes} bytes of pixels, more than one image can hold ({Array.MaxLength}); make it smaller.");
        Width = width;
        Height = height;
        Pixels = new byte[bytes];
    }

    private Texture2D(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels { get; }

    /// <summary>Counts the changes made through <see cref="Apply"/>, so a renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes PNG (or JPEG, BMP, TGA) bytes; throws <see cref="InvalidDataException"/> naming the texture when they are not an image.</summary>
    public static Texture2D LoadFromImage(byte[] encoded, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"The texture '{name}' is not a readable image: {e.Message}", e);
        }
        return new Texture2D(image.Width, image.Height, image.Data) { Name = name };
    }

    /// <summary>Reads and decodes an image file; the texture is named after the file.</summary>
    public static Texture2D LoadFromFile(string path) =>
        LoadFromImage(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    internal override void DestroyNow() => MarkDestroyed();
}
