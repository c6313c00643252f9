using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Scripting.Modules;

/// <summary>
/// The Lua C API calls the built-in modules use, imported from the same native library KeraLua loads.
/// The modules read and push strings as raw bytes, which KeraLua's wrappers only offer through
/// per-call byte arrays. Imports marked <see cref="SuppressGCTransitionAttribute"/> neither allocate
/// Lua memory, run Lua code nor raise errors; every other import keeps the normal transition.
/// </summary>
internal static unsafe class LuaApi
{
    private const string Lib = "lua54";

    public const int TNONE = -1, TNIL = 0, TBOOLEAN = 1, TLIGHTUSERDATA = 2, TNUMBER = 3, TSTRING = 4,
        TTABLE = 5, TFUNCTION = 6, TUSERDATA = 7, TTHREAD = 8;

    public const int REGISTRYINDEX = -1000000 - 1000;

    public static int UpvalueIndex(int i) => REGISTRYINDEX - i;

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr l, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr l, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern nuint lua_rawlen(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr l, int a, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr l, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr l, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr l, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr l, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_next(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(IntPtr l, int idx, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_copy(IntPtr l, int from, int to);

    // Raw stores may grow the table, but growing never runs a collection step, so no finalizer can run.
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawset(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawseti(IntPtr l, int idx, long n);

    // These allocate Lua objects, and an allocation can run a collection step with finalizers.
    [DllImport(Lib)] public static extern int lua_checkstack(IntPtr l, int n);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr l, int narr, int nrec);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr l, int idx);
    [DllImport(Lib)] public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint len);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged<IntPtr, int> fn, int n);
    [DllImport(Lib)] public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);
    [DllImport(Lib)] public static extern int luaL_loadbufferx(IntPtr l, byte* buff, nuint sz, byte* name, byte* mode);
    [DllImport(Lib)] public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    /// <summary>Only for values of type string: on a number it would convert in place and allocate.</summary>
    [DllImport(Lib), SuppressGCTransition] public static extern byte* lua_tolstring(IntPtr l, int idx, nuint* len);

    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>Moves the top value into <paramref name="idx"/>.</summary>
    public static void lua_replace(IntPtr l, int idx)
    {
        lua_copy(l, -1, idx);
        Pop(l, 1);
    }

    /// <summary>The bytes of the string at <paramref name="idx"/>; valid while the string stays on the stack.</summary>
    public static ReadOnlySpan<byte> StringBytes(IntPtr l, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(l, idx, &len);
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    // Not inlined: a caller holding a full transition sets up its frame on every call, even when
    // the branch that pushes a string is not taken.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // A non-null pointer even for an empty span: Lua copies nothing then.
            byte dummy = 0;
            lua_pushlstring(l, p == null ? &dummy : p, (nuint)bytes.Length);
        }
    }

    public static void PushString(IntPtr l, string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        Span<byte> buffer = max <= 256 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(s, buffer);
        PushBytes(l, buffer[..n]);
    }

    public static string ToText(IntPtr l, int idx) => Encoding.UTF8.GetString(StringBytes(l, idx));

    public static string TypeName(IntPtr l, int idx) => lua_type(l, idx) switch
    {
        TNIL or TNONE => "nil",
        TBOOLEAN => "boolean",
        TLIGHTUSERDATA or TUSERDATA => "userdata",
        TNUMBER => lua_isinteger(l, idx) != 0 ? "integer" : "number",
        TSTRING => "string",
        TTABLE => "table",
        TFUNCTION => "function",
        TTHREAD => "thread",
        _ => "unknown",
    };
}

/// <summary>
/// Reserves Lua stack space in large steps, so that a walk that needs a few slots per level calls
/// <c>lua_checkstack</c> (a full native transition) only now and then. Start each call with a new one.
/// </summary>
internal struct StackReserve
{
    private const int Step = 256;
    private int limit;

    /// <summary>False when Lua cannot grow its stack that far.</summary>
    public bool Ensure(IntPtr l, int slots)
    {
        int top = LuaApi.lua_gettop(l);
        return top + slots <= limit || Grow(l, top, slots);
    }

    // Apart from Ensure so that its callers, run once per nested level, carry no transition frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Grow(IntPtr l, int top, int slots)
    {
        if (LuaApi.lua_checkstack(l, slots + Step) == 0)
            return false;
        limit = top + slots + Step;
        return true;
    }
}
