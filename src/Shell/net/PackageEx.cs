using Core.Util;

namespace Core.Net;

/// <summary>A message with the 8-byte wire header whose body is gzip-compressed when it is longer than 100 bytes.</summary>
public class PackageEx : Package
{
    /// <summary>Bodies longer than this many bytes are sent compressed.</summary>
    public const int COMPRESS_THRESHOLD = 100;

    public bool isEncode;
    public bool isDecode;

    public PackageEx()
    {
        header = new PackageHeaderEx();
    }

    internal PackageEx(PackageHeader header, byte[] data) : base(header, data) { }

    /// <summary>Compresses a body of more than 100 bytes, once; always true.</summary>
    public override bool encode()
    {
        if (isEncode) return true;
        isEncode = true;
        if (data == null || data.Length <= COMPRESS_THRESHOLD) return true;

        int sourceLength = data.Length;
        Core.Util.Data.CompressGZib(data, out var compressed);
        data = compressed;
        if (header != null)
        {
            header.length = compressed.Length;
            header.SetSourceLength((uint)sourceLength);
            header.SetCompressType((uint)NCompressType.Zip);
        }
        return true;
    }

    /// <summary>
    /// Inflates a body flagged as compressed, once, with the thread's reused decoder; false on a second call.
    /// Throws <see cref="InvalidDataException"/> for a damaged gzip stream or one inflating past
    /// <see cref="Core.Util.Data.MAX_INFLATED_SIZE"/>: the receiving connection treats that as a receive failure.
    /// </summary>
    public override bool decode()
    {
        if (isDecode) return false;
        isDecode = true;
        if (data == null || data.Length == 0 || header == null || header.GetCompressType() != (uint)NCompressType.Zip) return true;

        // A body without the gzip magic is kept as it is.
        if (data.Length < 2 || data[0] != 0x1F || data[1] != 0x8B) return true;
        data = GzipInflater.ForThisThread.Inflate(data);
        header.length = data.Length;
        return true;
    }
}
