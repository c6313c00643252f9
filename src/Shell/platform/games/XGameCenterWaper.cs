using Engine;

/// <summary>
/// The scripts' game services: sign-in, scores and achievement progress, and the achievements and a leaderboard
/// read back as JSON. Everything but "friend" needs the local player signed in first.
/// </summary>
public static class XGameCenterWaper
{
    public const int AUTH_SUCCESS = 0;
    public const int AUTH_ED = 1;
    public const int AUTH_FAILED = 2;

    /// <summary>Free for the scripts to read and write.</summary>
    public static bool gameCenterState
    {
        get => RunContext.Current.Get<State>() is not null;
        set => RunContext.Current.Set(value ? new State() : null);
    }

    /// <summary>
    /// Signs the local player in and answers (state, player id, player name, ""): <see cref="AUTH_SUCCESS"/>,
    /// <see cref="AUTH_ED"/> when already signed in, <see cref="AUTH_FAILED"/>.
    /// </summary>
    public static void authenticateGameCenter(Action<int, string, string, string>? on_callback) => Authenticate(on_callback);

    internal static void Authenticate(Action<int, string, string, string>? on_callback)
    {
        var services = IGameServices.Current;
        if (services.IsSignedIn)
        {
            Answer(on_callback, AUTH_ED, services);
            return;
        }
        services.SignIn(ok => Answer(on_callback, ok ? AUTH_SUCCESS : AUTH_FAILED, services));
    }

    private static void Answer(Action<int, string, string, string>? callback, int state, IGameServices services)
    {
        var player = services.LocalPlayer;
        callback?.Invoke(state, player.id, player.userName, "");
    }

    public static void doGameCenter(string type, string id, int num, string call)
    {
        var services = IGameServices.Current;
        switch (type)
        {
            case "achievement" when services.IsSignedIn:
                HostLog.Info("显示GameCenter成就面板");
                services.LoadAchievements(list => Reply("成就json：", GameServiceJson.Array(list), call));
                break;
            case "leaderboard" when services.IsSignedIn:
                HostLog.Info("显示GameCenter排行榜面板");
                services.LoadScores(id, list => Reply("积分json：", GameServiceJson.Array(list), call));
                break;
            case "score" when services.IsSignedIn:
                HostLog.Info("上传GameCenter 积分： " + num + "  " + id);
                services.ReportScore(num, id, ok => HostLog.Info("上传GameCenter 积分是否成功：" + (ok ? "True" : "False")));
                break;
            case "progress" when services.IsSignedIn:
                HostLog.Info("上传GameCenter 成就:" + num + "   " + id);
                services.ReportProgress(id, num, ok => HostLog.Info("上传GameCenter 成就是否成功：" + (ok ? "True" : "False")));
                break;
            case "friend":
                services.LoadFriends((ok, friends) =>
                {
                    HostLog.Info("获取到好友：" + (ok ? "True" : "False"));
                    if (ok)
                        foreach (var f in friends) HostLog.Info("* friend = " + f);
                });
                break;
        }
    }

    /// <summary>Logs the JSON and calls the global function named call, looked up now.</summary>
    private static void Reply(string label, string json, string call)
    {
        HostLog.Info(label + json);
        LuaEnvSingleton.Instance.CallGlobal(call, json);
    }

    private sealed class State;
}
