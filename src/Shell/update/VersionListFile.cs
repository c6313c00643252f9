using System.Buffers;
using System.Text;
using System.Text.Json;
using Core.Resource;

namespace HotUpdate;

/// <summary>
/// Writes the list being updated as the device's version list, the same bytes as
/// <c>stringTobin(list.ToJson())</c>. Each entry's decimal-code text is kept from one save to the next and
/// made again only when its digest or size changed, so a checkpoint copies what it wrote before instead of
/// encoding the whole list again, and allocates only for the entries that changed.
/// </summary>
internal sealed class VersionListFile
{
    private static readonly byte[] Head = Encoding.ASCII.GetBytes(DecimalCode.Encode(VersionList.JsonHead));
    private static readonly byte[] Tail = Encoding.ASCII.GetBytes(DecimalCode.Encode(VersionList.JsonTail));
    private static readonly byte[] Comma = Encoding.ASCII.GetBytes(DecimalCode.Encode(","));

    private sealed record Encoded(string Md5, int Size, byte[] Code);

    private Dictionary<string, Encoded> _entries = new();
    private MemoryStream _file = new();
    private readonly ArrayBufferWriter<byte> _json = new();
    private Utf8JsonWriter? _writer;

    /// <summary>Saves the entries, in the map's order, under the writable root; false when the file could not be written.</summary>
    public bool Save(Dictionary<string, VersionItem> list, string path)
    {
        _file.SetLength(0);
        _file.Write(Head);
        bool first = true;
        foreach (var item in list.Values)
        {
            _file.WriteByte((byte)' ');
            if (!first)
            {
                _file.Write(Comma);
                _file.WriteByte((byte)' ');
            }
            first = false;
            _file.Write(CodeOf(item));
        }
        _file.WriteByte((byte)' ');
        _file.Write(Tail);
        _file.Position = 0;
        return FileUtil.Save(_file, path);
    }

    /// <summary>Drops what is kept between saves.</summary>
    public void Forget()
    {
        _entries = new Dictionary<string, Encoded>();
        _file = new MemoryStream();
    }

    private byte[] CodeOf(VersionItem item)
    {
        if (_entries.TryGetValue(item.n, out var kept) && kept.Size == item.s && string.Equals(kept.Md5, item.m, StringComparison.Ordinal))
            return kept.Code;
        _json.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_json, VersionList.JsonOptions);
        else _writer.Reset(_json);
        VersionList.WriteItem(_writer, item);
        _writer.Flush();
        // Through text, as stringTobin does: a character outside ASCII becomes one "?".
        var code = Encoding.ASCII.GetBytes(DecimalCode.Encode(Encoding.UTF8.GetString(_json.WrittenSpan)));
        _entries[item.n] = new Encoded(item.m, item.s, code);
        return code;
    }
}
