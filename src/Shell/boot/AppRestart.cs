using Core.Net;
using Engine;
using HotUpdate;

/// <summary>
/// The scripts' quit and restart. Both stop the game, clear the advert, update, ping and socket managers (in
/// that order) and drop the Lua environment. A restart then asks the host to drop the run and boot it again
/// from the update scene once the current frame has ended, so the whole boot, update check included, runs again.
/// </summary>
public static class AppRestart
{
    /// <summary>True once the scripts asked for a restart in this run; the host boots a new run after the frame.</summary>
    public static bool Requested => RunContext.Current.Get<Request>() is not null;

    public static void Quit()
    {
        StopAndClear();
        DropEnvironment();
        Application.Quit();
    }

    public static void Restart(string? destroyGOStr)
    {
        StopAndClear();
        Tweens.KillAll(complete: true);
        foreach (var name in (destroyGOStr ?? "").Split('|'))
        {
            if (name.Length == 0 || SceneObject.Find(name) is not { } go) continue;
            XDebug.Log("���ٶ���" + name);
            EngineObject.Destroy(go);
        }
        DropEnvironment();
        RunContext.Current.Set(new Request());
    }

    private static void StopAndClear()
    {
        CsMain.Instance.stopGame();
        XUnionManager.Instance.clearInfo();
        UpdateMgr.Instance.clearInfo();
        PingServerManager.Instance.clearInfo();
        var sockets = XSocketManager.Instance;
        var open = sockets.c_map.Values.Concat(sockets.tmp_add_map.Values).Distinct().ToList();
        sockets.clearInfo();
        // The clients' owners are script objects of the environment about to go: nothing would ever close them.
        foreach (var c in open) c.Close();
    }

    private static void DropEnvironment() => LuaEnvSingleton.destroyEnv();

    private sealed class Request;
}
