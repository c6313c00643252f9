/*
 * Checks the per-thread gzip decoder by running the same bytes through it and through a new
 * GZipStream and comparing the outcomes. Reference and Reused turn each run into bytes or a
 * rejection, so both decoders can be compared in the same form. One test goes through a table of
 * hand-built streams, the other through randomly damaged copies of one stream. Since the decoder
 * is reused for all calls on a thread, the tests also show whether one body leaves state behind
 * that harms the next.
 */
using System.IO.Compression;
using Core.Net;
using Core.Util;

namespace Shell.Tests.Net;

/// <summary>
/// The reused decoder against a new <see cref="GZipStream"/> per body: same bytes, or both reject; except that a stream
/// which ends inside a member, which GZipStream reads as far as it goes, is rejected.
/// </summary>
public class GzipInflaterTests
{
    private static byte[] Gzip(byte[] data, CompressionLevel level = CompressionLevel.Optimal)
    {
        var output = new MemoryStream();
        // The GZipStream must be disposed before the bytes are taken, because closing it writes
        // the last block and the trailer; leaveOpen keeps the output readable afterwards.
        using (var gz = new GZipStream(output, level, leaveOpen: true)) gz.Write(data);
        return output.ToArray();
    }

    /// <summary>
    /// Repeated words give data that compresses well, and the fixed seed gives the same bytes at
    /// each call. The last word may run past the size, so the result is cut to it exactly.
    /// </summary>
    private static byte[] Text(int size, int seed)
    {
        var random = new System.Random(seed);
        var words = new[] { "gold ", "hero ", "level ", "quest ", "{\"id\":", "12345,", "sword ", "\n" };
        var bytes = new List<byte>(size);
        while (bytes.Count < size) bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(words[random.Next(words.Length)]));
        return bytes.Take(size).ToArray();
    }

    private static (byte[]? Bytes, bool Rejected) Reference(byte[] input)
    {
        try
        {
            using var gzip = new GZipStream(new MemoryStream(input), CompressionMode.Decompress);
            var output = new MemoryStream();
            gzip.CopyTo(output);
            // GZipStream knows no size limit, so the limit is applied here afterwards to make both
            // sides comparable.
            return output.Length > Data.MAX_INFLATED_SIZE ? (null, true) : (output.ToArray(), false);
        }
        catch (InvalidDataException)
        {
            // InvalidDataException alone counts as a rejection; another exception type fails the
            // test.
            return (null, true);
        }
    }

    private static (byte[]? Bytes, bool Rejected) Reused(byte[] input)
    {
        try
        {
            return (GzipInflater.ForThisThread.Inflate(input), false);
        }
        catch (InvalidDataException)
        {
            return (null, true);
        }
    }

    /// <summary>
    /// Kind, stream, the length a new GZipStream gives (-1: rejected), and whether the stream ends inside a member
    /// (GZipStream reads it as far as it goes; the reused decoder rejects it).
    /// </summary>
    public static TheoryData<string, byte[], int, bool> Streams()
    {
        var small = Gzip(Text(2048, 1));
        var other = Gzip(Text(300, 2));
        Data.CompressGZib([], out var empty);
        var badCrc = small.ToArray();
        // A gzip trailer is four bytes of CRC-32 followed by four bytes of length, so the sixth
        // byte from the end lies in the checksum and the second from the end in the length.
        badCrc[^6] ^= 0x40;
        var badSize = small.ToArray();
        badSize[^2] ^= 0x01;
        var badMethod = small.ToArray();
        // The third header byte is the compression method; 8 stands for deflate, so 7 is unknown.
        badMethod[2] = 7;
        // Zeros shrink to very little, which keeps the streams around the limit small while they
        // inflate to full size.
        var limit = Gzip(new byte[Data.MAX_INFLATED_SIZE], CompressionLevel.SmallestSize);
        var pastLimit = Gzip(new byte[Data.MAX_INFLATED_SIZE + 1], CompressionLevel.SmallestSize);
        // The limit counts the sum over all members: MAX_INFLATED_SIZE - 10 plus 11 is one byte
        // too many, though each member alone fits. Trailing bytes that cannot start a member are
        // ignored, but a lone 0x1F could be the first byte of one, so it counts as a member cut
        // short.
        return new()
        {
            { "one member", small, 2048, false },
            { "empty member", empty, 0, false },
            { "incompressible", Gzip(Enumerable.Range(0, 5000).Select(i => (byte)(i * 2654435761u >> 24)).ToArray()), 5000, false },
            { "two members", [.. small, .. other], 2348, false },
            { "member then empty member then member", [.. other, .. empty, .. small], 2348, false },
            { "trailing bytes that start no member", [.. small, 0x00, 0x1F, 0x8B], 2048, false },
            { "trailing lone 0x1F", [.. small, 0x1F], 2048, true },
            { "trailing member with a damaged header", [.. small, 0x1F, 0x8B, 0x00, 0x00], -1, false },
            { "truncated in the header", small[..6], 0, true },
            { "truncated in the data", small[..(small.Length / 2)], 730, true },
            { "truncated in the trailer", small[..^3], 2048, true },
            { "second member truncated", [.. small, .. other[..(other.Length / 2)]], 2076, true },
            { "wrong checksum", badCrc, -1, false },
            { "wrong length", badSize, -1, false },
            { "unknown method", badMethod, -1, false },
            { "exactly the limit", limit, Data.MAX_INFLATED_SIZE, false },
            { "one byte past the limit", pastLimit, -1, false },
            { "past the limit over two members", [.. Gzip(new byte[Data.MAX_INFLATED_SIZE - 10], CompressionLevel.SmallestSize), .. Gzip(new byte[11])], -1, false },
        };
    }

    [Theory]
    [MemberData(nameof(Streams))]
    public void Decodes_as_a_new_GZipStream_does_but_rejects_a_stream_that_ends_inside_a_member(string kind, byte[] input, int length, bool truncated)
    {
        var expected = Reference(input);
        var actual = Reused(input);
        // Checks the table against GZipStream itself, so a wrong expectation shows up before the
        // reused decoder is judged.
        Assert.Equal(length, expected.Rejected ? -1 : expected.Bytes!.Length);
        // Here the two are meant to differ, so the comparison below must be skipped.
        if (truncated)
        {
            Assert.True(actual.Rejected, kind);
            return;
        }
        Assert.True(expected.Rejected == actual.Rejected, $"{kind}: reference rejected {expected.Rejected}, reused decoder {actual.Rejected}");
        Assert.Equal(expected.Bytes, actual.Bytes);
    }

    [Fact]
    public void Mutated_streams_decode_as_a_new_GZipStream_does_and_a_bad_one_does_not_spoil_the_next()
    {
        var random = new System.Random(7);
        var source = Gzip(Text(3000, 3));
        int rejected = 0;
        for (int i = 0; i < 2000; i++)
        {
            var input = source.ToArray();
            // Flips one to three bits, since the upper bound of Next is exclusive. Positions start
            // at 2 to leave the two gzip magic bytes intact, so that the damage reaches the rest
            // of the header, the data or the trailer.
            for (int flips = random.Next(1, 4); flips > 0; flips--) input[random.Next(2, input.Length)] ^= (byte)(1 << random.Next(8));
            var expected = Reference(input);
            var actual = Reused(input);
            // Where only the reused decoder rejects, the stream ended early and GZipStream's bytes are not the text.
            if (actual.Rejected && !expected.Rejected) Assert.NotEqual(Text(3000, 3), expected.Bytes);
            else Assert.True(expected.Rejected == actual.Rejected, $"mutation {i}: reference rejected {expected.Rejected}, reused decoder {actual.Rejected}");
            if (!actual.Rejected) Assert.Equal(expected.Bytes, actual.Bytes);
            if (actual.Rejected) rejected++;
            // The intact stream is decoded after each damaged one, on the same decoder, to catch
            // state left over from a failure.
            Assert.Equal(Text(3000, 3), GzipInflater.ForThisThread.Inflate(source));
        }
        // Guards the test itself: if fewer than half of the mutations were rejected, the damage
        // would be testing too little.
        Assert.InRange(rejected, 1000, 2000);
    }
}
