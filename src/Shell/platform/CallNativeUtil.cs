using Core;
using Scripting;

/// <summary>
/// The bridge to the activity that hosts the game: each operation calls one activity method by
/// name on the calling thread and yields its answer. Nothing is cached; failures reach the caller.
/// </summary>
[ScriptExport]
public sealed class CallNativeUtil : PersistentSingleton<CallNativeUtil>
{
    private static object? Call(string method, params string[] args) => DesktopActivity.Current.Call(method, args);

    /// <summary>The device's locale, for example "en-US".</summary>
    public string getLocaleInfo()
    {
        XDebug.Log("调用获取区域方法");
        return (string)Call("vek_getinfo")!;
    }

    /// <summary>The build number as decimal text.</summary>
    public string getBundleVersionCore()
    {
        var code = (string)Call("vek_get_bundleversioncode")!;
        XDebug.Log("bundleversioncore：" + code);
        return code;
    }

    /// <summary>True when an application that opens the URL is available.</summary>
    public bool canOpenURL(string urlStr) => (bool)Call("isInstallApp", urlStr)!;

    /// <summary>True when the process runs with administrator rights (the desktop meaning of a rooted device).</summary>
    public bool isRootSystem() => (bool)Call("isRootSystem")!;

    public void restartApp() => Call("restartApp");

    public void tdRegisterEvent(string accountid) => Call("vek_call_android_td_event_register", accountid);

    public void tdLoginEvent(string accountid) => Call("vek_call_android_td_event_login", accountid);

    public void tdCreateRoleEvent(string rolename) => Call("vek_call_android_td_event_createrole", rolename);

    public void tdCustomEvent(string eventtype) => Call("vek_call_android_td_event_custom", eventtype);

    /// <summary>No keychain on this platform: always empty text.</summary>
    public string getKeyChain() => "";

    public void saveKeyChain(string keyc) { }

    public void deleteKeyChain() { }
}
