using System.Text;
using System.Text.Json;

namespace HotUpdate;

/// <summary>The version list: every file of a resource set. Stored as compact JSON in decimal-code text.</summary>
public sealed class VersionList
{
    public VersionItem[] version_list = [];

    /// <summary>The JSON before the first entry and after the last; entries are separated by commas.</summary>
    internal const string JsonHead = "{\"version_list\":[", JsonTail = "]}";

    internal static readonly JsonWriterOptions JsonOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Compact JSON, members in the order n, m, s.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, JsonOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("version_list");
            foreach (var item in version_list) WriteItem(w, item);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>One entry as a compact JSON object.</summary>
    internal static void WriteItem(Utf8JsonWriter w, VersionItem item)
    {
        w.WriteStartObject();
        w.WriteString("n", item.n);
        w.WriteString("m", item.m);
        w.WriteNumber("s", item.s);
        w.WriteEndObject();
    }

    /// <summary>Reads any JSON object with a "version_list" array of items with n, m and s; other members are ignored.
    /// Throws <see cref="FormatException"/> when the text is not such a list.</summary>
    public static VersionList FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("version_list", out var array) || array.ValueKind != JsonValueKind.Array)
                throw new FormatException("The version list has no \"version_list\" array.");
            var items = new VersionItem[array.GetArrayLength()];
            int i = 0;
            foreach (var e in array.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object ||
                    !e.TryGetProperty("n", out var n) || n.ValueKind != JsonValueKind.String ||
                    !e.TryGetProperty("m", out var m) || m.ValueKind != JsonValueKind.String ||
                    !e.TryGetProperty("s", out var s) || !s.TryGetInt32(out int size))
                    throw new FormatException($"Entry {i} of the version list lacks a text n, a text m or a 32-bit number s.");
                items[i++] = new VersionItem { n = n.GetString()!, m = m.GetString()!, s = size };
            }
            return new VersionList { version_list = items };
        }
        catch (JsonException e)
        {
            throw new FormatException("The version list is not valid JSON: " + e.Message, e);
        }
    }
}
