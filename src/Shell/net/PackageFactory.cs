namespace Core.Net;

/// <summary>Builds messages with the 12-byte base header and cuts complete messages out of received bytes.</summary>
public class PackageFactory
{
    public virtual int HeaderSize() => PackageHeader.ByteSize;

    public virtual PackageHeader? CreatePackageHeader(byte[] data, int offset, int length)
    {
        if (length < HeaderSize()) return null;
        var h = new PackageHeader();
        return h.Unserial(data, offset) ? h : null;
    }

    public virtual Package CreatePackage() => new();

    /// <summary>A received message around the header and body cut from the stream.</summary>
    protected virtual Package CreatePackage(PackageHeader header, byte[] body) => new(header, body);

    /// <summary>
    /// The first complete message in <paramref name="length"/> valid bytes of <paramref name="data"/> from
    /// <paramref name="offset"/>, or null while its header or body has not fully arrived.
    /// Throws <see cref="InvalidDataException"/> for a header announcing a negative body length.
    /// </summary>
    public Package? CreatePackage(byte[] data, int offset, int length)
    {
        if (data.Length < offset + length) return null;
        var h = CreatePackageHeader(data, offset, length);
        if (h == null) return null;
        if (length - HeaderSize() < h.length) return null;
        if (h.length < 0)
            throw new InvalidDataException($"message {h.messageId} announces a negative body length ({h.length})");

        var body = new byte[h.length];
        Buffer.BlockCopy(data, offset + HeaderSize(), body, 0, body.Length);
        return CreatePackage(h, body);
    }
}
