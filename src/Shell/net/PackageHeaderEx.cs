using System.Buffers.Binary;

namespace Core.Net;

/// <summary>
/// The 8-byte header used on the wire: a head word (message id in bits 16-31, error id in bits 1-15,
/// compression flag in bit 0) and the body length after compression, both little-endian.
/// Sequence number and source length are kept in memory only.
/// </summary>
public class PackageHeaderEx : PackageHeader
{
    public new static readonly int ByteSize = 8;

    public uint compress_type_;
    public uint seq_num_;
    public uint source_length_;

    public override int Size() => ByteSize;
    public override bool CheckSeqNum(uint inSeqNum) => true;
    public override uint GetSeqNum() => seq_num_;
    public override uint GetCrcCheck() => 0;
    public override uint GetCompressType() => compress_type_;
    public override uint GetSourceLength() => source_length_;

    public override bool SetSeqNum(uint inSeq)
    {
        seq_num_ = inSeq;
        return true;
    }

    public override bool SetCrcCheck(uint inCrcCheck) => true;

    public override bool SetCompressType(uint inType)
    {
        compress_type_ = inType & 0xFF;
        return true;
    }

    public override bool SetSourceLength(uint inLength)
    {
        source_length_ = inLength;
        return true;
    }

    public override bool Serial(byte[] dest, int offset)
    {
        if (dest.Length < ByteSize) return false;
        var span = dest.AsSpan(offset, 8);
        // Fields are not masked: senders keep messageId < 65536, errorId < 32768, compress_type_ in {0, 1}.
        uint head = (errorId << 1) | (messageId << 16) | compress_type_;
        BinaryPrimitives.WriteUInt32LittleEndian(span, head);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], length);
        return true;
    }

    public override bool Unserial(byte[] dest, int offset)
    {
        if (dest.Length < ByteSize) return false;
        var span = dest.AsSpan(offset, 8);
        uint head = BinaryPrimitives.ReadUInt32LittleEndian(span);
        length = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        messageId = head >> 16;
        errorId = (head >> 1) & 0x7FFF;
        compress_type_ = head & 1;
        return true;
    }
}
