namespace Core.Net;

/// <summary>One network message: a header, an opaque body and the connection it arrived on.</summary>
public class Package
{
    public PackageHeader? header;
    public byte[]? data;
    public Client? c;

    public Package() { }

    /// <summary>A received message: the header as read from the stream and its body.</summary>
    internal Package(PackageHeader header, byte[] data)
    {
        this.header = header;
        this.data = data;
    }

    public virtual bool encode() => true;
    public virtual bool decode() => true;
    public virtual void SetKey(uint inKey) { }

    /// <summary>Setting a header makes its length match the current body (0 without a body).</summary>
    public PackageHeader? Header
    {
        get => header;
        set
        {
            header = value;
            if (header != null) header.length = data?.Length ?? 0;
        }
    }

    /// <summary>Setting a body makes the header's length match it; setting none leaves the length alone.</summary>
    public byte[]? Data
    {
        get => data;
        set
        {
            data = value;
            if (data != null && header != null) header.length = data.Length;
        }
    }

    public uint MessageID
    {
        get => header?.messageId ?? 0;
        set => EnsureHeader().messageId = value;
    }

    public uint ErrorID
    {
        get => header?.errorId ?? 0;
        set => EnsureHeader().errorId = value;
    }

    public Client? C
    {
        get => c;
        set => c = value;
    }

    /// <summary>Header plus body bytes, 0 without a header.</summary>
    public int AllSize => header == null ? 0 : header.Size() + header.length;

    /// <summary>The header serialized with its current fields, followed by the body; null without a header.</summary>
    public byte[]? GetBytes()
    {
        if (header == null) return null;
        int size = header.Size();
        var bytes = new byte[size + (data?.Length ?? 0)];
        header.Serial(bytes, 0);
        data?.CopyTo(bytes, size);
        return bytes;
    }

    private PackageHeader EnsureHeader()
    {
        // A message without a header gets the 12-byte base header, not the wire header.
        header ??= new PackageHeader { length = data?.Length ?? 0 };
        return header;
    }
}
