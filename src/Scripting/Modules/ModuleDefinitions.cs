/*
 * Holds one constant: Lua source made of annotations and functions with empty bodies, which
 * describes the two modules to an editor and does no work itself. Nothing here ties the text to
 * the code that implements the modules, so a changed parameter, option or result has to be edited
 * in both places, or completion and type checks will mislead script authors. For instance, the
 * four fields of rapidjson.options stand beside the four members of JsonEncodeOptions: pretty,
 * sort_keys, empty_table_as_array and max_depth.
 */
namespace Scripting.Modules;

/// <summary>The built-in modules "rapidjson" and "pb" as definitions for the Lua language server (the binding generator writes those of <c>CS</c>).</summary>
public static class ModuleDefinitions
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so the Lua text starts at
    /// column zero; a line indented less would not compile. The blank line before those quotes
    /// makes the text end in a newline. There is no interpolation, so braces such as {} are
    /// literal. As a public constant the text is copied into assemblies that use it, which must be
    /// rebuilt to see an edit.
    /// </summary>
    public const string Lua = """
        ---@class rapidjson.options
        ---@field pretty? boolean indented output
        ---@field sort_keys? boolean object keys in sorted order
        ---@field empty_table_as_array? boolean an empty table becomes [] rather than {}
        ---@field max_depth? integer deepest nesting written

        --- The built-in module "rapidjson": JSON text to and from Lua values.
        ---@class rapidjson
        ---@field null lightuserdata stands for JSON null in decoded values and in values to encode
        local rapidjson = {}

        --- JSON text of a value; raises an error for a value JSON cannot hold.
        ---@param value any
        ---@param options? rapidjson.options
        ---@return string
        function rapidjson.encode(value, options) end

        --- The value of JSON text, or nil and the reason.
        ---@param text string
        ---@return any value
        ---@return string? message
        function rapidjson.decode(text) end

        --- The value of a JSON file, or nil and the reason.
        ---@param path string
        ---@return any value
        ---@return string? message
        function rapidjson.load(path) end

        --- Writes a value as JSON to a file: true, or false and the reason.
        ---@param value any
        ---@param path string
        ---@param options? rapidjson.options
        ---@return boolean ok
        ---@return string? message
        function rapidjson.dump(value, path, options) end

        --- Marks a table to encode as a JSON object.
        ---@param t? table
        ---@return table
        function rapidjson.object(t) end

        --- Marks a table to encode as a JSON array.
        ---@param t? table
        ---@return table
        function rapidjson.array(t) end

        --- The built-in module "pb": Protocol Buffers messages from the descriptor sets it loads.
        ---@class pb
        local pb = {}

        --- Loads a serialized descriptor set (as "content proto" writes): true, or false and the reason.
        ---@param bytes string
        ---@return boolean ok
        ---@return string? message
        function pb.load(bytes) end

        --- Loads a descriptor set from a file: true, or false and the reason.
        ---@param path string
        ---@return boolean ok
        ---@return string? message
        function pb.loadfile(path) end

        --- The bytes of a message of the named type made from a table; raises an error for a bad value.
        ---@param type string
        ---@param data table
        ---@return string
        function pb.encode(type, data) end

        --- A table of the message's fields (into target when given); raises an error for bad bytes.
        ---@param type string
        ---@param bytes string
        ---@param target? table
        ---@return table
        function pb.decode(type, bytes, target) end

        --- Forgets one loaded type, or every type when no name is given.
        ---@param name? string
        function pb.clear(name) end

        --- Iterates the loaded types: full name, base name and kind ("message", "map" or "enum").
        ---@return fun(): string, string, string
        function pb.types() end

        --- The full name, base name and kind of a loaded type; nothing when it is not loaded.
        ---@param name string
        ---@return string? name
        ---@return string? basename
        ---@return string? kind
        function pb.type(name) end

        --- Iterates a message type's fields: name, number, type name, default, label and oneof name.
        ---@param type string
        ---@return fun(): string, integer, string, any, string, string?
        function pb.fields(type) end

        --- One field of a message type (by name or number): name, number, type name, default, label and oneof name.
        ---@param type string
        ---@param name string|integer
        ---@return string? name
        ---@return integer? number
        ---@return string? type
        ---@return any default
        ---@return string? label
        ---@return string? oneof
        function pb.field(type, name) end

        --- The number of an enum value's name, or the name of its number.
        ---@param type string
        ---@param value string|integer
        ---@return string|integer|nil
        function pb.enum(type, value) end

        --- A table of a message type's default values.
        ---@param type string
        ---@return table
        function pb.defaults(type) end

        --- Reads or sets a coding option by name.
        ---@param name string
        ---@return any
        function pb.option(name) end

        --- Hexadecimal text of the bytes of s (from i to j).
        ---@param s string
        ---@param i? integer
        ---@param j? integer
        ---@return string
        function pb.tohex(s, i, j) end

        --- The bytes of hexadecimal text.
        ---@param s string
        ---@return string
        function pb.fromhex(s) end

        """;
}
