/*
 * Checks that zlib and gzip data come back unchanged, that unpacking passes plain data through,
 * and that inflating stops at a size limit.
 */
using System.IO.Compression;
using Core.Util;

namespace Shell.Tests.Util;

public class DataTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1023)]
    [InlineData(1025)]
    [InlineData(100_000)]
    public void Zlib_and_gzip_round_trip(int size)
    {
        // 31 is odd, so the pattern runs through all 256 byte values before it repeats.
        var input = Enumerable.Range(0, size).Select(i => (byte)(i * 31 % 256)).ToArray();
        Data.CompressZlib(input, out var z);
        Assert.Equal(0x78, z[0]);
        Assert.True(Data.DecompressZlib(z, out var back, 0));
        Assert.Equal(input, back);

        Data.CompressGZib(input, out var gz);
        Assert.Equal(new byte[] { 0x1F, 0x8B }, gz[..2]);
        Assert.True(Data.DecompressGZib(gz, out var gback));
        Assert.Equal(input, gback);
    }

    [Fact]
    public void Gunzip_hands_back_data_without_the_magic()
    {
        var plain = "not gzip"u8.ToArray();
        Data.DecompressGZib(plain, out var result);
        // The very same array comes back, not a copy, so changing the result changes the input.
        Assert.Same(plain, result);
    }

    [Fact]
    public void Zlib_stream_inflating_past_the_limit_is_rejected()
    {
        var bomb = new MemoryStream();
        // Writes one block of 1 MiB more than the limit holds whole, so the total is always above
        // it. Disposing the stream completes the data before it is read.
        using (var z = new ZLibStream(bomb, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int i = 0; i <= Data.MAX_INFLATED_SIZE >> 20; i++) z.Write(new byte[1 << 20]);
        Assert.Throws<InvalidDataException>(() => Data.DecompressZlib(bomb.ToArray(), out _, 0));
    }
}
