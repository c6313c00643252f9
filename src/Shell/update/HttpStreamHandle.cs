using System.Text;
using Core.Resource;

namespace XHttp;

/// <summary>Reads a binary list of <see cref="VersionData"/> records: a count, then per record
/// crc, devid, a 16-bit length and that many UTF-8 bytes of path, fileSize, opType, opId.</summary>
public sealed class HttpStreamHandle(Stream stream) : StreamHandle(stream)
{
    /// <summary>Reads a length-prefixed text. A negative length, or one longer than the rest of the stream,
    /// reads nothing and yields 0, so the record it belongs to is dropped.</summary>
    public override int Read(out string value)
    {
        value = "";
        int lengthCount = Read(out short length);
        if (lengthCount <= 0) return 0;
        if (length < 0 || length > m_stream.Length - m_stream.Position) return 0;
        var bytes = new byte[length];
        int read = m_stream.Read(bytes, 0, length);
        value = Encoding.UTF8.GetString(bytes, 0, read);
        return lengthCount + read;
    }

    public VersionData? ReadVersionData()
    {
        var data = new VersionData();
        if (Read(out data.crc) <= 0) return null;
        if (Read(out data.devid) <= 0) return null;
        if (Read(out data.path) <= 0) return null;
        if (Read(out data.fileSize) <= 0) return null;
        if (Read(out data.opType) <= 0) return null;
        if (Read(out data.opId) <= 0) return null;
        return data;
    }

    public List<VersionData> ReadVersionList()
    {
        var list = new List<VersionData>();
        if (Read(out int count) <= 0 || count <= 0) return list;
        for (int i = 0; i < count; i++)
        {
            if (m_stream.Position >= m_stream.Length) break;
            var data = ReadVersionData();
            if (data is not null) list.Add(data);
        }
        return list;
    }
}
