/*
 * Checks the wire format of messages: an 8-byte extended header (one word packing message id,
 * error id and compression flag, then the body length) or a 12-byte base header, followed by the
 * body. Sending tests run encode and then GetBytes; receiving tests cut a frame with CreatePackage
 * and then call decode. Frames with unusual flags or bodies are put together by hand, so the
 * receiving side is also checked without relying on the sending side.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Core.Net;

namespace Shell.Tests.Net;

public class MessageFormatTests
{
    private static byte[] Bytes(int count, byte value = 0x41) => Enumerable.Repeat(value, count).ToArray();

    /// <summary>
    /// Takes the whole first word, so a test chooses id, error and flag itself: the id sits in the
    /// upper 16 bits, the error in bits 1 to 15 and the flag in bit 0. The length word is taken
    /// from the body.
    /// </summary>
    private static byte[] Frame(uint head, byte[] body)
    {
        var frame = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, head);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), body.Length);
        body.CopyTo(frame, 8);
        return frame;
    }

    [Fact]
    public void Head_word_packs_message_error_and_flag_little_endian()
    {
        var h = new PackageHeaderEx { messageId = 0x1234, errorId = 5, length = 0x0A0B };
        h.SetCompressType(1);
        var wire = new byte[8];
        Assert.True(h.Serial(wire, 0));
        // The first word is 0x1234 << 16 | 5 << 1 | 1 = 0x1234000B, which little endian gives 0B
        // 00 34 12; the length 0x0A0B follows as 0B 0A 00 00.
        Assert.Equal(new byte[] { 0x0B, 0x00, 0x34, 0x12, 0x0B, 0x0A, 0x00, 0x00 }, wire);

        var all = new PackageHeaderEx();
        Assert.True(all.Unserial(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 }, 0));
        // With all 32 bits set, each field shows its full width: 16 bits, 15 bits and 1 bit.
        Assert.Equal((65535u, 32767u, 1u), (all.messageId, all.errorId, all.GetCompressType()));
    }

    [Fact]
    public void Base_header_is_three_words_and_refuses_short_buffers()
    {
        var h = new PackageHeader { messageId = 7, errorId = 9, length = 3 };
        var wire = new byte[12];
        Assert.True(h.Serial(wire, 0));
        Assert.Equal(new byte[] { 7, 0, 0, 0, 9, 0, 0, 0, 3, 0, 0, 0 }, wire);
        // One byte too few makes both calls return false instead of throwing.
        Assert.False(h.Serial(new byte[11], 0));
        Assert.False(new PackageHeaderEx().Unserial(new byte[7], 0));
    }

    /// <summary>
    /// The sizes 100 and 101 pin the boundary: exactly 100 bytes still go out plain. Size 0 gives a
    /// frame that is only a header.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(100, false)]
    [InlineData(101, true)]
    [InlineData(5000, true)]
    public void Bodies_over_100_bytes_are_sent_gzip_compressed(int size, bool compressed)
    {
        var body = Bytes(size);
        var p = new PackageEx { Data = body, MessageID = 3 };
        Assert.True(p.encode());
        var wire = p.GetBytes()!;

        uint head = BinaryPrimitives.ReadUInt32LittleEndian(wire);
        int length = BinaryPrimitives.ReadInt32LittleEndian(wire.AsSpan(4));
        Assert.Equal(compressed ? 1u : 0u, head & 1);
        // The length word counts the bytes sent, after compression; the size before it is only
        // kept on the sender's header, as the 8 wire bytes have no room for it.
        Assert.Equal(wire.Length - 8, length);
        var sent = wire[8..];
        if (compressed)
        {
            Assert.Equal(new byte[] { 0x1F, 0x8B }, sent[..2]);
            Assert.Equal((uint)size, p.header!.GetSourceLength());
            using var gz = new GZipStream(new MemoryStream(sent), CompressionMode.Decompress);
            var back = new MemoryStream();
            gz.CopyTo(back);
            sent = back.ToArray();
        }
        Assert.Equal(body, sent);
    }

    [Fact]
    public void Encode_runs_once()
    {
        var p = new PackageEx { Data = Bytes(300) };
        p.encode();
        var once = p.Data;
        p.encode();
        // Compares references: 300 bytes are over the limit, so the first call compresses, and a
        // second compression would put another array in Data.
        Assert.Same(once, p.Data);
    }

    [Fact]
    public void Received_compressed_body_is_inflated_once_and_decode_twice_is_refused()
    {
        var sender = new PackageEx { Data = Bytes(500, 7), MessageID = 9 };
        sender.encode();
        var wire = sender.GetBytes()!;

        var p = new PackageFactoryEx().CreatePackage(wire, 0, wire.Length)!;
        Assert.Equal(wire.Length, p.AllSize);
        Assert.True(p.decode());
        Assert.Equal(Bytes(500, 7), p.Data);
        // Decoding rewrites the header length from the compressed to the inflated size, so AllSize
        // has to be read before decode when it is used to step through a buffer.
        Assert.Equal(500, p.header!.length);

        var before = p.Data;
        Assert.False(p.decode());
        Assert.Same(before, p.Data);
    }

    [Fact]
    public void Flagged_body_without_gzip_magic_stays_unchanged()
    {
        var body = new byte[] { 1, 2, 3, 4 };
        // Message 2 with the flag set, but the body starts with 01 02 and not 1F 8B, so decode
        // succeeds and leaves it alone.
        var wire = Frame((2u << 16) | 1, body);
        var p = new PackageFactoryEx().CreatePackage(wire, 0, wire.Length)!;
        Assert.True(p.decode());
        Assert.Equal(body, p.Data);
    }

    [Fact]
    public void Incomplete_bytes_yield_no_message_until_complete()
    {
        var factory = new PackageFactoryEx();
        var two = Frame(1u << 16, Bytes(10)).Concat(Frame(2u << 16, Bytes(3, 9))).ToArray();

        // Seven bytes do not hold a header, 17 hold the header and 9 of 10 body bytes, and the
        // last call claims one byte more than the array has.
        Assert.Null(factory.CreatePackage(two, 0, 7));
        Assert.Null(factory.CreatePackage(two, 0, 8 + 9));
        Assert.Null(factory.CreatePackage(two, 0, two.Length + 1));

        var first = factory.CreatePackage(two, 0, two.Length)!;
        Assert.Equal((1u, 18), (first.MessageID, first.AllSize));
        // AllSize, here 8 + 10 = 18, is the offset at which the next frame starts.
        var second = factory.CreatePackage(two, first.AllSize, two.Length - first.AllSize)!;
        Assert.Equal(2u, second.MessageID);
        Assert.Equal(Bytes(3, 9), second.Data);
    }

    [Fact]
    public void Negative_body_length_cannot_be_cut()
    {
        var wire = new byte[16];
        // Null means that more bytes are needed, and no further bytes could complete a length of
        // -5, so this case throws.
        BinaryPrimitives.WriteInt32LittleEndian(wire.AsSpan(4), -5);
        Assert.Throws<InvalidDataException>(() => new PackageFactoryEx().CreatePackage(wire, 0, wire.Length));
    }

    [Fact]
    public void Inflating_past_the_limit_is_rejected()
    {
        // About 16 KiB of gzip that inflates to 17 MiB of zeros.
        var bomb = new MemoryStream();
        // The block has to end before the bytes are taken, because disposing the stream writes the
        // end of the gzip data.
        using (var gz = new GZipStream(bomb, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 17; i++) gz.Write(zeros);
        }
        var wire = Frame((4u << 16) | 1, bomb.ToArray());
        // The frame itself fits the client's buffer, so the exception below comes from the
        // inflated size and not from the frame's.
        Assert.True(wire.Length < Client.BUFFER_SIZE);

        var p = new PackageFactoryEx().CreatePackage(wire, 0, wire.Length)!;
        Assert.Throws<InvalidDataException>(() => p.decode());
    }

    [Fact]
    public void Damaged_gzip_body_fails_to_decode()
    {
        var sender = new PackageEx { Data = Bytes(500, 7) };
        sender.encode();
        var body = sender.Data!;
        // The 10-byte gzip header stays intact. With damaged magic bytes the body would be passed
        // through unchanged and no error would show.
        for (int i = 10; i < body.Length; i++) body[i] ^= 0x5A;
        var wire = Frame(1, body);
        var p = new PackageFactoryEx().CreatePackage(wire, 0, wire.Length)!;
        Assert.ThrowsAny<InvalidDataException>(() => p.decode());
    }

    [Fact]
    public void Message_properties_keep_header_length_in_step_with_body()
    {
        var p = new Package();
        Assert.Null(p.GetBytes());
        Assert.Equal(0, p.AllSize);
        p.Data = Bytes(5);
        p.MessageID = 77;
        Assert.IsType<PackageHeader>(p.Header);
        Assert.Equal((12, 5, 17), (p.Header!.Size(), p.Header.length, p.AllSize));

        p.Data = null;
        // Setting the body to null leaves the old length in place; assigning a header sets its
        // length from the current body, so 99 becomes 0.
        Assert.Equal(5, p.Header.length);
        p.Header = new PackageHeaderEx { length = 99 };
        Assert.Equal(0, p.Header.length);

        var ex = new PackageEx { Data = [] };
        Assert.Equal(new byte[8], ex.GetBytes());
    }
}
