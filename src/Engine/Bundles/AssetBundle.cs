using System.Text.Json;

namespace Engine;

/// <summary>
/// A loaded bundle file: named assets (object templates, textures, texts, binary files, scenes, a
/// manifest) that are decoded the first time they are asked for. A bundle name can be loaded once at
/// a time. Unloading with its objects destroys every asset taken from it; without, they stay usable
/// until <see cref="UnloadUnusedAssets"/> finds them unreferenced.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private static BundleState S => RunContext.Current.Bundles;
    private static Dictionary<string, AssetBundle> Loaded => S.Loaded;
    private static List<EngineObject> Orphans => S.Orphans;

    private readonly Dictionary<string, BundleEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _taken = new(StringComparer.Ordinal);

    private AssetBundle(BundleFile.Contents contents)
    {
        Name = contents.Name;
        Dependencies = contents.Dependencies.ToArray();
        Hash = contents.Hash;
        foreach (var e in contents.Entries) _entries[e.Name] = e;
        IsStreamedSceneAssetBundle = contents.Entries.Any(e => e.Kind == BundleAssetKind.Scene);
    }

    /// <summary>The bundles whose assets this bundle's templates and scenes refer to.</summary>
    public string[] Dependencies { get; }

    /// <summary>MD5 of the bundle file.</summary>
    public Hash128 Hash { get; }

    /// <summary>True when the bundle holds scenes (which load by name, not as assets).</summary>
    public bool IsStreamedSceneAssetBundle { get; }

    /// <summary>Starts loading the bundle file at a path or file:// URL; completes on a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromUrlAsync(string url) => new(url);

    /// <summary>Decodes and registers a bundle, or logs why it cannot and yields null.</summary>
    internal static AssetBundle? Open(byte[] file, string source)
    {
        BundleFile.Contents contents;
        try
        {
            contents = BundleFile.Read(file, source);
        }
        catch (InvalidDataException e)
        {
            HostLog.Error(e.Message);
            return null;
        }
        if (Loaded.ContainsKey(contents.Name))
        {
            HostLog.Error($"Cannot load {source}: the bundle {contents.Name} is already loaded; unload it first.");
            return null;
        }
        var bundle = new AssetBundle(contents);
        Loaded[bundle.Name] = bundle;
        return bundle;
    }

    public static IReadOnlyCollection<AssetBundle> GetAllLoadedAssetBundles() => Loaded.Values;

    /// <summary>The loaded bundle of that name, or null.</summary>
    public static AssetBundle? Find(string name) => Loaded.GetValueOrDefault(name);

    /// <summary>Names of the assets that load as objects (scenes excluded).</summary>
    public string[] GetAllAssetNames() =>
        _entries.Values.Where(e => e.Kind != BundleAssetKind.Scene).Select(e => e.Name).ToArray();

    /// <summary>Names of the scenes the bundle holds.</summary>
    public string[] GetAllScenePaths() =>
        _entries.Values.Where(e => e.Kind == BundleAssetKind.Scene).Select(e => e.Name).ToArray();

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>The asset of that name, decoded on first use; null when the bundle holds none (or it is a scene).</summary>
    public object? LoadAsset(string name)
    {
        if (IsDestroyed) throw new InvalidOperationException($"The bundle {Name} has been unloaded.");
        if (_taken.TryGetValue(name, out var asset) && asset is not EngineObject { IsDestroyed: true }) return asset;
        if (!_entries.TryGetValue(name, out var entry) || entry.Kind == BundleAssetKind.Scene) return null;
        var decoded = Decode(entry);
        if (decoded is not null) _taken[name] = decoded;
        return decoded;
    }

    /// <summary>Loads an asset for a routine to wait on; its <see cref="AssetBundleRequest.Asset"/> is null when absent.</summary>
    public AssetBundleRequest LoadAssetAsync(string name) => new(LoadAsset(name));

    /// <summary>Releases the bundle. With unloadAllLoadedObjects, every asset taken from it is destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        foreach (var asset in _taken.Values)
        {
            if (asset is not EngineObject eo) continue;
            if (unloadAllLoadedObjects) DestroyImmediate(eo);
            else Orphans.Add(eo);
        }
        _taken.Clear();
        _entries.Clear();
        Loaded.Remove(Name);
        MarkDestroyed();
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in Loaded.Values.ToArray()) b.Unload(unloadAllObjects);
    }

    /// <summary>
    /// Starts loading a scene held by a loaded bundle, replacing the loaded scenes. Null (with an error
    /// logged) when no loaded bundle holds a scene of that name.
    /// </summary>
    public static SceneLoadOperation? LoadSceneAsync(string sceneName)
    {
        foreach (var b in Loaded.Values)
        {
            if (!b._entries.TryGetValue(sceneName, out var e) || e.Kind != BundleAssetKind.Scene) continue;
            BundleAssetResolver.Install();
            return SceneManager.LoadSceneAsync(sceneName, System.Text.Encoding.UTF8.GetString(e.Payload.Span));
        }
        HostLog.Error($"No loaded bundle holds the scene '{sceneName}'; load its scene bundle first.");
        return null;
    }

    /// <summary>
    /// Destroys the assets of bundles unloaded without their objects that no component of any live object
    /// refers to (through a public field or property, or an array or list of them).
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        Orphans.RemoveAll(static o => o.IsDestroyed);
        if (Orphans.Count > 0)
        {
            var used = AssetReferences.InUse(World.AllObjects, Orphans);
            foreach (var asset in Orphans)
                if (!used.Contains(asset)) DestroyImmediate(asset);
            Orphans.RemoveAll(static o => o.IsDestroyed);
        }
        op.Finish();
        return op;
    }

    private object? Decode(BundleEntry entry)
    {
        try
        {
            return entry.Kind switch
            {
                BundleAssetKind.Template => BuildTemplate(entry),
                BundleAssetKind.Texture => BundleTextures.Decode(entry.Name, entry.Payload),
                BundleAssetKind.Text or BundleAssetKind.Binary => new TextAsset(entry.Name, entry.Payload.ToArray()),
                BundleAssetKind.Manifest => AssetBundleManifest.Parse(entry.Payload.Span, $"{Name}:{entry.Name}"),
                _ => null,
            };
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or FormatException or ArgumentException)
        {
            HostLog.Error($"Cannot load asset '{entry.Name}' of bundle {Name}: {e.Message}");
            return null;
        }
    }

    private static SceneObject BuildTemplate(BundleEntry entry)
    {
        var json = System.Text.Encoding.UTF8.GetString(entry.Payload.Span);
        var document = SceneDocument.Parse(json, entry.Name);
        BundleAssetResolver.Install();
        var roots = document.Instantiate();
        if (roots.Count != 1)
        {
            foreach (var r in roots) DestroyImmediate(r);
            throw new InvalidDataException($"a template holds exactly one root object, this one {roots.Count}");
        }
        // The builder stores the root switched off so that nothing of a template ever runs; its own
        // active flag is restored under the switched-off holder, and copies take it from there.
        var root = roots[0];
        root.Transform.SetParent(TemplateHolder().Transform, false);
        using var doc = JsonDocument.Parse(json);
        root.SetActive(!doc.RootElement.TryGetProperty(BundleBuilder.TemplateActiveProperty, out var a) || a.ValueKind != JsonValueKind.False);
        return root;
    }

    private static SceneObject TemplateHolder()
    {
        var s = S;
        if (s.TemplateHolder is { IsDestroyed: false } holder) return holder;
        holder = new SceneObject("[bundle templates]");
        holder.SetActive(false);
        DontDestroyOnLoad(holder);
        s.TemplateHolder = holder;
        return holder;
    }

    internal override void DestroyNow() => Unload(true);

    public override string ToString() => $"{Name} (AssetBundle)";
}

/// <summary>The bundles of a run: the loaded ones, assets left by unloaded ones, and the holder of templates.</summary>
internal sealed class BundleState
{
    public readonly Dictionary<string, AssetBundle> Loaded = new(StringComparer.Ordinal);
    public readonly List<EngineObject> Orphans = new();
    public SceneObject? TemplateHolder;
}
