/*
 * Compares GzipInflater with Data.DecompressGZib on valid, cut, damaged and oversized gzip
 * streams. Gzip and Text build the input, Reference and Reused run the two decoders and turn
 * InvalidDataException into a flag, and the tests compare flag and bytes. The inflater from
 * ForThisThread is used again from one input to the next, so state left behind by an earlier
 * stream would show as a difference in a later one.
 */
using System.IO.Compression;
using Core.Net;
using Core.Util;

namespace Shell.Tests.Net;

/// <summary>The reused decoder against a new <see cref="GZipStream"/> per body (<see cref="Data.DecompressGZib"/>): same bytes, or both reject.</summary>
public class GzipInflaterTests
{
    private static byte[] Gzip(byte[] data, CompressionLevel level = CompressionLevel.Optimal)
    {
        var output = new MemoryStream();
        using (var gz = new GZipStream(output, level, leaveOpen: true)) gz.Write(data);
        return output.ToArray();
    }

    /// <summary>
    /// The same size and seed give the same bytes, so a test can build the expected text again
    /// instead of keeping it. The last word is cut to meet the size exactly.
    /// </summary>
    private static byte[] Text(int size, int seed)
    {
        var random = new System.Random(seed);
        var words = new[] { "gold ", "hero ", "level ", "quest ", "{\"id\":", "12345,", "sword ", "\n" };
        var bytes = new List<byte>(size);
        while (bytes.Count < size) bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(words[random.Next(words.Length)]));
        return bytes.Take(size).ToArray();
    }

    /// <summary>
    /// Only InvalidDataException counts as a rejection; another exception type passes through and
    /// fails the test. Reused follows the same rule.
    /// </summary>
    private static (byte[]? Bytes, bool Rejected) Reference(byte[] input)
    {
        try
        {
            Data.DecompressGZib(input, out var output);
            return (output, false);
        }
        catch (InvalidDataException)
        {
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

    /// <summary>Kind, stream, and the length a new GZipStream gives (-1: rejected); it reads truncated streams as far as they go.</summary>
    public static TheoryData<string, byte[], int> Streams()
    {
        var small = Gzip(Text(2048, 1));
        var other = Gzip(Text(300, 2));
        Data.CompressGZib([], out var empty);
        // A gzip trailer is a 4-byte checksum followed by the 4-byte length, so ^6 hits the
        // checksum and ^2 the length. Byte 2 of the header is the method, where deflate is 8.
        var badCrc = small.ToArray();
        badCrc[^6] ^= 0x40;
        var badSize = small.ToArray();
        badSize[^2] ^= 0x01;
        var badMethod = small.ToArray();
        badMethod[2] = 7;
        // The limit itself is allowed and one byte more is not. It counts over all members
        // together: in the last row, limit - 10 plus 11 is one too many.
        var limit = Gzip(new byte[Data.MAX_INFLATED_SIZE], CompressionLevel.SmallestSize);
        var pastLimit = Gzip(new byte[Data.MAX_INFLATED_SIZE + 1], CompressionLevel.SmallestSize);
        return new()
        {
            { "one member", small, 2048 },
            { "empty member", empty, 0 },
            { "incompressible", Gzip(Enumerable.Range(0, 5000).Select(i => (byte)(i * 2654435761u >> 24)).ToArray()), 5000 },
            { "two members", [.. small, .. other], 2348 },
            { "member then empty member then member", [.. other, .. empty, .. small], 2348 },
            { "trailing bytes that start no member", [.. small, 0x00, 0x1F, 0x8B], 2048 },
            { "trailing lone 0x1F", [.. small, 0x1F], 2048 },
            { "trailing member with a damaged header", [.. small, 0x1F, 0x8B, 0x00, 0x00], -1 },
            { "truncated in the header", small[..6], 0 },
            { "truncated in the data", small[..(small.Length / 2)], 730 },
            { "truncated in the trailer", small[..^3], 2048 },
            { "second member truncated", [.. small, .. other[..(other.Length / 2)]], 2076 },
            { "wrong checksum", badCrc, -1 },
            { "wrong length", badSize, -1 },
            { "unknown method", badMethod, -1 },
            { "exactly the limit", limit, Data.MAX_INFLATED_SIZE },
            { "one byte past the limit", pastLimit, -1 },
            { "past the limit over two members", [.. Gzip(new byte[Data.MAX_INFLATED_SIZE - 10], CompressionLevel.SmallestSize), .. Gzip(new byte[11])], -1 },
        };
    }

    [Theory]
    [MemberData(nameof(Streams))]
    public void Decodes_as_a_new_GZipStream_does(string kind, byte[] input, int length)
    {
        var expected = Reference(input);
        var actual = Reused(input);
        // The reference is checked against a fixed length too; otherwise both decoders could be
        // wrong in the same way and still agree.
        Assert.Equal(length, expected.Rejected ? -1 : expected.Bytes!.Length);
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
            // Flips one to three bits, from index 2 on, so the two bytes that identify gzip stay
            // intact. Flips may cancel out or hit an unchecked header field, so some inputs still
            // decode.
            for (int flips = random.Next(1, 4); flips > 0; flips--) input[random.Next(2, input.Length)] ^= (byte)(1 << random.Next(8));
            var expected = Reference(input);
            var actual = Reused(input);
            Assert.True(expected.Rejected == actual.Rejected, $"mutation {i}: reference rejected {expected.Rejected}, reused decoder {actual.Rejected}");
            Assert.Equal(expected.Bytes, actual.Bytes);
            if (actual.Rejected) rejected++;
            // Decoding the intact source after each mutation shows that a rejected stream leaves
            // nothing behind in the inflater.
            Assert.Equal(Text(3000, 3), GzipInflater.ForThisThread.Inflate(source));
        }
        // At least half must be rejected, or the mutations would hardly exercise the failure
        // paths.
        Assert.InRange(rejected, 1000, 2000);
    }
}
