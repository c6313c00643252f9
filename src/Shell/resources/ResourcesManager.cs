using System.Collections;
using Core;
using Engine;
using Scripting;

namespace Core.Resource;

/// <summary>
/// Loads content bundles and their assets for the scripts and for scene loading. Dependencies load
/// first (from the group manifests "scene_mf", "ui_mf", "role_mf"), concurrent requests for one bundle
/// are served by one load, and bundles are reference-counted and unloaded when no longer used.
/// </summary>
[ScriptExport]
public sealed class ResourcesManager : PersistentSingleton<ResourcesManager>
{
    public const string ManifestAssetName = AssetBundleManifest.AssetName;

    /// <summary>One waiting call for assets of a bundle.</summary>
    public sealed class LoadAssetRequest
    {
        public Type assetType = typeof(object);
        public string[] assetNames = [];
        public Action<object?[]>? sharpFunc;
        public bool isScene;
    }

    // The maps are the manager's own bookkeeping: scripts neither see nor replace them.

    /// <summary>Directory key ("desktop/ui") → that group's manifest, in the order the groups were registered.</summary>
    [ScriptHidden] public readonly OrderedDictionary<string, AssetBundleManifest?> m_AssetBundleManifest_map = new(StringComparer.Ordinal);
    [ScriptHidden] public readonly Dictionary<string, string[]> m_AllManifest_map = new(StringComparer.Ordinal);
    [ScriptHidden] public readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    [ScriptHidden] public readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    /// <summary>Bundle path → requests waiting for it; a key means a load of that bundle is in flight.</summary>
    [ScriptHidden] public readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = new(StringComparer.Ordinal);
    public string platform_str = "ios";

    // File loads in flight, so that a bundle file is never read twice at once (a preload and a request overlapping).
    private readonly Dictionary<string, AssetBundleCreateRequest> _fileLoads = new(StringComparer.Ordinal);

    /// <summary>Sets the platform folder and registers one group manifest; initOK receives mfName.</summary>
    public void Initialize(string platform, string mfName, Action<string>? initOK)
    {
        platform_str = platform;
        LoadAsset<AssetBundleManifest>(mfName, [ManifestAssetName], objects =>
        {
            if (objects.Length > 0)
            {
                var key = mfName switch
                {
                    "scene_mf" => platform + "/scene",
                    "ui_mf" => platform + "/ui",
                    "role_mf" => platform + "/role",
                    _ => "",
                };
                var manifest = objects[0] as AssetBundleManifest;
                m_AssetBundleManifest_map[key] = manifest;
                m_AllManifest_map[key] = manifest?.GetAllAssetBundles() ?? [];
            }
            initOK?.Invoke(mfName);
        }, false);
    }

    /// <summary>Loads platform/abName and its dependencies without taking assets; onCallback receives that path.</summary>
    public void PreLoadAssetsBundle(string abName, Action<string>? onCallback)
    {
        var path = platform_str + "/" + abName;
        if (GetLoadedAssetBundle(path) is not null)
        {
            onCallback?.Invoke(path);
            return;
        }
        StartRoutine(OnLoadAssetBundle(path, typeof(SceneObject), onCallback));
    }

    public void LoadTemplate(string abName, string assetName, Action<object?[]>? func, bool isScene) =>
        LoadAsset<SceneObject>(abName, [assetName], func, isScene);

    public void LoadTemplate(string abName, string[] assetNames, Action<object?[]>? func) =>
        LoadAsset<SceneObject>(abName, assetNames, func, false);

    public void LoadTemplate(string abName, string[] assetNames) =>
        LoadAsset<SceneObject>(abName, assetNames, null, false);

    public string GetRealAssetPath(string abName) => platform_str + "/" + abName;

    /// <summary>Queues a request; the load routine already running for the bundle serves it, or a new one starts.</summary>
    [ScriptHidden]
    public void LoadAsset<T>(string name, string[] assetNames, Action<object?[]>? action, bool isScene) where T : class
    {
        var path = GetRealAssetPath(name);
        var request = new LoadAssetRequest { assetType = typeof(T), assetNames = assetNames, sharpFunc = action, isScene = isScene };
        if (m_LoadRequests.TryGetValue(path, out var waiting))
        {
            waiting.Add(request);
            return;
        }
        m_LoadRequests[path] = [request];
        StartRoutine(OnLoadAsset<T>(path));
    }

    /// <summary>Serves every request for one bundle, loading it first if needed.</summary>
    [ScriptHidden]
    public IEnumerator OnLoadAsset<T>(string path) where T : class
    {
        try
        {
            var info = GetLoadedAssetBundle(path);
            if (info is null)
            {
                yield return OnLoadAssetBundle(path, typeof(T), null);
                info = GetLoadedAssetBundle(path);
                if (info is null)
                {
                    XDebug.LogError("OnLoadAsset--->>>" + path);
                    yield break;
                }
            }
            if (!m_LoadRequests.TryGetValue(path, out var list)) yield break;
            // Requests appended while this routine waits are served in the same pass.
            for (int i = 0; i < list.Count; i++)
            {
                var request = list[i];
                var results = new List<object?>(request.assetNames.Length);
                if (!request.isScene)
                {
                    foreach (var assetName in request.assetNames)
                    {
                        var op = info.m_AssetBundle.LoadAssetAsync(assetName);
                        yield return op;
                        results.Add(op.Asset);
                    }
                }
                var callback = request.sharpFunc;
                request.sharpFunc = null;
                callback?.Invoke(results.ToArray());
                info.m_ReferencedCount += 1;
            }
        }
        finally
        {
            // Also when a callback raised an error: later requests for this bundle must not wait on a dead load.
            m_LoadRequests.Remove(path);
        }
    }

    /// <summary>Loads one bundle after its dependencies; onCallback receives path, also when no bundle was obtained.</summary>
    public IEnumerator OnLoadAssetBundle(string path, Type type, Action<string>? onCallback)
    {
        if (type != typeof(AssetBundleManifest))
        {
            foreach (var dep in GetAllDependenciesByName(path))
            {
                if (m_LoadedAssetBundles.TryGetValue(dep, out var loaded))
                {
                    loaded.m_ReferencedCount += 1;
                }
                else if (!m_LoadRequests.ContainsKey(dep))
                {
                    yield return OnLoadAssetBundle(dep, type, null);
                }
                else
                {
                    // Its own request is loading it: wait, so that this bundle is usable when it arrives,
                    // and count this bundle's use as for any already-loaded dependency.
                    yield return new WaitUntil(() => m_LoadedAssetBundles.ContainsKey(dep) || !m_LoadRequests.ContainsKey(dep));
                    if (m_LoadedAssetBundles.TryGetValue(dep, out var arrived)) arrived.m_ReferencedCount += 1;
                }
            }
        }
        if (!m_LoadedAssetBundles.ContainsKey(path)) yield return LoadBundleFile(path);
        onCallback?.Invoke(path);
    }

    private IEnumerator LoadBundleFile(string path)
    {
        if (!_fileLoads.TryGetValue(path, out var request))
        {
            if (WritableRoot.Refusal(path) is { } refusal)
            {
                XDebug.LogError($"Bundle path '{path}' is not a relative path under the file roots ({refusal}); not loaded.");
                yield break;
            }
            request = AssetBundle.LoadFromUrlAsync(FileUtil.GetWWWFixPath(path));
            _fileLoads[path] = request;
            request.Completed += _ =>
            {
                _fileLoads.Remove(path);
                if (request.AssetBundle is not null) m_LoadedAssetBundles[path] = new AssetBundleInfo(request.AssetBundle);
            };
        }
        yield return request;
    }

    /// <summary>All dependencies of path from the first manifest whose directory key path begins with.</summary>
    public string[] GetAllDependenciesByName(string path)
    {
        foreach (var (key, manifest) in m_AssetBundleManifest_map)
        {
            if (!path.StartsWith(key, StringComparison.Ordinal)) continue;
            var deps = manifest?.GetAllDependencies(path) ?? [];
            m_Dependencies[path] = deps;
            return deps;
        }
        return [];
    }

    public Hash128 GetAssetBundleHashByName(string path)
    {
        foreach (var (key, manifest) in m_AssetBundleManifest_map)
            if (path.StartsWith(key, StringComparison.Ordinal)) return manifest?.GetAssetBundleHash(path) ?? Hash128.Zero;
        return Hash128.Zero;
    }

    /// <summary>The record of a loaded bundle whose recorded dependencies are all loaded too, else null.</summary>
    public AssetBundleInfo? GetLoadedAssetBundle(string path)
    {
        if (!m_LoadedAssetBundles.TryGetValue(path, out var info)) return null;
        if (m_Dependencies.TryGetValue(path, out var deps))
            foreach (var dep in deps)
                if (!m_LoadedAssetBundles.ContainsKey(dep)) return null;
        return info;
    }

    public bool UnloadAssetBundle(string abName, bool isThorough, bool isRealAssetPath)
    {
        var path = isRealAssetPath ? abName : GetRealAssetPath(abName);
        var result = UnloadAssetBundleInternal(path, isThorough);
        UnloadDependencies(path, isThorough);
        return result;
    }

    public void UnloadDependencies(string path, bool isThorough)
    {
        if (!m_Dependencies.TryGetValue(path, out var deps)) return;
        foreach (var dep in deps) UnloadAssetBundleInternal(dep, isThorough);
        m_Dependencies.Remove(path);
    }

    public bool UnloadAssetBundleInternal(string path, bool isThorough)
    {
        var info = GetLoadedAssetBundle(path);
        if (info is null) return false;
        info.m_ReferencedCount -= 1;
        if (info.m_ReferencedCount > 0) return false;
        if (m_LoadRequests.ContainsKey(path)) return false;
        info.m_AssetBundle.Unload(isThorough);
        m_LoadedAssetBundles.Remove(path);
        return true;
    }

    /// <summary>Thoroughly unloads every bundle whose count allows it; the argument is not used.</summary>
    public void UnloadAllAssetBundle(bool isThorough)
    {
        foreach (var name in new[] { "scene_mf", "ui_mf", "role_mf" })
            HostLog.Info("is ok111：：：：：：；" + UnloadAssetBundle(name, true, false));
        foreach (var key in m_AssetBundleManifest_map.Keys.ToArray())
            UnloadKey("xiezai ziyuan  33333：：：：：：；", key);
        foreach (var key in m_AllManifest_map.Keys.ToArray())
            UnloadKey("xiezai ziyuan  4444444444：：：：：：；", key);
        var paths = new List<string>();
        foreach (var path in m_LoadedAssetBundles.Keys)
        {
            HostLog.Info("xiezai ziyuan  55555555：：：：：：；" + path);
            paths.Add(path);
        }
        foreach (var path in paths)
        {
            var r = UnloadAssetBundleInternal(path, true);
            UnloadDependencies(path, true);
            HostLog.Info("is ok：：：：：：；" + path + "  " + r);
        }
    }

    private void UnloadKey(string label, string key)
    {
        HostLog.Info(label + key);
        var r = UnloadAssetBundleInternal(key, true);
        UnloadDependencies(key, true);
        HostLog.Info("is ok：：：：：：；" + r);
    }
}
