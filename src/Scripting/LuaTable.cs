using System.Collections;
using Scripting.Native;

namespace Scripting;

/// <summary>A Lua table held by C#. Reads and writes honour the table's metatable.</summary>
public sealed unsafe class LuaTable : LuaReference, IEnumerable<KeyValuePair<object, object?>>
{
    internal LuaTable(LuaEnv env, int reference) : base(env, reference) { }

    public T? Get<T>(string key)
    {
        int top = PushField(key);
        try { return LuaValues.To<T>(Env, Env.State, -1); }
        finally { LuaNative.lua_settop(Env.State, top); }
    }

    public object? Get(string key) => Get<object>(key);

    /// <summary><c>t[index]</c>, as an element of a sequence.</summary>
    public T? Get<T>(long index)
    {
        IntPtr l = Env.State;
        int top = Env.BeginCall(LuaEnv.Helper.Get);
        Push(l);
        LuaNative.lua_pushinteger(l, index);
        Env.Call(top, 2, 1);
        try { return LuaValues.To<T>(Env, l, -1); }
        finally { LuaNative.lua_settop(l, top); }
    }

    /// <summary>The value as text; none unless it is a string or a number.</summary>
    public string? GetString(string key)
    {
        int top = PushField(key);
        try { return LuaValues.ToText(Env.State, -1); }
        finally { LuaNative.lua_settop(Env.State, top); }
    }

    /// <summary>The value's truth in Lua: false for nil and false.</summary>
    public bool GetBool(string key)
    {
        int top = PushField(key);
        bool b = LuaNative.lua_toboolean(Env.State, -1) != 0;
        LuaNative.lua_settop(Env.State, top);
        return b;
    }

    public void Set(string key, object? value)
    {
        IntPtr l = Env.State;
        int top = Env.BeginCall(LuaEnv.Helper.Set);
        try
        {
            Push(l);
            LuaValues.PushString(l, key);
            LuaValues.Push(Env, l, value);
        }
        catch
        {
            LuaNative.lua_settop(l, top);
            throw;
        }
        Env.Finish(top, 3);
    }

    /// <summary>The length operator's result (<c>#t</c>).</summary>
    public int Length
    {
        get
        {
            IntPtr l = Env.State;
            int top = Env.BeginCall(LuaEnv.Helper.Length);
            Push(l);
            Env.Call(top, 1, 1);
            long n = LuaNative.lua_tointegerx(l, -1, null);
            LuaNative.lua_settop(l, top);
            return (int)n;
        }
    }

    /// <summary>Every key and value, as natural C# values (integer keys as long).</summary>
    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator()
    {
        Env.ThrowIfDisposed();
        IntPtr l = Env.State;
        int top = LuaNative.lua_gettop(l);
        var items = new List<KeyValuePair<object, object?>>();
        try
        {
            Push(l);
            LuaNative.lua_pushnil(l);
            while (LuaNative.lua_next(l, -2) != 0)
            {
                object key = LuaValues.ToAny(Env, l, -2)!;
                items.Add(new(key, LuaValues.ToAny(Env, l, -1)));
                LuaNative.Pop(l, 1);
            }
        }
        finally { LuaNative.lua_settop(l, top); }
        return items.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Leaves <c>t[key]</c> on the stack top; returns the stack height to restore.</summary>
    private int PushField(string key)
    {
        IntPtr l = Env.State;
        int top = Env.BeginCall(LuaEnv.Helper.Get);
        Push(l);
        LuaValues.PushString(l, key);
        Env.Call(top, 2, 1);
        return top;
    }
}
