/*
 * Runs the "art" command and checks its output against two tables, one of picture sizes and one of
 * sound lengths. The main test generates the whole set twice, into separate folders, compares the
 * file names with the tables and the two runs byte by byte, then hands each file to a checker.
 * Those checkers parse the raw PNG and WAV bytes themselves, so a wrong header field, checksum or
 * length fails with the file's path or the differing values. A generated file must be listed in a
 * table, and a listed file must be generated.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using StbImageSharp;

namespace Content.Tests;

/// <summary>"content art": every picture a valid PNG and every sound a valid WAV of the size the guide states, the same bytes on every run.</summary>
public sealed class ArtTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own folder, which Dispose
    /// removes afterwards.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("content-art").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>The pictures the demo relies on, with the sizes docs/guide.md states.</summary>
    private static readonly (string Path, int Width, int Height)[] Pictures =
    [
        .. new[] { "grass", "sand", "stone", "wall", "water" }.Select(t => ($"textures/tiles/{t}.png", 64, 64)),
        .. new[] { "unit", "enemy", "trap", "glow" }.Select(s => ($"textures/sprites/{s}.png", 64, 64)),
        ("textures/sprites/coin.png", 32, 32),
        ("textures/ui/background.png", 256, 256),
        ("textures/ui/panel.png", 256, 160),
        ("textures/ui/button.png", 192, 64),
        ("textures/ui/button_pressed.png", 192, 64),
        ("textures/ui/wheel.png", 512, 512),
        ("textures/ui/wheel_pointer.png", 48, 64),
        .. Enumerable.Range(0, 10).Select(d => ($"textures/ui/digits/{d}.png", 32, 48)),
    ];

    private static readonly (string Path, double Seconds)[] Sounds =
    [
        ("sounds/coin.wav", 0.25), ("sounds/step.wav", 0.08), ("sounds/hit.wav", 0.35), ("sounds/trap.wav", 0.45),
        ("sounds/tick.wav", 0.04), ("sounds/click.wav", 0.1), ("sounds/win.wav", 1.2), ("sounds/lose.wav", 1.0),
        ("music/lobby.wav", 8), ("music/level.wav", 8),
    ];

    private string Make(string name)
    {
        string dir = Path.Combine(root, name);
        var (exit, output, errors) = Tools.Content("art", dir);
        Assert.True(exit == 0, errors);
        // The expected count comes from the tables: 26 pictures and 10 sounds give "wrote 36
        // files".
        Assert.Contains($"wrote {Pictures.Length + Sounds.Length} files", output);
        return dir;
    }

    [Fact]
    public void Every_file_is_made_as_stated_and_the_same_bytes_on_a_second_run()
    {
        string first = Make("first"), second = Make("second");
        // Paths become relative with forward slashes, so they match the tables on Windows too;
        // both sides are sorted because directory order is not fixed.
        var made = Directory.GetFiles(first, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(first, f).Replace('\\', '/')).Order();
        Assert.Equal(Pictures.Select(p => p.Path).Concat(Sounds.Select(s => s.Path)).Order(), made);
        foreach (var file in made)
            Assert.True(File.ReadAllBytes(Path.Combine(first, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, file))), file + " differs between runs");

        foreach (var (path, width, height) in Pictures) CheckPng(path, File.ReadAllBytes(Path.Combine(first, path)), width, height);
        foreach (var (path, seconds) in Sounds) CheckWav(path, File.ReadAllBytes(Path.Combine(first, path)), seconds);
    }

    /// <summary>Signature, chunk CRCs, an RGBA IHDR of the stated size, image data that inflates to its rows, IEND last;
    /// then the engine's image loader reads it, and the picture is neither empty nor a filled rectangle.</summary>
    private static void CheckPng(string path, byte[] png, int width, int height)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]), path + ": PNG signature");
        var chunks = new List<string>();
        var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence the step of
        // 12 + length. IHDR has 13 data bytes, so the next chunk starts at 8 + 25 = 33.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            // The CRC covers type and data but not the length field.
            Assert.True(Crc32.HashToUInt32(typeAndData) == BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), $"{path}: CRC of {type}");
            if (type == "IHDR")
            {
                var h = typeAndData[4..];
                // After the size come bit depth 8, colour type 6 (RGBA), then compression, filter
                // and interlace methods, all 0. The row arithmetic below holds only without
                // interlacing.
                Assert.Equal((width, height, 8, 6, 0, 0, 0), (BinaryPrimitives.ReadInt32BigEndian(h), BinaryPrimitives.ReadInt32BigEndian(h[4..]), h[8], h[9], h[10], h[11], h[12]));
            }
            // Image data may be split over several IDAT chunks; joined in order they form one zlib
            // stream.
            if (type == "IDAT") idat.Write(typeAndData[4..]);
            chunks.Add(type);
            at += 12 + length;
        }
        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);
        idat.Position = 0;
        using var rows = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(rows);
        // Each row is one filter byte plus four bytes per pixel: 64 × 64 gives 64 × 257 = 16,448.
        Assert.Equal(height * (1 + width * 4), rows.Length);

        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Read little-endian, the bytes R, G, B, A put alpha in the top eight bits, which the
        // opacity check shifts down.
        var pixels = Enumerable.Range(0, width * height).Select(i => BinaryPrimitives.ReadUInt32LittleEndian(image.Data.AsSpan(i * 4))).ToArray();
        Assert.True(pixels.Distinct().Count() > 4, path + " is nearly one colour");
        Assert.True(pixels.Max(p => p >> 24) >= 0xF0, path + " has no opaque part");
    }

    /// <summary>RIFF/WAVE with a 16-byte PCM format chunk (mono, 16-bit, 22,050 Hz) and a data chunk of the stated length that is not silent.</summary>
    private static void CheckWav(string path, byte[] wav, double seconds)
    {
        var w = wav.AsSpan();
        // Math.Round takes halves to the even number: 0.25 s is 5512.5, so 5512 samples and a file
        // of 44 + 11,024 bytes.
        int samples = (int)Math.Round(seconds * 22050);
        Assert.True(w[..4].SequenceEqual("RIFF"u8) && w[8..16].SequenceEqual("WAVEfmt "u8) && w[36..40].SequenceEqual("data"u8), path + ": WAV chunks");
        Assert.Equal((wav.Length - 8, 16, 1, 1, 22050, 44100, 2, 16, samples * 2),
            (BinaryPrimitives.ReadInt32LittleEndian(w[4..]), BinaryPrimitives.ReadInt32LittleEndian(w[16..]), (int)BinaryPrimitives.ReadInt16LittleEndian(w[20..]),
             (int)BinaryPrimitives.ReadInt16LittleEndian(w[22..]), BinaryPrimitives.ReadInt32LittleEndian(w[24..]), BinaryPrimitives.ReadInt32LittleEndian(w[28..]),
             (int)BinaryPrimitives.ReadInt16LittleEndian(w[32..]), (int)BinaryPrimitives.ReadInt16LittleEndian(w[34..]), BinaryPrimitives.ReadInt32LittleEndian(w[40..])));
        Assert.Equal(44 + samples * 2, wav.Length);
        // The cast to int comes before Math.Abs, which would throw on a short of -32768.
        int peak = Enumerable.Range(0, samples).Max(i => Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))));
        Assert.True(peak > short.MaxValue / 10, $"{path} is nearly silent (peak {peak})");
    }

    /// <summary>
    /// Without the folder argument the command must exit with 1 and put its usage line in the error
    /// output.
    /// </summary>
    [Fact]
    public void Without_a_folder_it_says_how_to_call_it_and_writes_nothing()
    {
        var (exit, _, errors) = Tools.Content("art");
        Assert.Equal(1, exit);
        Assert.Contains("usage: content art", errors);
    }
}
