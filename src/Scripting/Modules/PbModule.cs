/*
 * Exposes loading, encoding, decoding and inspection of protobuf types to Lua in two layers. Open
 * creates the values that the native functions share as upvalues, registers those functions in a
 * table and passes it to the Lua chunk in Wrapper, which builds the module that scripts see. The
 * native functions check their arguments and leave the work to PbEncoder, PbDecoder or the schema
 * of the current PbState. Each one catches its exceptions, because none may leave an
 * UnmanagedCallersOnly method. Apart from LoadFile, they report them through ReturnError, for the
 * Lua layer to raise.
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
    /// Runs with the error marker and the function table as its arguments. check recognises a
    /// failure by the marker's identity and raises the message at level 2; wrappers that tail-call
    /// it thus blame the script's own line. Functions with an optional value pass select("#", ...)
    /// &gt; 0 as a flag, so pb.hook("T") only reads the hook while pb.hook("T", nil) removes it.
    /// The flag moves the later arguments up, so native stack indexes differ from the script's
    /// argument numbers.
    /// </summary>
    private const string Wrapper = """
        local ERR, c = ...
        local error, type, select, getmetatable = error, type, select, getmetatable
        local M = { _NAME = "pb" }
        local function check(first, ...)
          if first == ERR then error((...), 2) end
          return first, ...
        end
        local raw = c.raw -- the low-level modules, which take these bytes too
        local function bytes_of(data)
          if type(data) == "string" then return data end
          local mt = getmetatable(data)
          if mt == raw.Buffer or mt == raw.Slice then return data:result() end
          return data
        end
        local c_encode, c_decode = c.encode, c.decode
        function M.encode(type_name, data, buffer)
          local bytes, message = c_encode(type_name, data)
          if bytes == ERR then error(message, 2) end
          if buffer ~= nil then return buffer:pack("c", bytes) end
          return bytes
        end
        function M.decode(type_name, data, target)
          local result, message = c_decode(type_name, bytes_of(data), target)
          if result == ERR then error(message, 2) end
          return result
        end
        function M.load(data) return c.load(bytes_of(data)) end
        M.loadfile = c.loadfile
        function M.clear(name, field) return check(c.clear(name, field)) end
        -- Stateless over the sorted names: the control value is the name seen last.
        function M.types()
          local list, at = c.types(), {}
          for i, row in ipairs(list) do at[row[1]] = i end
          return function(_, previous)
            local row = list[previous == nil and 1 or (at[previous] or #list) + 1]
            if row then return row[1], row[2], row[3] end
          end
        end
        function M.type(name) return check(c.type(name)) end
        function M.fields(type_name)
          local list, i = check(c.fields(type_name)), 0
          return function()
            i = i + 1
            local row = list[i]
            if row then return table.unpack(row, 1, row.n) end
          end
        end
        function M.field(type_name, name) return check(c.field(type_name, name)) end
        function M.enum(type_name, value) return check(c.enum(type_name, value)) end
        function M.defaults(type_name, ...) return check(c.defaults(type_name, select("#", ...) > 0, ...)) end
        function M.hook(type_name, ...) return check(c.hook(type_name, false, select("#", ...) > 0, ...)) end
        function M.encode_hook(type_name, ...) return check(c.hook(type_name, true, select("#", ...) > 0, ...)) end
        function M.option(name) return check(c.option(name)) end
        function M.state(...) return check(c.state(select("#", ...) > 0, ...)) end
        function M.tohex(s, i, j) return check(c.tohex(bytes_of(s), i, j)) end
        function M.fromhex(s) return check(c.fromhex(s)) end

        -- Pack/unpack formats of the protobuf field types, and back.
        local formats = {
          double = "F", float = "f", int64 = "I", uint64 = "U", int32 = "i", fixed64 = "X", fixed32 = "x",
          bool = "b", string = "s", bytes = "s", message = "s", group = "s", uint32 = "u", enum = "v",
          sfixed32 = "y", sfixed64 = "Y", sint32 = "j", sint64 = "J",
        }
        local names = { F = "double", f = "float", I = "int64", U = "uint64", i = "int32", X = "fixed64",
          x = "fixed32", b = "bool", s = "string", u = "uint32", v = "enum", y = "sfixed32", Y = "sfixed64",
          j = "sint32", J = "sint64", d = "fixed32", q = "fixed64" }
        function M.typefmt(name)
          if type(name) ~= "string" then error(("bad argument #1 to 'typefmt' (string expected, got %s)"):format(type(name)), 2) end
          if formats[name] then return formats[name] end
          if names[name] then return names[name] end
          if name:sub(1, 1) == "." then return "s" end -- a message or enum type name
          return nil
        end

        -- A message as its fields' values in field-number order, and back.
        local function field_names(type_name)
          local list = {}
          for name in M.fields(type_name) do list[#list + 1] = name end
          return list
        end
        function M.pack(type_name, ...)
          if M.type(type_name) == nil then error("type '" .. tostring(type_name) .. "' does not exists", 2) end
          local t = {}
          for i, name in ipairs(field_names(type_name)) do t[name] = (select(i, ...)) end
          local bytes, message = c_encode(type_name, t)
          if bytes == ERR then error(message, 2) end
          return bytes
        end
        function M.unpack(data, type_name, ...)
          local t, message = c_decode(type_name, bytes_of(data), nil)
          if t == ERR then error(message, 2) end
          local wanted = select("#", ...) > 0 and { ... } or field_names(type_name)
          local values = {}
          for i = 1, #wanted do values[i] = t[wanted[i]] end
          return table.unpack(values, 1, #wanted)
        end

        M.slice, M.buffer, M.conv, M.io = raw.slice, raw.buffer, raw.conv, raw.io
        for name, part in pairs({ slice = raw.slice, buffer = raw.buffer, conv = raw.conv, io = raw.io }) do
          package.loaded["pb." .. name] = part
        end
        return M
        """;

    /// <summary>Opener for <c>require "pb"</c>: pushes the module table.</summary>
    public static int Open(IntPtr luaState)
    {
        IntPtr l = luaState;
        // The four values pushed from here on (error marker, module instance, interned names,
        // private table) become the upvalues of each native function. Their order has to match the
        // upvalue positions that PbModuleInstance uses.
        int first = lua_gettop(l) + 1;
        lua_createtable(l, 0, 0); // error marker
        PbModuleInstance.PushNew(l);
        lua_createtable(l, 64, 0); // interned names
        lua_createtable(l, 1, 0); // private: [1] the metatable of pb.State values
        lua_createtable(l, 0, 2);
        PbModuleInstance.PushHandleMetamethods(l);
        PushString(l, "__name");
        PushString(l, "pb.State");
        lua_rawset(l, -3);
        // IsStateValue later fetches this metatable from the private table for its identity test,
        // and PushStateValue puts it on new values.
        lua_rawseti(l, -2, PbModuleInstance.StateMetatableSlot);
        lua_createtable(l, 0, 24);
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
        AddFunction(l, functions, first, "hook", &Hook);
        AddFunction(l, functions, first, "option", &Option);
        AddFunction(l, functions, first, "state", &State);
        AddFunction(l, functions, first, "tohex", &ToHex);
        AddFunction(l, functions, first, "fromhex", &FromHex);
        PushString(l, "raw");
        // The raw modules are built before the main chunk runs, because that chunk reads c.raw
        // while it sets up the module. The key is already on the stack, so the table this leaves
        // on top is the value for the rawset.
        ModuleSupport.RunWrapper(l, PbRawModules.Source, "pb.raw", 0);
        lua_rawset(l, functions);
        // The chunk gets the error marker and the function table.
        lua_rotate(l, first + 1, -3);
        // After the rotation the order is marker, function table, instance, names, private table.
        // Cutting the stack here drops the last three, which live on as upvalues of the functions.
        lua_settop(l, first + 1);
        ModuleSupport.RunWrapper(l, Wrapper, "pb", 2);
        return 1;
    }

    /// <summary>Opener for <c>require "pb.slice"</c> and the other low-level parts: they come with "pb".</summary>
    public static int OpenPart(IntPtr l, string part)
    {
        // Clears the arguments so that the globals table lands at index 1, where the rawget below
        // looks for "require".
        lua_settop(l, 0);
        lua_rawgeti(l, RegistryIndex, 2); // LUA_RIDX_GLOBALS
        PushString(l, "require");
        lua_rawget(l, 1);
        PushString(l, "pb");
        // Going through require gives the same part table that pb itself holds. If pb cannot be
        // loaded, the opener returns nothing and raises no error.
        if (lua_pcallk(l, 1, 1, 0, IntPtr.Zero, IntPtr.Zero) != 0 || lua_type(l, -1) != TTable)
            return 0;
        PushString(l, part);
        lua_rawget(l, -2);
        return 1;
    }

    /// <summary>
    /// upvalues is the stack index of the first of the four shared values. functions has to be an
    /// absolute index, since the name and the closure are pushed before the table is used.
    /// </summary>
    private static void AddFunction(IntPtr l, int functions, int upvalues, string name, delegate* unmanaged<IntPtr, int> fn)
    {
        PushString(l, name);
        ModuleSupport.PushClosure(l, fn, upvalues, 4);
        lua_rawset(l, functions);
    }

    [UnmanagedCallersOnly]
    private static int Encode(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            // The type is looked up before the data is checked, so an unknown type name is the
            // error reported when both arguments are wrong.
            var type = RequireType(l, s, 1);
            if (lua_type(l, 2) != TTable)
                return ArgumentError(l, 2, "encode", "table");
            // The encoder's span is valid only until the next encode on this state, so it is
            // pushed as a Lua string at once.
            PushBytes(l, PbEncoder.Encode(l, s, type, 2));
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Decode(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            var type = RequireType(l, s, 1);
            // Pads a missing target with nil and drops extra arguments, so that index 3 exists and
            // is the top of the stack.
            lua_settop(l, 3);
            if (lua_type(l, 2) != TString)
                return ArgumentError(l, 2, "decode", "string");
            int target = lua_type(l, 3);
            bool fresh = target == TNil;
            if (fresh)
            {
                // The new table takes the place of the nil, so both cases go on with the target at
                // index 3 and nothing above it.
                lua_createtable(l, 0, type.TableSize);
                Replace(l, 3);
            }
            else if (target != TTable)
            {
                return ArgumentError(l, 3, "decode", "table");
            }
            // A table given by the script is filled in place. Whatever is on top of the stack when
            // the decoder is done is the result.
            PbDecoder.Decode(l, s, type, StringBytes(l, 2), 3, fresh);
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    /// <summary>true and the bytes read, or false and the offset where the descriptor set stops making sense.</summary>
    [UnmanagedCallersOnly]
    private static int Load(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                return ArgumentError(l, 1, "load", "string");
            return LoadBytes(l, StringBytes(l, 1).ToArray());
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    /// <summary>
    /// Failures come back as false and a message instead of the error marker, because the Lua layer
    /// exposes this function directly, without check around it. For a file that can be read but not
    /// parsed, the second value is the fault's offset instead.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int LoadFile(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                return LoadFailed(l, $"pb.loadfile: file path expected, got {TypeName(l, 1)}");
            string path = ToText(l, 1);
            byte[] bytes;
            // Failures of the path or the file system get a message that names the path. Other
            // exceptions go to the outer catch, which adds only the function's name.
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return LoadFailed(l, $"pb.loadfile: cannot read '{path}': {e.Message}");
            }
            return LoadBytes(l, bytes);
        }
        catch (Exception e)
        {
            return LoadFailed(l, "pb.loadfile: " + e.Message);
        }
    }

    /// <summary>
    /// Shared by Load and LoadFile. The whole array is parsed before any type is added, so bytes
    /// that do not parse leave the loaded types as they were.
    /// </summary>
    private static int LoadBytes(IntPtr l, byte[] bytes)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException)
        {
            lua_pushboolean(l, 0);
            // The parser's exception carries no offset, so the bytes are gone through again to
            // find the place.
            lua_pushinteger(l, DescriptorSetCheck.FaultOffset(bytes));
            return 2;
        }
        // Stands outside the try block: an exception while the types are being added is not a
        // parse fault and goes to the caller's catch.
        PbModuleInstance.From(l).Load(l, set);
        lua_pushboolean(l, 1);
        lua_pushinteger(l, bytes.Length);
        return 2;
    }

    private static int LoadFailed(IntPtr l, string message)
    {
        lua_pushboolean(l, 0);
        PushString(l, message);
        return 2;
    }

    [UnmanagedCallersOnly]
    private static int Clear(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            // The arguments narrow the effect: nil clears the whole schema, a name removes that
            // type, and a name with a field removes only the field. With a field, an unknown type
            // is passed over silently, because FindType gives null where RequireType would throw.
            if (lua_type(l, 1) is TNil or TNone)
                s.Schema.Clear();
            else if (lua_type(l, 1) != TString)
                return ArgumentError(l, 1, "clear", "string");
            else if (lua_type(l, 2) is TNil or TNone)
                s.Schema.Remove(ToText(l, 1));
            else if (lua_type(l, 2) != TString)
                return ArgumentError(l, 2, "clear", "string");
            else if (FindType(l, s, 1) is { } type)
            {
                s.Schema.RemoveField(type, ToText(l, 2));
            }
            return 0;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Types(IntPtr l)
    {
        try
        {
            // Ordinal sorting gives an order that does not depend on the culture. The rows are a
            // copy, so a script may load or clear types while it iterates over them.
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
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int TypeInfo(IntPtr l)
    {
        try
        {
            var t = FindType(l, PbState.From(l), 1);
            // An unknown name gives no results, which the script sees as nil; the Lua function
            // pack relies on that for its own error message.
            if (t == null)
                return 0;
            PushString(l, t.FullName);
            PushString(l, t.BaseName);
            PushString(l, KindName(t));
            return 3;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Fields(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            var t = RequireType(l, s, 1);
            // An enum has values instead of fields, so the same call lists names and numbers for
            // it.
            int count = t.Kind == PbTypeKind.Enum ? t.Values.Length : t.Fields.Length;
            lua_createtable(l, count, 0);
            int list = lua_gettop(l);
            for (int i = 0; i < count; i++)
            {
                lua_createtable(l, 6, 1);
                int n = t.Kind == PbTypeKind.Enum ? PushEnumValueInfo(l, t.Values[i]) : PushFieldInfo(l, s, t.Fields[i]);
                // The n values lie above the row table and are taken off from the last to the
                // first. With n = 6 the table is at -7 for the first store and at -2 for the last,
                // hence -1 - k.
                for (int k = n; k >= 1; k--)
                    lua_rawseti(l, -1 - k, k);
                // The count is stored because the default in position 4 may be nil, which makes
                // the length operator unreliable; the Lua layer unpacks from 1 to row.n.
                PushString(l, "n");
                lua_pushinteger(l, n);
                lua_rawset(l, -3);
                lua_rawseti(l, list, i + 1);
            }
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Field(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            var t = RequireType(l, s, 1);
            if (t.Kind == PbTypeKind.Enum)
            {
                var value = EnumValueAt(l, t, 2);
                return value == null ? 0 : PushEnumValueInfo(l, value);
            }
            // A number that is not integral reads as 0, which is not a valid protobuf field
            // number, so it finds nothing.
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
            return ModuleSupport.ReturnError(l, e.Message);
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
            // The lookup goes both ways: a name gives its number and a number its name.
            // EnumValueAt has already thrown for other argument types.
            if (lua_type(l, 2) == TString)
                lua_pushinteger(l, value.Number);
            else
                PushString(l, value.Name);
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    /// <summary>
    /// (type, set, [table]): the table of a message type's defaults, which <c>use_default_metatable</c> puts
    /// behind decoded tables; with set, replaces it (nil removes it). "*array" and "*map" name the
    /// metatables of decoded lists and maps. Returns the table it replaced, or the current one.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Defaults(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            if (lua_type(l, 1) != TString)
                return ArgumentError(l, 1, "defaults", "string");
            bool set = lua_toboolean(l, 2) != 0;
            // Index 3 is the script's second argument, since the Lua layer puts the set flag
            // before it; hence the 2 in the error.
            if (set && lua_type(l, 3) is not (TNil or TNone or TTable))
                return ArgumentError(l, 2, "defaults", "table");
            string name = ToText(l, 1);
            // slot refers to the field itself, so a write through it is stored in the state or the
            // type. Only the last branch looks up a type, so the two starred names need none.
            ref int slot = ref name == "*array" ? ref s.ArrayMetatableRef
                : ref name == "*map" ? ref s.MapMetatableRef
                : ref RequireType(l, s, 1).DefaultsRef;
            // The defaults table is built at the first read and kept in the slot. A call with set
            // skips this, so the first replacement returns nil and not a table made only to be
            // thrown away.
            if (slot == 0 && !set && name[0] != '*')
                slot = PbDecoder.MakeDefaultsTable(l, s, RequireType(l, s, 1));
            // Goes before the slot changes, so that a metatable made for the old defaults is not
            // kept for the new ones.
            if (set && name[0] != '*')
                PbDecoder.ForgetDefaultsMetatable(l, RequireType(l, s, 1));
            PushAndReplace(l, ref slot, set, 3, TTable);
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    /// <summary>(type, encode, set, [function]): a type's decode or encode hook; with set, replaces it (nil removes it). Returns the hook before.</summary>
    [UnmanagedCallersOnly]
    private static int Hook(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            bool encode = lua_toboolean(l, 2) != 0;
            string function = encode ? "encode_hook" : "hook";
            if (lua_type(l, 1) != TString)
                return ArgumentError(l, 1, function, "string");
            // An enum type can have a hook as well: the encoder passes the value through it before
            // it looks up the name or number. Encode hooks run only while the state's EncodeHooks
            // is on.
            var type = RequireType(l, s, 1);
            bool set = lua_toboolean(l, 3) != 0;
            // Two flags stand before the function, so index 4 is the script's second argument.
            if (set && lua_type(l, 4) is not (TNil or TNone or TFunction))
                return ArgumentError(l, 2, function, "function");
            ref int slot = ref encode ? ref type.EncodeHookRef : ref type.DecodeHookRef;
            PushAndReplace(l, ref slot, set, 4, TFunction);
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    /// <summary>
    /// Pushes what a registry slot holds (nil for nothing); with replace, the slot then holds the value at index
    /// when it is of the type, and nothing otherwise.
    /// </summary>
    private static void PushAndReplace(IntPtr l, ref int slot, bool replace, int index, int type)
    {
        // 0 marks an empty slot; other numbers are registry references made by luaL_ref.
        if (slot == 0)
            lua_pushnil(l);
        else
            lua_rawgeti(l, RegistryIndex, slot);
        if (!replace) return;
        // Released only after the old value was pushed: the stack holds it now, so it survives to
        // be returned to the script.
        if (slot != 0)
            luaL_unref(l, RegistryIndex, slot);
        slot = 0;
        // A nil at index leaves the slot empty. index has to be a positive position of an argument
        // that was passed, since the old value has been pushed on top by now.
        if (lua_type(l, index) == type)
        {
            lua_pushvalue(l, index);
            slot = luaL_ref(l, RegistryIndex);
        }
    }

    [UnmanagedCallersOnly]
    private static int Option(IntPtr l)
    {
        try
        {
            var s = PbState.From(l);
            // An argument that is not a string matches no case and ends in the unknown-option
            // error.
            string name = lua_type(l, 1) == TString ? ToText(l, 1) : "";
            switch (name)
            {
                // The options are stored in the current PbState, so they do not carry over when
                // another state is made current. The three int64 modes share one setting, as do
                // the four default modes, so the last one chosen counts.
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
                case "use_default_metatable": s.Defaults = DefaultsMode.Metatable; break;
                case "decode_default_array": s.DecodeDefaultArray = true; break;
                case "no_decode_default_array": s.DecodeDefaultArray = false; break;
                case "decode_default_message": s.DecodeDefaultMessage = true; break;
                case "no_decode_default_message": s.DecodeDefaultMessage = false; break;
                case "enable_hooks": s.DecodeHooks = true; break;
                case "disable_hooks": s.DecodeHooks = false; break;
                case "enable_enchooks": s.EncodeHooks = true; break;
                case "disable_enchooks": s.EncodeHooks = false; break;
                // Fields are always written in field-number order; these only say so.
                case "encode_order": case "no_encode_order": break;
                default: throw new PbException($"unknown option '{name}'");
            }
            return 0;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    /// <summary>
    /// (set, [state]): the current type set as a <c>pb.State</c>; with set, makes the given one current
    /// (nil: a new empty one) and returns the one it replaced.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int State(IntPtr l)
    {
        try
        {
            var module = PbModuleInstance.From(l);
            bool set = lua_toboolean(l, 1) != 0;
            PbState? next = null;
            if (set && lua_type(l, 2) is not (TNil or TNone))
            {
                // The metatable is compared first, so that the memory of some other userdata is
                // not taken for a handle.
                next = IsStateValue(l, 2) ? PbModuleInstance.HandleTarget(l, 2) as PbState : null;
                if (next == null)
                    return ArgumentError(l, 1, "state", "pb.State");
            }
            // Pushed before Current changes, so the script gets the old state and can put it back
            // later by passing this value in again.
            PushStateValue(l, module.Current);
            if (set)
                module.Current = next ?? new PbState(module);
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    private static bool IsStateValue(IntPtr l, int idx)
    {
        // lua_getmetatable pushes nothing when there is no metatable, so this return leaves the
        // stack level. Past it, the value's metatable and the stored one are both there to compare
        // and pop.
        if (lua_type(l, idx) != TUserdata || lua_getmetatable(l, idx) == 0)
            return false;
        lua_rawgeti(l, PbModuleInstance.PrivateUpvalue, PbModuleInstance.StateMetatableSlot);
        bool same = lua_rawequal(l, -1, -2) != 0;
        Pop(l, 2);
        return same;
    }

    private static void PushStateValue(IntPtr l, PbState state)
    {
        // The userdata holds one GCHandle as a pointer, which keeps the state from being collected
        // while only Lua refers to it. Each call allocates a handle of its own, so two values for
        // the same state are separate userdata.
        var slot = (IntPtr*)lua_newuserdatauv(l, (nuint)sizeof(IntPtr), 0);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(state));
        // The metatable is set last, when the handle is already in place, so its metamethods do
        // not meet an unset pointer.
        lua_rawgeti(l, PbModuleInstance.PrivateUpvalue, PbModuleInstance.StateMetatableSlot);
        lua_setmetatable(l, -2);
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
            // With the three bytes of "abc", i = -2 gives 3 - 2 + 1 = 2 and j = -1 gives 3, so the
            // text is "62 63". With j = -5 the end becomes -1, the loop does not run and the text
            // is empty.
            if (i < 0) i = Math.Max(bytes.Length + i + 1, 1);
            if (j < 0) j = bytes.Length + j + 1;
            i = Math.Max(i, 1);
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
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    /// <summary>
    /// Reads back what ToHex writes. Either letter case is taken, and whitespace is skipped
    /// anywhere, even between the two digits of a byte: "4 1" gives the single byte 0x41.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int FromHex(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                throw new PbException($"string expected, got {TypeName(l, 1)}");
            var text = StringBytes(l, 1);
            var bytes = new List<byte>(text.Length / 2);
            // Holds the first digit of a pair until the second comes; -1 means that none is
            // waiting. For "4A" the 4 waits here, and then 4 << 4 | 10 gives 74.
            int high = -1;
            for (int k = 0; k < text.Length; k++)
            {
                byte c = text[k];
                if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                    continue;
                int digit = HexDigit(c);
                // The position in the message counts from 1, as Lua does, and includes the
                // whitespace that was skipped.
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
            // A digit still waiting has no partner. It is refused and not padded, so "ABC" fails
            // although "AB" made a whole byte.
            if (high >= 0)
                throw new PbException("odd number of hex digits");
            // The span is a view of the list's own storage, so nothing may be added to the list
            // before the bytes are pushed.
            PushBytes(l, CollectionsMarshal.AsSpan(bytes));
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, e.Message);
        }
    }

    /// <summary>
    /// -1 lets FromHex tell a bad character from the digit 0.
    /// </summary>
    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Null means that no loaded type has this name, and the caller decides whether that matters.
    /// An argument that is not a string throws in either case.
    /// </summary>
    private static PbType? FindType(IntPtr l, PbState s, int idx)
    {
        if (lua_type(l, idx) != TString)
            throw new PbException($"type name expected, got {TypeName(l, idx)}");
        return s.Schema.Find(StringBytes(l, idx));
    }

    /// <summary>
    /// For callers that cannot go on without a type: null becomes an exception, which the calling
    /// entry point's catch reports to the script.
    /// </summary>
    private static PbType RequireType(IntPtr l, PbState s, int idx) =>
        FindType(l, s, idx) ?? throw new PbException($"type '{ToText(l, idx)}' does not exists");

    /// <summary>
    /// The Lua type decides, not the content: the string "1" is looked up as a name and the number
    /// 1 as a value. Null means that the enum has no such entry.
    /// </summary>
    private static PbEnumValue? EnumValueAt(IntPtr l, PbType t, int idx) => lua_type(l, idx) switch
    {
        TString => t.ValueByName(ToText(l, idx)),
        TNumber => t.ValueByNumber((int)lua_tointegerx(l, idx, null)),
        _ => throw new PbException($"enum value name or number expected, got {TypeName(l, idx)}"),
    };

    private static string KindName(PbType t) => t.Kind switch
    {
        PbTypeKind.Map => "map",
        PbTypeKind.Enum => "enum",
        _ => "message",
    };

    private static void PushRow(IntPtr l, string a, string b, string c)
    {
        // Stays on the stack as the result. Each rawseti takes its value off again, so the table
        // is back at -2 for the next one.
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
    /// Returns how many values were pushed, as PushFieldInfo does: Field passes that on as its
    /// result count, and Fields uses it to fill a row.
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
        // A field without a type name goes by its kind in lower case: SInt32 becomes "sint32", a
        // spelling that typefmt in the Lua layer knows.
        PushString(l, f.TypeName ?? f.Kind.ToString().ToLowerInvariant());
        // Both branches have to push exactly one value, so that the label stays in position 5 when
        // there is no default.
        if (f.Default != null)
            PbDecoder.PushDefault(l, s, f, zero: false);
        else
            lua_pushnil(l);
        // Packed is tested before Repeated, because a packed field is repeated too and would
        // otherwise show only as "repeated".
        PushString(l, f.Packed ? "packed" : f.Repeated ? "repeated" : f.Required ? "required" : "optional");
        // A negative index means that the field belongs to no oneof, and the values then end with
        // the label.
        if (f.Oneof < 0)
            return 5;
        PushString(l, f.Owner.Oneofs[f.Oneof]);
        return 6;
    }
}
