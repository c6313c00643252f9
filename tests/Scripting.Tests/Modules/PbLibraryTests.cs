/*
 * Checks the Lua-facing module by running chunks of Lua asserts, each test in its own
 * LuaTestState; a failed assert comes back through Run as an xunit failure carrying the Lua
 * message. Tests load either the generated schema through LoadSchema or descriptors built by hand
 * with Field and Set, for cases such as extensions, aliases and missing dependencies. Within a
 * chunk the order of statements matters, because options, hooks, defaults and loaded types stay in
 * force for the statements after them. Many expectations are literal wire bytes, so encoding is
 * checked apart from decoding.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Google.Protobuf.Reflection.FieldDescriptorProto.Types;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Scripting.Tests.Modules;

/// <summary>What "pb" does as lua-protobuf documents it: extensions, partly loaded schemas, states, hooks and the low-level parts.</summary>
public class PbLibraryTests
{
    /// <summary>
    /// Enum and message fields need typeName as a full name with a leading dot, such as .ext.Alias;
    /// scalar fields leave it out.
    /// </summary>
    private static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional, string? typeName = null) =>
        new() { Name = name, Number = number, Type = type, Label = label, TypeName = typeName ?? "" };

    /// <summary>
    /// Keeps the files in argument order, which the extension test relies on when it indexes
    /// set.file.
    /// </summary>
    private static byte[] Set(params FileDescriptorProto[] files)
    {
        var set = new FileDescriptorSet();
        set.File.AddRange(files);
        return set.ToByteArray();
    }

    /// <summary>
    /// Writes the option from C# under number 50000. Number and string type must match the label
    /// extension declared in ExtensionSchema, or the value could not be read back by name.
    /// </summary>
    private static readonly Extension<FieldOptions, string> LabelOption =
        new(50000, FieldCodec.ForString(WireFormat.MakeTag(50000, WireFormat.WireType.LengthDelimited)));

    /// <summary>proto2 "ext": a message with extensions, an enum with aliases, a packed list; and a custom field option.</summary>
    private static byte[] ExtensionSchema()
    {
        // The dependency is needed because this file extends FieldOptions, which descriptor.proto
        // defines.
        var ext = new FileDescriptorProto { Name = "ext.proto", Package = "ext", Syntax = "proto2", Dependency = { "google/protobuf/descriptor.proto" } };
        var baseMessage = new DescriptorProto { Name = "Base", Field = { Field("id", 1, Type.Int32) } };
        // End is exclusive, so extension numbers 100 to 199 are allowed; note and marks use 100
        // and 101.
        baseMessage.ExtensionRange.Add(new DescriptorProto.Types.ExtensionRange { Start = 100, End = 200 });
        var tagged = Field("x", 3, Type.Int32);
        tagged.Options = new FieldOptions();
        tagged.Options.SetExtension(LabelOption, "hello");
        var packs = Field("packs", 2, Type.Int32, Label.Repeated);
        // Proto2 lists are unpacked unless this option is set; marks, declared without it, shows
        // the other form.
        packs.Options = new FieldOptions { Packed = true };
        ext.MessageType.Add(baseMessage);
        // The order matters to the test that reads message_type[2].field[3]: Holder is the second
        // message and tagged its third field.
        ext.MessageType.Add(new DescriptorProto { Name = "Holder", Field = { Field("a", 1, Type.Enum, typeName: ".ext.Alias"), packs, tagged } });
        // FIRST and ALSO_FIRST share the number 1, which allow_alias permits. ALSO_FIRST must stay
        // last, since the alias test expects the later name to win.
        ext.EnumType.Add(new EnumDescriptorProto
        {
            Name = "Alias",
            Options = new EnumOptions { AllowAlias = true },
            Value = { new EnumValueDescriptorProto { Name = "ZERO", Number = 0 }, new EnumValueDescriptorProto { Name = "FIRST", Number = 1 }, new EnumValueDescriptorProto { Name = "ALSO_FIRST", Number = 1 } },
        });
        var note = Field("note", 100, Type.String);
        // Extendee turns a plain field declaration into an extension of the named message.
        note.Extendee = ".ext.Base";
        var marks = Field("marks", 101, Type.Int32, Label.Repeated);
        marks.Extendee = ".ext.Base";
        var label = Field("label", 50000, Type.String);
        label.Extendee = ".google.protobuf.FieldOptions";
        ext.Extension.Add(note);
        ext.Extension.Add(marks);
        ext.Extension.Add(label);
        // Descriptor.proto goes first, so ext.proto is file 2 in Lua. Including it also loads
        // FileDescriptorSet itself, which lets the test decode these same bytes as a message.
        return Set(DescriptorReflection.Descriptor.ToProto(), ext);
    }

    /// <summary>
    /// Returns two separate sets so that a test can load Depend2Msg while the Depend1Msg it refers
    /// to is still unknown. Neither file has a package, hence the type name .Depend1Msg.
    /// </summary>
    private static (byte[] Depend1, byte[] Depend2) DependSchemas()
    {
        var depend1 = new FileDescriptorProto { Name = "depend1.proto", Syntax = "proto3", MessageType = { new DescriptorProto { Name = "Depend1Msg", Field = { Field("id", 1, Type.Int32), Field("tags", 2, Type.String, Label.Repeated) } } } };
        var depend2 = new FileDescriptorProto
        {
            Name = "depend2.proto", Syntax = "proto3", Dependency = { "depend1.proto" },
            MessageType = { new DescriptorProto { Name = "Depend2Msg", Field = { Field("dep1", 1, Type.Message, typeName: ".Depend1Msg"), Field("other", 2, Type.Int32) } } },
        };
        return (Set(depend1), Set(depend2));
    }

    [Fact]
    public void ExtensionsAreFieldsOfTheTypeTheyExtendAndCustomOptionsReadBackFromTheDescriptor()
    {
        using var lua = new LuaTestState();
        lua.SetBytes("schema", ExtensionSchema());
        // The note tag is 100 * 8 + 2 = 802, written as the varint A2 06, and the marks tag is 101
        // * 8 + 0 = 808, written as A8 06. The latter appears twice because an unpacked list
        // repeats its tag for each item. The second half decodes the schema with its own types and
        // finds the custom option under the extension's name, label.
        lua.Run("""
            assert(pb.load(schema))
            local bytes = pb.encode('ext.Base', {id = 1, note = 'n', marks = {3, 4}})
            assert(pb.tohex(bytes) == '08 01 A2 06 01 6E A8 06 03 A8 06 04', pb.tohex(bytes))
            assert_same(pb.decode('ext.Base', bytes), {id = 1, note = 'n', marks = {3, 4}}, true)
            assert(pb.field('ext.Base', 'note') == 'note' and select(2, pb.field('ext.Base', 'marks')) == 101)

            local set = pb.decode('google.protobuf.FileDescriptorSet', schema)
            local file = set.file[2]
            assert(file.name == 'ext.proto')
            local x = file.message_type[2].field[3]
            assert(x.name == 'x' and x.options.label == 'hello', tostring(x.options.label))
            assert(file.enum_type[1].options.allow_alias == true)
            """);
    }

    [Fact]
    public void AliasesDecodeToTheLastNameAndProto2PackedListsRoundTrip()
    {
        using var lua = new LuaTestState();
        lua.SetBytes("schema", ExtensionSchema());
        // Both names encode to 1, but 1 decodes to the name declared last. The empty packs list
        // must come back as an empty table, since same also reports keys missing on the left. With
        // a leading # a string is read as a number, and 18446744073709551615 has the same 64 bits
        // as -1, so both encode alike.
        lua.Run("""
            assert(pb.load(schema))
            local alias = pb.decode('ext.Holder', pb.encode('ext.Holder', {a = 'FIRST'})).a
            assert(alias == 'ALSO_FIRST', tostring(alias))
            assert(pb.enum('ext.Alias', 1) == 'ALSO_FIRST' and pb.enum('ext.Alias', 'FIRST') == 1)
            assert_same(pb.decode('ext.Holder', pb.encode('ext.Holder', {packs = {}})), {packs = {}})
            assert_same(pb.decode('ext.Holder', pb.encode('ext.Holder', {packs = {1, 2}})), {packs = {1, 2}})
            pb.option('int64_as_string')
            assert(pb.encode('ext.Holder', {a = '#18446744073709551615'}) == pb.encode('ext.Holder', {a = -1}))
            assert(pb.tohex(pb.encode('ext.Holder', {a = '#1'})) == '08 01')
            """);
    }

    [Fact]
    public void FieldsOfTypesNotLoadedYetKeepWhatCanBeRead()
    {
        var (depend1, depend2) = DependSchemas();
        using var lua = new LuaTestState();
        lua.SetBytes("depend1", depend1);
        lua.SetBytes("depend2", depend2);
        // Loading depend2 first leaves the type of dep1 unknown: encoding writes the field with
        // length 0 (0A 00) and drops id, while other still goes out as 10 07. The bytes in full
        // hold tag 10, length 2, id 5, then other 7. They decode to an empty dep1 until depend1 is
        // loaded, then to id 5 plus the empty proto3 list tags. Clearing the type brings back the
        // empty table.
        lua.Run("""
            assert(pb.load(depend2))
            local bytes = pb.encode('Depend2Msg', {dep1 = {id = 5}, other = 7})
            assert(pb.tohex(bytes) == '0A 00 10 07', pb.tohex(bytes))
            local full = '\10\2\8\5\16\7'
            assert_same(pb.decode('Depend2Msg', full), {dep1 = {}, other = 7})
            assert(pb.load(depend1))
            assert_same(pb.decode('Depend2Msg', full), {dep1 = {id = 5, tags = {}}, other = 7})
            assert(pb.encode('Depend2Msg', {dep1 = {id = 5}, other = 7}) == full)
            pb.clear('Depend1Msg')
            assert_same(pb.decode('Depend2Msg', full), {dep1 = {}, other = 7})
            """);
    }

    [Fact]
    public void ClearRemovesOneFieldAndTypesIterationEnds()
    {
        using var lua = new LuaTestState();
        lua.LoadSchema();
        // With name cleared, field 2 in the input (tag 18, length 1, x) is skipped on decoding and
        // the name key is ignored on encoding. The second half drives the iterator by hand,
        // passing each name back to get the next one, and an unknown name ends it. The count > 5
        // check keeps two empty iterations from passing as equal.
        lua.Run("""
            pb.clear('modtest.Inner', 'name')
            assert(pb.field('modtest.Inner', 'name') == nil and pb.field('modtest.Inner', 'id') == 'id')
            assert_same(pb.decode('modtest.Inner', '\8\1\18\1x'), {id = 1, values = {}})
            assert(pb.encode('modtest.Inner', {id = 1, name = 'x'}) == '\8\1')

            local iter, state, first = pb.types()
            assert(iter(state, 'not-exists') == nil)
            local name = iter(state, first)
            local count = 0
            while name do count = count + 1 name = iter(state, name) end
            local listed = 0
            for _ in pb.types() do listed = listed + 1 end
            assert(count == listed and count > 5, count .. ' ' .. listed)
            """);
    }

    [Fact]
    public void StatesKeepSeparateTypeSetsAndOptions()
    {
        using var lua = new LuaTestState();
        lua.LoadSchema();
        // Passing nil installs an empty state and returns the old one, so the types are gone and
        // schema must be loaded again. The bytes 128, 1 are the varint 128 = 16 * 8 + 0, so they
        // set field 16, color, to 1. That value reads as RED under default options and as 1 once
        // the old state, with enum_as_value set, is put back. Calling state without an argument
        // leaves the current types in place, and a table that is no state raises an error.
        lua.Run("""
            pb.option('enum_as_value')
            local old = pb.state(nil)
            assert(tostring(old):find('^pb.State'))
            assert(pb.type('modtest.Inner') == nil)
            local ok, err = pcall(pb.encode, 'modtest.Inner', {})
            assert(not ok and err:find("type 'modtest.Inner' does not exists", 1, true), err)
            assert(pb.load(schema))
            assert(pb.decode('modtest.Scalars', '\128\1\1').color == 'RED', 'a new state has the default options')
            local second = pb.state(old)
            assert(pb.decode('modtest.Scalars', '\128\1\1').color == 1)
            assert(pb.state() ~= nil and pb.type('modtest.Inner'))
            pb.state(second)
            assert(pb.decode('modtest.Scalars', '\128\1\1').color == 'RED')
            assert(not pcall(pb.state, {}))
            """);
    }

    [Fact]
    public void HooksRunOnlyWhenEnabledAndMayReplaceTheValue()
    {
        using var lua = new LuaTestState();
        lua.LoadSchema();
        // A decode hook may change the table in place and return nothing, or return a replacement.
        // The Everything hook reads t.inner.id, so its nested message is already decoded by then.
        // Setting a hook returns the previous one, and an error inside a hook reaches the caller
        // of decode. Encode hooks have their own switch and also apply to enums. In the last check
        // the bytes are tag 18, length 2, id 4, then tag 74 = 9 * 8 + 2, length 1 and the letter
        // a, with nothing from the nested encode mixed in.
        lua.Run("""
            local bytes = pb.encode('modtest.Everything', {inner = {id = 2}, inners = {{id = 3}}})
            local seen = {}
            assert(pb.hook('modtest.Inner', function(t) seen[#seen + 1] = t.id; t.hooked = true end) == nil)
            assert(pb.decode('modtest.Everything', bytes).inner.hooked == nil and #seen == 0)
            pb.option('enable_hooks')
            local m = pb.decode('modtest.Everything', bytes)
            assert(m.inner.hooked and m.inners[1].hooked and #seen == 2)
            pb.hook('modtest.Everything', function(t) return {replaced = t.inner.id} end)
            assert_same(pb.decode('modtest.Everything', bytes), {replaced = 2})
            assert(type(pb.hook('modtest.Everything', nil)) == 'function' and pb.hook('modtest.Everything') == nil)
            pb.hook('modtest.Inner', function() error('hook failed') end)
            local ok, err = pcall(pb.decode, 'modtest.Everything', bytes)
            assert(not ok and err:find('hook failed'), err)
            pb.option('disable_hooks')

            pb.encode_hook('modtest.Inner', function(t) return {id = t.id * 10} end)
            pb.encode_hook('modtest.Color', function(v) if v == 'favourite' then return 'BLUE' end end)
            assert(pb.encode('modtest.Inner', {id = 1}) == '\8\1')
            pb.option('enable_enchooks')
            assert(pb.encode('modtest.Inner', {id = 1}) == '\8\10')
            assert(pb.decode('modtest.Scalars', pb.encode('modtest.Scalars', {color = 'favourite'})).color == 'BLUE')
            -- a hook that encodes, inside an encode, leaves the outer output whole
            pb.encode_hook('modtest.Inner', function(t) pb.encode('modtest.Scalars', {str = 'inner encode'}) end)
            assert(pb.encode('modtest.Everything', {inner = {id = 4}, names = {'a'}}) == '\18\2\8\4\74\1a')
            """);
    }

    [Fact]
    public void DefaultsAsMetatablesAndDefaultMessages()
    {
        using var lua = new LuaTestState();
        lua.LoadSchema();
        // The rawget check shows that name comes from the metatable and is not stored in the
        // message. A table given to defaults is used as it is, so the later comparison is by
        // identity. The *array entry becomes the metatable of lists, including colors, which had
        // no items; passing nil removes it and returns the old one. With decode_default_message an
        // absent inner becomes a table with no keys of its own, while a oneof member stays nil, as
        // filling it would suggest it had been set.
        lua.Run("""
            local bytes = pb.encode('modtest2.Legacy', {id = 3})
            pb.option('use_default_metatable')
            local m = pb.decode('modtest2.Legacy', bytes)
            assert(rawget(m, 'name') == nil and m.name == 'anon' and m.level == 7 and m.id == 3)
            assert(getmetatable(m).__index == pb.defaults('modtest2.Legacy'))
            local mine = {name = 'mine'}
            pb.defaults('modtest2.Legacy', mine)
            assert(pb.decode('modtest2.Legacy', bytes).name == 'mine' and pb.defaults('modtest2.Legacy') == mine)
            pb.option('auto_default_values')

            local array_mt = {}
            pb.defaults('*array', array_mt)
            local e = pb.decode('modtest.Everything', pb.encode('modtest.Everything', {names = {'a'}}))
            assert(getmetatable(e.names) == array_mt and getmetatable(e.colors) == array_mt)
            assert(pb.defaults('*array', nil) == array_mt and pb.defaults('*array') == nil)

            assert(e.inner == nil)
            pb.option('decode_default_message')
            e = pb.decode('modtest.Everything', '')
            assert_same(e.inner, {}) 
            assert(e.choice_msg == nil, 'a oneof member stays unset')
            """);
    }

    [Fact]
    public void PackAndUnpackFlattenFieldsInNumberOrder()
    {
        using var lua = new LuaTestState();
        lua.LoadSchema();
        // Arguments and results follow field numbers: id, name, values. Naming fields in unpack
        // returns just those. The typefmt function maps both ways between a type name and its
        // format letter, gives s for a message type and nil for an unknown name; the loop then
        // requires a format for each field type of Scalars.
        lua.Run("""
            local bytes = pb.pack('modtest.Inner', 7, 'seven', {1, 2})
            assert(bytes == pb.encode('modtest.Inner', {id = 7, name = 'seven', values = {1, 2}}))
            local id, name, values = pb.unpack(bytes, 'modtest.Inner')
            assert(id == 7 and name == 'seven' and values[2] == 2)
            assert(select('#', pb.unpack(bytes, 'modtest.Inner', 'name')) == 1 and pb.unpack(bytes, 'modtest.Inner', 'name') == 'seven')
            assert(pb.typefmt('sint64') == 'J' and pb.typefmt('fixed32') == 'x' and pb.typefmt('.modtest.Inner') == 's')
            assert(pb.typefmt('J') == 'sint64' and pb.typefmt('nothing') == nil)
            for name, _, type in pb.fields('modtest.Scalars') do assert(pb.typefmt(type), name) end
            """);
    }

    [Fact]
    public void BufferSliceAndConvSpeakTheWireFormat()
    {
        using var lua = new LuaTestState();
        lua.LoadSchema();
        // The first 13 bytes are 08, ten bytes for -1 (sign-extended to 64 bits), then length 2
        // and the letter h. The group (vv) is written with a length prefix of 3, as 300 takes two
        // bytes; enter narrows the slice to that group and leave widens it again. Reads must use
        // the same formats in the same order as the writes. At the end @ gives the 1-based
        // position #b + 1, and *v with 1 jumps back to the first byte. A lone 255 promises another
        // varint byte that never comes, so it fails.
        lua.Run("""
            local buffer, slice, conv = require 'pb.buffer', require 'pb.slice', require 'pb.conv'
            assert(buffer == pb.buffer and slice == pb.slice and conv == pb.conv and require 'pb.io' == pb.io)
            local b = buffer.new()
            b:pack('v', 8):pack('i', -1):pack('s', 'hi'):pack('(vv)', 1, 300):pack('dqfFbjJuxyIUXY', 1, 2, 0.5, 0.25, true, -1, -2, 5, 6, -7, '#9', 10, 11, -12)
            assert(#b == #b:result())
            assert(b:tohex(1, 13) == '08 FF FF FF FF FF FF FF FF FF 01 02 68', b:tohex(1, 13))

            local s = slice.new(b:result())
            local tag, minus, text = s:unpack('vis')
            assert(tag == 8 and minus == -1 and text == 'hi')
            s:enter()
            assert(#s == 3 and s:unpack('v') == 1 and s:unpack('v') == 300 and #s == 0)
            local _, level = s:leave()
            assert(level == 1)
            local d, q, f, F, bool, j, J, u, x, y, I, U, X, Y = s:unpack('dqfFbjJuxyIUXY')
            assert(d == 1 and q == 2 and f == 0.5 and F == 0.25 and bool == true and j == -1 and J == -2)
            assert(u == 5 and x == 6 and y == -7 and I == 9 and U == 10 and X == 11 and Y == -12)
            assert(#s == 0 and s:unpack('@') == #b + 1)
            local again = s:unpack('*v', 1)
            assert(again == 8)
            local ok, err = pcall(function() return slice.new('\255'):unpack('v') end)
            assert(not ok and err:find('invalid varint value at offset 0'), err)

            -- pb.decode and pb.encode take buffers and slices
            local out = buffer.new()
            pb.encode('modtest.Inner', {id = 3}, out)
            assert(pb.decode('modtest.Inner', out).id == 3 and pb.decode('modtest.Inner', slice.new(out:result())).id == 3)

            assert(conv.encode_int32(-1) == -1 and conv.decode_uint32(-1) == 4294967295)
            assert(conv.encode_sint32(-1) == 1 and conv.decode_sint32(1) == -1 and conv.encode_sint64(-2) == 3 and conv.decode_sint64(3) == -2)
            assert(conv.decode_float(conv.encode_float(0.5)) == 0.5 and conv.decode_double(conv.encode_double(-2.25)) == -2.25)
            assert(conv.encode_float(1.0) == 0x3F800000)
            """);
    }

    [Fact]
    public void IoReadsAndWritesBinaryFiles()
    {
        string dir = Directory.CreateTempSubdirectory("modules-pb-io-").FullName;
        try
        {
            using var lua = new LuaTestState();
            // The path is pasted into Lua string literals, where a backslash starts an escape, so
            // Windows separators become forward slashes.
            string path = Path.Combine(dir, "m.bin").Replace('\\', '/');
            // The dump call writes its string arguments one after another. Reading a missing file
            // returns nil and a message and does not raise an error.
            lua.Run($"""
                assert(pb.io.dump('{path}', '\0\1', '\255') == true)
                assert(pb.io.read('{path}') == '\0\1\255')
                local none, err = pb.io.read('{path}.missing')
                assert(none == nil and type(err) == 'string')
                """);
            // Reads the file through .NET too, so that a matching mistake in the module's own
            // reader and writer would not pass.
            Assert.Equal(new byte[] { 0, 1, 255 }, File.ReadAllBytes(path));
        }
        finally
        {
            // Runs even when an assert fails; the Lua state has already been disposed at the end
            // of the try block.
            Directory.Delete(dir, true);
        }
    }
}
