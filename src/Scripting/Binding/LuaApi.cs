using System.ComponentModel;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>An argument a script passed cannot be converted to the C# parameter.</summary>
public sealed class LuaArgumentException(string message) : Exception(message);

/// <summary>
/// What generated glue functions call: argument checks for overload selection, argument readers,
/// result pushers and the failure path. Hot readers and pushers use only imports that skip the
/// GC transition, so a call from Lua costs no more than the C function pointer itself.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class LuaApi
{
    /// <summary>First result of a glue function that failed; the second is the message, raised at the caller's line.</summary>
    internal static readonly void* FailureMarker = (void*)Marshal.AllocHGlobal(1);

    /// <summary>First result of a glue function passing a Lua error back; the second is the error value, raised as it is.</summary>
    internal static readonly void* RaiseMarker = (void*)Marshal.AllocHGlobal(1);

    public static int Top(IntPtr l) => LuaNative.lua_gettop(l);

    // ---------- checks used to pick an overload ----------

    public static bool IsNil(IntPtr l, int i) => LuaNative.lua_type(l, i) <= LuaNative.TNil;
    public static bool IsBoolean(IntPtr l, int i) => LuaNative.lua_type(l, i) == LuaNative.TBoolean;
    public static bool IsNumber(IntPtr l, int i) => LuaNative.lua_type(l, i) == LuaNative.TNumber;

    /// <summary>An integer, or a float with an integral value.</summary>
    public static bool IsIntegral(IntPtr l, int i)
    {
        if (LuaNative.lua_type(l, i) != LuaNative.TNumber) return false;
        if (LuaNative.lua_isinteger(l, i) != 0) return true;
        double d = LuaNative.lua_tonumberx(l, i, null);
        return Math.Floor(d) == d && !double.IsInfinity(d);
    }

    public static bool IsString(IntPtr l, int i) => LuaNative.lua_type(l, i) is LuaNative.TString or LuaNative.TNil or LuaNative.TNone;
    public static bool IsTable(IntPtr l, int i) => LuaNative.lua_type(l, i) is LuaNative.TTable or LuaNative.TNil or LuaNative.TNone;
    public static bool IsFunction(IntPtr l, int i) => LuaNative.lua_type(l, i) is LuaNative.TFunction or LuaNative.TNil or LuaNative.TNone
        || IsCallableTable(l, i) || ObjectAt(l, i) is Delegate;

    /// <summary>A table whose metatable has <c>__call</c>: scripts call it like a function.</summary>
    private static bool IsCallableTable(IntPtr l, int i)
    {
        if (LuaNative.lua_type(l, i) != LuaNative.TTable || LuaNative.lua_getmetatable(l, i) == 0) return false;
        LuaValues.PushString(l, "__call");
        bool callable = LuaNative.lua_rawget(l, -2) != LuaNative.TNil;
        LuaNative.Pop(l, 2);
        return callable;
    }
    public static bool IsClass(IntPtr l, int i) => LuaEnv.From(l).ClassTableType(l, i) is not null;

    /// <summary>nil or an object of type <typeparamref name="T"/> (reference types).</summary>
    public static bool IsObject<T>(IntPtr l, int i) => IsNil(l, i) || ObjectAt(l, i) is T;

    /// <summary>An object of type <typeparamref name="T"/> (value types: nil does not match).</summary>
    public static bool IsValue<T>(IntPtr l, int i) => ObjectAt(l, i) is T;

    // ---------- argument readers ----------

    /// <summary>Refuses nil for a parameter declared never to be null.</summary>
    public static void NotNil(IntPtr l, int i, string expected)
    {
        if (LuaNative.lua_type(l, i) <= LuaNative.TNil) throw LuaValues.Expected(l, i, expected);
    }

    public static bool ToBoolean(IntPtr l, int i) => LuaNative.lua_type(l, i) switch
    {
        LuaNative.TBoolean => LuaNative.lua_toboolean(l, i) != 0,
        LuaNative.TNil or LuaNative.TNone => false,
        _ => throw LuaValues.Expected(l, i, "boolean"),
    };

    public static double ToDouble(IntPtr l, int i)
    {
        int isNum;
        double d = LuaNative.lua_tonumberx(l, i, &isNum);
        if (isNum == 0) throw LuaValues.Expected(l, i, "number");
        return d;
    }

    public static float ToSingle(IntPtr l, int i) => (float)ToDouble(l, i);
    public static decimal ToDecimal(IntPtr l, int i) => (decimal)ToDouble(l, i);

    /// <summary>An integer, or a float with an integral value; anything else is an error.</summary>
    public static long ToInt64(IntPtr l, int i)
    {
        int isNum;
        long n = LuaNative.lua_tointegerx(l, i, &isNum);
        if (isNum != 0 && LuaNative.lua_type(l, i) == LuaNative.TNumber) return n;
        if (LuaNative.lua_type(l, i) == LuaNative.TNumber)
            throw new LuaArgumentException($"bad argument #{i} (number has no integer representation)");
        throw LuaValues.Expected(l, i, "integer");
    }

    public static int ToInt32(IntPtr l, int i) => (int)ToRange(l, i, int.MinValue, int.MaxValue, "Int32");
    public static uint ToUInt32(IntPtr l, int i) => (uint)ToRange(l, i, uint.MinValue, uint.MaxValue, "UInt32");
    public static short ToInt16(IntPtr l, int i) => (short)ToRange(l, i, short.MinValue, short.MaxValue, "Int16");
    public static ushort ToUInt16(IntPtr l, int i) => (ushort)ToRange(l, i, ushort.MinValue, ushort.MaxValue, "UInt16");
    public static sbyte ToSByte(IntPtr l, int i) => (sbyte)ToRange(l, i, sbyte.MinValue, sbyte.MaxValue, "SByte");
    public static byte ToByte(IntPtr l, int i) => (byte)ToRange(l, i, byte.MinValue, byte.MaxValue, "Byte");
    public static char ToChar(IntPtr l, int i) => (char)ToRange(l, i, char.MinValue, char.MaxValue, "Char");

    /// <summary>Lua integers are 64-bit; negative values are out of range.</summary>
    public static ulong ToUInt64(IntPtr l, int i) => (ulong)ToRange(l, i, 0, long.MaxValue, "UInt64");

    private static long ToRange(IntPtr l, int i, long min, long max, string typeName)
    {
        long n = ToInt64(l, i);
        if (n < min || n > max) throw new LuaArgumentException($"bad argument #{i} ({n.ToString(CultureInfo.InvariantCulture)} is out of range for {typeName})");
        return n;
    }

    /// <summary>A string decoded as UTF-8; nil gives null.</summary>
    public static string? ToString(IntPtr l, int i) =>
        IsNil(l, i) ? null : LuaValues.ToText(l, i) ?? throw LuaValues.Expected(l, i, "string");

    /// <summary>The bytes of a string exactly; nil gives null.</summary>
    public static byte[]? ToBytes(IntPtr l, int i) =>
        IsNil(l, i) ? null : LuaValues.ToBytes(l, i) ?? throw LuaValues.Expected(l, i, "string");

    public static LuaTable? ToTable(IntPtr l, int i)
    {
        if (IsNil(l, i)) return null;
        if (LuaNative.lua_type(l, i) != LuaNative.TTable) throw LuaValues.Expected(l, i, "table");
        var env = LuaEnv.From(l);
        LuaNative.lua_pushvalue(l, i);
        return new LuaTable(env, LuaEnv.PopRef(l));
    }

    /// <summary>A function, or a callable table; nil gives null.</summary>
    public static ScriptFunction? ToFunction(IntPtr l, int i)
    {
        if (IsNil(l, i)) return null;
        if (LuaNative.lua_type(l, i) != LuaNative.TFunction && !IsCallableTable(l, i)) throw LuaValues.Expected(l, i, "function");
        var env = LuaEnv.From(l);
        LuaNative.lua_pushvalue(l, i);
        return new ScriptFunction(env, LuaEnv.PopRef(l));
    }

    /// <summary>
    /// A delegate: a C# delegate of the type passed back, or a Lua function wrapped by
    /// <paramref name="wrap"/> (generated per delegate type, so no reflection runs per call).
    /// The same function gives the same delegate while that delegate lives, so a listener can be removed.
    /// </summary>
    public static TDelegate? ToDelegate<TDelegate>(IntPtr l, int i, Func<ScriptFunction, TDelegate> wrap) where TDelegate : Delegate
    {
        if (ObjectAt(l, i) is TDelegate d) return d;
        if (IsNil(l, i)) return null;
        var delegates = LuaEnv.From(l).Delegates;
        void* function = LuaNative.lua_topointer(l, i);
        return delegates.Find<TDelegate>(function) ?? delegates.Add(function, wrap(ToFunction(l, i)!));
    }

    /// <summary>The type of a class table <c>CS.X.Y</c>; nil gives null.</summary>
    public static Type? ToType(IntPtr l, int i)
    {
        if (IsNil(l, i)) return null;
        return LuaEnv.From(l).ClassTableType(l, i) ?? throw LuaValues.Expected(l, i, "class table");
    }

    /// <summary>nil, or a C# object of type <typeparamref name="T"/>.</summary>
    public static T? ToObject<T>(IntPtr l, int i) where T : class
    {
        if (IsNil(l, i)) return null;
        object? obj = ObjectAt(l, i);
        if (obj is T t) return t;
        if (obj is DestroyedObject d) throw Destroyed(d.Type);
        throw LuaValues.Expected(l, i, typeof(T).Name);
    }

    /// <summary>A C# struct value of type <typeparamref name="T"/> (a copy).</summary>
    public static T ToStruct<T>(IntPtr l, int i) where T : struct =>
        ObjectAt(l, i) is T t ? t : throw LuaValues.Expected(l, i, typeof(T).Name);

    /// <summary>The natural C# value of any Lua value (object parameters).</summary>
    public static object? ToAny(IntPtr l, int i) => LuaValues.ToAny(LuaEnv.From(l), l, i);

    /// <summary>Any other parameter type: nil for reference types, or a C# object of that type.</summary>
    public static T ToValue<T>(IntPtr l, int i) => (T)LuaValues.To(LuaEnv.From(l), l, i, typeof(T))!;

    // ---------- self ----------

    /// <summary>The object a member is used on; a destroyed engine object is an error.</summary>
    public static T GetSelf<T>(IntPtr l) where T : class
    {
        object? obj = ObjectAt(l, 1);
        if (obj is T self)
        {
            if (self is EngineObject { IsDestroyed: true }) throw Destroyed(self.GetType());
            return self;
        }
        throw BadSelf(l, obj, typeof(T));
    }

    public static T GetSelfValue<T>(IntPtr l) where T : struct =>
        ObjectAt(l, 1) is T self ? self : throw BadSelf(l, ObjectAt(l, 1), typeof(T));

    /// <summary>Stores a struct back into its userdata after a member changed the copy.</summary>
    public static void SetSelfValue<T>(IntPtr l, T value) where T : struct
    {
        var handle = ObjectHandle.At(l, 1);
        if (handle != null && handle->Id != ObjectHandle.Collected) LuaEnv.From(l).Objects.Replace(handle->Id, value);
    }

    /// <summary><c>IsDestroyed</c> reads even on a destroyed object.</summary>
    public static bool SelfIsDestroyed(IntPtr l) => IsDestroyed(ObjectAt(l, 1));

    // ---------- results ----------

    public static void PushNil(IntPtr l) => LuaNative.lua_pushnil(l);
    public static void PushBoolean(IntPtr l, bool b) => LuaNative.lua_pushboolean(l, b ? 1 : 0);
    public static void PushInteger(IntPtr l, long n) => LuaNative.lua_pushinteger(l, n);
    public static void PushNumber(IntPtr l, double n) => LuaNative.lua_pushnumber(l, n);

    public static void PushString(IntPtr l, string? s)
    {
        if (s is null) LuaNative.lua_pushnil(l);
        else LuaValues.PushString(l, s);
    }

    public static void PushBytes(IntPtr l, byte[]? bytes)
    {
        if (bytes is null) LuaNative.lua_pushnil(l);
        else LuaValues.PushBytes(l, bytes);
    }

    /// <summary>Any value by its natural Lua form; other C# objects as their userdata.</summary>
    public static void PushAny(IntPtr l, object? value)
    {
        if (value is null) LuaNative.lua_pushnil(l);
        else LuaValues.Push(LuaEnv.From(l), l, value);
    }

    // ---------- failure ----------

    /// <summary>
    /// Returns from a glue function with the failure marker and the exception's message; a Lua error
    /// that crossed C# goes back as the value it was, which already carries its position.
    /// </summary>
    public static int Fail(IntPtr l, Exception e)
    {
        if (e is not LuaScriptException lua) return Fail(l, e.Message);
        LuaNative.lua_checkstack(l, 2);
        LuaNative.lua_pushlightuserdata(l, RaiseMarker);
        switch (lua.Value)
        {
            case LuaReference r when r.BelongsTo(LuaEnv.From(l)): r.Push(l); break;
            case null or LuaReference: LuaValues.PushString(l, lua.Message); break;
            case var value: LuaValues.Push(LuaEnv.From(l), l, value); break;
        }
        return 2;
    }

    /// <summary>A generated member's failure: as <see cref="Fail(IntPtr, Exception)"/>, its message naming the member (see <see cref="BindingErrors"/>).</summary>
    public static int Fail(IntPtr l, Exception e, string member, string? parameters) =>
        e is LuaScriptException ? Fail(l, e) : Fail(l, BindingErrors.Message(l, e, member, parameters));

    public static int Fail(IntPtr l, string message)
    {
        LuaNative.lua_checkstack(l, 2);
        LuaNative.lua_pushlightuserdata(l, FailureMarker);
        LuaValues.PushString(l, message);
        return 2;
    }

    public static Exception NoOverload(IntPtr l, string member, int first = 1)
    {
        int n = LuaNative.lua_gettop(l);
        var types = new List<string>();
        for (int i = first; i <= n; i++) types.Add(LuaValues.TypeName(l, i));
        return new LuaArgumentException($"no overload of {member} takes ({string.Join(", ", types)})");
    }

    // ---------- shared with the environment ----------

    /// <summary>The C# object of a userdata at <paramref name="i"/>; null for any other value.</summary>
    /// <exception cref="InvalidOperationException">The userdata was collected (a finalizer kept it).</exception>
    internal static object? ObjectAt(IntPtr l, int i)
    {
        var handle = ObjectHandle.At(l, i);
        if (handle == null) return null;
        if (handle->Id == ObjectHandle.Collected) throw new InvalidOperationException("object was collected");
        return LuaEnv.From(l).Objects[handle->Id];
    }

    internal static bool IsCollected(IntPtr l, int i)
    {
        var handle = ObjectHandle.At(l, i);
        return handle != null && handle->Id == ObjectHandle.Collected;
    }

    internal static bool IsDestroyed(object? obj) => obj is DestroyedObject or EngineObject { IsDestroyed: true };

    private static Exception Destroyed(Type type) => new InvalidOperationException($"{type.Name} was destroyed");

    private static Exception BadSelf(IntPtr l, object? obj, Type expected) => obj switch
    {
        DestroyedObject d => Destroyed(d.Type),
        null => new LuaArgumentException($"bad self ({expected.Name} expected, got {LuaValues.TypeName(l, 1)}); call methods with ':'"),
        _ => new LuaArgumentException($"bad self ({expected.Name} expected, got {obj.GetType().Name})"),
    };
}
