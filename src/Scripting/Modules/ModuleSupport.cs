using System.Runtime.CompilerServices;
using System.Text;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>
/// What the built-in modules share: their C functions never raise a Lua error themselves (a longjmp
/// through managed frames is unsafe), they return <see cref="ErrorMarkerUpvalue"/> and a message
/// instead, and a small Lua wrapper around them turns that into <c>error(message, 2)</c>.
/// </summary>
internal static unsafe class ModuleSupport
{
    /// <summary>Every C function of a module has the error marker table as its first upvalue.</summary>
    public static readonly int ErrorMarkerUpvalue = UpvalueIndex(1);

    /// <summary>Returns the error marker and the message: the Lua wrapper raises it.</summary>
    public static int ReturnError(IntPtr l, string message)
    {
        lua_pushvalue(l, ErrorMarkerUpvalue);
        PushString(l, message);
        return 2;
    }

    /// <summary>Raises Lua's own argument error: "bad argument #2 to 'encode' (table expected, got number)".</summary>
    public static int ArgumentError(IntPtr l, int arg, string function, string expected) =>
        ReturnError(l, $"bad argument #{arg} to '{function}' ({expected} expected, got {LuaTypeName(l, arg)})");

    /// <summary>The type name Lua's argument errors use ("no value" for an absent argument).</summary>
    public static string LuaTypeName(IntPtr l, int idx) => lua_type(l, idx) switch
    {
        TNone => "no value",
        TNumber => "number",
        _ => TypeName(l, idx),
    };

    /// <summary>
    /// Pushes a C closure over <paramref name="fn"/> whose upvalues are copies of the
    /// <paramref name="upvalueCount"/> values at stack indices <paramref name="firstUpvalue"/> onwards.
    /// </summary>
    public static void PushClosure(IntPtr l, delegate* unmanaged<IntPtr, int> fn, int firstUpvalue, int upvalueCount)
    {
        for (int i = 0; i < upvalueCount; i++)
            lua_pushvalue(l, firstUpvalue + i);
        lua_pushcclosure(l, (IntPtr)fn, upvalueCount);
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
            status = luaL_loadbufferx(l, s, (nuint)source.Length, n, m);
        if (status != 0)
        {
            // Stack: args..., message. Keep only the message.
            int failedTop = lua_gettop(l);
            lua_rotate(l, failedTop - argCount, 1);
            lua_settop(l, failedTop - argCount);
            return;
        }
        // Move the function below its arguments.
        int top = lua_gettop(l);
        lua_rotate(l, top - argCount, 1);
        lua_pcallk(l, argCount, 1, 0, IntPtr.Zero, IntPtr.Zero);
    }

    /// <summary>Reads an optional field of an options table without running metamethods.</summary>
    public static int RawGetField(IntPtr l, int tableIdx, string key)
    {
        PushString(l, key);
        return lua_rawget(l, tableIdx);
    }

    /// <summary>The bytes of the string at <paramref name="idx"/>; valid while the string stays on the stack.</summary>
    /// <exception cref="InvalidOperationException">The value is not a string (callers check the type first).</exception>
    public static ReadOnlySpan<byte> StringBytes(IntPtr l, int idx)
    {
        byte* p = StringAt(l, idx, out nuint len);
        if (p == null) throw new InvalidOperationException($"string expected, got {TypeName(l, idx)}");
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    public static string ToText(IntPtr l, int idx) => Encoding.UTF8.GetString(StringBytes(l, idx));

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

    public static string TypeName(IntPtr l, int idx) => lua_type(l, idx) switch
    {
        TNil or TNone => "nil",
        TBoolean => "boolean",
        TLightUserdata or TUserdata => "userdata",
        TNumber => lua_isinteger(l, idx) != 0 ? "integer" : "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TThread => "thread",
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
        int top = lua_gettop(l);
        return top + slots <= limit || Grow(l, top, slots);
    }

    // Apart from Ensure so that its callers, run once per nested level, carry no transition frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Grow(IntPtr l, int top, int slots)
    {
        if (lua_checkstack(l, slots + Step) == 0)
            return false;
        limit = top + slots + Step;
        return true;
    }
}
