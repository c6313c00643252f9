using System.Collections;
using Core;
using Engine;
using Scripting;

namespace Core.Resource;

/// <summary>
/// Loads one scene at a time from its scene bundle: releases unused assets, has the bundle manager load
/// the bundle, then loads the scene by name (replacing the loaded scenes), reporting progress every frame.
/// </summary>
[ScriptExport]
public sealed class ScenesManager : PersistentSingleton<ScenesManager>
{
    public const string BusyWarning = "正在加载其他场景!";

    public AsyncOperation? async_operation;
    public Action<object?[]?>? onloaded;
    public Action<double>? onProgress;
    public object?[]? ActionParams;
    public bool isLoadingScene;

    /// <summary>Loads the scene sceneName from the bundle abName in lower case + ".ab"; refused while another scene loads.</summary>
    public void CreateScene(string abName, string sceneName, Action<object?[]?>? loadedCallback, Action<double>? progressCallback, object?[]? actionParams)
    {
        if (isLoadingScene)
        {
            XDebug.LogWarning(BusyWarning);
            return;
        }
        isLoadingScene = true;
        AssetBundle.UnloadUnusedAssets();
        var bundleName = abName.ToLowerInvariant() + AppConst.ExtName;
        onloaded = loadedCallback;
        onProgress = progressCallback;
        ActionParams = actionParams;
        var resources = ResourcesManager.Instance;
        bool bundleArrived = false;
        resources.LoadTemplate(bundleName, sceneName, _ =>
        {
            bundleArrived = true;
            StartRoutine(LoadScene(sceneName));
        }, true);
        StartRoutine(WatchBundleLoad(resources, resources.GetRealAssetPath(bundleName), sceneName, () => bundleArrived));
    }

    /// <summary>Loads the scene by name from the loaded bundles and waits for it; then calls back with the action parameters.</summary>
    public IEnumerator LoadScene(string scene_name)
    {
        var operation = AssetBundle.LoadSceneAsync(scene_name);
        if (operation is null)
        {
            Fail($"Cannot load the scene '{scene_name}': its bundle holds no scene of that name.");
            yield break;
        }
        async_operation = operation;
        yield return operation;
        if (operation.Error is not null)
        {
            Fail($"Cannot load the scene '{scene_name}': {operation.Error}");
            yield break;
        }
        isLoadingScene = false;
        async_operation = null;
        onloaded?.Invoke(ActionParams);
    }

    // The bundle manager drops requests for a bundle it cannot load without calling back; without this
    // watch the loading flag would stay set and every later scene load would be refused.
    private IEnumerator WatchBundleLoad(ResourcesManager resources, string path, string sceneName, Func<bool> arrived)
    {
        yield return new WaitUntil(() => arrived() || !resources.m_LoadRequests.ContainsKey(path));
        if (!arrived()) Fail($"Cannot load the scene '{sceneName}': the scene bundle {path} could not be loaded.");
    }

    private void Fail(string message)
    {
        XDebug.LogError(message);
        isLoadingScene = false;
        async_operation = null;
        onloaded = null;
        onProgress = null;
        ActionParams = null;
    }

    protected override void Update()
    {
        if (isLoadingScene && async_operation is not null && onProgress is not null) onProgress(async_operation.Progress);
    }
}
