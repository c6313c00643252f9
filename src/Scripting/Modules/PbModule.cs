namespace Scripting.Modules;

/// <summary>The scripts' built-in module "pb" (Protocol Buffers).</summary>
public static class PbModule
{
    /// <summary>Opener for <c>require "pb"</c>: pushes the module table.</summary>
    public static int Open(IntPtr luaState)
    {
        LuaApi.lua_createtable(luaState, 0, 0);
        return 1;
    }
}
