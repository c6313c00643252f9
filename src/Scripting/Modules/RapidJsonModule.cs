/*
 * Gives Lua scripts JSON encoding and decoding, to and from strings and files. Open builds four
 * native closures over the same four upvalues and passes them to a Lua wrapper, whose returned
 * table becomes the module. Each of those closures catches its exceptions and reports them as
 * return values, because a managed exception must not unwind through Lua's native frames. Encode
 * and Dump report through the error marker, which the wrapper turns into a Lua error; Decode and
 * Load hand their failures straight to the script.
 */
using System.Runtime.InteropServices;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>
/// The scripts' built-in module "rapidjson": <c>encode</c>, <c>decode</c>, <c>load</c>, <c>dump</c>,
/// <c>object</c>, <c>array</c> and the <c>null</c> sentinel.
/// </summary>
public static unsafe class RapidJsonModule
{
    // Upvalues of every C function: the error marker, null, the object and the array metatable.
    private static readonly int NullUpvalue = UpvalueIndex(2);
    /// <summary>
    /// The numbers follow the order in which Open pushes the shared values, so a change of order
    /// there must be matched here.
    /// </summary>
    private static readonly int ObjectMtUpvalue = UpvalueIndex(3);
    private static readonly int ArrayMtUpvalue = UpvalueIndex(4);

    /// <summary>
    /// Takes its arguments by position, in the order Open pushes them. Level 2 in error makes the
    /// message point at the script line that called encode or dump. object and array mark the table
    /// they are given and return that same table, creating one only when called without it.
    /// </summary>
    private const string Wrapper = """
        local ERR, null, object_mt, array_mt, c_encode, c_decode, c_load, c_dump = ...
        local error, setmetatable = error, setmetatable
        local M = { null = null, _NAME = "rapidjson" }
        function M.encode(value, options)
          local text, message = c_encode(value, options)
          if text == ERR then error(message, 2) end
          return text
        end
        function M.dump(value, path, options)
          local ok, message = c_dump(value, path, options)
          if ok == ERR then error(message, 2) end
          return ok, message
        end
        M.decode = c_decode
        M.load = c_load
        function M.object(t) return setmetatable(t or {}, object_mt) end
        function M.array(t) return setmetatable(t or {}, array_mt) end
        return M
        """;

    /// <summary>Opener for <c>require "rapidjson"</c>: pushes the module table.</summary>
    public static int Open(IntPtr luaState)
    {
        IntPtr l = luaState;
        // Absolute index of the first shared value: with two arguments already on the stack it is
        // 3, and the four values take slots 3 to 6.
        int first = lua_gettop(l) + 1;
        // The marker is a fresh table because a table equals only itself, so no JSON text can be
        // mistaken for it.
        lua_createtable(l, 0, 0);
        // A function can be stored as a table value, whereas assigning nil would remove the key.
        lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Null, 0);
        PushMarkerMetatable(l, "object"u8);
        PushMarkerMetatable(l, "array"u8);
        ModuleSupport.PushClosure(l, &Encode, first, 4);
        ModuleSupport.PushClosure(l, &Decode, first, 4);
        ModuleSupport.PushClosure(l, &Load, first, 4);
        ModuleSupport.PushClosure(l, &Dump, first, 4);
        // Eight counts the four shared values plus the four closures, matching the names the
        // wrapper unpacks.
        ModuleSupport.RunWrapper(l, Wrapper, "rapidjson", 8);
        return 1;
    }

    private static void PushMarkerMetatable(IntPtr l, ReadOnlySpan<byte> kind)
    {
        lua_createtable(l, 0, 1);
        PushBytes(l, "__jsontype"u8);
        PushBytes(l, kind);
        // Key and value lie above the table, hence -3; the call pops both and leaves the metatable
        // on top for Open.
        lua_rawset(l, -3);
    }

    [UnmanagedCallersOnly]
    private static int Null(IntPtr l) => 0;

    [UnmanagedCallersOnly]
    private static int Encode(IntPtr l)
    {
        try
        {
            // Pads missing arguments with nil and drops extras, so slots 1 and 2 exist whatever
            // the script passed.
            lua_settop(l, 2);
            if (!ReadOptions(l, 2, out var options, out string? error))
                return ModuleSupport.ReturnError(l, error);
            PushBytes(l, EncodeAt(l, 1, options));
            return 1;
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnError(l, "rapidjson.encode: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Decode(IntPtr l)
    {
        try
        {
            // Tests the actual type, so a number is refused, not converted to text: decode(12)
            // reports a failure.
            if (lua_type(l, 1) != TString)
                return ModuleSupport.ReturnFailure(l, $"rapidjson.decode: string expected, got {TypeName(l, 1)}");
            return JsonDecoder.Decode(l, StringBytes(l, 1), NullUpvalue, ObjectMtUpvalue, ArrayMtUpvalue);
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnFailure(l, "rapidjson.decode: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Load(IntPtr l)
    {
        try
        {
            if (lua_type(l, 1) != TString)
                return ModuleSupport.ReturnFailure(l, $"rapidjson.load: file path expected, got {TypeName(l, 1)}");
            string path = ToText(l, 1);
            byte[] bytes;
            try
            {
                // Only expected file errors are caught here, to name the path; anything else
                // reaches the outer catch.
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return ModuleSupport.ReturnFailure(l, $"rapidjson.load: cannot read '{path}': {e.Message}");
            }
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                json = json[3..]; // a byte-order mark some editors write
            return JsonDecoder.Decode(l, json, NullUpvalue, ObjectMtUpvalue, ArrayMtUpvalue);
        }
        catch (Exception e)
        {
            return ModuleSupport.ReturnFailure(l, "rapidjson.load: " + e.Message);
        }
    }

    [UnmanagedCallersOnly]
    private static int Dump(IntPtr l)
    {
        try
        {
            lua_settop(l, 3);
            if (lua_type(l, 2) != TString)
                return ModuleSupport.ReturnError(l, $"rapidjson.dump: file path expected, got {TypeName(l, 2)}");
            if (!ReadOptions(l, 3, out var options, out string? error))
                return ModuleSupport.ReturnError(l, error);
            string path = ToText(l, 2);
            // Encoding finishes before File.Create truncates the target, so a value that cannot be
            // encoded leaves an existing file untouched.
            ReadOnlySpan<byte> json = EncodeAt(l, 1, options);
            try
            {
                using var file = File.Create(path);
                file.Write(json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A failed write returns false and a message; false is not the marker, so the
                // wrapper passes both on without raising.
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
    /// The upvalue indices refer to the running C function, so call this only from a closure that
    /// Open gave the shared values.
    /// </summary>
    private static ReadOnlySpan<byte> EncodeAt(IntPtr l, int idx, JsonEncodeOptions options) =>
        JsonEncoder.ForThisThread().Encode(l, idx, options, NullUpvalue, ObjectMtUpvalue, ArrayMtUpvalue);

    private static bool ReadOptions(IntPtr l, int idx, out JsonEncodeOptions options, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        options = JsonEncodeOptions.Default;
        error = null;
        int type = lua_type(l, idx);
        if (type is TNil or TNone)
            return true;
        if (type != TTable)
        {
            error = $"rapidjson: options must be a table, got {TypeName(l, idx)}";
            return false;
        }
        // A given table replaces the default flags entirely, since an absent flag reads as false;
        // only the depth falls back to the default.
        options = new JsonEncodeOptions(
            Flag(l, idx, "pretty"),
            Flag(l, idx, "sort_keys"),
            Flag(l, idx, "empty_table_as_array"),
            JsonEncodeOptions.Default.MaxDepth);
        // The value stays on the stack while it is examined, so both ways out below must pop it.
        int depthType = ModuleSupport.RawGetField(l, idx, "max_depth");
        if (depthType != TNil)
        {
            int isInteger;
            // Lua also converts integral floats and numeric strings: 2.0 and "16" pass, 2.5 does
            // not.
            long depth = lua_tointegerx(l, -1, &isInteger);
            if (isInteger == 0 || depth < 0)
            {
                error = "rapidjson: option max_depth must be a non-negative integer";
                Pop(l, 1);
                return false;
            }
            // Clamps before narrowing: 5000000000 becomes 2147483647, where a bare cast would give
            // 705032704.
            options = options with { MaxDepth = (int)Math.Min(depth, int.MaxValue) };
        }
        Pop(l, 1);
        return true;
    }

    private static bool Flag(IntPtr l, int idx, string name)
    {
        ModuleSupport.RawGetField(l, idx, name);
        // Follows Lua truth: nil and false are off, while 0 and an empty string count as on.
        bool value = lua_toboolean(l, -1) != 0;
        Pop(l, 1);
        return value;
    }
}
