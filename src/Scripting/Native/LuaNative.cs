using System.Runtime.InteropServices;

namespace Scripting.Native;

/// <summary>
/// The Lua 5.4 C API imports of the whole library: the binding layer and the built-in modules.
/// One rule decides <see cref="SuppressGCTransitionAttribute"/>: an import skips the runtime's
/// transition only if it can neither allocate Lua memory, raise a Lua error, nor run Lua or C# code.
/// An allocation can run a collector step, and its finalizers include the binding's own C# <c>__gc</c>;
/// a raised error would unwind through a frame the runtime does not know. Everything else keeps the
/// transition, even where it is usually harmless (raw sets can grow a table or raise on a nil key,
/// <c>lua_next</c> raises on a bad key, <c>lua_tolstring</c> of a number allocates).
/// </summary>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    public const int RegistryIndex = -1001000;
    public const int MultipleResults = -1;

    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserdata = 2, TNumber = 3,
        TString = 4, TTable = 5, TFunction = 6, TUserdata = 7, TThread = 8;

    public static int UpvalueIndex(int i) => RegistryIndex - i;

    // ---- neither allocate, raise nor run code ----

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    /// <summary>Would run <c>__close</c> only for slots marked with <c>lua_toclose</c>, which this library never does.</summary>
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
    public static extern void* lua_topointer(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern nuint lua_rawlen(IntPtr l, int index);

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
    public static extern void lua_copy(IntPtr l, int from, int to);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int index, long n);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr l, int index, int n);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr l, int index);

    /// <summary>
    /// <c>lua_tolstring</c> for a value that is a string: then nothing is converted or allocated.
    /// Call it only through <see cref="StringAt"/>, which checks the type first.
    /// </summary>
    [DllImport(Lib, EntryPoint = "lua_tolstring", ExactSpelling = true), SuppressGCTransition]
    private static extern byte* lua_tolstring_of_string(IntPtr l, int index, nuint* len);

    // ---- may allocate, raise, or run metamethods, finalizers or Lua code ----

    /// <summary>Converts a number in place, allocating its text.</summary>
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
    public static extern void lua_rawset(IntPtr l, int index);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern void lua_rawseti(IntPtr l, int index, long n);

    [DllImport(Lib, ExactSpelling = true)]
    public static extern int lua_next(IntPtr l, int index);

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

    // ---- macros of lua.h ----

    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    public static void Remove(IntPtr l, int index)
    {
        lua_rotate(l, index, -1);
        lua_settop(l, -2);
    }

    /// <summary>Moves the top value into <paramref name="index"/>.</summary>
    public static void Replace(IntPtr l, int index)
    {
        lua_copy(l, -1, index);
        lua_settop(l, -2);
    }

    public static int PCall(IntPtr l, int nargs, int nresults, int msgh) =>
        lua_pcallk(l, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);

    /// <summary>The bytes of the string at <paramref name="index"/>, valid while it stays on the stack; null for any other value.</summary>
    public static byte* StringAt(IntPtr l, int index, out nuint length)
    {
        length = 0;
        if (lua_type(l, index) != TString) return null;
        nuint n;
        byte* s = lua_tolstring_of_string(l, index, &n);
        length = n;
        return s;
    }
}
