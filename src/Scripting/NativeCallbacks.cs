using System.Reflection;
using System.Runtime.InteropServices;
using Engine;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting;

/// <summary>
/// The C functions an environment hands to Lua: those the binding script takes, and the searcher of
/// each added module loader. No exception crosses them: a failure returns through
/// <see cref="LuaApi.Fail(IntPtr, Exception)"/>, which the binding script's wrappers raise in Lua.
/// </summary>
internal static unsafe class NativeCallbacks
{
    /// <summary>Pushes the C functions the binding script takes, in the order of its parameters.</summary>
    public static void PushBindingFunctions(IntPtr l)
    {
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Describe, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Resolve, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Collect, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&ObjectToString, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&IsNull, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&CallDelegate, 0);
    }

    /// <summary>Pushes the searcher of the environment's loader number <paramref name="loaderIndex"/>.</summary>
    public static void PushSearcher(IntPtr l, int loaderIndex)
    {
        LuaNative.lua_pushinteger(l, loaderIndex);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&SearchLoader, 1);
    }

    // ---------- the binding script's ----------

    [UnmanagedCallersOnly]
    private static int Describe(IntPtr l)
    {
        try
        {
            var b = ScriptRegistry.Get((int)LuaNative.lua_tointegerx(l, 1, null));
            LuaNative.lua_createtable(l, b.Members.Count, 3);
            LuaValues.PushString(l, b.Path);
            SetField(l, "path");
            if (b.EnumValues is { } values)
            {
                LuaNative.lua_createtable(l, 0, values.Count);
                foreach (var (name, value) in values)
                {
                    LuaNative.lua_pushinteger(l, value);
                    SetField(l, name);
                }
                SetField(l, "enum");
            }
            else if (b.Type.BaseType is { } baseType && ScriptRegistry.FindForType(baseType) is >= 0 and var baseId)
            {
                LuaNative.lua_pushinteger(l, baseId);
                SetField(l, "base");
            }
            if (HasStringIndexer(b.Type))
            {
                LuaNative.lua_pushboolean(l, 1);
                SetField(l, "stringkeys");
            }
            for (int i = 0; i < b.Members.Count; i++)
            {
                var m = b.Members[i];
                LuaNative.lua_createtable(l, 5, 0);
                LuaValues.PushString(l, m.Name);
                LuaNative.lua_rawseti(l, -2, 1);
                LuaNative.lua_pushinteger(l, (int)m.Kind);
                LuaNative.lua_rawseti(l, -2, 2);
                LuaNative.lua_pushcclosure(l, m.Function, 0);
                LuaNative.lua_rawseti(l, -2, 3);
                LuaNative.lua_pushinteger(l, m.Arity);
                LuaNative.lua_rawseti(l, -2, 4);
                LuaNative.lua_pushinteger(l, m.Results);
                LuaNative.lua_rawseti(l, -2, 5);
                LuaNative.lua_rawseti(l, -2, i + 1);
            }
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    /// <summary>Whether a name that is not a member can be an indexer's key (read once per type).</summary>
    private static bool HasStringIndexer(Type type) =>
        type.GetProperties().Any(p => p.GetIndexParameters() is [var key] && (key.ParameterType == typeof(string) || key.ParameterType == typeof(object)));

    private static void SetField(IntPtr l, string key)
    {
        LuaValues.PushString(l, key);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.lua_rawset(l, -3);
    }

    [UnmanagedCallersOnly]
    private static int Resolve(IntPtr l)
    {
        try
        {
            string path = LuaValues.ToText(l, 1) ?? "";
            int id = ScriptRegistry.Resolve(path);
            if (id == -1 && ScriptRegistry.HasNewAssemblies)
            {
                ScriptRegistry.RegisterLoadedAssemblies();
                id = ScriptRegistry.Resolve(path);
            }
            if (id >= 0) LuaNative.lua_pushinteger(l, id);
            else if (id == -2) LuaNative.lua_pushboolean(l, 1);
            else LuaNative.lua_pushnil(l);
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    [UnmanagedCallersOnly]
    private static int Collect(IntPtr l)
    {
        try
        {
            // The handle forgets its slot, so a userdata a finalizer brought back (or one whose __gc a
            // script called itself) can never reach the object that reuses the slot.
            var handle = ObjectHandle.At(l, 1);
            if (handle == null || handle->Id == ObjectHandle.Collected) return 0;
            LuaEnv.From(l).Objects.Release(handle->Id);
            handle->Id = ObjectHandle.Collected;
        }
        catch
        {
            // a finalizer has nowhere to report to; the slot simply stays taken
        }
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int ObjectToString(IntPtr l)
    {
        try
        {
            object? obj = LuaApi.ObjectAt(l, 1);
            LuaValues.PushString(l, obj?.ToString() ?? "null");
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    [UnmanagedCallersOnly]
    private static int IsNull(IntPtr l)
    {
        try
        {
            bool isNull = LuaNative.lua_type(l, 1) <= LuaNative.TNil || LuaApi.IsCollected(l, 1) || LuaApi.IsDestroyed(LuaApi.ObjectAt(l, 1));
            LuaNative.lua_pushboolean(l, isNull ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    /// <summary>Calls a C# delegate from Lua; arguments are converted to its parameter types.</summary>
    [UnmanagedCallersOnly]
    private static int CallDelegate(IntPtr l)
    {
        try
        {
            var env = LuaEnv.From(l);
            var d = (Delegate)LuaApi.ObjectAt(l, 1)!;
            var parameters = d.Method.GetParameters();
            var args = new object?[parameters.Length];
            for (int i = 0; i < args.Length; i++) args[i] = LuaValues.To(env, l, i + 2, parameters[i].ParameterType);
            object? result;
            try { result = d.DynamicInvoke(args); }
            catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
            if (d.Method.ReturnType == typeof(void)) return 0;
            LuaValues.Push(env, l, result);
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    /// <summary>Pushes the function that writes its one string argument to the host's log as an info line.</summary>
    public static void PushLogLine(IntPtr l) => LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&LogLine, 0);

    [UnmanagedCallersOnly]
    private static int LogLine(IntPtr l)
    {
        try
        {
            HostLog.Info(LuaValues.ToText(l, 1) ?? "");
            return 0;
        }
        catch (Exception e) { return LuaApi.Fail(l, e.Message); }
    }

    // ---------- module loaders' ----------

    /// <summary>The searcher of one added loader (upvalue 1: its index).</summary>
    [UnmanagedCallersOnly]
    private static int SearchLoader(IntPtr l)
    {
        try
        {
            var env = LuaEnv.From(l);
            var loader = env.Loader((int)LuaNative.lua_tointegerx(l, LuaNative.RegistryIndex - 1, null));
            string name = LuaValues.ToText(l, 1) ?? "";
            string path = name;
            byte[]? chunk;
            try { chunk = loader(ref path); }
            catch (ScriptNotFoundException) { chunk = null; }
            catch (Exception e) { return Rejected(l, e.Message); }
            if (chunk is null)
            {
                // Not found: require goes on to the next searcher and lists this line among the places tried.
                LuaValues.PushString(l, $"no file '{path}'");
                return 1;
            }
            if (chunk.AsSpan().StartsWith("\x1bLua"u8)) return Rejected(l, path + " is compiled Lua; only Lua text loads");
            if (LuaEnv.LoadText(l, chunk, env.FileChunkName(env.ModuleSourceName?.Invoke(name) ?? path)) != 0) return Rejected(l, LuaValues.ToText(l, -1) ?? "could not load " + path);
            LuaValues.PushString(l, path);
            return 2;
        }
        catch (Exception e) { return LuaApi.Fail(l, e.Message); }
    }

    /// <summary>A script the loader found but refused is logged whether or not the script that required it catches the error.</summary>
    private static int Rejected(IntPtr l, string message)
    {
        HostLog.Error(message);
        return LuaApi.Fail(l, message);
    }
}
