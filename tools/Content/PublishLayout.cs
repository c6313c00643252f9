using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Content;

/// <summary>
/// The update server's layout of one resource set: every file under its path followed by its MD5
/// digest, the version list "info/vjbin" + the list's digest, and the minimum-version record
/// "v3/m_v_d", both records as decimal-code text. Files of earlier sets stay, so clients that are
/// still downloading an older set can finish; the record is replaced last.
/// </summary>
public static class PublishLayout
{
    /// <summary>The game identifier every minimum-version record carries.</summary>
    public const string GameIdentifier = "quorvel";

    public const string MinVersionRecord = "v3/m_v_d";
    public const string VersionList = "info/vjbin";

    /// <summary>Files of the shipped data that are never hot-updated or are records themselves.</summary>
    private static bool IsPublished(string rel) =>
        !rel.StartsWith("v3/", StringComparison.Ordinal) && !rel.StartsWith("info/", StringComparison.Ordinal) &&
        rel != "HotConfig.lu" && !rel.Split('/')[^1].StartsWith('.');

    public readonly record struct Item(string Path, string Md5, int Size);

    public readonly record struct Result(int Files, long Bytes, string ListDigest);

    /// <summary>Publishes every file of sourceDir as resource version <paramref name="version"/> into resDir.</summary>
    public static Result Write(string resDir, string sourceDir, int version, string minVersion)
    {
        var items = Describe(sourceDir);
        long bytes = 0;
        foreach (var item in items)
        {
            var dest = Path.Combine(resDir, item.Path + item.Md5);
            bytes += item.Size;
            if (File.Exists(dest)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            WriteReplacing(dest, File.ReadAllBytes(Path.Combine(sourceDir, item.Path)));
        }
        var json = ListJson(items);
        var digest = Md5(Encoding.UTF8.GetBytes(json));
        WriteReplacing(Path.Combine(resDir, VersionList + digest), Encoding.ASCII.GetBytes(Encode(json)));
        WriteReplacing(Path.Combine(resDir, MinVersionRecord), Encoding.ASCII.GetBytes(Encode(Record(minVersion, version, digest))));
        return new Result(items.Count, bytes, digest);
    }

    /// <summary>Writes the records of a shipped data folder, describing its own files as resource version <paramref name="version"/>.</summary>
    public static void WriteShippedRecords(string dataDir, int version, string minVersion)
    {
        var json = ListJson(Describe(dataDir));
        WriteReplacing(Path.Combine(dataDir, VersionList), Encoding.ASCII.GetBytes(Encode(json)));
        WriteReplacing(Path.Combine(dataDir, MinVersionRecord),
            Encoding.ASCII.GetBytes(Encode(Record(minVersion, version, Md5(Encoding.UTF8.GetBytes(json))))));
    }

    public static string Record(string minVersion, int version, string listDigest) => $"{minVersion}|{version}|{listDigest}|{GameIdentifier}";

    /// <summary>The published files of a folder, by path in ordinal order.</summary>
    public static List<Item> Describe(string dir)
    {
        var items = new List<Item>();
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
            if (!IsPublished(rel)) continue;
            var content = File.ReadAllBytes(file);
            items.Add(new Item(rel, Md5(content), content.Length));
        }
        return items;
    }

    /// <summary>Compact JSON, members n, m, s in this order: the form the client writes too.</summary>
    public static string ListJson(IEnumerable<Item> items)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("version_list");
            foreach (var item in items)
            {
                w.WriteStartObject();
                w.WriteString("n", item.Path);
                w.WriteString("m", item.Md5);
                w.WriteNumber("s", item.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Decimal-code text: each ASCII byte as its decimal value, separated by single spaces.</summary>
    public static string Encode(string text) => string.Join(' ', Encoding.ASCII.GetBytes(text));

    public static string Md5(byte[] content) => Convert.ToHexStringLower(MD5.HashData(content));

    private static void WriteReplacing(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".part";
        File.WriteAllBytes(temp, content);
        File.Move(temp, path, overwrite: true);
    }
}
