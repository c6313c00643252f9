using Engine;
using Scripting;

/// <summary>Owner of the run's one Lua environment; the environment closes when the run ends.</summary>
public static class LuaEnvSingleton
{
    /// <summary>The environment, made on first use; in a run the scripts restarted or quit, the error that abandons the call.</summary>
    public static LuaEnv Instance => RunContext.Current.Get<LuaEnv>() ?? (AppRestart.IsAbandoned ? throw AppRestart.Abandoned() : Create());

    /// <summary>True when an environment exists, without creating one.</summary>
    public static bool HasInstance => RunContext.Current.Get<LuaEnv>() is not null;

    private static LuaEnv Create()
    {
        var run = RunContext.Current;
        var env = run.Own(new LuaEnv());
        run.Set(env);
        AppRestart.Prepare(env);
        return env;
    }

    /// <summary>
    /// Drops the main component's references to the environment and closes it, which collects all it
    /// held; nothing of it runs afterwards, so the main component's script functions go too.
    /// </summary>
    public static void destroyEnv()
    {
        var main = CsMain.Instance;
        main.luaEnv = null;
        main.tdAccount = null;
        main.updateCall = main.lateFrameCall = main.appFocusCall = main.appPauseCall = null;
        var run = RunContext.Current;
        if (run.Get<LuaEnv>() is not { } env) return;
        run.Set<LuaEnv>(null);
        run.Disown(env);
        env.Dispose();
    }
}
