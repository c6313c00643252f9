using System.Text;

namespace Scripting.Modules;

/// <summary>
/// What the built-in modules share: their C functions never raise a Lua error themselves (a longjmp
/// through managed frames is unsafe), they return <see cref="ErrorMarkerUpvalue"/> and a message
/// instead, and a small Lua wrapper around them turns that into <c>error(message, 2)</c>.
/// </summary>
internal static unsafe class ModuleSupport
{
    /// <summary>Every C function of a module has the error marker table as its first upvalue.</summary>
    public static readonly int ErrorMarkerUpvalue = LuaApi.UpvalueIndex(1);

    /// <summary>Returns the error marker and the message: the Lua wrapper raises it.</summary>
    public static int ReturnError(IntPtr l, string message)
    {
        LuaApi.lua_pushvalue(l, ErrorMarkerUpvalue);
        LuaApi.PushString(l, message);
        return 2;
    }

    /// <summary>Returns nil and the message, for functions that report failure as a result.</summary>
    public static int ReturnFailure(IntPtr l, string message)
    {
        LuaApi.lua_pushnil(l);
        LuaApi.PushString(l, message);
        return 2;
    }

    /// <summary>
    /// Pushes a C closure over <paramref name="fn"/> whose upvalues are copies of the
    /// <paramref name="upvalueCount"/> values at stack indices <paramref name="firstUpvalue"/> onwards.
    /// </summary>
    public static void PushClosure(IntPtr l, delegate* unmanaged<IntPtr, int> fn, int firstUpvalue, int upvalueCount)
    {
        for (int i = 0; i < upvalueCount; i++)
            LuaApi.lua_pushvalue(l, firstUpvalue + i);
        LuaApi.lua_pushcclosure(l, fn, upvalueCount);
    }

    /// <summary>
    /// Compiles <paramref name="wrapperSource"/> and calls it with the <paramref name="argCount"/> values
    /// on top of the stack, leaving its single result (the module table) in their place.
    /// If that fails (which only running out of memory can cause) the error message is left instead.
    /// </summary>
    public static void RunWrapper(IntPtr l, string wrapperSource, string chunkName, int argCount)
    {
        byte[] source = Encoding.UTF8.GetBytes(wrapperSource);
        byte[] name = Encoding.UTF8.GetBytes("=" + chunkName + "\0");
        byte[] mode = "t\0"u8.ToArray();
        int status;
        fixed (byte* s = source, n = name, m = mode)
            status = LuaApi.luaL_loadbufferx(l, s, (nuint)source.Length, n, m);
        if (status != 0)
        {
            // Stack: args..., message. Keep only the message.
            int failedTop = LuaApi.lua_gettop(l);
            LuaApi.lua_rotate(l, failedTop - argCount, 1);
            LuaApi.lua_settop(l, failedTop - argCount);
            return;
        }
        // Move the function below its arguments.
        int top = LuaApi.lua_gettop(l);
        LuaApi.lua_rotate(l, top - argCount, 1);
        LuaApi.lua_pcallk(l, argCount, 1, 0, IntPtr.Zero, IntPtr.Zero);
    }

    /// <summary>Reads an optional field of an options table without running metamethods.</summary>
    public static int RawGetField(IntPtr l, int tableIdx, string key)
    {
        LuaApi.PushString(l, key);
        return LuaApi.lua_rawget(l, tableIdx);
    }
}
