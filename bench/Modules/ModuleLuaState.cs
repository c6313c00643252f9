using KeraLua;
using Scripting.Modules;

namespace Bench.Modules;

/// <summary>A Lua state with the standard libraries and the "rapidjson" and "pb" modules as globals.</summary>
internal static class ModuleLuaState
{
    // Held statically so the collector never frees a delegate Lua still points at.
    private static readonly LuaFunction JsonOpener = RapidJsonModule.Open;
    private static readonly LuaFunction PbOpener = PbModule.Open;

    public static Lua Create()
    {
        var lua = new Lua();
        lua.OpenLibs();
        lua.GetGlobal("package");
        lua.GetField(-1, "preload");
        lua.PushCFunction(JsonOpener);
        lua.SetField(-2, "rapidjson");
        lua.PushCFunction(PbOpener);
        lua.SetField(-2, "pb");
        lua.Pop(2);
        Run(lua, "json = require 'rapidjson'; pb = require 'pb'");
        return lua;
    }

    public static void Run(Lua lua, string code)
    {
        if (lua.DoString(code))
            throw new InvalidOperationException("Lua error: " + lua.ToString(-1));
    }

    /// <summary>Calls a global function without arguments and drops its result.</summary>
    public static void Call(Lua lua, string function)
    {
        lua.GetGlobal(function);
        if (lua.PCall(0, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException("Lua error: " + lua.ToString(-1));
        lua.Pop(1);
    }

    public static void SetBytes(Lua lua, string global, byte[] bytes)
    {
        lua.PushBuffer(bytes);
        lua.SetGlobal(global);
    }
}
