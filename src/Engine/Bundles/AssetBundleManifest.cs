using System.Text.Json;

namespace Engine;

/// <summary>
/// The dependency manifest of a group of bundles: every bundle's name, all of its dependencies
/// (direct and indirect, each listed after the bundles it depends on) and its 128-bit hash.
/// Stored in a manifest bundle as the asset "AssetBundleManifest", as JSON:
/// <c>{ "bundles": [ { "name": "desktop/ui/main.ab", "hash": "…32 hex…", "dependencies": [ … ] } ] }</c>.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";

    private readonly string[] _names;
    private readonly Dictionary<string, (Hash128 Hash, string[] Dependencies)> _bundles;

    public AssetBundleManifest(IEnumerable<(string Name, Hash128 Hash, string[] Dependencies)> bundles)
    {
        _bundles = new Dictionary<string, (Hash128, string[])>(StringComparer.Ordinal);
        foreach (var (name, hash, deps) in bundles) _bundles[name] = (hash, deps);
        _names = _bundles.Keys.Order(StringComparer.Ordinal).ToArray();
        Name = AssetName;
    }

    /// <summary>Every bundle the manifest lists, in ordinal order.</summary>
    public string[] GetAllAssetBundles() => (string[])_names.Clone();

    /// <summary>All dependencies of a bundle, dependencies of dependencies first; empty for an unknown bundle.</summary>
    public string[] GetAllDependencies(string bundleName) =>
        _bundles.TryGetValue(bundleName, out var b) ? (string[])b.Dependencies.Clone() : [];

    /// <summary>The bundle's hash, or <see cref="Hash128.Zero"/> for an unknown bundle.</summary>
    public Hash128 GetAssetBundleHash(string bundleName) =>
        _bundles.TryGetValue(bundleName, out var b) ? b.Hash : Hash128.Zero;

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var name in _names)
            {
                var (hash, deps) = _bundles[name];
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("hash", hash.ToString());
                w.WriteStartArray("dependencies");
                foreach (var d in deps) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads a manifest; throws <see cref="InvalidDataException"/> for bad JSON or a name that is not a relative path.</summary>
    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json, string source)
    {
        var list = new List<(string, Hash128, string[])>();
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var name = b.GetProperty("name").GetString() ?? "";
                var deps = b.GetProperty("dependencies").EnumerateArray().Select(d => d.GetString() ?? "").ToArray();
                foreach (var n in deps.Prepend(name))
                    if (!BundlePath.IsSafeRelative(n)) throw new InvalidDataException($"{source}: '{n}' is not a relative bundle path.");
                Hash128.TryParse(b.GetProperty("hash").GetString(), out var hash);
                list.Add((name, hash, deps));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"{source} does not hold a valid bundle manifest: {e.Message}", e);
        }
        return new AssetBundleManifest(list);
    }

    internal override void DestroyNow() => MarkDestroyed();
}
