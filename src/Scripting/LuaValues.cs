/*
 * Carries values across the boundary between the Lua stack and C#. On the way in, ToAny lets the
 * Lua type choose the C# type, while To starts from the type the caller wants and throws when the
 * value doesn't fit; asking To for object hands over to ToAny. On the way out, Push picks the Lua
 * form from the value's runtime type. Text crosses as UTF-8 through ToText and PushString, byte
 * arrays cross unchanged, and the remaining methods word the error messages. The class keeps no
 * state, so each call works only on the stack and index it is given.
 */
using System.Buffers;
using System.Text;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting;

/// <summary>Conversion of values between the Lua stack and natural C# values.</summary>
internal static unsafe class LuaValues
{
    public static string TypeName(IntPtr l, int index) => LuaNative.lua_type(l, index) switch
    {
        LuaNative.TNone => "no value",
        LuaNative.TNil => "nil",
        LuaNative.TBoolean => "boolean",
        LuaNative.TLightUserdata => "light userdata",
        LuaNative.TNumber => "number",
        LuaNative.TString => "string",
        LuaNative.TTable => "table",
        LuaNative.TFunction => "function",
        LuaNative.TUserdata => ObjectHandle.At(l, index) != null ? ObjectTypeName(l, index) : "userdata",
        _ => "thread",
    };

    /// <summary>The C# type of one of our userdata, for messages.</summary>
    private static string ObjectTypeName(IntPtr l, int index)
    {
        // Asked before ObjectAt, so that a collected userdata is named as such instead of being
        // looked up.
        if (LuaApi.IsCollected(l, index)) return "collected object";
        return LuaApi.ObjectAt(l, index) switch
        {
            DestroyedObject d => d.Type.Name + " (destroyed)",
            { } obj => obj.GetType().Name,
            null => "C# object",
        };
    }

        /// <summary>A string value decoded as UTF-8, a number in Lua's text form, otherwise null.</summary>
    public static string? ToText(IntPtr l, int index)
    {
        byte* s = LuaNative.StringAt(l, index, out nuint len);
        // The length comes from Lua, so embedded zero bytes survive; a string longer than
        // int.MaxValue bytes throws OverflowException.
        if (s != null) return Encoding.UTF8.GetString(s, checked((int)len));
        if (LuaNative.lua_type(l, index) != LuaNative.TNumber) return null;
        if (LuaNative.lua_isinteger(l, index) != 0) return LuaNative.lua_tointegerx(l, index, null).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // lua_tolstring turns a number into a string in its own slot. Done to the original, that
        // would change a key under lua_next and break the traversal.
        LuaNative.lua_pushvalue(l, index);
        nuint n;
        byte* p = LuaNative.lua_tolstring(l, -1, &n); // converts the copy, not the caller's value
        // Decoded before the pop, because the bytes belong to the Lua string that the stack slot
        // keeps alive.
        string text = Encoding.UTF8.GetString(p, checked((int)n));
        LuaNative.Pop(l, 1);
        return text;
    }

    /// <summary>The bytes of a string value exactly; null for any other value.</summary>
    public static byte[]? ToBytes(IntPtr l, int index)
    {
        byte* s = LuaNative.StringAt(l, index, out nuint len);
        return s == null ? null : new ReadOnlySpan<byte>(s, checked((int)len)).ToArray();
    }

    public static void PushString(IntPtr l, string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        // UTF-8's worst case is (length + 1) * 3 bytes, so strings of up to 84 chars (255 bytes)
        // use the stack and 85 (258 bytes) already rents.
        if (max <= 256)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            LuaNative.lua_pushlstring(l, buf, (nuint)n);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Encoding.UTF8.GetBytes(s, rented);
            // A rented array may be longer than asked for, so only the n bytes written are pushed.
            // Lua copies them, which lets the array go back to the pool straight after.
            fixed (byte* p = rented) LuaNative.lua_pushlstring(l, p, (nuint)n);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        // An empty span pins as a null pointer; with length 0 Lua reads nothing from it and pushes
        // an empty string.
        fixed (byte* p = bytes) LuaNative.lua_pushlstring(l, p, (nuint)bytes.Length);
    }

    /// <summary>The natural C# value: null, bool, long, double, string, LuaTable, ScriptFunction or the C# object.</summary>
    public static object? ToAny(LuaEnv env, IntPtr l, int index)
    {
        switch (LuaNative.lua_type(l, index))
        {
            case LuaNative.TBoolean: return LuaNative.lua_toboolean(l, index) != 0;
            case LuaNative.TNumber:
                return LuaNative.lua_isinteger(l, index) != 0
                    ? (object)LuaNative.lua_tointegerx(l, index, null)
                    : LuaNative.lua_tonumberx(l, index, null);
            case LuaNative.TString: return ToText(l, index);
            case LuaNative.TTable:
                // PopRef works on the stack top, so it is given a copy and the caller's slot keeps
                // its value.
                LuaNative.lua_pushvalue(l, index);
                return new LuaTable(env, LuaEnv.PopRef(l));
            case LuaNative.TFunction:
                LuaNative.lua_pushvalue(l, index);
                return new ScriptFunction(env, LuaEnv.PopRef(l));
            case LuaNative.TUserdata:
                object? obj = LuaApi.ObjectAt(l, index);
                // A destroyed object reads as null here, whereas To throws for it when a specific
                // type is asked for.
                return obj is DestroyedObject ? null : obj;
            default: return null;
        }
    }

    public static T? To<T>(LuaEnv env, IntPtr l, int index) => (T?)To(env, l, index, typeof(T));

    /// <summary>Converts to <paramref name="type"/> or throws a message naming what was expected.</summary>
    public static object? To(LuaEnv env, IntPtr l, int index, Type type)
    {
        int luaType = LuaNative.lua_type(l, index);
        if (type == typeof(object)) return ToAny(env, l, index);
        // None (-1) and nil (0) both pass this test. An int becomes 0 and an int? becomes null,
        // since CreateInstance returns null for a nullable type; bool is left to ToBoolean.
        if (luaType <= LuaNative.TNil && type.IsValueType && type != typeof(bool)) return Activator.CreateInstance(type); // nil reads as none
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (luaType <= LuaNative.TNil) return null;
            type = underlying;
        }
        // A number is accepted as text, so 5 gives "5"; the byte[] case below takes real strings
        // only.
        if (type == typeof(string)) return luaType <= LuaNative.TNil ? null : ToText(l, index) ?? throw Expected(l, index, "string");
        if (type == typeof(byte[])) return luaType <= LuaNative.TNil ? null : ToBytes(l, index) ?? throw Expected(l, index, "string");
        if (type == typeof(bool)) return LuaApi.ToBoolean(l, index);
        // Enum.ToObject doesn't require a named member, so combined flags pass through.
        if (type.IsEnum) return Enum.ToObject(type, LuaApi.ToInt64(l, index));
        // decimal is not a primitive to the runtime, hence its own test.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
                return Convert.ChangeType(LuaApi.ToDouble(l, index), type, System.Globalization.CultureInfo.InvariantCulture);
            long n = LuaApi.ToInt64(l, index);
            // ChangeType checks the range: 300 for a byte overflows and is reported as "300 is out
            // of range for Byte".
            try { return Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw new LuaArgumentException($"bad argument #{index} ({n} is out of range for {type.Name})"); }
        }
        if (type == typeof(LuaTable)) return LuaApi.ToTable(l, index);
        if (type == typeof(ScriptFunction)) return LuaApi.ToFunction(l, index);
        if (type == typeof(Type)) return LuaApi.ToType(l, index);
        if (luaType <= LuaNative.TNil && !type.IsValueType) return null;
        object? obj = LuaApi.ObjectAt(l, index);
        // Checked ahead of the type test, which would otherwise report a plain type mismatch.
        if (obj is DestroyedObject d) throw new InvalidOperationException($"{d.Type.Name} was destroyed");
        if (type.IsInstanceOfType(obj)) return obj;
        throw Expected(l, index, type.Name);
    }

    /// <summary>Pushes the natural Lua value of a C# value.</summary>
    public static void Push(LuaEnv env, IntPtr l, object? value)
    {
        switch (value)
        {
            case null: LuaNative.lua_pushnil(l); break;
            case bool b: LuaNative.lua_pushboolean(l, b ? 1 : 0); break;
            case string s: PushString(l, s); break;
            case byte[] bytes: PushBytes(l, bytes); break;
            case int i: LuaNative.lua_pushinteger(l, i); break;
            case long n: LuaNative.lua_pushinteger(l, n); break;
            case double d: LuaNative.lua_pushnumber(l, d); break;
            case float f: LuaNative.lua_pushnumber(l, f); break;
            // A boxed short or char can't be unboxed directly as long, so Convert widens it.
            case short or ushort or sbyte or byte or uint or char:
                LuaNative.lua_pushinteger(l, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            // Values above long.MaxValue wrap to negative: ulong.MaxValue arrives in Lua as -1,
            // with the same 64 bits.
            case ulong u: LuaNative.lua_pushinteger(l, unchecked((long)u)); break;
            case decimal m: LuaNative.lua_pushnumber(l, (double)m); break;
            case Enum e: LuaNative.lua_pushinteger(l, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            // Must precede the default case, so that a LuaTable goes back as the Lua table itself
            // and not as a wrapped C# object.
            case LuaReference r: r.Push(l); break;
            default: env.PushObject(l, value); break;
        }
    }

    /// <summary>A value as an error message shows it: a number or a short quoted string as it is, anything else by its type.</summary>
    public static string Describe(IntPtr l, int index)
    {
        switch (LuaNative.lua_type(l, index))
        {
            case LuaNative.TNumber: return ToText(l, index)!;
            case LuaNative.TString:
                string s = ToText(l, index)!;
                // A 41-character string shows its first 37 characters and "...", followed by its
                // full length.
                return s.Length <= 40 ? "'" + s + "'" : "'" + s[..37] + "...' (" + s.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";
            default: return TypeName(l, index);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw".
    /// </summary>
    public static LuaArgumentException Expected(IntPtr l, int index, string expected) =>
        new($"bad argument #{index} ({expected} expected, got {TypeName(l, index)})");
}
