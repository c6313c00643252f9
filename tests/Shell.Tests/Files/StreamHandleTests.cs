/*
 * Pins down the byte format that StreamHandle reads and writes over a MemoryStream, and how it
 * behaves on short, ended or unusable streams. Reads return the number of bytes of the value and
 * hand the value back through an out parameter, each one starting where the last stopped. Two
 * small stream subclasses at the end stand in for a stream that cannot be read and one that
 * records its calls.
 */
using Core.Resource;
using Engine;

namespace Shell.Tests.Files;

[Collection(RunContextCollection.Name)]
public sealed class StreamHandleTests
{
    [Fact]
    public void Writes_use_the_little_endian_layout()
    {
        var m = new MemoryStream();
        var h = new StreamHandle(m);
        h.Write(1);
        h.Write(true);
        h.Write("ab");
        h.Write(1.5f);
        // The int takes four bytes, low byte first, and the bool one. "ab" has no length prefix
        // but ends in 0x0A, and 1.5f, which is 0x3FC00000, comes out as 00 00 C0 3F.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1, 0x61, 0x62, 0x0A, 0, 0, 0xC0, 0x3F }, m.ToArray());
    }

    [Fact]
    public void Reads_decode_values_short_reads_and_the_end_of_the_stream()
    {
        // In order: FF 7F is the short 32767, 02 is a bool (any value but zero would do as true),
        // then "ab" up to 0A, an empty line, and "abc" ended by the end of the stream. The 0A is
        // consumed but not counted.
        var h = new StreamHandle(new MemoryStream([0xFF, 0x7F, 0x02, 0x61, 0x62, 0x0A, 0x0A, 0x61, 0x62, 0x63]));
        Assert.Equal(2, h.Read(out short s));
        Assert.Equal(32767, s);
        Assert.Equal(1, h.Read(out bool b));
        Assert.True(b);
        Assert.Equal(2, h.Read(out string t));
        Assert.Equal("ab", t);
        Assert.Equal(0, h.Read(out string empty));
        Assert.Equal("", empty);
        Assert.Equal(3, h.Read(out string last));
        Assert.Equal("abc", last);
        string kept = "kept";
        // An empty line and the end of the stream both return 0; only the value tells them apart,
        // "" for the line and null for the end.
        Assert.Equal(0, h.Read(out kept));
        Assert.Null(kept);

        // Three of four bytes are present, so the count is 3 and the missing high byte counts as
        // zero: 1 + 2 * 256 + 3 * 65536 = 197121.
        var shortInt = new StreamHandle(new MemoryStream([1, 2, 3]));
        Assert.Equal(3, shortInt.Read(out int i));
        Assert.Equal(0x030201, i);
    }

    [Fact]
    public void Non_ascii_text_reads_back_one_character_per_byte()
    {
        var m = new MemoryStream();
        // Writing encodes é as the two UTF-8 bytes C3 A9, but reading turns each byte into a
        // character of its own, so text outside ASCII does not survive a round trip.
        new StreamHandle(m).Write("é");
        m.Position = 0;
        new StreamHandle(m).Read(out string t);
        Assert.Equal("\u00C3\u00A9", t);
    }

    [Fact]
    public void A_stream_that_cannot_be_read_or_written_logs_and_yields_nothing()
    {
        var log = new MemoryLogSink();
        HostLog.AddSink(log);
        // The sink is removed in the finally because this class has no Dispose, and a failed
        // assert would otherwise leave it attached for later tests.
        try
        {
            var readOnly = new StreamHandle(new MemoryStream([1, 2, 3, 4], writable: false));
            readOnly.Write(5);
            Assert.True(log.Contains("[StreamHandle Read] error: stream can not be write"));
            var writeOnly = new StreamHandle(new WriteOnlyStream());
            Assert.Equal(0, writeOnly.Read(out int _));
            writeOnly.ReadLine(out var line);
            Assert.Null(line);
            Assert.True(log.Contains("[StreamHandle Read] error: stream can not be read"));
        }
        finally
        {
            HostLog.RemoveSink(log);
        }
    }

    [Fact]
    public void CopyStream_copies_in_512_byte_chunks_and_flushes_once()
    {
        var output = new CountingStream();
        // 1025 bytes make two full chunks and a last one of a single byte, so the final write must
        // use the count read and not the buffer size.
        StreamHandle.CopyStream(new MemoryStream(new byte[1025]), output);
        Assert.Equal([512, 512, 1], output.Writes);
        Assert.Equal(1, output.Flushes);
    }

    private sealed class WriteOnlyStream : MemoryStream
    {
        public override bool CanRead => false;
    }

    private sealed class CountingStream : MemoryStream
    {
        public List<int> Writes { get; } = new();
        public int Flushes { get; private set; }

        /// <summary>
        /// Notes the size of each call before passing it on, so the list shows the chunks in order.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            Writes.Add(count);
            base.Write(buffer, offset, count);
        }

        public override void Flush() => Flushes++;
    }
}
