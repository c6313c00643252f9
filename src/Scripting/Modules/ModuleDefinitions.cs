/*
 * Supplies, as one constant string of annotated Lua, the signatures and types an editor's language
 * server needs to complete and check scripts that use the two modules. Nothing here runs: the Lua
 * functions have empty bodies, and the behavior they describe lives in C#, such as the protobuf
 * decoder that fills the table `pb.decode` returns. No code ties the two together, so a change to
 * a module's function, argument, result or error convention has to be repeated in this text by
 * hand. The annotations also record how each call fails, for example `rapidjson.encode` raising an
 * error where `rapidjson.decode` returns nil and a message.
 */
namespace Scripting.Modules;

/// <summary>The built-in modules "rapidjson" and "pb" as definitions for the Lua language server (the binding generator writes those of <c>CS</c>).</summary>
public static class ModuleDefinitions
{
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

        --- The value of JSON text, or nil and the parser's message with the byte offset ("Invalid value. (3)").
        ---@param text string
        ---@return any value
        ---@return string? message
        function rapidjson.decode(text) end

        --- The value of a JSON file, or nil and the parser's message; raises when the file cannot be read.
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

        --- A JSON value read and written by JSON pointer ("/a/0", "/a/-" to append).
        ---@class rapidjson.Document
        local Document = {}

        --- A document of a table or of JSON text (null when neither is given).
        ---@param value? table|string
        ---@return rapidjson.Document
        function rapidjson.Document(value) end

        --- Replaces the value by that of JSON text: true, or false and the parser's message.
        ---@param text string
        ---@return boolean ok
        ---@return string? message
        function Document:parse(text) end

        --- Replaces the value by that of a JSON file: true, or false and the reason.
        ---@param path string
        ---@return boolean ok
        ---@return string? message
        function Document:parseFile(path) end

        --- A copy of the value at a JSON pointer, or default when there is none.
        ---@param pointer string
        ---@param default? any
        ---@return any
        function Document:get(pointer, default) end

        --- Sets the value at a JSON pointer to a copy of value, creating what the path lacks.
        ---@param pointer string
        ---@param value any
        function Document:set(pointer, value) end

        --- The value as JSON text.
        ---@param options? rapidjson.options
        ---@return string
        function Document:stringify(options) end

        --- Writes the value as JSON to a file: true, or false and the reason.
        ---@param path string
        ---@param options? rapidjson.options
        ---@return boolean ok
        ---@return string? message
        function Document:save(path, options) end

        ---@class rapidjson.SchemaDocument

        --- A JSON schema, from a document, a table or JSON text; raises for one that is not a schema.
        ---@param schema rapidjson.Document|table|string
        ---@return rapidjson.SchemaDocument
        function rapidjson.SchemaDocument(schema) end

        ---@class rapidjson.SchemaValidator
        local SchemaValidator = {}

        --- A validator of a schema; validators may share one schema.
        ---@param schema rapidjson.SchemaDocument
        ---@return rapidjson.SchemaValidator
        function rapidjson.SchemaValidator(schema) end

        --- true when the value matches the schema, or false and the first fault.
        ---@param value rapidjson.Document|table|string
        ---@return boolean ok
        ---@return string? message
        function SchemaValidator:validate(value) end

        --- The built-in module "pb": Protocol Buffers messages from the descriptor sets it loads.
        ---@class pb
        local pb = {}

        --- Loads a serialized descriptor set (as "content proto" writes): true and the bytes read, or false and the offset of the fault.
        ---@param bytes string
        ---@return boolean ok
        ---@return integer offset
        function pb.load(bytes) end

        --- Loads a descriptor set from a file: true, or false and the reason.
        ---@param path string
        ---@return boolean ok
        ---@return string? message
        function pb.loadfile(path) end

        --- The bytes of a message of the named type made from a table (appended to buffer when given); raises an error for a bad value.
        ---@param type string
        ---@param data table
        ---@param buffer? table a pb.buffer
        ---@return string|table
        function pb.encode(type, data, buffer) end

        --- A table of the message's fields (into target when given); raises an error for bad bytes.
        ---@param type string
        ---@param bytes string|table a string, pb.buffer or pb.slice
        ---@param target? table
        ---@return table
        function pb.decode(type, bytes, target) end

        --- The bytes of a message given its fields' values in field-number order.
        ---@param type string
        ---@return string
        function pb.pack(type, ...) end

        --- The values of a message's fields in field-number order (or of the fields named).
        ---@param bytes string
        ---@param type string
        ---@return any ...
        function pb.unpack(bytes, type, ...) end

        --- Forgets one field of a type, one loaded type, or every type when no name is given.
        ---@param name? string
        ---@param field? string
        function pb.clear(name, field) end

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

        --- A message type's default values; with a second argument, replaces them (nil removes them) and returns the old.
        --- "*array" and "*map" name the metatables of decoded lists and maps.
        ---@param type string
        ---@param defaults? table
        ---@return table?
        function pb.defaults(type, defaults) end

        --- The decode hook of a type (called with each decoded table under "enable_hooks"); with a second argument, replaces it and returns the old.
        ---@param type string
        ---@param hook? function
        ---@return function?
        function pb.hook(type, hook) end

        --- The encode hook of a type (called with each value before it is encoded under "enable_enchooks"); with a second argument, replaces it and returns the old.
        ---@param type string
        ---@param hook? function
        ---@return function?
        function pb.encode_hook(type, hook) end

        --- The pack/unpack format of a field type name ("sint64" is "J"), or the type name of a format.
        ---@param name string
        ---@return string?
        function pb.typefmt(name) end

        --- Sets a coding option by name.
        ---@param name string
        function pb.option(name) end

        --- The current type set; with an argument, makes that one current (nil: a new empty one) and returns the one before.
        ---@param state? userdata
        ---@return userdata
        function pb.state(state) end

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
