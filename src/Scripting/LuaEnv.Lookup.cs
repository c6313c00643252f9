using System.Collections.Concurrent;

namespace Scripting;

/// <summary>Finding the environment of a Lua state, as a C function called from Lua must.</summary>
public sealed unsafe partial class LuaEnv
{
    private static readonly ConcurrentDictionary<IntPtr, LuaEnv> Envs = new();
    private static EnvEntry? _last;

    private readonly IntPtr _key;

    /// <summary>The environment owning a Lua state or any of its threads.</summary>
    internal static LuaEnv From(IntPtr l)
    {
        IntPtr key = KeyOf(l);
        var last = _last;
        if (last is not null && last.Key == key) return last.Env;
        if (!Envs.TryGetValue(key, out var env)) throw new InvalidOperationException("The Lua state has no environment.");
        _last = new EnvEntry(key, env);
        return env;
    }

    /// <summary>KeraLua keeps its own handle in the state's extra space; every thread of the state shares it.</summary>
    private static IntPtr KeyOf(IntPtr l) => *(IntPtr*)(l - IntPtr.Size);

    /// <summary>Makes <see cref="From"/> find this environment; returns the key it is found by.</summary>
    private IntPtr AddToLookup()
    {
        IntPtr key = KeyOf(State);
        if (key == IntPtr.Zero) throw new InvalidOperationException("The Lua state has no extra space value.");
        Envs[key] = this;
        return key;
    }

    private void RemoveFromLookup()
    {
        Envs.TryRemove(new KeyValuePair<IntPtr, LuaEnv>(_key, this)); // the key may already serve a newer state
        _last = null;
    }

    private sealed record EnvEntry(IntPtr Key, LuaEnv Env);
}
