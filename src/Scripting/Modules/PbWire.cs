using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Scripting.Modules;

/// <summary>A malformed or hostile message, or a table that does not fit its type.</summary>
internal sealed class PbException(string message) : Exception(message);

/// <summary>A growable output buffer with the protobuf wire primitives.</summary>
internal sealed class PbWriter
{
    private byte[] buffer = new byte[1024];
    private int pos;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, pos);

    public void Reset() => pos = 0;

    public void WriteVarint(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            buffer[pos++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[pos++] = (byte)value;
    }

    public void WriteTag(int number, int wireType) => WriteVarint((uint)(number << 3 | wireType));

    public void WriteFixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(pos), value);
        pos += 4;
    }

    public void WriteFixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(pos), value);
        pos += 8;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteVarint((ulong)bytes.Length);
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(pos));
        pos += bytes.Length;
    }

    /// <summary>Reserves one byte for a length prefix; the body follows. Pass the result to <see cref="EndLength"/>.</summary>
    public int BeginLength()
    {
        Ensure(1);
        return pos++;
    }

    /// <summary>Writes the body's length at the reserved place, moving the body if the length needs more bytes.</summary>
    public void EndLength(int reserved)
    {
        int bodyStart = reserved + 1;
        int length = pos - bodyStart;
        int size = VarintSize((uint)length);
        if (size > 1)
        {
            Ensure(size - 1);
            buffer.AsSpan(bodyStart, length).CopyTo(buffer.AsSpan(reserved + size));
            pos += size - 1;
        }
        uint value = (uint)length;
        int at = reserved;
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[at] = (byte)value;
    }

    private static int VarintSize(uint value) => value < 1u << 7 ? 1 : value < 1u << 14 ? 2 : value < 1u << 21 ? 3 : value < 1u << 28 ? 4 : 5;

    private void Ensure(int extra)
    {
        if (pos + extra > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, pos + extra));
    }
}

/// <summary>
/// Reads wire primitives from a span. <see cref="End"/> is the limit of the message being read;
/// every length is checked against it, so no read goes past the input or allocates from a length.
/// </summary>
internal ref struct PbReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    public int Pos;
    public int End = data.Length;

    public readonly bool AtEnd => Pos >= End;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadVarint()
    {
        // Tags and small numbers take one byte.
        if (Pos < End && data[Pos] < 0x80)
            return data[Pos++];
        return ReadLongVarint();
    }

    private ulong ReadLongVarint()
    {
        if (End - Pos >= 10)
            return ReadVarintUnchecked();
        ulong result = 0;
        int start = Pos;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (Pos >= End)
                throw Truncated("varint", start);
            byte b = data[Pos++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return result;
        }
        throw OverlongVarint(start);
    }

    /// <summary>The common case of <see cref="ReadLongVarint"/>: ten bytes are at hand, so no byte needs an end check.</summary>
    private ulong ReadVarintUnchecked()
    {
        var bytes = data.Slice(Pos, 10);
        ulong result = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            result |= (ulong)(b & 0x7F) << (7 * i);
            if (b < 0x80)
            {
                Pos += i + 1;
                return result;
            }
        }
        throw OverlongVarint(Pos);
    }

    public uint ReadFixed32()
    {
        if (End - Pos < 4)
            throw Truncated("fixed32", Pos);
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(Pos, 4));
        Pos += 4;
        return v;
    }

    public ulong ReadFixed64()
    {
        if (End - Pos < 8)
            throw Truncated("fixed64", Pos);
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(Pos, 8));
        Pos += 8;
        return v;
    }

    /// <summary>Reads a length prefix and returns the end of the body it announces.</summary>
    public int ReadLengthEnd()
    {
        int at = Pos;
        ulong length = ReadVarint();
        if (length > (ulong)(End - Pos))
            throw PastEnd(length, at);
        return Pos + (int)length;
    }

    // Built apart from the reads so that those stay small enough to inline.
    private static PbException Truncated(string what, int at) => new($"invalid {what} value at offset {at}");

    private static PbException OverlongVarint(int at) => new($"invalid varint value at offset {at}");

    private static PbException PastEnd(ulong length, int at) => new($"un-finished bytes (len {length} at offset {at})");

    public ReadOnlySpan<byte> ReadBytes()
    {
        int end = ReadLengthEnd();
        var bytes = data[Pos..end];
        Pos = end;
        return bytes;
    }

    /// <summary>Moves past the next tag when it is exactly <paramref name="tag"/>; otherwise stays put.</summary>
    public bool SkipTag(ulong tag)
    {
        int p = Pos;
        for (; tag >= 0x80; tag >>= 7)
        {
            if (p >= End || data[p++] != (byte)(tag | 0x80))
                return false;
        }
        if (p >= End || data[p++] != tag)
            return false;
        Pos = p;
        return true;
    }

    /// <summary>
    /// How many values of <paramref name="wire"/> type, each after the first preceded by
    /// <paramref name="tag"/>, follow one another from here: a size for the list they fill. Stops
    /// quietly at anything malformed, which the read itself then reports.
    /// </summary>
    public readonly int CountRun(ulong tag, int wire)
    {
        var probe = this;
        int count = 0;
        while (probe.TrySkipValue(wire))
        {
            count++;
            if (!probe.SkipTag(tag))
                break;
        }
        return count;
    }

    /// <summary>How many values of <paramref name="wire"/> type the packed body that starts here holds; 0 when malformed.</summary>
    public readonly int CountPacked(int wire)
    {
        var probe = this;
        if (!probe.TryReadVarint(out ulong length) || length > (ulong)(End - probe.Pos))
            return 0;
        var body = data.Slice(probe.Pos, (int)length);
        switch (wire)
        {
            case WireType.Fixed32: return body.Length / 4;
            case WireType.Fixed64: return body.Length / 8;
            default:
                int count = 0;
                foreach (byte b in body)
                {
                    if (b < 0x80)
                        count++;
                }
                return count;
        }
    }

    private bool TrySkipValue(int wire)
    {
        switch (wire)
        {
            case WireType.Varint:
                return TryReadVarint(out _);
            case WireType.Fixed64:
            case WireType.Fixed32:
                int size = wire == WireType.Fixed64 ? 8 : 4;
                if (End - Pos < size)
                    return false;
                Pos += size;
                return true;
            case WireType.Len:
                if (!TryReadVarint(out ulong length) || length > (ulong)(End - Pos))
                    return false;
                Pos += (int)length;
                return true;
            default:
                return false;
        }
    }

    private bool TryReadVarint(out ulong value)
    {
        value = 0;
        for (int shift = 0; shift < 64 && Pos < End; shift += 7)
        {
            byte b = data[Pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return true;
        }
        return false;
    }

    /// <summary>Skips a field of the given wire type whose tag has been read.</summary>
    public void Skip(int wireType, int number, int depth)
    {
        switch (wireType)
        {
            case WireType.Varint: ReadVarint(); break;
            case WireType.Fixed64: ReadFixed64(); break;
            case WireType.Fixed32: ReadFixed32(); break;
            case WireType.Len: Pos = ReadLengthEnd(); break;
            case WireType.StartGroup:
                if (depth >= PbLimits.MaxDepth)
                    throw new PbException($"groups nested too deep at offset {Pos}");
                while (true)
                {
                    int at = Pos;
                    ulong tag = ReadVarint();
                    int wt = (int)(tag & 7);
                    if (wt == WireType.EndGroup)
                    {
                        if ((int)(tag >> 3) != number)
                            throw new PbException($"mismatched end of group at offset {at}");
                        return;
                    }
                    Skip(wt, (int)(tag >> 3), depth + 1);
                }
            default:
                throw new PbException($"invalid wire type {wireType} at offset {Pos}");
        }
    }
}

internal static class PbLimits
{
    /// <summary>Deepest nesting of messages the coders follow.</summary>
    public const int MaxDepth = 100;
}
