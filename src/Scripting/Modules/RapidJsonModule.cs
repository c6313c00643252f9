/*
 * Gives scripts JSON encoding, decoding, file access, pointer-addressed documents and schema
 * checks. Open pushes four shared values, binds them as upvalues to six C closures and hands all
 * ten to the Lua chunk in Wrapper, which builds the module table. A script's call enters that Lua
 * code first; it adapts the arguments and calls a closure, which reads the Lua stack and leaves
 * the work to JsonEncoder, JsonDecoder or JsonSchemas. Misuse and failed encodes come back as a
 * private marker plus a message, which the Lua side turns into an error or a false result.
 * Documents and schema objects live in Lua, with their contents in weak-keyed side tables.
 */
using System.Runtime.InteropServices;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>
/// The scripts' built-in module "rapidjson": <c>encode</c>, <c>decode</c>, <c>load</c>, <c>dump</c>,
/// <c>object</c>, <c>array</c>, the <c>null</c> sentinel, <c>Document</c> (a JSON value read and
/// written by JSON pointer) and <c>SchemaDocument</c> / <c>SchemaValidator</c>.
/// </summary>
public static unsafe class RapidJsonModule
{
    // Upvalues of every C function: the error marker, null, the object and the array metatable.
    private static readonly int NullUpvalue = UpvalueIndex(2);
    /// <summary>
    /// A pseudo-index that resolves in whichever C closure is running, so it means this metatable
    /// only inside a closure that Open created with the four shared values.
    /// </summary>
    private static readonly int ObjectMtUpvalue = UpvalueIndex(3);
    /// <summary>
    /// An empty table shows no sign of its kind, so the marker in this metatable is what lets the
    /// wrapper's isarray answer true for it; without a marker the test falls back to #t &gt; 0.
    /// </summary>
    private static readonly int ArrayMtUpvalue = UpvalueIndex(4);

    /// <summary>
    /// The names on the chunk's first line take Open's ten values by position. Results are compared
    /// with ERR by identity, and error level 2 blames the script's line. Document copies tables on
    /// get and values on set, so scripts never share its tree. Pointer tokens decode ~1 before ~0,
    /// so "~01" gives "~1" and not "/". Example: set("/a/2", 5) on a new document makes an object,
    /// then an array because "2" is an index; index gives slot 3, slots 1 and 2 are filled with
    /// null, and the result is {"a":[null,null,5]}.
    /// </summary>
    private const string Wrapper = """
        local ERR, null, object_mt, array_mt, c_encode, c_decode, c_load, c_dump, c_schema, c_validate = ...
        local error, setmetatable, getmetatable, rawget, rawset, type, tonumber, tostring, select, format =
          error, setmetatable, debug.getmetatable, rawget, rawset, type, tonumber, tostring, select, string.format
        local M = { null = null, _NAME = "rapidjson", _VERSION = "scm" }
        function M.encode(value, options)
          local text, message = c_encode(value, options)
          if text == ERR then error(message, 2) end
          return text
        end
        -- Text arguments may be numbers, as for Lua's own string functions.
        local function text(v) if type(v) == "number" then return tostring(v) end return v end
        function M.decode(s)
          local value, message = c_decode(text(s))
          if value == ERR then error(message, 2) end
          if value == nil then return nil, message end
          return value
        end
        function M.load(...)
          local value, message
          if select("#", ...) == 0 then value, message = c_load() else value, message = c_load(text((...))) end
          if value == ERR then error(message, 2) end
          if value == nil then return nil, message end
          return value
        end
        function M.dump(value, ...)
          local path, options = ...
          local ok, message
          if select("#", ...) == 0 then ok, message = c_dump(value) else ok, message = c_dump(value, text(path), options) end
          if ok == ERR then error(message, 2) end
          return ok, message
        end

        -- A table that has a metatable keeps it and gets the marker in it; the module's own shared
        -- metatables are swapped, never changed.
        local function marker(kind, mt)
          return function(t)
            if type(t) ~= "table" then return setmetatable({}, mt) end
            local old = getmetatable(t)
            if old == nil or old == object_mt or old == array_mt then return setmetatable(t, mt) end
            rawset(old, "__jsontype", kind)
            return t
          end
        end
        M.object, M.array = marker("object", object_mt), marker("array", array_mt)

        local function argerror(n, name, message, level) error(format("bad argument #%d to '%s' (%s)", n, name, message), level + 1) end
        local function typeerror(n, name, expected, v) argerror(n, name, expected .. " expected, got " .. type(v), 2) end

        -- A value as JSON holds it: what encode keeps, as decode gives it.
        local function copy(v, level)
          local text, message = c_encode(v, nil)
          if text == ERR then error(message, level + 1) end
          return (c_decode(text))
        end

        local function isarray(t)
          local mt = getmetatable(t)
          if mt and rawget(mt, "__jsontype") then return rawget(mt, "__jsontype") == "array" end
          return #t > 0
        end

        local function index(token)
          if token and (token == "0" or token:find("^[1-9]%d*$")) then return tonumber(token) + 1 end
        end

        -- The reference tokens of a JSON pointer ("/a/0", or as a URI fragment "#/a/0"), or nil.
        local function tokens(pointer)
          if type(pointer) ~= "string" then return nil end
          if pointer:sub(1, 1) == "#" then
            pointer = pointer:sub(2):gsub("%%(%x%x)", function(h) return string.char(tonumber(h, 16)) end)
          end
          if pointer == "" then return {} end
          if pointer:sub(1, 1) ~= "/" then return nil end
          local list = {}
          for raw in (pointer:sub(2) .. "/"):gmatch("(.-)/") do
            if raw:find("~[^01]") or raw:find("~$") then return nil end
            list[#list + 1] = (raw:gsub("~1", "/"):gsub("~0", "~"))
          end
          return list
        end

        local roots = setmetatable({}, { __mode = "k" })
        local Document = { __name = "rapidjson.Document" }
        Document.__index = Document

        function M.Document(v)
          local doc = setmetatable({}, Document)
          roots[doc] = null
          if type(v) == "string" then
            local ok, message = doc:parse(v)
            if not ok then error(message, 2) end
          elseif v ~= nil then
            roots[doc] = copy(v, 2)
          end
          return doc
        end

        function Document:parse(s)
          if type(s) ~= "string" and type(s) ~= "number" then typeerror(1, "parse", "string", s) end
          local value, message = c_decode(text(s))
          if value == nil then return false, message end
          roots[self] = value
          return true
        end

        function Document:parseFile(path)
          if type(path) ~= "string" then typeerror(1, "parseFile", "string", path) end
          local value, message = c_load(path)
          if value == nil or value == ERR then return false, message end
          roots[self] = value
          return true
        end

        function Document:get(pointer, default)
          local list = tokens(pointer)
          if list == nil then argerror(1, "get", "invalid JSON pointer", 2) end
          local v = roots[self]
          for i = 1, #list do
            if type(v) ~= "table" then return default end
            if isarray(v) then v = index(list[i]) and v[index(list[i])] else v = rawget(v, list[i]) end
            if v == nil then return default end
          end
          if type(v) == "table" then return copy(v, 2) end
          return v
        end

        function Document:set(pointer, value)
          local list = tokens(pointer)
          if list == nil then argerror(1, "set", "invalid JSON pointer", 2) end
          value = copy(value, 2)
          if #list == 0 then roots[self] = value return end
          local function container(token)
            return setmetatable({}, (token == "-" or index(token)) and array_mt or object_mt)
          end
          if type(roots[self]) ~= "table" then roots[self] = container(list[1]) end
          local parent = roots[self]
          for i = 1, #list do
            local key = list[i]
            if isarray(parent) then
              key = key == "-" and #parent + 1 or index(key)
              if key == nil then argerror(1, "set", "'" .. list[i] .. "' does not index an array", 2) end
              for j = #parent + 1, key - 1 do parent[j] = null end
            end
            if i == #list then
              parent[key] = value
            else
              local child = parent[key]
              if type(child) ~= "table" then
                child = container(list[i + 1])
                parent[key] = child
              end
              parent = child
            end
          end
        end

        function Document:stringify(options)
          local text, message = c_encode(roots[self], options)
          if text == ERR then error(message, 2) end
          return text
        end

        function Document:save(path, options)
          if type(path) ~= "string" then typeerror(1, "save", "string", path) end
          local ok, message = c_dump(roots[self], path, options)
          if ok == ERR then error(message, 2) end
          return ok, message
        end

        local schemas = setmetatable({}, { __mode = "k" })
        local SchemaDocument = { __name = "rapidjson.SchemaDocument" }
        SchemaDocument.__index = SchemaDocument
        local SchemaValidator = { __name = "rapidjson.SchemaValidator" }
        SchemaValidator.__index = SchemaValidator

        -- The JSON text of a Document, a table or a string.
        local function text_of(v, n, name)
          if getmetatable(v) == Document then return v:stringify() end
          if type(v) == "table" then return M.encode(v) end
          if type(v) == "string" then return v end
          typeerror(n, name, "Document, table or string", v)
        end

        function M.SchemaDocument(s)
          local handle, message = c_schema(text_of(s, 1, "SchemaDocument"))
          if handle == ERR then error(message, 2) end
          local sd = setmetatable({}, SchemaDocument)
          schemas[sd] = handle
          return sd
        end

        function M.SchemaValidator(sd)
          if getmetatable(sd) ~= SchemaDocument then typeerror(1, "SchemaValidator", "SchemaDocument", sd) end
          local validator = setmetatable({}, SchemaValidator)
          schemas[validator] = schemas[sd]
          return validator
        end

        function SchemaValidator:validate(d)
          local ok, message = c_validate(schemas[self], text_of(d, 1, "validate"))
          if ok == ERR then error(message, 2) end
          return ok, message
        end

        return M
        """;

    /// <summary>Opener for <c>require "rapidjson"</c>: pushes the module table.</summary>
    public static int Open(IntPtr luaState)
    {
        IntPtr l = luaState;
        // Stack slot of the first shared value. With one value already on the stack, first is 2:
        // the marker sits at 2, null at 3, the object and array metatables at 4 and 5, and the
        // closures follow from 6.
        int first = lua_gettop(l) + 1;
        // The error marker: a fresh empty table, recognised by identity, so no decoded value or
        // script table can equal it.
        lua_createtable(l, 0, 0);
        // The null sentinel is a function, a type JSON has no value for. It can be stored in a
        // table where nil would remove the key, and Document's type checks treat it as a leaf.
        lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Null, 0);
        PushMarkerMetatable(l, "object"u8);
        PushMarkerMetatable(l, "array"u8);
        // Each closure takes the four values starting at first as its upvalues, in the order the
        // upvalue fields expect. The closures themselves must be pushed in the order of the
        // wrapper's c_ names.
        ModuleSupport.PushClosure(l, &Encode, first, 4);
        ModuleSupport.PushClosure(l, &Decode, first, 4);
        ModuleSupport.PushClosure(l, &Load, first, 4);
        ModuleSupport.PushClosure(l, &Dump, first, 4);
        ModuleSupport.PushClosure(l, &JsonSchemas.Compile, first, 4);
        ModuleSupport.PushClosure(l, &JsonSchemas.Validate, first, 4);
        // Ten is the four shared values plus the six closures. Adding a closure means changing
        // this count and the name list on the wrapper's first line together.
        ModuleSupport.RunWrapper(l, Wrapper, "rapidjson", 10);
        return 1;
    }

    /// <summary>
    /// Leaves a new metatable on the stack top whose __jsontype field names the kind; the wrapper's
    /// isarray reads that same key.
    /// </summary>
    private static void PushMarkerMetatable(IntPtr l, ReadOnlySpan<byte> kind)
    {
        // Sized for no array slots and one hash slot, the single field set below.
        lua_createtable(l, 0, 1);
        PushBytes(l, "__jsontype"u8);
        PushBytes(l, kind);
        // With key and value on top, the table is at -3; the call pops both and leaves the table
        // for Open.
        lua_rawset(l, -3);
    }

    /// <summary>
    /// Calling the sentinel does nothing and returns no results; only its identity matters.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Null(IntPtr l) => 0;

    /// <summary>
    /// Arguments are the value and an optional options table; returns the JSON text, or the marker
    /// and a message.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Encode(IntPtr l)
    {
        // An exception must not leave an UnmanagedCallersOnly method, since that would end the
        // process, so everything runs inside the try.
        try
        {
            // Fixes the stack at two slots: a missing value or options argument becomes nil, and
            // extra arguments are dropped.
            lua_settop(l, 2);
            if (!ReadOptions(l, 2, "encode", out var options, out string? error))
                return ModuleSupport.ReturnError(l, error);
            PushBytes(l, EncodeAt(l, 1, options));
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "rapidjson.encode: " + e.Message);
        }
    }

    /// <summary>
    /// Returns the decoder's own results. The wrapper reads a first result of nil as a failed parse
    /// and passes the message on without raising it.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Decode(IntPtr l)
    {
        try
        {
            // Numbers are refused here, but scripts may still pass them because the wrapper's
            // text() has already turned them into strings.
            if (lua_type(l, 1) != TString)
                return ModuleSupport.ArgumentError(l, 1, "decode", "string");
            return JsonDecoder.Decode(l, StringBytes(l, 1), NullUpvalue, ObjectMtUpvalue, ArrayMtUpvalue);
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "rapidjson.decode: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the whole file, then decodes it as Decode does. Called without an argument, the
    /// wrapper passes none on, so the type here is "none" and not nil.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Load(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                return ModuleSupport.ArgumentError(l, 1, "load", "string");
            string path = ToText(l, 1);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // An unreadable file goes back through the marker, so M.load raises it, while
                // Document:parseFile turns it into false and a message. Malformed JSON instead
                // gives nil and a message.
                return ModuleSupport.ReturnError(l, $"rapidjson.load: cannot read '{path}': {e.Message}");
            }
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                json = json[3..]; // a byte-order mark some editors write
            return JsonDecoder.Decode(l, json, NullUpvalue, ObjectMtUpvalue, ArrayMtUpvalue);
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "rapidjson.load: " + e.Message);
        }
    }

    /// <summary>
    /// Returns true once the file is written, false and a message when writing fails, or the marker
    /// and a message for bad arguments and failed encodes.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Dump(IntPtr l)
    {
        try
        {
            // Checked before lua_settop, which would turn an absent path into nil and lose the
            // difference between the two.
            if (lua_type(l, 2) != TString)
                return ModuleSupport.ArgumentError(l, 2, "dump", "string");
            lua_settop(l, 3);
            if (!ReadOptions(l, 3, "dump", out var options, out string? error))
                return ModuleSupport.ReturnError(l, error);
            string path = ToText(l, 2);
            // Encoded before the file is opened, because File.Create empties an existing file; a
            // value that fails to encode leaves the old contents alone.
            ReadOnlySpan<byte> json = EncodeAt(l, 1, options);
            try
            {
                // Disposed at the end of this try block, so an error while flushing reaches the
                // catch below, and the file is closed before true is pushed.
                using var file = File.Create(path);
                file.Write(json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // An ordinary result without the marker, so the wrapper does not raise it; the
                // script has to check for false.
                lua_pushboolean(l, 0);
                PushString(l, $"rapidjson.dump: cannot write '{path}': {e.Message}");
                return 2;
            }
            lua_pushboolean(l, 1);
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "rapidjson.dump: " + e.Message);
        }
    }

    /// <summary>
    /// The upvalue indices resolve against the running closure, so call this only from a callback
    /// that holds the four shared values.
    /// </summary>
    private static ReadOnlySpan<byte> EncodeAt(IntPtr l, int idx, JsonEncodeOptions options) =>
        JsonEncoder.ForThisThread().Encode(l, idx, options, NullUpvalue, ObjectMtUpvalue, ArrayMtUpvalue);

    /// <summary>
    /// Reads the options table at idx, which must be an absolute index because fields are pushed
    /// while it is read. On false, error holds the message and options must not be used. The stack
    /// height is the same on return either way.
    /// </summary>
    private static bool ReadOptions(IntPtr l, int idx, string function, out JsonEncodeOptions options, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        options = JsonEncodeOptions.Default;
        error = null;
        int type = lua_type(l, idx);
        // No options means the defaults as they stand.
        if (type is TNil or TNone)
            return true;
        if (type != TTable)
        {
            error = $"bad argument #{idx} to '{function}' (table expected, got {LuaTypeName(l, idx)})";
            return false;
        }
        // Once a table is given, a flag it lacks is false, whatever the default says; only the
        // depth falls back to the default.
        options = new JsonEncodeOptions(
            Flag(l, idx, "pretty"),
            Flag(l, idx, "sort_keys"),
            Flag(l, idx, "empty_table_as_array"),
            JsonEncodeOptions.Default.MaxDepth);
        int depthType = ModuleSupport.RawGetField(l, idx, "max_depth");
        if (depthType != TNil)
        {
            int isInteger;
            // Lua's conversion also takes integral floats and numeric strings: 3.0 and "3" give 3,
            // while 3.5 clears isInteger.
            long depth = lua_tointegerx(l, -1, &isInteger);
            if (isInteger == 0 || depth < 0)
            {
                error = "rapidjson: option max_depth must be a non-negative integer";
                Pop(l, 1);
                return false;
            }
            // Clamped before the cast, which would otherwise wrap: 3000000000 becomes 2147483647
            // and not -1294967296.
            options = options with { MaxDepth = (int)Math.Min(depth, int.MaxValue) };
        }
        // The field's value was pushed even when it is nil, so it is popped on this path too.
        Pop(l, 1);
        return true;
    }

    /// <summary>
    /// Uses Lua truth: nil and false give false, anything else true, including 0 and the empty
    /// string.
    /// </summary>
    private static bool Flag(IntPtr l, int idx, string name)
    {
        ModuleSupport.RawGetField(l, idx, name);
        bool value = lua_toboolean(l, -1) != 0;
        Pop(l, 1);
        return value;
    }
}
