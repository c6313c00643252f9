using System.Runtime.CompilerServices;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>
/// Reads message bytes into a Lua table. Unknown fields are skipped; a known field with the wrong wire
/// type, a bad varint, a length past the end or nesting deeper than <see cref="PbLimits.MaxDepth"/>
/// raises <see cref="PbException"/>.
/// </summary>
internal static unsafe class PbDecoder
{
    /// <summary>Decodes into the table at <paramref name="tableIdx"/>; <paramref name="fresh"/> when it was just created empty.</summary>
    public static void Decode(IntPtr l, PbState state, PbType type, ReadOnlySpan<byte> data, int tableIdx, bool fresh)
    {
        var reader = new PbReader(data);
        int table = lua_absindex(l, tableIdx);
        int top = lua_gettop(l);
        var outer = state.BeginCoding(l);
        try
        {
            ReadMessage(l, state, type, ref reader, table, 1, fresh);
        }
        finally
        {
            state.EndCoding(outer);
            lua_settop(l, top);
        }
    }

    /// <param name="fresh">The table was created for this message, so it has no keys of its own.</param>
    private static void ReadMessage(IntPtr l, PbState s, PbType type, ref PbReader r, int table, int depth, bool fresh)
    {
        ulong seen = 0; // fields read, by index (the first 64)
        // A fresh table holds a field's key only once that field was read, unless two fields share a name.
        bool trackKeys = fresh && type.NamesUnique;
        if (depth > PbLimits.MaxDepth || !s.Stack.Ensure(l, 8))
            throw TooDeep(r.Pos);
        while (!r.AtEnd)
        {
            int at = r.Pos;
            ulong tag = r.ReadVarint();
            int wire = (int)(tag & 7);
            // One comparison for both a zero number and one past int.MaxValue.
            if ((tag >> 3) - 1 >= int.MaxValue)
                throw InvalidNumber(tag, at);
            if (wire > WireType.Fixed32)
                throw InvalidWire(wire, at);
            int number = (int)(tag >> 3);
            var f = type.FieldByNumber(number);
            if (f == null)
            {
                r.Skip(wire, number, depth);
                continue;
            }
            // Most fields are plain scalars: their name, their value, nothing else to look after.
            if (f.Plain)
            {
                if (wire != f.Wire)
                    throw WrongWire(f, wire, f.Wire, at);
                seen |= f.Bit;
                s.PushName(l, f.NameRef);
                PushScalar(l, s, f, ref r);
                lua_rawset(l, table);
                continue;
            }
            bool absent = trackKeys && (seen & f.Bit) == 0 && f.Bit != 0;
            seen |= f.Bit;
            if (f.IsMap)
            {
                ExpectWire(f, wire, WireType.Len, at);
                ReadMapEntry(l, s, f, ref r, table, depth);
            }
            else if (f.Repeated)
            {
                ReadRepeated(l, s, f, ref r, tag, at, table, depth, absent);
            }
            else
            {
                ExpectWire(f, wire, f.Wire, at);
                s.PushName(l, f.NameRef);
                if (f.Oneof >= 0)
                {
                    // The oneof's name tells which of its fields is set.
                    s.PushName(l, type.OneofNameRefs[f.Oneof]);
                    lua_pushvalue(l, -2);
                    lua_rawset(l, table);
                }
                if (f.Kind == PbKind.Message)
                    ReadNested(l, s, f, ref r, table, depth, merge: !absent);
                else
                    PushScalar(l, s, f, ref r);
                lua_rawset(l, table);
            }
        }
        bool defaults = s.Defaults == DefaultsMode.Use || (s.Defaults == DefaultsMode.Auto && type.IsProto3);
        bool allDefaultedSeen = fresh && type.DefaultedFitBits && (seen & type.DefaultedBits) == type.DefaultedBits;
        if (defaults && !allDefaultedSeen)
            FillDefaults(l, s, type, table, fresh ? seen : 0, fresh);
        if ((defaults || s.DecodeDefaultArray) && type.ListFields.Length > 0)
            FillEmpty(l, s, type.ListFields, table, fresh ? seen : 0, fresh, lists: true);
        if (s.DecodeDefaultMessage && type.MessageFields.Length > 0)
            FillEmpty(l, s, type.MessageFields, table, fresh ? seen : 0, fresh, lists: false);
        if (s.Defaults == DefaultsMode.Metatable)
            SetDefaultsMetatable(l, s, type, table);
        if (s.DecodeHooks && type.DecodeHookRef != 0)
            CallHook(l, type.DecodeHookRef, table);
    }

    /// <summary>Gives absent list and map fields (or message fields) an empty table.</summary>
    private static void FillEmpty(IntPtr l, PbState s, PbField[] fields, int table, ulong seen, bool fresh, bool lists)
    {
        foreach (var f in fields)
        {
            bool known = fresh && f.Bit != 0;
            if (known ? (seen & f.Bit) != 0 : IsSet(l, s, f, table))
                continue;
            s.PushName(l, f.NameRef);
            lua_createtable(l, 0, 0);
            if (lists)
                SetListMetatable(l, s, f.IsMap, lua_gettop(l));
            lua_rawset(l, table);
        }
    }

    /// <summary>Gives a decoded list or map the metatable set with pb.defaults("*array") or ("*map").</summary>
    private static void SetListMetatable(IntPtr l, PbState s, bool map, int list)
    {
        int mt = map ? s.MapMetatableRef : s.ArrayMetatableRef;
        if (mt == 0)
            return;
        lua_rawgeti(l, RegistryIndex, mt);
        lua_setmetatable(l, list);
    }

    private static void SetDefaultsMetatable(IntPtr l, PbState s, PbType type, int table)
    {
        if (type.DefaultsMetatableRef == 0)
        {
            if (type.DefaultsRef == 0)
                type.DefaultsRef = MakeDefaultsTable(l, s, type);
            lua_createtable(l, 0, 1);
            PushString(l, "__index");
            lua_rawgeti(l, RegistryIndex, type.DefaultsRef);
            lua_rawset(l, -3);
            type.DefaultsMetatableRef = luaL_ref(l, RegistryIndex);
        }
        lua_rawgeti(l, RegistryIndex, type.DefaultsMetatableRef);
        lua_setmetatable(l, table);
    }

    /// <summary>Drops the metatable made from the type's defaults table, which has just been replaced.</summary>
    public static void ForgetDefaultsMetatable(IntPtr l, PbType type)
    {
        if (type.DefaultsMetatableRef != 0)
            luaL_unref(l, RegistryIndex, type.DefaultsMetatableRef);
        type.DefaultsMetatableRef = 0;
    }

    /// <summary>A new table of the type's declared and zero defaults, as a registry reference.</summary>
    public static int MakeDefaultsTable(IntPtr l, PbState s, PbType type)
    {
        lua_createtable(l, 0, type.DefaultedFields.Length);
        foreach (var f in type.DefaultedFields)
        {
            PushString(l, f.Name);
            PushDefault(l, s, f, zero: false);
            lua_rawset(l, -3);
        }
        return luaL_ref(l, RegistryIndex);
    }

    /// <summary>Calls a decode hook with the table; a value it returns takes the table's place.</summary>
    private static void CallHook(IntPtr l, int hookRef, int table)
    {
        lua_rawgeti(l, RegistryIndex, hookRef);
        lua_pushvalue(l, table);
        if (lua_pcallk(l, 1, 1, 0, IntPtr.Zero, IntPtr.Zero) != 0)
            throw new PbException(lua_type(l, -1) == TString ? ToText(l, -1) : "error in a decode hook");
        if (lua_type(l, -1) != TNil)
            Replace(l, table);
        else
            Pop(l, 1);
    }

    /// <summary>Pushes the nested message; with <paramref name="merge"/> into the table the field already holds.</summary>
    private static void ReadNested(IntPtr l, PbState s, PbField f, ref PbReader r, int table, int depth, bool merge)
    {
        var type = f.Type!; // a message type that is not loaded has a stand-in without fields
        int end = r.ReadLengthEnd();
        bool fresh = !merge || LuaRawGetName(l, s, f, table) != TTable;
        if (fresh)
        {
            if (merge)
                Pop(l, 1);
            lua_createtable(l, 0, type.TableSize);
        }
        int saved = r.End;
        r.End = end;
        ReadMessage(l, s, type, ref r, lua_gettop(l), depth + 1, fresh);
        r.End = saved;
    }

    private static int LuaRawGetName(IntPtr l, PbState s, PbField f, int table)
    {
        s.PushName(l, f.NameRef);
        return lua_rawget(l, table);
    }

    /// <summary>
    /// Appends to the field's list, creating it sized to the values at hand. Unpacked values that follow
    /// one another under the same tag are read in one go, so the list is looked up once per run.
    /// </summary>
    /// <param name="absent">The table is known to hold no list for the field yet.</param>
    private static void ReadRepeated(IntPtr l, PbState s, PbField f, ref PbReader r, ulong tag, int at, int table, int depth, bool absent)
    {
        int wire = (int)(tag & 7);
        bool packed = f.IsPackable && wire == WireType.Len;
        long count = 0;
        if (absent || LuaRawGetName(l, s, f, table) != TTable)
        {
            if (!absent)
                Pop(l, 1);
            lua_createtable(l, packed ? r.CountPacked(f.Wire) : r.CountRun(tag, wire), 0);
            SetListMetatable(l, s, map: false, lua_gettop(l));
            s.PushName(l, f.NameRef);
            lua_pushvalue(l, -2);
            lua_rawset(l, table);
        }
        else
        {
            count = (long)lua_rawlen(l, -1);
        }
        int list = lua_gettop(l);
        if (packed)
        {
            int end = r.ReadLengthEnd();
            int saved = r.End;
            r.End = end;
            while (!r.AtEnd)
            {
                PushScalar(l, s, f, ref r);
                lua_rawseti(l, list, ++count);
            }
            r.End = saved;
        }
        else
        {
            ExpectWire(f, wire, f.Wire, at);
            do
            {
                if (f.Kind == PbKind.Message)
                    ReadNested(l, s, f, ref r, table, depth, merge: false);
                else
                    PushScalar(l, s, f, ref r);
                lua_rawseti(l, list, ++count);
            } while (r.SkipTag(tag));
        }
        Pop(l, 1);
    }

    private static void ReadMapEntry(IntPtr l, PbState s, PbField f, ref PbReader r, int table, int depth)
    {
        var entry = f.Type!;
        if (LuaRawGetName(l, s, f, table) != TTable)
        {
            Pop(l, 1);
            lua_createtable(l, 0, 4);
            SetListMetatable(l, s, map: true, lua_gettop(l));
            s.PushName(l, f.NameRef);
            lua_pushvalue(l, -2);
            lua_rawset(l, table);
        }
        int map = lua_gettop(l);
        lua_pushnil(l); // key slot
        lua_pushnil(l); // value slot
        int keySlot = map + 1, valueSlot = map + 2;
        int end = r.ReadLengthEnd();
        int saved = r.End;
        r.End = end;
        while (!r.AtEnd)
        {
            int at = r.Pos;
            ulong tag = r.ReadVarint();
            int number = (int)(tag >> 3), wire = (int)(tag & 7);
            var part = number is 1 or 2 ? entry.FieldByNumber(number) : null;
            if (part == null)
            {
                r.Skip(wire, number, depth);
                continue;
            }
            ExpectWire(part, wire, part.Wire, at);
            if (part.Kind == PbKind.Message)
                ReadNested(l, s, part, ref r, table, depth, merge: false);
            else
                PushScalar(l, s, part, ref r);
            Replace(l, number == 1 ? keySlot : valueSlot);
        }
        r.End = saved;
        if (lua_type(l, keySlot) == TNil)
            PushZero(l, s, entry.FieldByNumber(1)!, keySlot);
        if (lua_type(l, valueSlot) == TNil)
            PushZero(l, s, entry.FieldByNumber(2)!, valueSlot);
        lua_rawset(l, map);
        Pop(l, 1);
    }

    /// <summary>Puts the zero value of a map key or value field into <paramref name="slot"/>.</summary>
    private static void PushZero(IntPtr l, PbState s, PbField part, int slot)
    {
        if (part.Kind == PbKind.Message)
            lua_createtable(l, 0, 0);
        else
            PushDefault(l, s, part, zero: true);
        Replace(l, slot);
    }

    /// <summary>
    /// Gives absent fields their defaults. In a fresh table a field is absent unless <paramref name="seen"/>
    /// has its bit; beyond 64 fields, or in a table the caller passed, the table itself is asked.
    /// </summary>
    private static void FillDefaults(IntPtr l, PbState s, PbType type, int table, ulong seen, bool fresh)
    {
        foreach (var f in type.DefaultedFields)
        {
            bool known = fresh && f.Bit != 0;
            if (known ? (seen & f.Bit) != 0 : IsSet(l, s, f, table))
                continue;
            s.PushName(l, f.NameRef);
            PushDefault(l, s, f, zero: false);
            lua_rawset(l, table);
        }
    }

    private static bool IsSet(IntPtr l, PbState s, PbField f, int table)
    {
        bool set = LuaRawGetName(l, s, f, table) != TNil;
        Pop(l, 1);
        return set;
    }

    /// <summary>Pushes the declared default of a scalar field, or its zero value.</summary>
    public static void PushDefault(IntPtr l, PbState s, PbField f, bool zero)
    {
        object? value = zero ? null : f.Default;
        switch (f.Kind)
        {
            case PbKind.Bool:
                lua_pushboolean(l, value is true ? 1 : 0);
                break;
            case PbKind.String:
            case PbKind.Bytes:
                PushBytes(l, value as byte[] ?? []);
                break;
            case PbKind.Float:
            case PbKind.Double:
                lua_pushnumber(l, value is double d ? d : 0.0);
                break;
            case PbKind.Enum:
                var ev = value is string name ? f.Type?.ValueByName(name) : f.Type?.ZeroValue;
                if (ev == null)
                    lua_pushinteger(l, 0);
                else if (s.EnumAsName)
                    s.PushName(l, ev.NameRef);
                else
                    lua_pushinteger(l, ev.Number);
                break;
            default:
                PushInteger(l, s, f, value is long n ? n : 0);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushScalar(IntPtr l, PbState s, PbField f, ref PbReader r)
    {
        switch (f.Kind)
        {
            case PbKind.Double:
                lua_pushnumber(l, BitConverter.UInt64BitsToDouble(r.ReadFixed64()));
                break;
            case PbKind.Float:
                lua_pushnumber(l, BitConverter.UInt32BitsToSingle(r.ReadFixed32()));
                break;
            case PbKind.Bool:
                lua_pushboolean(l, r.ReadVarint() != 0 ? 1 : 0);
                break;
            case PbKind.String:
            case PbKind.Bytes:
                PushBytes(l, r.ReadBytes());
                break;
            case PbKind.Enum:
                int number = (int)r.ReadVarint();
                var value = s.EnumAsName ? f.Type?.ValueByNumber(number) : null;
                if (value != null)
                    s.PushName(l, value.NameRef);
                else
                    lua_pushinteger(l, number);
                break;
            case PbKind.Int32:
                lua_pushinteger(l, (int)r.ReadVarint());
                break;
            case PbKind.UInt32:
                lua_pushinteger(l, (uint)r.ReadVarint());
                break;
            case PbKind.SInt32:
                uint z32 = (uint)r.ReadVarint();
                lua_pushinteger(l, (int)(z32 >> 1) ^ -(int)(z32 & 1));
                break;
            case PbKind.Fixed32:
                lua_pushinteger(l, r.ReadFixed32());
                break;
            case PbKind.SFixed32:
                lua_pushinteger(l, (int)r.ReadFixed32());
                break;
            case PbKind.SInt64:
                ulong z64 = r.ReadVarint();
                PushInteger(l, s, f, (long)(z64 >> 1) ^ -(long)(z64 & 1));
                break;
            case PbKind.Fixed64:
            case PbKind.SFixed64:
                PushInteger(l, s, f, (long)r.ReadFixed64());
                break;
            default: // Int64, UInt64
                PushInteger(l, s, f, (long)r.ReadVarint());
                break;
        }
    }

    /// <summary>
    /// 64-bit values are Lua integers (uint64 above 2^63-1 wraps to negative) unless a string mode is
    /// set, which writes values outside the 32-bit range as "#123" or "#0x7B".
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushInteger(IntPtr l, PbState s, PbField f, long n)
    {
        if (s.Int64 == Int64Mode.Number)
            lua_pushinteger(l, n);
        else
            PushIntegerInStringMode(l, s, f, n);
    }

    private static void PushIntegerInStringMode(IntPtr l, PbState s, PbField f, long n)
    {
        bool unsigned = f.Kind is PbKind.UInt64 or PbKind.Fixed64;
        if (!f.Is64Bit || (!(unsigned && n < 0) && n >= int.MinValue && n <= uint.MaxValue))
        {
            lua_pushinteger(l, n);
            return;
        }
        bool negative = !unsigned && n < 0;
        ulong magnitude = negative ? (ulong)-n : (ulong)n;
        string digits = s.Int64 == Int64Mode.HexString ? "0x" + magnitude.ToString("X") : magnitude.ToString();
        PushString(l, (negative ? "#-" : "#") + digits);
    }

    private static void ExpectWire(PbField f, int wire, int expected, int at)
    {
        if (wire != expected)
            throw WrongWire(f, wire, expected, at);
    }

    // The exceptions are built apart from the readers so that those keep small frames.
    private static PbException TooDeep(int at) => new($"messages nested deeper than {PbLimits.MaxDepth} levels at offset {at}");

    private static PbException InvalidNumber(ulong tag, int at) => new($"invalid field number {tag >> 3} at offset {at}");

    private static PbException InvalidWire(int wire, int at) => new($"invalid wire type {wire} at offset {at}");

    private static PbException WrongWire(PbField f, int wire, int expected, int at) =>
        new($"type mismatch for field '{f.Name}' at offset {at}, {WireName(expected)} expected for type {f.TypeName ?? f.Kind.ToString().ToLowerInvariant()}, got {WireName(wire)}");

    private static string WireName(int wire) => wire switch
    {
        WireType.Varint => "varint",
        WireType.Fixed64 => "64bit",
        WireType.Len => "bytes",
        WireType.StartGroup => "gstart",
        WireType.EndGroup => "gend",
        _ => "32bit",
    };
}
