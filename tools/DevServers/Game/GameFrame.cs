using System.Buffers.Binary;
using System.IO.Compression;

namespace DevServers.Game;

/// <summary>
/// The game protocol's framing, written independently of the client: an 8-byte little-endian header
/// (head word = message id &lt;&lt; 16 | error id &lt;&lt; 1 | compressed flag, then the body length) and the body,
/// gzip-compressed when it is longer than 100 bytes.
/// </summary>
public static class GameFrame
{
    public const int HeaderSize = 8;
    public const int CompressAbove = 100;

    /// <summary>Largest body the server accepts from a client; a larger announced length ends that connection.</summary>
    public const int MaxBody = 1 << 20;

    public static byte[] Build(ushort messageId, ReadOnlySpan<byte> body, ushort errorId = 0)
    {
        bool compress = body.Length > CompressAbove;
        var payload = compress ? Gzip(body) : body;
        var frame = new byte[HeaderSize + payload.Length];
        WriteHeader(frame, messageId, errorId, compress, payload.Length);
        payload.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    public static void WriteHeader(Span<byte> header, ushort messageId, ushort errorId, bool compressed, int length)
    {
        uint head = ((uint)messageId << 16) | ((uint)(errorId & 0x7FFF) << 1) | (compressed ? 1u : 0u);
        BinaryPrimitives.WriteUInt32LittleEndian(header, head);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], length);
    }

    public static (ushort MessageId, ushort ErrorId, bool Compressed, int Length) ReadHeader(ReadOnlySpan<byte> header)
    {
        uint head = BinaryPrimitives.ReadUInt32LittleEndian(header);
        return ((ushort)(head >> 16), (ushort)((head >> 1) & 0x7FFF), (head & 1) == 1, BinaryPrimitives.ReadInt32LittleEndian(header[4..]));
    }

    public static byte[] Gzip(ReadOnlySpan<byte> body)
    {
        var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(body);
        return output.ToArray();
    }

    /// <summary>Inflates a flagged gzip body, refusing to grow past <see cref="MaxBody"/>.</summary>
    public static byte[] Gunzip(byte[] body)
    {
        if (body.Length < 2 || body[0] != 0x1F || body[1] != 0x8B) return body;
        using var gz = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        var output = new MemoryStream();
        var piece = new byte[4096];
        int n;
        while ((n = gz.Read(piece)) > 0)
        {
            if (output.Length + n > MaxBody) throw new InvalidDataException("client body inflates past " + MaxBody + " bytes");
            output.Write(piece, 0, n);
        }
        return output.ToArray();
    }
}
