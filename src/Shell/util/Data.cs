using System.Buffers;
using System.IO.Compression;

namespace Core.Util;

/// <summary>gzip and zlib compression of byte arrays.</summary>
[Scripting.ScriptExport]
public static class Data
{
    /// <summary>
    /// Upper bound, in bytes, of what any decompression here produces: 16 MiB. A small hostile stream can
    /// otherwise inflate to gigabytes; past this bound the input is rejected as damaged. It lies far above
    /// the largest body a connection can receive (81952 bytes) and above any body the game exchanges.
    /// </summary>
    public const int MAX_INFLATED_SIZE = 16 * 1024 * 1024;

    // The framework's compressors write nothing at all for empty input; these are the standard encodings of no data.
    private static readonly byte[] EmptyGzip = [0x1F, 0x8B, 0x08, 0, 0, 0, 0, 0, 0, 0xFF, 0x03, 0, 0, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] EmptyZlib = [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];
    private const int ZLIB_PIECE = 1024;

    /// <summary>gzip stream (default compression) of <paramref name="inData"/>; always true.</summary>
    public static bool CompressGZib(byte[] inData, out byte[] outData)
    {
        if (inData.Length == 0)
        {
            outData = EmptyGzip.ToArray();
            return true;
        }
        using var output = new MemoryStream(inData.Length / 2 + 32);
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(inData, 0, inData.Length);
        outData = output.ToArray();
        return true;
    }

    /// <summary>
    /// Inflates <paramref name="inData"/> when it starts with the gzip magic 0x1F 0x8B, else hands it back
    /// unchanged; true. Throws <see cref="InvalidDataException"/> for a damaged or truncated stream or one
    /// inflating past <see cref="MAX_INFLATED_SIZE"/>.
    /// </summary>
    public static bool DecompressGZib(byte[] inData, out byte[] outData)
    {
        if (inData.Length < 2 || inData[0] != 0x1F || inData[1] != 0x8B)
        {
            outData = inData;
            return true;
        }
        // The same decoder as message bodies: a framework GZipStream takes a stream that ends early as complete.
        outData = Core.Net.GzipInflater.ForThisThread.Inflate(inData);
        return true;
    }

    /// <summary>zlib stream (default level) of <paramref name="inData"/>, fed in pieces of 1024 bytes; always true.</summary>
    public static bool CompressZlib(byte[] inData, out byte[] outData)
    {
        if (inData.Length == 0)
        {
            outData = EmptyZlib.ToArray();
            return true;
        }
        using var output = new MemoryStream(inData.Length / 2 + 32);
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int pos = 0; pos < inData.Length; pos += ZLIB_PIECE)
                zlib.Write(inData, pos, Math.Min(ZLIB_PIECE, inData.Length - pos));
        }
        outData = output.ToArray();
        return true;
    }

    /// <summary>
    /// Inflates the zlib stream <paramref name="inData"/>; <paramref name="outDataRefLen"/> is not used; true.
    /// Throws <see cref="InvalidDataException"/> for a damaged stream or one inflating past <see cref="MAX_INFLATED_SIZE"/>.
    /// </summary>
    public static bool DecompressZlib(byte[] inData, out byte[] outData, int outDataRefLen)
    {
        using var zlib = new ZLibStream(new MemoryStream(inData, writable: false), CompressionMode.Decompress);
        outData = ReadBounded(zlib, ZLIB_PIECE, inData.Length);
        return true;
    }

    private static byte[] ReadBounded(Stream inflater, int pieceSize, int compressedLength)
    {
        // Most bodies inflate to a few times their compressed size; start there to avoid regrowing.
        using var output = new MemoryStream(Math.Min(compressedLength * 4, MAX_INFLATED_SIZE));
        var piece = ArrayPool<byte>.Shared.Rent(pieceSize);
        try
        {
            int n;
            while ((n = inflater.Read(piece, 0, pieceSize)) > 0)
            {
                if (output.Length + n > MAX_INFLATED_SIZE)
                    throw new InvalidDataException($"compressed data inflates past the limit of {MAX_INFLATED_SIZE} bytes");
                output.Write(piece, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(piece);
        }
        return output.ToArray();
    }
}
