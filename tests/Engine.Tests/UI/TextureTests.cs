/*
 * Checks that textures decode from image bytes, that bad bytes are refused, and that sprites
 * respect their texture's bounds. The PNG input is made in memory by the Png helper, whose Encode
 * packs the pixel rows and writes them as chunks, each with a length and a checksum, so no image
 * files are needed.
 */
using System.IO.Compression;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class TextureTests
{
    [Fact]
    public void A_png_decodes_to_rgba_rows_from_the_top()
    {
        // Four pixels of four bytes, top row first. Two have partial alpha, so the comparison also
        // shows that colours are not multiplied by it.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 10, 20, 30, 40];
        var texture = Texture2D.LoadFromImage(Png.Encode(2, 2, pixels), "tiles");

        Assert.Equal((2, 2, "tiles"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(pixels, texture.Pixels);
    }

    [Fact]
    public void Bytes_that_are_no_image_fail_naming_the_texture()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.LoadFromImage([1, 2, 3, 4, 5, 6, 7, 8], "broken"));
        Assert.Contains("'broken'", e.Message);
    }

    [Fact]
    public void A_sprite_must_lie_inside_its_texture_and_native_size_takes_its_pixels()
    {
        var texture = new Texture2D(64, 32);
        // 40 + 32 reaches 72, past the width of 64.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(40, 0, 32, 32), Vector2.Zero));

        // This class has no UIFixture base to reset the world, so the test does it around its own
        // scene object.
        World.Reset();
        var image = new SceneObject("i", true).AddComponent<Image>();
        image.Sprite = new Sprite(texture, new Rect(32, 0, 32, 16), Vector2.Zero);
        image.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), image.RectTransform!.SizeDelta);
        World.Reset();
    }
}

/// <summary>Writes uncompressed-filter RGBA PNG files, for tests that need real image bytes.</summary>
internal static class Png
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, 0 for none, so a 2x2 image gives 2 x (1 + 8) =
            // 18 raw bytes.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because that writes out the last
        // block and the zlib checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        WriteBig(header, 0, (uint)width);
        WriteBig(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBig(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length, hence the slice from 4.
        WriteBig(crc, 0, Crc(head.AsSpan(4), data));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires, lowest bit first, run over both spans as if they were
    /// joined.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in type) c = Step(c, b);
        foreach (var b in data) c = Step(c, b);
        return c ^ 0xFFFFFFFF;

        static uint Step(uint c, byte b)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            return c;
        }
    }

    /// <summary>
    /// Stores the highest byte first, the order PNG uses: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void WriteBig(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
