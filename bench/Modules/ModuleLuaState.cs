using KeraLua;
using Scripting;

namespace Bench.Modules;

/// <summary>
/// The product's Lua environment, with the built-in modules registered as the shell registers them,
/// and "rapidjson" and "pb" required into globals: what scripts actually run in.
/// </summary>
internal sealed class ModuleLuaState : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly Lua lua;

    public Lua State => lua;

    public ModuleLuaState()
    {
        BuiltinModules.Register(env);
        lua = Lua.FromIntPtr(env.State);
        Run("json = require 'rapidjson'; pb = require 'pb'");
    }

    public void Run(string code)
    {
        if (lua.DoString(code))
            throw new InvalidOperationException("Lua error: " + lua.ToString(-1));
    }

    /// <summary>Calls a global function without arguments and drops its result.</summary>
    public void Call(string function)
    {
        lua.GetGlobal(function);
        if (lua.PCall(0, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException("Lua error: " + lua.ToString(-1));
        lua.Pop(1);
    }

    public void SetBytes(string global, byte[] bytes)
    {
        lua.PushBuffer(bytes);
        lua.SetGlobal(global);
    }

    public void Dispose() => env.Dispose();
}
