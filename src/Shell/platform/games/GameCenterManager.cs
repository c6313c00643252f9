using Core;

/// <summary>
/// Sign-in with a server-side check: the sign-in answer, then one answer of the check by the native side's method
/// names. At most one answer reaches the caller.
/// </summary>
public sealed class GameCenterManager : PersistentSingleton<GameCenterManager>
{
    public Action<bool, string>? loginCallBack;

    public void authenticateAndVerify(Action<bool, string>? callback)
    {
        loginCallBack = callback;
        var services = IGameServices.Current;
        services.SignIn(ok =>
        {
            HandleAuthenticated(ok);
            if (ok) services.Verify(IOSGameGameCenterVerifySuccess, IOSGameGameCenterVerifyFail);
        });
    }

    public void HandleAuthenticated(bool success)
    {
        XDebug.Log("gamecenter 授权： " + (success ? "True" : "False"));
        if (!success) Answer(false, "授权失败");
    }

    public void IOSGameGameCenterVerifyInfo(string info)
    {
        XDebug.Log("gamecenter 核对返回信息：：：" + info);
        Answer(true, info);
    }

    public void IOSGameGameCenterVerifyFail(string errorMsg)
    {
        XDebug.Log("gamecenter 核对结果失败：" + errorMsg);
        Answer(false, errorMsg);
    }

    public void IOSGameGameCenterVerifySuccess(string result)
    {
        XDebug.Log("gamecenter 核对成功" + result);
        Answer(true, result);
    }

    private void Answer(bool success, string message)
    {
        var callback = loginCallBack;
        loginCallBack = null;
        callback?.Invoke(success, message);
    }
}
