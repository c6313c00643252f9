using Scripting;

/// <summary>Owner of the one Lua environment.</summary>
public static class LuaEnvSingleton
{
    private static LuaEnv? instance;

    public static LuaEnv Instance => instance ??= new LuaEnv();

    /// <summary>True when an environment exists, without creating one.</summary>
    public static bool HasInstance => instance is not null;

    /// <summary>Drops the environment (after a full collection) and the main component's references to it.</summary>
    public static void destroyEnv()
    {
        var main = CsMain.Instance;
        main.luaEnv = null;
        main.tdAccount = null;
        if (instance is null) return;
        instance.FullGc();
        instance = null;
    }
}
