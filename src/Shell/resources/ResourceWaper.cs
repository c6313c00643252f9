using Core.Resource;
using Engine;
using Scripting;

/// <summary>
/// The scripts' resource API: bundles, assets and scenes. Callbacks are named by the script as global
/// functions, looked up when they fire (a name with no function behind it is not called); the scene
/// progress callback is a script function handed over directly.
/// </summary>
[ScriptExport]
public static class ResourceWaper
{
    /// <summary>Registers the group manifest mfName ("scene_mf", "ui_mf", "role_mf") of a platform folder; then calls onInitStr(mfName).</summary>
    public static void init(string platform, string mfName, string? onInitStr) =>
        ResourcesManager.Instance.Initialize(platform, mfName, name => CallGlobal(onInitStr, name));

    /// <summary>Releases the bundle platform/abName and its dependencies by reference count; true when it was unloaded.</summary>
    public static bool UnloadAssetBundle(string abName, bool isThorough) =>
        ResourcesManager.Instance.UnloadAssetBundle(abName, isThorough, false);

    /// <summary>
    /// Loads assetName from the bundle platform/abName and calls onInstantiateStr(obj, argParam, abName):
    /// obj is a new copy in the current scene for an object template, the asset itself otherwise, nil when absent.
    /// </summary>
    public static void Instantiate(string abName, string assetName, string? onInstantiateStr, object? argParam) =>
        ResourcesManager.Instance.LoadTemplate(abName, [assetName], objects =>
        {
            if (objects.Length == 0) return;
            var obj = objects[0] is SceneObject template ? SceneObject.Instantiate(template) : objects[0];
            CallGlobal(onInstantiateStr, obj, argParam, abName);
        });

    /// <summary>
    /// Loads the scene sceneName from the scene bundle abName (lower-cased, ".ab" added). onProgressStr receives
    /// the progress (0 to 1) every frame of the scene load; the global named onInstantiateStr, looked up now, is called when done.
    /// </summary>
    public static void InstantiateScene(string abName, string sceneName, string? onInstantiateStr, ScriptFunction? onProgressStr)
    {
        var onLoaded = string.IsNullOrEmpty(onInstantiateStr) ? null : LuaEnvSingleton.Instance.GetGlobalFunction(onInstantiateStr);
        ScenesManager.Instance.CreateScene(abName, sceneName,
            _ => onLoaded?.Call(),
            onProgressStr is null ? null : progress => onProgressStr.Call((float)progress),
            null);
    }

    /// <summary>Loads the bundle platform/abName and its dependencies ahead of use; then calls onCallbackStr(full bundle path).</summary>
    public static void PreLoadAB(string abName, string? onCallbackStr) =>
        ResourcesManager.Instance.PreLoadAssetsBundle(abName, path => CallGlobal(onCallbackStr, path));

    private static void CallGlobal(string? name, params object?[] args)
    {
        if (!string.IsNullOrEmpty(name)) LuaEnvSingleton.Instance.CallGlobal(name, args);
    }
}
