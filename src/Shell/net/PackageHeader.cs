/*
 * Converts message headers to and from bytes and gives Package one set of virtual operations for
 * whichever header kind it holds. PackageFactory calls Unserial and uses the length to cut out the
 * body; Package.GetBytes calls Serial and appends the body.
 */
using System.Buffers.Binary;

namespace Core.Net;

/// <summary>
/// The 12-byte base header: message id, error id and body length, each a little-endian 32-bit word.
/// Defines the operations every header kind has; the wire between client and server uses <see cref="PackageHeaderEx"/>.
/// </summary>
public class PackageHeader
{
    public static readonly int ByteSize = 12;

    /// <summary>
    /// Counts body bytes only; Package.AllSize adds Size() to it.
    /// </summary>
    public int length;
    public uint messageId;
    public uint errorId;

    public int Length { get => length; set => length = value; }
    public uint MessageId { get => messageId; set => messageId = value; }
    public uint ErrorId { get => errorId; set => errorId = value; }

    /// <summary>
    /// Virtual because a derived header hides the static ByteSize, which a call through the base
    /// type would not see.
    /// </summary>
    public virtual int Size() => ByteSize;
    public virtual bool CheckSeqNum(uint inSeqNum) => true;
    public virtual uint GetSeqNum() => 0;
    public virtual uint GetCrcCheck() => 0;
    /// <summary>
    /// 0 equals NCompressType.No, so PackageEx.decode leaves the body as it is.
    /// </summary>
    public virtual uint GetCompressType() => 0;
    public virtual uint GetSourceLength() => 0;
    public virtual bool SetSeqNum(uint inSeq) => true;
    public virtual bool SetCrcCheck(uint inCrcCheck) => true;
    /// <summary>
    /// Accepts the value without storing it.
    /// </summary>
    public virtual bool SetCompressType(uint inType) => true;
    public virtual bool SetSourceLength(uint inLength) => true;

    public virtual bool Serial(byte[] dest, int offset)
    {
        if (dest.Length < Size()) return false;
        var span = dest.AsSpan(offset, 12);
        BinaryPrimitives.WriteUInt32LittleEndian(span, messageId);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], errorId);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], length);
        return true;
    }

    /// <summary>
    /// Length is read as signed and unchecked; PackageFactory.CreatePackage rejects negative
    /// values.
    /// </summary>
    public virtual bool Unserial(byte[] dest, int offset)
    {
        if (dest.Length < Size()) return false;
        var span = dest.AsSpan(offset, 12);
        messageId = BinaryPrimitives.ReadUInt32LittleEndian(span);
        errorId = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        length = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        return true;
    }
}
