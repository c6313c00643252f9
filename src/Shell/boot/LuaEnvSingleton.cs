using Scripting;

/// <summary>Owner of the one Lua environment.</summary>
public static class LuaEnvSingleton
{
    private static LuaEnv? instance;

    public static LuaEnv Instance => instance ??= new LuaEnv();

    /// <summary>True when an environment exists, without creating one.</summary>
    public static bool HasInstance => instance is not null;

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
        if (instance is null) return;
        instance.Dispose();
        instance = null;
    }
}
