/*
 * Wraps one stream for binary and text access. The Read and Write overloads act directly on the
 * stream, while ReadLine and WriteLine go through a StreamReader and StreamWriter that buffer over
 * the same stream. The two routes therefore see different positions, and mixing them on one stream
 * needs care. Reads return a count, with 0 for the end of the stream or an unreadable one.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Core.Resource;

/// <summary>
/// Reads and writes little-endian fixed-width values, newline-ended texts and raw blocks on a stream.
/// Each operation checks that the stream can be read or written and logs an error instead of failing.
/// </summary>
public class StreamHandle
{
    private const string CannotRead = "[StreamHandle Read] error: stream can not be read";
    private const string CannotWrite = "[StreamHandle Read] error: stream can not be write";
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    protected Stream m_stream;
    protected StreamWriter? m_writer;
    protected StreamReader? m_reader;

    public StreamHandle(Stream stream)
    {
        m_stream = stream;
        // Text written through this writer stays in its buffer until the writer is flushed, so it
        // can reach the stream later than bytes written directly.
        if (stream.CanWrite) m_writer = new StreamWriter(stream, Utf8NoBom, bufferSize: 1024, leaveOpen: true) { NewLine = "\n" };
        if (stream.CanRead) m_reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 1024, leaveOpen: true);
    }

    public Stream stream => m_stream;
    public StreamReader? streamReader => m_reader;
    public StreamWriter? streamWriter => m_writer;
    /// <summary>
    /// Includes what m_reader has read ahead, so after ReadLine it can lie beyond the end of that
    /// line.
    /// </summary>
    public long position => m_stream.Position;
    public long length => m_stream.Length;

    /// <summary>
    /// Makes a single Read call, so count may be below width near the end; the remaining bytes stay
    /// zero. With 05 01 left, a four-byte integer read gives 261 and count 2, so callers should
    /// compare the count with the width. Null means nothing was read, and the value keeps its
    /// default.
    /// </summary>
    private byte[]? ReadFixed(int width, out int count)
    {
        count = 0;
        if (!m_stream.CanRead)
        {
            HostLog.Error(CannotRead);
            return null;
        }
        var buffer = new byte[width];
        count = m_stream.Read(buffer, 0, width);
        return count > 0 ? buffer : null;
    }

    public virtual int Read(out bool value)
    {
        value = default;
        var b = ReadFixed(1, out int n);
        // Any non-zero byte counts as true.
        if (b is not null) value = b[0] != 0;
        return n;
    }

    public virtual int Read(out byte value)
    {
        value = default;
        var b = ReadFixed(1, out int n);
        if (b is not null) value = b[0];
        return n;
    }

    public virtual int Read(out short value)
    {
        value = default;
        var b = ReadFixed(2, out int n);
        if (b is not null) value = BinaryPrimitives.ReadInt16LittleEndian(b);
        return n;
    }

    public virtual int Read(out int value)
    {
        value = default;
        var b = ReadFixed(4, out int n);
        if (b is not null) value = BinaryPrimitives.ReadInt32LittleEndian(b);
        return n;
    }

    public virtual int Read(out uint value)
    {
        value = default;
        var b = ReadFixed(4, out int n);
        if (b is not null) value = BinaryPrimitives.ReadUInt32LittleEndian(b);
        return n;
    }

    public virtual int Read(out float value)
    {
        value = default;
        var b = ReadFixed(4, out int n);
        if (b is not null) value = BinaryPrimitives.ReadSingleLittleEndian(b);
        return n;
    }

    /// <summary>Reads bytes up to a 0x0A (consumed, not kept), one character per byte.</summary>
    public virtual int Read(out string value)
    {
        // Stays null at the end of the stream, whereas an empty line gives "". Both return 0, so
        // the value tells them apart.
        value = default!;
        if (!m_stream.CanRead)
        {
            HostLog.Error(CannotRead);
            return 0;
        }
        int b = m_stream.ReadByte();
        if (b < 0) return 0;
        var sb = new StringBuilder();
        while (b >= 0 && b != 0x0A)
        {
            sb.Append((char)b);
            b = m_stream.ReadByte();
        }
        value = sb.ToString();
        // Counts the characters kept, not the newline: "ab" and its 0x0A consume three bytes and
        // return 2.
        return value.Length;
    }

    public virtual int Read(byte[] buffer)
    {
        if (!m_stream.CanRead)
        {
            HostLog.Error(CannotRead);
            return 0;
        }
        // May fill less than the buffer; only the returned number of bytes is new.
        return m_stream.Read(buffer, 0, buffer.Length);
    }

    private bool CanWrite()
    {
        if (m_stream.CanWrite) return true;
        HostLog.Error(CannotWrite);
        return false;
    }

    public virtual void Write(bool value)
    {
        if (CanWrite()) m_stream.Write([value ? (byte)1 : (byte)0], 0, 1);
    }

    public virtual void Write(int value)
    {
        if (!CanWrite()) return;
        var b = new byte[4];
        // Low byte first, whatever the machine's own order: 258 is written as 02 01 00 00.
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        m_stream.Write(b, 0, 4);
    }

    public virtual void Write(float value)
    {
        if (!CanWrite()) return;
        var b = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        m_stream.Write(b, 0, 4);
    }

    public virtual void Write(string value)
    {
        if (!CanWrite()) return;
        // The newline is the terminator Read(out string) stops at, so a value containing one is
        // read back as several texts. Null writes just the newline.
        var b = Utf8NoBom.GetBytes(value + "\n");
        m_stream.Write(b, 0, b.Length);
    }

    public virtual unsafe void Write(IntPtr ptr, int size)
    {
        if (!CanWrite()) return;
        var b = new byte[size];
        // Copies unmanaged memory into an array the stream can take; ptr must have size readable
        // bytes.
        Marshal.Copy(ptr, b, 0, size);
        m_stream.Write(b, 0, size);
    }

    public void ReadLine(out string? value)
    {
        value = null;
        if (!m_stream.CanRead || m_reader is null)
        {
            HostLog.Error(CannotRead);
            return;
        }
        // Null here means the end of the text; the unreadable case above also gives null, but logs
        // an error.
        value = m_reader.ReadLine();
    }

    public void WriteLine(string value)
    {
        if (!m_stream.CanWrite || m_writer is null)
        {
            HostLog.Error(CannotWrite);
            return;
        }
        m_writer.WriteLine(value);
    }

    /// <summary>
    /// Copies from the input's current position until Read returns 0, and leaves both streams open.
    /// </summary>
    public static void CopyStream(Stream input, Stream output)
    {
        var buffer = new byte[512];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, n);
        output.Flush();
    }

    public MemoryStream UnCompressStream() => new();

    public void Flush() => m_stream.Flush();

    /// <summary>
    /// Closes the stream passed to the constructor, so its other users lose it too.
    /// </summary>
    public void Close() => m_stream.Close();
}
