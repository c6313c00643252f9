/*
 * Turns a Lua table into protobuf wire bytes, driven by the fields of a PbType rather than by the
 * table's keys. Encode prepares the state and starts WriteMessage, which hands each field that is
 * not nil to WriteField. That splits lists and maps into single values for WriteSingle, and a
 * nested message leads from there back to WriteMessage one level deeper. Scalars become wire bits
 * in Payload before WritePayload writes them. Values are passed along as absolute Lua stack
 * indexes, and a value that does not fit raises a PbException, after which Encode's finally block
 * restores stack and state.
 */
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>
/// Writes a Lua table as a message of a loaded type: fields in field-number order, read with raw
/// access so no metamethod runs; keys that are not fields of the type are ignored.
/// </summary>
internal static unsafe class PbEncoder
{
    /// <summary>The encoded bytes; valid until the state's next encode.</summary>
    public static ReadOnlySpan<byte> Encode(IntPtr l, PbState state, PbType type, int tableIdx)
    {
        // An encode hook may encode too: that inner encode writes to a buffer of its own.
        var writer = state.Writer;
        if (state.Encoding)
            state.Writer = new PbWriter();
        state.Encoding = true;
        state.Writer.Reset();
        int table = lua_absindex(l, tableIdx);
        int top = lua_gettop(l);
        var outer = state.BeginCoding(l);
        var output = state.Writer;
        try
        {
            WriteMessage(l, state, type, table, 1);
        }
        finally
        {
            state.EndCoding(outer);
            lua_settop(l, top);
            // Stays true after a nested encode, which installed a new writer above, and turns
            // false after the outermost one. This has to be worked out before the old writer goes
            // back, since the two would be equal afterwards.
            state.Encoding = writer != state.Writer;
            state.Writer = writer;
        }
        // Read from output because state.Writer is the caller's writer again by now.
        return output.Written;
    }

    private static void WriteMessage(IntPtr l, PbState s, PbType type, int idx, int depth)
    {
        // Each level asks for its own eight stack slots, because names, values and hook results of
        // the outer levels stay on the stack while the inner ones run.
        if (depth > PbLimits.MaxDepth || !s.Stack.Ensure(l, 8))
            throw new PbException($"messages nested deeper than {PbLimits.MaxDepth} levels at type '{type.FullName[1..]}' (does a table contain itself?)");
        if (s.EncodeHooks && type.EncodeHookRef != 0)
        {
            idx = CallHook(l, type.EncodeHookRef, idx);
            if (lua_type(l, idx) != TTable)
                throw new PbException($"table expected from the encode hook of '{type.FullName[1..]}', got {TypeName(l, idx)}");
        }
        // Taken after the hook call, so a table that the hook returned lies below top and idx
        // stays valid while the loop clears each field.
        int top = lua_gettop(l);
        foreach (var f in type.Fields)
        {
            s.PushName(l, f.NameRef);
            int vt = lua_rawget(l, idx);
            if (vt != TNil)
                WriteField(l, s, f, lua_gettop(l), vt, depth);
            lua_settop(l, top); // the value, and what a hook returned
        }
    }

    private static void WriteField(IntPtr l, PbState s, PbField f, int v, int vt, int depth)
    {
        var w = s.Writer;
        if (!f.Repeated)
        {
            // Only a field without presence may be dropped at its default: a reader cannot tell
            // zero from absent there. With presence, an explicit 0 has to reach the wire.
            WriteSingle(l, s, f, v, vt, depth, skipDefault: !f.HasPresence && !s.EncodeDefaults);
            return;
        }
        if (vt != TTable)
            throw BadValue(l, f, v, "table");
        if (f.IsMap)
        {
            WriteMap(l, s, f, v, depth);
            return;
        }
        // The raw length does not call __len. A hole inside it is not skipped: the element reads
        // as nil and goes on to the type check like any other value.
        long count = (long)lua_rawlen(l, v);
        // In proto2 an empty packed list is written as an empty field, so that it reads back as {}.
        if (count == 0 && !(f.Packed && !f.Owner.IsProto3))
            return;
        if (f.Packed)
        {
            w.WriteTag(f.Number, WireType.Len);
            // All elements share one tag and one length. The length is known only after the last
            // element, so EndLength completes it. The list {1, 2, 300} in an int32 field gives the
            // payload 01 02 AC 02, four bytes.
            int reserved = w.BeginLength();
            int top = lua_gettop(l);
            for (long i = 1; i <= count; i++)
            {
                int et = lua_rawgeti(l, v, i);
                WritePayload(w, f, Payload(l, s, f, lua_gettop(l), et));
                lua_settop(l, top);
            }
            w.EndLength(reserved);
            return;
        }
        int before = lua_gettop(l);
        for (long i = 1; i <= count; i++)
        {
            int et = lua_rawgeti(l, v, i);
            WriteSingle(l, s, f, lua_gettop(l), et, depth, skipDefault: false);
            lua_settop(l, before);
        }
    }

    private static void WriteMap(IntPtr l, PbState s, PbField f, int v, int depth)
    {
        var entry = f.Type!;
        var keyField = entry.FieldByNumber(1) ?? throw new PbException($"map entry '{entry.FullName[1..]}' has no key field");
        var valueField = entry.FieldByNumber(2) ?? throw new PbException($"map entry '{entry.FullName[1..]}' has no value field");
        var w = s.Writer;
        lua_pushnil(l);
        // lua_next replaces the key with the next key and its value, so the key must still be on
        // top and unchanged at each step. The readers below do not convert it in place. Entries
        // come out in lua_next's order, not sorted.
        while (lua_next(l, v) != 0)
        {
            int top = lua_gettop(l);
            w.WriteTag(f.Number, WireType.Len);
            int reserved = w.BeginLength();
            // Key and value are written even when zero or empty: in a map from int32 to string,
            // the entry {[0] = ""} still takes the four bytes 08 00 12 00.
            WriteSingle(l, s, keyField, top - 1, lua_type(l, top - 1), depth, skipDefault: false);
            WriteSingle(l, s, valueField, top, lua_type(l, top), depth, skipDefault: false);
            w.EndLength(reserved);
            lua_settop(l, top - 1); // the key, for lua_next
        }
    }

    private static void WriteSingle(IntPtr l, PbState s, PbField f, int v, int vt, int depth, bool skipDefault)
    {
        var w = s.Writer;
        switch (f.Kind)
        {
            case PbKind.Message:
                if (vt != TTable)
                    throw BadValue(l, f, v, "table");
                var type = f.Type!; // a message type that is not loaded has a stand-in without fields
                w.WriteTag(f.Number, WireType.Len);
                int reserved = w.BeginLength();
                // An empty table still gives a tag and a length of 0, so the message reads back as
                // present; skipDefault plays no part here.
                WriteMessage(l, s, type, v, depth + 1);
                w.EndLength(reserved);
                return;
            case PbKind.String:
            case PbKind.Bytes:
                if (vt != TString)
                    throw BadValue(l, f, v, "string");
                var bytes = StringBytes(l, v);
                if (skipDefault && bytes.Length == 0)
                    return;
                w.WriteTag(f.Number, WireType.Len);
                w.WriteBytes(bytes);
                return;
            default:
                // Worked out before the tag is written, so a skipped default leaves no tag without
                // a payload behind.
                ulong payload = Payload(l, s, f, v, vt);
                if (skipDefault && IsZero(f.Kind, payload))
                    return;
                w.WriteTag(f.Number, f.Wire);
                WritePayload(w, f, payload);
                return;
        }
    }

    /// <summary>
    /// Floating-point zero is compared by value and not by bits, so -0.0 (0x8000000000000000 as a
    /// double) counts as zero too, while NaN does not.
    /// </summary>
    private static bool IsZero(PbKind kind, ulong payload) => kind switch
    {
        PbKind.Double => BitConverter.UInt64BitsToDouble(payload) == 0,
        PbKind.Float => BitConverter.UInt32BitsToSingle((uint)payload) == 0,
        _ => payload == 0,
    };

    private static void WritePayload(PbWriter w, PbField f, ulong payload)
    {
        // Goes by the wire type of one element, also inside a packed list, whose own tag says Len.
        switch (f.Wire)
        {
            case WireType.Fixed32: w.WriteFixed32((uint)payload); break;
            case WireType.Fixed64: w.WriteFixed64(payload); break;
            default: w.WriteVarint(payload); break;
        }
    }

    /// <summary>The wire bits of a scalar value: varint value, or the fixed-width bits.</summary>
    private static ulong Payload(IntPtr l, PbState s, PbField f, int v, int vt)
    {
        switch (f.Kind)
        {
            case PbKind.Double:
                return BitConverter.DoubleToUInt64Bits(ReadNumber(l, f, v, vt));
            case PbKind.Float:
                return BitConverter.SingleToUInt32Bits((float)ReadNumber(l, f, v, vt));
            case PbKind.Bool:
                if (vt != TBoolean)
                    throw BadValue(l, f, v, "boolean");
                return lua_toboolean(l, v) != 0 ? 1UL : 0UL;
            case PbKind.Enum:
                return (ulong)(long)(int)ReadEnum(l, s, f, v, vt);
            case PbKind.Int32:
                // Sign-extended to 64 bits: 4294967295 becomes -1 and then 64 one bits, the
                // ten-byte varint that protobuf uses for negative int32 values.
                return (ulong)(long)(int)Read32(l, f, v, vt);
            case PbKind.UInt32:
            case PbKind.Fixed32:
            case PbKind.SFixed32:
                // Not sign-extended: -1 becomes 4294967295, which fits the four bytes of the fixed
                // kinds.
                return (uint)Read32(l, f, v, vt);
            case PbKind.SInt32:
                int n32 = (int)Read32(l, f, v, vt);
                // ZigZag keeps small negative numbers short: 1 becomes 2, -1 becomes 1, and -2
                // becomes -4 ^ -1 = 3. The cast to uint leaves the upper 32 bits zero.
                return (uint)((n32 << 1) ^ (n32 >> 31));
            case PbKind.SInt64:
                long n64 = ReadInteger(l, f, v, vt);
                return (ulong)((n64 << 1) ^ (n64 >> 63));
            default: // Int64, UInt64, Fixed64, SFixed64: the 64 bits as they are
                return (ulong)ReadInteger(l, f, v, vt);
        }
    }

    private static double ReadNumber(IntPtr l, PbField f, int v, int vt)
    {
        int isNumber = 0;
        // The type is tested first because lua_tonumberx would also take a numeric string such as
        // "1.5", which is refused here.
        double d = vt == TNumber ? lua_tonumberx(l, v, &isNumber) : 0;
        if (isNumber == 0)
            throw BadValue(l, f, v, "number");
        return d;
    }

    /// <summary>32-bit fields take -2^31 to 2^32-1, so both signed and unsigned readings of the bits fit.</summary>
    private static long Read32(IntPtr l, PbField f, int v, int vt)
    {
        long n = ReadInteger(l, f, v, vt);
        if (n < int.MinValue || n > uint.MaxValue)
            throw new PbException($"value {n} of field '{f.FullName}' is out of range for {f.Kind.ToString().ToLowerInvariant()}");
        return n;
    }

    private static long ReadEnum(IntPtr l, PbState s, PbField f, int v, int vt)
    {
        if (s.EncodeHooks && f.Type is { EncodeHookRef: not 0 } hooked)
        {
            v = CallHook(l, hooked.EncodeHookRef, v);
            // The hook may return another Lua type than it was given, such as a name for a number,
            // so the type is read again.
            vt = lua_type(l, v);
        }
        if (vt == TString && StringBytes(l, v) is [not (byte)'#', ..] or [])
        {
            return f.Type?.ValueByName(StringBytes(l, v))?.Number
                ?? throw new PbException($"can not encode unknown enum '{ToText(l, v)}' at field '{f.Name}'");
        }
        // A number, or "#" and its digits: enum values are 32-bit, and "#18446744073709551615" is -1 written as 64 bits.
        long n = ReadInteger(l, f, v, vt);
        // Larger numbers are cut to their low 32 bits instead of being refused: 4294967301 is 2^32
        // + 5 and becomes 5.
        if (n < int.MinValue || n > uint.MaxValue)
            n = (int)n;
        return n;
    }

    /// <summary>An integer, a float with an integral value, a numeric string, or "#123" / "#-0x7B".</summary>
    private static long ReadInteger(IntPtr l, PbField f, int v, int vt)
    {
        int isInteger = 0;
        if (vt == TString)
        {
            var text = StringBytes(l, v);
            if (text.Length > 0 && text[0] == '#')
                return ParseHashInteger(text[1..]) ?? throw BadValue(l, f, v, "integer");
        }
        if (vt is TNumber or TString)
        {
            // Takes 3.0 and the string "0x10" (16), but not 3.5, for which isInteger is 0 and the
            // throw below is reached.
            long n = lua_tointegerx(l, v, &isInteger);
            if (isInteger != 0)
                return n;
        }
        throw BadValue(l, f, v, "integer");
    }

    /// <summary>
    /// Gives null when there are no digits or when a character is not one, and the caller makes an
    /// error of that. For "-0x7B" the sign and the prefix come off, 7 * 16 + 11 gives 123, and the
    /// result is -123.
    /// </summary>
    private static long? ParseHashInteger(ReadOnlySpan<byte> text)
    {
        bool negative = text.Length > 0 && text[0] == '-';
        if (negative)
            text = text[1..];
        bool hex = text.Length > 2 && text[0] == '0' && (text[1] | 0x20) == 'x';
        if (hex)
            text = text[2..];
        if (text.IsEmpty)
            return null;
        ulong value = 0;
        foreach (byte c in text)
        {
            int digit = c is >= (byte)'0' and <= (byte)'9' ? c - '0'
                : hex && (c | 0x20) is >= 'a' and <= 'f' ? (c | 0x20) - 'a' + 10
                : -1;
            if (digit < 0)
                return null;
            value = hex ? value << 4 | (uint)digit : value * 10 + (uint)digit;
        }
        return negative ? -(long)value : (long)value;
    }

    private static PbException BadValue(IntPtr l, PbField f, int v, string expected) =>
        new($"{expected} expected at field '{f.Name}', got {LuaTypeName(l, v)}");

    /// <summary>Calls an encode hook with the value at <paramref name="v"/>; returns the index of the value to encode (what it returned, unless nil).</summary>
    private static int CallHook(IntPtr l, int hookRef, int v)
    {
        lua_rawgeti(l, RegistryIndex, hookRef);
        lua_pushvalue(l, v);
        // The protected call returns a hook's error as a status, which becomes a PbException
        // instead of unwinding through managed frames. The message it leaves on the stack goes
        // when Encode resets the top.
        if (lua_pcallk(l, 1, 1, 0, IntPtr.Zero, IntPtr.Zero) != 0)
            throw new PbException(lua_type(l, -1) == TString ? ToText(l, -1) : "error in an encode hook");
        if (lua_type(l, -1) == TNil)
        {
            Pop(l, 1);
            return v;
        }
        return lua_gettop(l); // stays on the stack until the caller's frame is cleared
    }
}
