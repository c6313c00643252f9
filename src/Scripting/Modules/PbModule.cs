/*
 * Exposes Protocol Buffers to scripts through a table of native callbacks, which a Lua chunk wraps
 * into the functions scripts call. Open must run first: it creates the error marker, the state and
 * the name table that the callbacks share as upvalues, then runs the chunk. A callback checks its
 * arguments, fetches the state with PbState.From when it needs types or options, and leaves its
 * results on the Lua stack; PbEncoder and PbDecoder do the message conversion. Failures return the
 * marker and a message, which the chunk raises as a Lua error, except that the two load functions
 * return false and a message.
 */
using System.Runtime.InteropServices;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>
/// The scripts' built-in module "pb" (Protocol Buffers): loads serialized descriptor sets, encodes tables
/// as messages and decodes messages into tables, and lets scripts inspect the loaded types.
/// </summary>
public static unsafe class PbModule
{
    /// <summary>
    /// ERR is a table, and Lua compares tables by identity, so no string, nil or false result can
    /// be mistaken for a failure. The iterator in rows unpacks up to row.n rather than the table's
    /// length, because a row may hold nil in the middle. The names read from c must match those
    /// registered in Open. load and loadfile are passed on without check, as their failures are
    /// ordinary return values.
    /// </summary>
    private const string Wrapper = """
        local ERR, c = ...
        local error = error
        local M = { _NAME = "pb" }
        local function check(first, ...)
          if first == ERR then error((...), 2) end
          return first, ...
        end
        local function rows(list)
          local i = 0
          return function()
            i = i + 1
            local row = list[i]
            if row then return table.unpack(row, 1, row.n) end
          end
        end
        local c_encode, c_decode = c.encode, c.decode
        function M.encode(type, data)
          local bytes, message = c_encode(type, data)
          if bytes == ERR then error(message, 2) end
          return bytes
        end
        function M.decode(type, bytes, target)
          local result, message = c_decode(type, bytes, target)
          if result == ERR then error(message, 2) end
          return result
        end
        M.load, M.loadfile = c.load, c.loadfile
        function M.clear(name) return check(c.clear(name)) end
        function M.types() return rows(c.types()) end
        function M.type(name) return check(c.type(name)) end
        function M.fields(type) return rows(check(c.fields(type))) end
        function M.field(type, name) return check(c.field(type, name)) end
        function M.enum(type, value) return check(c.enum(type, value)) end
        function M.defaults(type) return check(c.defaults(type)) end
        function M.option(name) return check(c.option(name)) end
        function M.tohex(s, i, j) return check(c.tohex(s, i, j)) end
        function M.fromhex(s) return check(c.fromhex(s)) end
        return M
        """;

    /// <summary>Opener for <c>require "pb"</c>: pushes the module table.</summary>
    public static int Open(IntPtr luaState)
    {
        IntPtr l = luaState;
        // An absolute index stays valid while more values are pushed. The marker, the state and
        // the name table must land on first, first + 1 and first + 2, because each closure takes
        // three consecutive values starting here; PushNew therefore has to push exactly one value.
        int first = lua_gettop(l) + 1;
        lua_createtable(l, 0, 0); // error marker
        PbState.PushNew(l);
        lua_createtable(l, 64, 0); // interned names
        lua_createtable(l, 0, 16);
        int functions = lua_gettop(l);
        AddFunction(l, functions, first, "encode", &Encode);
        AddFunction(l, functions, first, "decode", &Decode);
        AddFunction(l, functions, first, "load", &Load);
        AddFunction(l, functions, first, "loadfile", &LoadFile);
        AddFunction(l, functions, first, "clear", &Clear);
        AddFunction(l, functions, first, "types", &Types);
        AddFunction(l, functions, first, "type", &TypeInfo);
        AddFunction(l, functions, first, "fields", &Fields);
        AddFunction(l, functions, first, "field", &Field);
        AddFunction(l, functions, first, "enum", &Enum);
        AddFunction(l, functions, first, "defaults", &Defaults);
        AddFunction(l, functions, first, "option", &Option);
        AddFunction(l, functions, first, "tohex", &ToHex);
        AddFunction(l, functions, first, "fromhex", &FromHex);
        // The chunk gets the error marker and the function table.
        lua_rotate(l, first + 1, -2);
        // The rotation turns state, names, functions into functions, state, names, so this cut
        // leaves just the marker and the function table, in the order the chunk unpacks them. The
        // other two values live on as upvalues of the closures.
        lua_settop(l, first + 1);
        ModuleSupport.RunWrapper(l, Wrapper, "pb", 2);
        return 1;
    }

    /// <summary>
    /// Stores one closure over the three shared values in the function table. The same upvalues
    /// index serves each registration, so those values must still be in place afterwards. The name
    /// is pushed before the closure because lua_rawset expects the key below the value.
    /// </summary>
    private static void AddFunction(IntPtr l, int functions, int upvalues, string name, delegate* unmanaged<IntPtr, int> fn)
    {
        PushString(l, name);
        ModuleSupport.PushClosure(l, fn, upvalues, 3);
        lua_rawset(l, functions);
    }

    /// <summary>
    /// Native Lua code calls this directly, so no exception may escape; the catch-all turns each
    /// one into a marker and message pair. The same holds for the other callbacks here, and a new
    /// one needs the same frame.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Encode(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            var type = RequireType(l, s, 1);
            if (lua_type(l, 2) != TTable)
                throw new PbException($"table expected as the message, got {TypeName(l, 2)}");
            PushBytes(l, PbEncoder.Encode(l, s, type, 2));
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.encode: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Decode(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            var type = RequireType(l, s, 1);
            // Forces exactly three slots: a missing target becomes nil and surplus arguments are
            // dropped. Slot 3 is then the top of the stack, which is what the final return 1 hands
            // back, so the decoder must leave the stack balanced.
            lua_settop(l, 3);
            if (lua_type(l, 2) != TString)
                throw new PbException($"string expected as the bytes, got {TypeName(l, 2)}");
            int target = lua_type(l, 3);
            // Tells the decoder whether slot 3 holds an empty table created here or the script's
            // own table, which may already have entries and is filled in place.
            bool fresh = target == TNil;
            if (fresh)
            {
                lua_createtable(l, 0, type.TableSize);
                Replace(l, 3);
            }
            else if (target != TTable)
            {
                throw new PbException($"table expected as the target, got {TypeName(l, 3)}");
            }
            PbDecoder.Decode(l, s, type, StringBytes(l, 2), 3, fresh);
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.decode: " + e.Message);
        }
    }

    /// <summary>
    /// Returns true on success, or false and a message. A wrong argument type takes the same route,
    /// so a script has to test the result rather than rely on an error being raised.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Load(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                return LoadFailed(l, $"pb.load: string expected, got {TypeName(l, 1)}");
            return LoadBytes(l, StringBytes(l, 1).ToArray(), "pb.load");
        }
        catch (Exception e)
        {
            return LoadFailed(l, "pb.load: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int LoadFile(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                return LoadFailed(l, $"pb.loadfile: file path expected, got {TypeName(l, 1)}");
            string path = ToText(l, 1);
            byte[] bytes;
            // The inner catch covers the expected file errors, so that the message can name the
            // path. Anything else, including a failure while the types are being loaded, reaches
            // the outer catch.
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return LoadFailed(l, $"pb.loadfile: cannot read '{path}': {e.Message}");
            }
            return LoadBytes(l, bytes, "pb.loadfile");
        }
        catch (Exception e)
        {
            return LoadFailed(l, "pb.loadfile: " + e.Message);
        }
    }

    /// <summary>
    /// Shared end of both load functions. The bytes are parsed completely before the state is
    /// touched, so malformed data leaves the loaded types as they were. Only the parser's own
    /// exception is handled here; others pass to the caller's catch.
    /// </summary>
    private static int LoadBytes(IntPtr l, byte[] bytes, string function)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            return LoadFailed(l, $"{function}: the data is not a serialized FileDescriptorSet ({e.Message})");
        }
        PbState.From(l).Load(l, set);
        lua_pushboolean(l, 1);
        return 1;
    }

    private static int LoadFailed(IntPtr l, string message)
    {
        lua_pushboolean(l, 0);
        PushString(l, message);
        return 2;
    }

    /// <summary>
    /// With nil, drops all types but keeps the options, which are stored outside the schema. With a
    /// name, removes just that type: types nested in it stay, and fields that refer to it lose
    /// their resolved type when the schema links again. A name that isn't loaded is ignored without
    /// an error.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Clear(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            if (lua_type(l, 1) is TNil or TNone)
                s.Schema.Clear();
            else if (lua_type(l, 1) == TString)
                s.Schema.Remove(ToText(l, 1));
            else
                throw new PbException($"type name expected, got {TypeName(l, 1)}");
            return 0;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.clear: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Types(IntPtr l)
    {
        try
        {
            // Dictionary order is not guaranteed, so sorting by ordinal name gives scripts a
            // stable listing. ToList also fixes the count before the Lua table is sized.
            var types = PbState.From(l).Schema.Types.OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
            lua_createtable(l, types.Count, 0);
            for (int i = 0; i < types.Count; i++)
            {
                var t = types[i];
                PushRow(l, t.FullName, t.BaseName, KindName(t));
                lua_rawseti(l, -2, i + 1);
            }
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.types: " + e.Message);
        }
    }

    /// <summary>
    /// An unknown type is not an error here, unlike in the callbacks that use RequireType: no
    /// results are pushed, and the chunk's check turns that into a single nil. Scripts can thus
    /// test whether a type is loaded. A name that isn't a string still raises.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int TypeInfo(IntPtr l)
    {
        try
        {
            var t = FindType(l, PbState.From(l), 1);
            if (t == null)
                return 0;
            PushString(l, t.FullName);
            PushString(l, t.BaseName);
            PushString(l, KindName(t));
            return 3;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.type: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Fields(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            var t = RequireType(l, s, 1);
            // Enums list their values in declaration order; messages and map entries list their
            // fields in field number order.
            int count = t.Kind == PbTypeKind.Enum ? t.Values.Length : t.Fields.Length;
            lua_createtable(l, count, 0);
            int list = lua_gettop(l);
            for (int i = 0; i < count; i++)
            {
                lua_createtable(l, 6, 1);
                int n = t.Kind == PbTypeKind.Enum ? PushEnumValueInfo(l, t.Values[i]) : PushFieldInfo(l, s, t.Fields[i]);
                // The n values lie above their row, so the row is at -1 - k while k of them
                // remain. With n = 2, the top value goes from the stack into slot 2 of the row at
                // -3, then the next into slot 1 of the row at -2, which leaves the row on top.
                for (int k = n; k >= 1; k--)
                    lua_rawseti(l, -1 - k, k);
                // A field without a default has nil in slot 4, which makes Lua's length operator
                // unreliable, so the iterator needs the count stored explicitly.
                PushString(l, "n");
                lua_pushinteger(l, n);
                lua_rawset(l, -3);
                lua_rawseti(l, list, i + 1);
            }
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.fields: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Field(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            var t = RequireType(l, s, 1);
            // For an enum the second argument selects a value and the results are its name and
            // number; for other types it selects a field. In both cases a string is matched as a
            // name, even if it looks like a number, and no match yields nil in the script.
            if (t.Kind == PbTypeKind.Enum)
            {
                var value = EnumValueAt(l, t, 2);
                return value == null ? 0 : PushEnumValueInfo(l, value);
            }
            var f = lua_type(l, 2) switch
            {
                TString => t.FieldByName(ToText(l, 2)),
                TNumber => t.FieldByNumber((int)lua_tointegerx(l, 2, null)),
                _ => throw new PbException($"field name or number expected, got {TypeName(l, 2)}"),
            };
            return f == null ? 0 : PushFieldInfo(l, s, f);
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.field: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Enum(IntPtr l)
    {
        try
        {
            var t = RequireType(l, PbState.From(l), 1);
            if (t.Kind != PbTypeKind.Enum)
                throw new PbException($"'{t.FullName[1..]}' is not an enum");
            var value = EnumValueAt(l, t, 2);
            if (value == null)
                return 0;
            // Translates in the direction opposite to the argument. If A and B both have number 1
            // and A is declared first, "B" gives 1 but 1 gives "A", since the number lookup keeps
            // the first name.
            if (lua_type(l, 2) == TString)
                lua_pushinteger(l, value.Number);
            else
                PushString(l, value.Name);
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.enum: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Defaults(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            var t = RequireType(l, s, 1);
            lua_createtable(l, 0, t.DefaultedFields.Length);
            // Covers what the schema's Link step collected: singular non-message fields outside a
            // oneof that have an explicit default or, in proto3, no presence. PushDefault must
            // push exactly one value, or the rawset below would take the wrong key.
            foreach (var f in t.DefaultedFields)
            {
                PushString(l, f.Name);
                PbDecoder.PushDefault(l, s, f, zero: false);
                lua_rawset(l, -3);
            }
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.defaults: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Option(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            string name = lua_type(l, 1) == TString ? ToText(l, 1) : "";
            // The settings form four independent groups: enum form, 64-bit integer form, encoding
            // of defaults and default mode. Within a group the latest call wins, and it stays in
            // force for later calls that use this state.
            switch (name)
            {
                case "enum_as_name": s.EnumAsName = true; break;
                case "enum_as_value": s.EnumAsName = false; break;
                case "int64_as_number": s.Int64 = Int64Mode.Number; break;
                case "int64_as_string": s.Int64 = Int64Mode.String; break;
                case "int64_as_hexstring": s.Int64 = Int64Mode.HexString; break;
                case "encode_default_values": s.EncodeDefaults = true; break;
                case "no_encode_default_values": s.EncodeDefaults = false; break;
                case "auto_default_values": s.Defaults = DefaultsMode.Auto; break;
                case "no_default_values": s.Defaults = DefaultsMode.None; break;
                case "use_default_values": s.Defaults = DefaultsMode.Use; break;
                default: throw new PbException($"unknown option '{name}'");
            }
            return 0;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.option: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int ToHex(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                throw new PbException($"string expected, got {TypeName(l, 1)}");
            var bytes = StringBytes(l, 1);
            // Optional 1-based inclusive range i..j; negative positions count from the end, as string.sub.
            long i = lua_type(l, 2) is TNil or TNone ? 1 : lua_tointegerx(l, 2, null);
            long j = lua_type(l, 3) is TNil or TNone ? bytes.Length : lua_tointegerx(l, 3, null);
            // With 5 bytes, i = -2 becomes 4 and j = -1 becomes 5, which selects the last two
            // bytes. An i before the start, such as -9, is raised to 1.
            if (i < 0) i = Math.Max(bytes.Length + i + 1, 1);
            if (j < 0) j = bytes.Length + j + 1;
            i = Math.Max(i, 1);
            // Both clamps must come before the loop, because they keep k within 1..Length and so
            // make the cast to int and the index valid. If i ends up beyond j, the loop doesn't
            // run and the result is an empty string.
            j = Math.Min(j, bytes.Length);
            var text = new System.Text.StringBuilder();
            for (long k = i; k <= j; k++)
            {
                if (k > i)
                    text.Append(' ');
                text.Append(bytes[(int)k - 1].ToString("X2"));
            }
            PushString(l, text.ToString());
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.tohex: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int FromHex(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                throw new PbException($"string expected, got {TypeName(l, 1)}");
            var text = StringBytes(l, 1);
            var bytes = new List<byte>(text.Length / 2);
            // Holds the first digit of a pair until the second arrives; -1 means none is pending.
            // Whitespace is skipped without resetting it, so "4 8" still gives the single byte
            // 0x48.
            int high = -1;
            for (int k = 0; k < text.Length; k++)
            {
                byte c = text[k];
                if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                    continue;
                int digit = HexDigit(c);
                if (digit < 0)
                    throw new PbException($"'{(char)c}' at position {k + 1} is not a hex digit");
                if (high < 0)
                    high = digit;
                else
                {
                    bytes.Add((byte)(high << 4 | digit));
                    high = -1;
                }
            }
            // A digit still pending at the end has no partner, so the input is rejected rather
            // than padded.
            if (high >= 0)
                throw new PbException("odd number of hex digits");
            // The span views the list's own storage, so nothing may be added to the list while it
            // is in use.
            PushBytes(l, CollectionsMarshal.AsSpan(bytes));
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "pb.fromhex: " + e.Message);
        }
    }

    /// <summary>
    /// Returns 0 to 15, or -1 for any other byte, which the caller reports with its 1-based
    /// position. For example, 'b' gives 1 + 10 = 11.
    /// </summary>
    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Null means the type isn't loaded; only a non-string argument throws. The schema accepts the
    /// name with or without its leading dot, so "a.B" and ".a.B" find the same type.
    /// </summary>
    private static PbType? FindType(IntPtr l, PbState s, int idx)
    {
        if (lua_type(l, idx) != TString)
            throw new PbException($"type name expected, got {TypeName(l, idx)}");
        return s.Schema.Find(StringBytes(l, idx));
    }

    /// <summary>
    /// For callbacks that can't go on without the type. The exception carries the name as the
    /// script wrote it and is caught by the calling callback.
    /// </summary>
    private static PbType RequireType(IntPtr l, PbState s, int idx) =>
        FindType(l, s, idx) ?? throw new PbException($"type '{ToText(l, idx)}' is not loaded");

    private static PbEnumValue? EnumValueAt(IntPtr l, PbType t, int idx) => lua_type(l, idx) switch
    {
        TString => t.ValueByName(ToText(l, idx)),
        TNumber => t.ValueByNumber((int)lua_tointegerx(l, idx, null)),
        _ => throw new PbException($"enum value name or number expected, got {TypeName(l, idx)}"),
    };

    /// <summary>
    /// Map entries are loaded as types of their own: the compiler describes a map field as a
    /// repeated field of a nested entry message, which is why they show up in the listings.
    /// </summary>
    private static string KindName(PbType t) => t.Kind switch
    {
        PbTypeKind.Map => "map",
        PbTypeKind.Enum => "enum",
        _ => "message",
    };

    /// <summary>
    /// Leaves one new table on the stack, with n = 3 because the chunk's iterator unpacks by that
    /// count.
    /// </summary>
    private static void PushRow(IntPtr l, string a, string b, string c)
    {
        lua_createtable(l, 3, 1);
        PushString(l, a);
        lua_rawseti(l, -2, 1);
        PushString(l, b);
        lua_rawseti(l, -2, 2);
        PushString(l, c);
        lua_rawseti(l, -2, 3);
        PushString(l, "n");
        lua_pushinteger(l, 3);
        lua_rawset(l, -3);
    }

    /// <summary>
    /// The returned count serves two purposes: Field passes it to Lua as its number of results, and
    /// Fields uses it as the length of the row.
    /// </summary>
    private static int PushEnumValueInfo(IntPtr l, PbEnumValue v)
    {
        PushString(l, v.Name);
        lua_pushinteger(l, v.Number);
        return 2;
    }

    /// <summary>name, number, type name, default (or nil), label, and the oneof name when there is one.</summary>
    private static int PushFieldInfo(IntPtr l, PbState s, PbField f)
    {
        PushString(l, f.Name);
        lua_pushinteger(l, f.Number);
        // Messages and enums show their full name with the leading dot. Scalars have no type name,
        // so the lowercased kind stands in, for example SFixed32 as "sfixed32".
        PushString(l, f.TypeName ?? f.Kind.ToString().ToLowerInvariant());
        // The nil placeholder keeps the label fifth and the oneof name sixth whether or not there
        // is a default.
        if (f.Default != null)
            PbDecoder.PushDefault(l, s, f, zero: false);
        else
            lua_pushnil(l);
        // Packed fields are also repeated, so packed has to be tested first. Singular proto3
        // fields come out as "optional" even without the keyword.
        PushString(l, f.Packed ? "packed" : f.Repeated ? "repeated" : f.Required ? "required" : "optional");
        // Negative also for a proto3 optional field, whose synthetic oneof is left out of the
        // owner's list and so isn't shown to scripts.
        if (f.Oneof < 0)
            return 5;
        PushString(l, f.Owner.Oneofs[f.Oneof]);
        return 6;
    }
}
