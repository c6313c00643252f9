using Scripting.Native;

namespace Scripting;

/// <summary>
/// A Lua function held by C#. The typed <c>Call</c> overloads allocate nothing; a Lua error
/// throws <see cref="LuaScriptException"/> with the Lua traceback.
/// </summary>
public sealed class ScriptFunction : LuaReference
{
    internal ScriptFunction(LuaEnv env, int reference) : base(env, reference) { }

    public void Call()
    {
        int top = Begin();
        Env.Finish(top, 0);
    }

    public void Call(float arg)
    {
        int top = Begin();
        LuaNative.lua_pushnumber(Env.State, arg);
        Env.Finish(top, 1);
    }

    public void Call(int arg)
    {
        int top = Begin();
        LuaNative.lua_pushinteger(Env.State, arg);
        Env.Finish(top, 1);
    }

    public void Call(bool arg)
    {
        int top = Begin();
        LuaNative.lua_pushboolean(Env.State, arg ? 1 : 0);
        Env.Finish(top, 1);
    }

    /// <summary>Calls with two integers and a byte string (nil for null), as a network message reaches a script.</summary>
    public unsafe void Call(long first, long second, byte[]? bytes)
    {
        int top = Begin();
        var state = Env.State;
        LuaNative.lua_pushinteger(state, first);
        LuaNative.lua_pushinteger(state, second);
        if (bytes is null)
        {
            LuaNative.lua_pushnil(state);
        }
        else
        {
            fixed (byte* p = bytes) LuaNative.lua_pushlstring(state, p, (nuint)bytes.Length);
        }
        Env.Finish(top, 3);
    }

    /// <summary>
    /// Calls with a text and two integers, as a behaviour-tree task calls its script, and returns how many results
    /// came back; firstResult is the first when it is a number, else NaN.
    /// </summary>
    public unsafe int Call(string text, long first, long second, out double firstResult)
    {
        int top = Begin();
        var state = Env.State;
        LuaValues.PushString(state, text);
        LuaNative.lua_pushinteger(state, first);
        LuaNative.lua_pushinteger(state, second);
        Env.Call(top, 3, LuaNative.MultipleResults);
        int n = LuaNative.lua_gettop(state) - top - 1;
        firstResult = n > 0 && LuaNative.lua_type(state, top + 2) == LuaNative.TNumber ? LuaNative.lua_tonumberx(state, top + 2, null) : double.NaN;
        LuaNative.lua_settop(state, top);
        return n;
    }

    /// <summary>Calls with any arguments and returns every result, converted to natural C# values.</summary>
    public object?[] Call(params object?[] args)
    {
        int top = Begin();
        foreach (var a in args) LuaValues.Push(Env, Env.State, a);
        return Env.FinishWithResults(top, args.Length);
    }

    /// <summary>Calls and converts the first result to <typeparamref name="T"/>; used by delegate wrappers.</summary>
    public T? Invoke<T>(params object?[] args)
    {
        int top = Begin();
        foreach (var a in args) LuaValues.Push(Env, Env.State, a);
        return Env.FinishWithResult<T>(top, args.Length);
    }

    private int Begin()
    {
        if (Ref == 0) throw new ObjectDisposedException(nameof(ScriptFunction));
        int top = Env.BeginCall();
        LuaNative.lua_rawgeti(Env.State, LuaNative.RegistryIndex, Ref);
        return top;
    }
}
