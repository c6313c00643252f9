using System.Runtime.InteropServices;

namespace Scripting.Native;

/// <summary>
/// The Lua 5.4 C API calls the binding layer makes itself.
/// Imports marked <see cref="SuppressGCTransitionAttribute"/> neither allocate Lua memory, run Lua code,
/// raise Lua errors nor call back into C#; every other import keeps the ordinary transition.
/// </summary>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    public const int RegistryIndex = -1001000;
    public const int MultipleResults = -1;

    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserdata = 2, TNumber = 3,
        TString = 4, TTable = 5, TFunction = 6, TUserdata = 7, TThread = 8;

    // ---- non-allocating, never run Lua code ----

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_settop(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr l, int index, int* isNum);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr l, int index, int* isNum);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr l, int index1, int index2);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr l);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr l, void* p);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int index, long n);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr l, int index, int n);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr l, int index);

    /// <summary>Only for values already known to be strings: then nothing is converted or allocated.</summary>
    [DllImport(Lib, EntryPoint = "lua_tolstring", ExactSpelling = true), SuppressGCTransition]
    public static extern byte* lua_tolstring_of_string(IntPtr l, int index, nuint* len);

    // ---- may allocate, run metamethods, finalizers or Lua code ----

    [DllImport(Lib, ExactSpelling = true)]
    public static extern byte* lua_tolstring(IntPtr l, int index, nuint* len);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint len);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void lua_pushcclosure(IntPtr l, IntPtr fn, int n);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void lua_createtable(IntPtr l, int narr, int nrec);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int lua_setmetatable(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int lua_rawget(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void lua_rawset(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void lua_rawseti(IntPtr l, int index, long n);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int lua_getfield(IntPtr l, int index, byte* key);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void lua_setfield(IntPtr l, int index, byte* key);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int lua_gettable(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void lua_settable(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int lua_next(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void lua_len(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int luaL_loadbufferx(IntPtr l, byte* buff, nuint size, byte* name, byte* mode);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int luaL_ref(IntPtr l, int t);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void luaL_unref(IntPtr l, int t, int reference);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int lua_checkstack(IntPtr l, int n);

    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    public static void Remove(IntPtr l, int index)
    {
        lua_rotate(l, index, -1);
        lua_settop(l, -2);
    }

    public static int PCall(IntPtr l, int nargs, int nresults, int msgh) =>
        lua_pcallk(l, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);
}
