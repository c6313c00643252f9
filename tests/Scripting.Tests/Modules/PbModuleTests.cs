/*
 * Checks the Lua pb module against Google.Protobuf and against fixed byte strings. A test takes a
 * Lua state from Loaded, puts bytes or messages into Lua globals through SetBytes and SetMessage,
 * then runs a script that calls the module and asserts on what comes back. Several tests send the
 * same message or bytes through the generated C# classes and compare both outcomes. The schema
 * must be loaded before a script can name a modtest or modtest2 type. Random messages are drawn
 * from generators with fixed seeds.
 */
using Google.Protobuf;
using Scripting.Tests.Modules.Schema;

namespace Scripting.Tests.Modules;

public class PbModuleTests
{
    /// <summary>
    /// Builds a new state with the schema already in it, because the scripts name types such as
    /// modtest.Inner straight away. The caller owns the state and releases it with using.
    /// </summary>
    private static LuaTestState Loaded()
    {
        var state = new LuaTestState();
        state.LoadSchema();
        return state;
    }

    /// <summary>
    /// Encodes 400 random messages in Lua and checks them in two ways: the bytes against
    /// ToByteArray, and the message that Google's parser reads from them against the one that went
    /// in.
    /// </summary>
    [Fact]
    public void EncodeWritesWhatGoogleProtobufWrites()
    {
        using var lua = Loaded();
        var rng = new Random(20240601);
        for (int i = 0; i < 400; i++)
        {
            var message = MessageTables.RandomEverything(rng);
            lua.SetMessage("msg", message);
            // The type is named without a leading dot here, while the decode test writes
            // .modtest.Everything. Both spellings must reach the same type.
            byte[] bytes = lua.Bytes("return pb.encode('modtest.Everything', msg)");
            // Map entries may come in any order; everything else must match byte for byte.
            if (!MessageTables.HasMapEntries(message))
                Assert.Equal(Convert.ToHexString(message.ToByteArray()), Convert.ToHexString(bytes));
            // Runs for messages with map entries as well, so their content is still checked when
            // the byte comparison is skipped.
            Assert.Equal(message, Everything.Parser.ParseFrom(bytes));
        }
    }

    /// <summary>
    /// The reverse direction: Google.Protobuf writes the bytes and the module reads them. The
    /// expected table comes from the same message through SetMessage, so a mistake in pb.encode
    /// can't hide one in pb.decode.
    /// </summary>
    [Fact]
    public void DecodeReadsWhatGoogleProtobufWrites()
    {
        using var lua = Loaded();
        var rng = new Random(77);
        for (int i = 0; i < 400; i++)
        {
            var message = MessageTables.RandomEverything(rng);
            lua.SetBytes("bytes", message.ToByteArray());
            lua.SetMessage("expected", message);
            lua.Run("assert_same(pb.decode('.modtest.Everything', bytes), expected, true)");
        }
    }

    /// <summary>
    /// Decoding must be re-entrant. A __gc function can run at an allocation in the middle of
    /// pb.decode and call pb.decode itself, so working state shared by the two calls would mix
    /// their results. Inner and outer calls read the same bytes and compare with the same expected
    /// table.
    /// </summary>
    [Fact]
    public void A_finalizer_that_decodes_during_a_decode_leaves_both_results_whole()
    {
        using var lua = Loaded();
        var rng = new Random(5);
        var message = MessageTables.RandomEverything(rng);
        lua.SetBytes("bytes", message.ToByteArray());
        lua.SetMessage("expected", message);
        // The decode's own allocations run collection steps, and with them these finalizers.
        lua.Run("""
            local inner = 0
            local function garbage()
              for _ = 1, 200 do
                setmetatable({}, { __gc = function()
                  assert_same(pb.decode('modtest.Everything', bytes), expected, true)
                  inner = inner + 1
                end })
              end
            end
            for _ = 1, 50 do
              garbage()
              assert_same(pb.decode('modtest.Everything', bytes), expected, true)
            end
            collectgarbage()
            assert(inner > 0, 'no finalizer ran')
            """);
    }

    /// <summary>
    /// Protobuf lets a singular message field occur more than once on the wire, and a reader has to
    /// merge the occurrences: scalars that are present replace earlier ones, and repeated fields
    /// are appended. Replacing the whole table at the second occurrence would lose id 7 and the
    /// value 1.
    /// </summary>
    [Fact]
    public void A_singular_message_field_that_appears_twice_merges_into_one_table()
    {
        var first = new Everything { Inner = new Inner { Id = 7, Values = { 1 } } }.ToByteArray();
        var second = new Everything { Inner = new Inner { Name = "later", Values = { 2 } } }.ToByteArray();
        // Joining two serialized messages gives the bytes of one message whose inner field occurs
        // twice.
        byte[] both = [.. first, .. second];
        // Google's parser confirms the merged result first, so the Lua asserts below rest on the
        // reference reader and not just on a reading of the format.
        Assert.Equal(new Inner { Id = 7, Name = "later", Values = { 1, 2 } }, Everything.Parser.ParseFrom(both).Inner);
        using var lua = Loaded();
        lua.SetBytes("bytes", both);
        lua.Run("""
            local m = pb.decode('modtest.Everything', bytes)
            assert(m.inner.id == 7, 'id from the first occurrence')
            assert(m.inner.name == 'later', 'name from the second')
            assert(#m.inner.values == 2 and m.inner.values[1] == 1 and m.inner.values[2] == 2, 'values from both')
            """);
    }

    /// <summary>
    /// A reader must accept a repeated scalar in packed and unpacked form whatever the schema
    /// declares, even when both forms occur for one field. The values have to end up in wire order:
    /// -5 unpacked, then 3 and 4 packed, gives {-5, 3, 4}.
    /// </summary>
    [Fact]
    public void ReadsPackedAndUnpackedFormsOfAnyRepeatedScalar()
    {
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        // packed_i32 (4) written unpacked, unpacked_i32 (11) written packed, then more of each.
        output.WriteTag(4, WireFormat.WireType.Varint); output.WriteInt32(-5);
        // The length counts bytes, not elements. It is 2 here because 1 and 2 each take a single
        // varint byte.
        output.WriteTag(11, WireFormat.WireType.LengthDelimited); output.WriteLength(2); output.WriteInt32(1); output.WriteInt32(2);
        output.WriteTag(4, WireFormat.WireType.LengthDelimited); output.WriteLength(2); output.WriteInt32(3); output.WriteInt32(4);
        output.WriteTag(11, WireFormat.WireType.Varint); output.WriteInt32(3);
        // CodedOutputStream holds written bytes in its own buffer, so without this call
        // stream.ToArray would miss them.
        output.Flush();
        using var lua = Loaded();
        lua.SetBytes("bytes", stream.ToArray());
        lua.Run("""
            local m = pb.decode('modtest.Everything', bytes)
            assert_same(m.packed_i32, {-5, 3, 4}, true)
            assert_same(m.unpacked_i32, {1, 2, 3}, true)
            """);
    }

    /// <summary>
    /// Fields 90 to 94 are absent from modtest.Inner and use the different wire types between them,
    /// so the decoder must find the length of each from its tag alone to reach id = 42 at the end.
    /// On the encoding side, table keys that name no field are passed over, including the
    /// non-string key 5.
    /// </summary>
    [Fact]
    public void SkipsUnknownFieldsAndIgnoresUnknownKeys()
    {
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        // A negative int64 takes the full ten varint bytes, the longest value that the skipping
        // code has to step over.
        output.WriteTag(90, WireFormat.WireType.Varint); output.WriteInt64(-1);
        output.WriteTag(91, WireFormat.WireType.Fixed64); output.WriteFixed64(1);
        output.WriteTag(92, WireFormat.WireType.LengthDelimited); output.WriteString("skip me");
        // A group carries no length. The decoder can only skip it by reading the fields inside
        // until it meets the end tag with the same number, 93.
        output.WriteTag(93, WireFormat.WireType.StartGroup);
        output.WriteTag(1, WireFormat.WireType.Varint); output.WriteInt32(1);
        output.WriteTag(93, WireFormat.WireType.EndGroup);
        output.WriteTag(94, WireFormat.WireType.Fixed32); output.WriteFixed32(1);
        output.WriteTag(1, WireFormat.WireType.Varint); output.WriteInt32(42);
        output.Flush();
        using var lua = Loaded();
        lua.SetBytes("bytes", stream.ToArray());
        lua.Run("""
            local m = pb.decode('modtest.Inner', bytes)
            assert_same(m, {id = 42, name = '', values = {}}, true)
            assert(pb.encode('modtest.Inner', {id = 1, extra = 'ignored', [5] = true}) == '\8\1')
            """);
    }

    /// <summary>
    /// Proto2 fields record whether they were set, so an explicit zero is written and an absent
    /// field stays absent. The script switches the default options one after another on the same
    /// state, and each decode depends on the last pb.option call before it, so its steps can't be
    /// reordered freely.
    /// </summary>
    [Fact]
    public void Proto2PresenceAndDeclaredDefaults()
    {
        using var lua = Loaded();
        // Level has a declared default of 7. If the encoder dropped the zero, as it does for a
        // plain proto3 field, a reader would see 7 instead of 0.
        Assert.Equal(new Legacy { Id = 0, Level = 0 }.ToByteArray(), lua.Bytes("return pb.encode('modtest2.Legacy', {id = 0, level = 0})"));
        var lists = new Legacy { Id = 1, Scores = { 1, 2 }, PackedScores = { 3, 4 } };
        Assert.Equal(lists.ToByteArray(), lua.Bytes("return pb.encode('modtest2.Legacy', {id = 1, scores = {1, 2}, packed_scores = {3, 4}})"));
        // With use_default_values the absent fields get their declared defaults and empty lists;
        // with no_default_values only what was sent appears; decode_default_array adds just the
        // lists. After auto_default_values the proto3 message is filled in, while the proto2 one
        // still shows only the fields it received. In the last bytes, 08 01 is id = 1 and 32 00 is
        // field 6, length-delimited, with length 0.
        lua.Run("""
            local bytes = pb.encode('modtest2.Legacy', {id = 3})
            assert_same(pb.decode('modtest2.Legacy', bytes), {id = 3}, true)
            local defaults = {name = 'anon', level = 7, mode = 'FAST', flag = true, ratio = 0.5, raw = 'a\1b'}
            assert_same(pb.defaults('modtest2.Legacy'), defaults, true)
            pb.option('use_default_values')
            defaults.id = 3
            defaults.scores, defaults.packed_scores = {}, {}
            assert_same(pb.decode('modtest2.Legacy', bytes), defaults, true)
            pb.option('no_default_values')
            assert_same(pb.decode('modtest.Inner', ''), {}, true)
            pb.option('decode_default_array')
            assert_same(pb.decode('modtest.Inner', ''), {values = {}}, true)
            assert_same(pb.decode('modtest2.Legacy', bytes), {id = 3, scores = {}, packed_scores = {}}, true)
            pb.option('no_decode_default_array')
            pb.option('auto_default_values')
            assert_same(pb.decode('modtest.Inner', ''), {id = 0, name = '', values = {}}, true)
            -- an empty packed list is written in proto2, so that it reads back
            assert(pb.tohex(pb.encode('modtest2.Legacy', {id = 1, packed_scores = {}})) == '08 01 32 00')
            assert_same(pb.decode('modtest2.Legacy', pb.encode('modtest2.Legacy', {id = 1, packed_scores = {}})), {id = 1, packed_scores = {}}, true)
            """);
    }

    /// <summary>
    /// Each option stays in force until another call changes it, so the asserts follow the option
    /// set just above them. Scalars in this message are proto3: zero, empty string and false are
    /// left out unless encode_default_values is on.
    /// </summary>
    [Fact]
    public void Options()
    {
        using var lua = Loaded();
        // Lua integers are signed, so u64 = -1 stands for the largest unsigned value,
        // 18446744073709551615. The string options write such values with a leading #, but 5 stays
        // a number. In the bytes 08 00 68 00 72 00 the tags are fields 1, 13 and 14: i32, b and
        // str come out in field order, whatever order the Lua table yields.
        lua.Run("""
            local bytes = pb.encode('modtest.Scalars', {color = 'BLUE', u64 = -1, i64 = 5, s64 = math.mininteger})
            assert(pb.decode('modtest.Scalars', bytes).color == 'BLUE')
            pb.option('enum_as_value')
            assert(pb.decode('modtest.Scalars', bytes).color == -3)
            pb.option('enum_as_name')
            pb.option('int64_as_string')
            local m = pb.decode('modtest.Scalars', bytes)
            assert(m.u64 == '#18446744073709551615' and m.i64 == 5 and m.s64 == '#-9223372036854775808', m.u64)
            pb.option('int64_as_hexstring')
            m = pb.decode('modtest.Scalars', bytes)
            assert(m.u64 == '#0xFFFFFFFFFFFFFFFF' and m.s64 == '#-0x8000000000000000', m.u64)
            pb.option('int64_as_number')
            assert(pb.decode('modtest.Scalars', bytes).u64 == -1)
            -- "#" strings are accepted as 64-bit inputs, decimal or hex
            assert(pb.encode('modtest.Scalars', {u64 = '#18446744073709551615', s64 = '#-0x8000000000000000', i64 = '#5'}) ==
                   pb.encode('modtest.Scalars', {u64 = -1, s64 = math.mininteger, i64 = 5}))
            assert(pb.encode('modtest.Scalars', {i32 = 0, str = '', b = false}) == '')
            pb.option('encode_default_values')
            assert(pb.tohex(pb.encode('modtest.Scalars', {i32 = 0, str = '', b = false})) == '08 00 68 00 72 00')
            pb.option('no_encode_default_values')
            local ok, err = pcall(pb.option, 'no_such_option')
            assert(not ok and err:find("unknown option 'no_such_option'"), err)
            """);
    }

    /// <summary>
    /// A third argument to pb.decode is the table to fill, and the same table is returned. Fields
    /// missing from the bytes leave its values alone: inner arrives with only id = 5, so name stays
    /// 'kept' and isn't reset to the empty default. Lists grow at the end, and keys unknown to the
    /// schema, such as note, survive.
    /// </summary>
    [Fact]
    public void DecodeIntoATableMergesAndKeepsItsKeys()
    {
        using var lua = Loaded();
        lua.Run("""
            local bytes = pb.encode('modtest.Everything', {inner = {id = 5}, names = {'b'}})
            local target = {inner = {name = 'kept'}, names = {'a'}, note = 'mine'}
            local result = pb.decode('modtest.Everything', bytes, target)
            assert(result == target and target.note == 'mine')
            assert(target.inner.id == 5 and target.inner.name == 'kept')
            assert_same(target.names, {'a', 'b'})
            -- merging the same bytes twice appends lists and keeps singular values
            local twice = pb.decode('modtest.Inner', pb.encode('modtest.Inner', {id = 1, values = {1}}) .. pb.encode('modtest.Inner', {values = {2}}))
            assert_same(twice, {id = 1, name = '', values = {1, 2}}, true)
            """);
    }

    /// <summary>
    /// A set oneof adds a key with the oneof's name whose value is the name of the chosen field,
    /// and the unset members stay nil instead of getting a default. A proto3 optional field is
    /// described as a one-member oneof named with a leading underscore. That one must not show up,
    /// hence the check that _opt_i32 is nil.
    /// </summary>
    [Fact]
    public void OneofNameTellsWhichFieldIsSet()
    {
        using var lua = Loaded();
        lua.Run("""
            local m = pb.decode('modtest.Everything', pb.encode('modtest.Everything', {choice_str = 'x', opt_i32 = 0}))
            assert(m.choice == 'choice_str' and m.choice_str == 'x' and m.choice_int == nil)
            assert(m.opt_i32 == 0 and m._opt_i32 == nil)
            """);
    }

    /// <summary>
    /// Decode rows are raw wire bytes, where a tag is field number times 8 plus wire type. '\10\1'
    /// is field 1 as bytes where id needs a varint, '\15' is field 1 with wire type 7, and '\75'
    /// opens group 9, which '\20' tries to close as group 2. Offsets count from zero. Among the
    /// encode rows, 2^40 // 1 is a float with a whole value, so it passes the integer check and
    /// fails on range, and the table that is its own child ends at the nesting limit.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('modtest.Scalars', {i32 = 'x'})", "integer expected at field 'i32', got string")]
    [InlineData("pb.encode('modtest.Scalars', {i32 = 1.5})", "integer expected at field 'i32', got number")]
    [InlineData("pb.encode('modtest.Scalars', {i32 = 2^40 // 1})", "out of range for int32")]
    [InlineData("pb.encode('modtest.Scalars', {b = 1})", "boolean expected")]
    [InlineData("pb.encode('modtest.Scalars', {str = 5})", "string expected")]
    [InlineData("pb.encode('modtest.Scalars', {db = 'x'})", "number expected")]
    [InlineData("pb.encode('modtest.Scalars', {color = 'PURPLE'})", "can not encode unknown enum 'PURPLE' at field 'color'")]
    [InlineData("pb.encode('modtest.Scalars', {u64 = '#12x'})", "integer expected")]
    [InlineData("pb.encode('modtest.Everything', {inner = 5})", "table expected")]
    [InlineData("pb.encode('modtest.Everything', {names = 'x'})", "table expected")]
    [InlineData("pb.encode('modtest.Everything', {counts = {[1] = 2}})", "string expected at field 'key', got number")]
    [InlineData("pb.encode('modtest.Nope', {})", "type 'modtest.Nope' does not exists")]
    [InlineData("pb.encode('modtest.Inner', 'x')", "bad argument #2 to 'encode' (table expected, got string)")]
    [InlineData("(function() local t = {} t.child = t return pb.encode('modtest.Everything', t) end)()", "nested deeper than 100")]
    [InlineData("pb.decode('modtest.Inner', {})", "bad argument #2 to 'decode' (string expected, got table)")]
    [InlineData("pb.encode('modtest.Everything', {names = true})", "table expected at field 'names', got boolean")]
    [InlineData("pb.decode('modtest.Inner', '\\8' .. string.rep('\\255', 10) .. '\\1')", "invalid varint value at offset 1")]
    [InlineData("pb.decode('modtest.Inner', '\\8\\255')", "invalid varint value at offset 1")]
    [InlineData("pb.decode('modtest.Inner', '\\18\\5ab')", "un-finished bytes (len 5 at offset 1)")]
    [InlineData("pb.decode('modtest.Inner', '\\18\\255\\255\\255\\255\\15')", "un-finished bytes (len 4294967295 at offset 1)")]
    [InlineData("pb.decode('modtest.Inner', '\\10\\1')", "type mismatch for field 'id' at offset 0, varint expected for type int32, got bytes")]
    [InlineData("pb.decode('modtest.Inner', '\\15')", "invalid wire type 7")]
    [InlineData("pb.decode('modtest.Inner', '\\0')", "invalid field number 0")]
    [InlineData("pb.decode('modtest.Everything', '\\101\\1\\2')", "invalid fixed32 value at offset 1")]
    [InlineData("pb.decode('modtest.Inner', '\\75\\8\\1')", "invalid varint value at offset 3")]
    [InlineData("pb.decode('modtest.Inner', '\\75\\8\\1\\20')", "mismatched end of group")]
    [InlineData("pb.field(5)", "type name expected")]
    [InlineData("pb.enum('modtest.Inner', 1)", "is not an enum")]
    [InlineData("pb.fromhex('0g')", "not a hex digit")]
    public void RaisesClearErrors(string call, string expected)
    {
        using var lua = Loaded();
        // The expected text sits in a Lua long bracket and is searched as plain text, so its
        // quotes and parentheses need no escaping. The last assert requires the message to start
        // with the position of the calling Lua chunk, which Lua names [string ...].
        lua.Run($$"""
            local ok, err = pcall(function() local result = {{call}}; return result end)
            assert(not ok, 'no error')
            assert(type(err) == 'string', 'not a string')
            assert(err:find([[{{expected}}]], 1, true), 'EXPECTED TEXT MISSING: ' .. err)
            assert(err:find('^%[string'), 'NO POSITION: ' .. err)
            """);
    }

    /// <summary>
    /// Pins the limit from both sides: 100 nested messages decode and 101 raise an error.
    /// </summary>
    [Fact]
    public void DecodeBoundsNesting()
    {
        // The innermost empty message counts as level one, so the loop wraps it levels - 1 times.
        // Nested(1) is an empty message and Nested(100) has 99 child fields.
        byte[] Nested(int levels)
        {
            var m = new Everything();
            for (int i = 1; i < levels; i++)
                m = new Everything { Child = m };
            return m.ToByteArray();
        }
        using var lua = Loaded();
        lua.SetBytes("ok", Nested(100));
        lua.SetBytes("deep", Nested(101));
        lua.Run("""
            assert(pb.decode('modtest.Everything', ok))
            local good, err = pcall(pb.decode, 'modtest.Everything', deep)
            assert(not good and err:find('nested deeper than 100'), err)
            """);
    }

    /// <summary>
    /// Cuts each message at every possible length, including none and all of it. A cut between two
    /// top-level fields leaves a valid shorter message, and a cut inside one doesn't, so success
    /// can't be predicted from the length and Google's parser decides what is right.
    /// </summary>
    [Fact]
    public void TruncatedBytesFailExactlyWhereGoogleProtobufFails()
    {
        var rng = new Random(5);
        using var lua = Loaded();
        for (int round = 0; round < 10; round++)
        {
            var message = MessageTables.RandomEverything(rng);
            // Makes sure there is a nested message to cut into. Its id of 300 needs two varint
            // bytes, so one of the cuts falls inside a number.
            message.Inner ??= new Inner { Id = 300, Name = "inner" };
            byte[] bytes = message.ToByteArray();
            for (int n = 0; n <= bytes.Length; n++)
            {
                byte[] prefix = bytes[..n];
                lua.SetBytes("bytes", prefix);
                bool luaOk = lua.Text("local ok, err = pcall(pb.decode, 'modtest.Everything', bytes) return ok and 'ok' or err") == "ok";
                bool googleOk = true;
                try { Everything.Parser.ParseFrom(prefix); }
                catch (InvalidProtocolBufferException) { googleOk = false; }
                Assert.True(luaOk == googleOk, $"prefix {n} of {bytes.Length}: pb {luaOk}, Google.Protobuf {googleOk}");
            }
        }
    }

    /// <summary>
    /// Overwrites one to three bytes in valid messages. A decode may succeed or fail, but it must
    /// give either a table or an error string that names an offset.
    /// </summary>
    [Fact]
    public void MutatedBytesNeverCrash()
    {
        var rng = new Random(11);
        using var lua = Loaded();
        int errors = 0;
        for (int i = 0; i < 3000; i++)
        {
            byte[] bytes = MessageTables.RandomEverything(rng).ToByteArray();
            // A message with no fields set serializes to zero bytes, which leaves nothing to
            // overwrite.
            if (bytes.Length == 0)
                continue;
            for (int k = rng.Next(1, 4); k > 0; k--)
                bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            lua.SetBytes("bytes", bytes);
            string result = lua.Text("""
                local ok, r = pcall(pb.decode, 'modtest.Everything', bytes)
                if ok then assert(type(r) == 'table') return 'ok' end
                assert(type(r) == 'string' and r:find(' at offset %d+'), tostring(r))
                return 'error'
                """);
            if (result == "error")
                errors++;
        }
        // Guards the test itself: with no errors the changes would have done nothing, and with
        // 3000 no input would have reached the success branch.
        Assert.InRange(errors, 1, 2999);
    }

    /// <summary>
    /// Type names come back with a leading dot, and the entry type that protobuf generates for a
    /// map field is reported with kind 'map'. pb.fields follows declaration order, not numeric
    /// order, which is why BLUE=-3 comes last. pb.field and pb.enum look up by name or by number
    /// and return nil when nothing matches.
    /// </summary>
    [Fact]
    public void InspectsLoadedTypes()
    {
        using var lua = Loaded();
        lua.Run("""
            local kinds = {}
            for name, basename, kind in pb.types() do kinds[name] = basename .. ':' .. kind end
            assert(kinds['.modtest.Everything'] == 'Everything:message')
            assert(kinds['.modtest.Color'] == 'Color:enum')
            assert(kinds['.modtest.Everything.CountsEntry'] == 'CountsEntry:map')
            assert(kinds['.modtest2.Legacy.Mode'] == 'Mode:enum')
            assert(select('#', pb.type('modtest.Inner')) == 3 and pb.type('.modtest.Inner') == '.modtest.Inner')
            assert(pb.type('modtest.Missing') == nil)

            local seen = {}
            for name, number, type, default, label in pb.fields('modtest2.Legacy') do
              seen[#seen + 1] = table.concat({name, number, type, tostring(default), label}, ' ')
            end
            assert(seen[1] == 'id 1 int32 nil required', seen[1])
            assert(seen[4] == 'mode 4 .modtest2.Legacy.Mode FAST optional', seen[4])
            assert(seen[6] == 'packed_scores 6 int32 nil packed', seen[6])
            local name, number, type, default, label, oneof = pb.field('modtest.Everything', 'choice_msg')
            assert(name == 'choice_msg' and number == 32 and type == '.modtest.Inner' and default == nil and label == 'optional' and oneof == 'choice')
            assert(pb.field('modtest.Everything', 3) == 'inners' and pb.field('modtest.Everything', 'nope') == nil)
            assert(select(2, pb.field('modtest.Color', 'BLUE')) == -3)
            assert(pb.enum('modtest.Color', 'BLUE') == -3 and pb.enum('modtest.Color', 2) == 'GREEN' and pb.enum('modtest.Color', 9) == nil)
            local values = {}
            for name, number in pb.fields('modtest.Color') do values[#values + 1] = name .. '=' .. number end
            assert(table.concat(values, ',') == 'COLOR_NONE=0,RED=1,GREEN=2,BLUE=-3')
            """);
    }

    /// <summary>
    /// pb.load returns a success flag and the offset it reached, so a good load ends at #schema and
    /// a schema cut to 40 bytes stops before 40. Clearing one type leaves the types that refer to
    /// it: inner is then written as '\18\0', field 2 with no content, and loading the schema again
    /// restores '\18\2\8\1'. pb.clear() must come last, because it removes the types that the
    /// earlier steps use.
    /// </summary>
    [Fact]
    public void LoadClearAndHex()
    {
        using var lua = Loaded();
        lua.Run("""
            assert(pb.tohex('\0\1\171\255') == '00 01 AB FF' and pb.tohex('abc', 2) == '62 63' and pb.tohex('') == '')
            assert(pb.fromhex('00 01 ab FF') == '\0\1\171\255')
            local ok, at = pb.load('not a descriptor set \255')
            assert(ok == false and at == 0, at)
            ok, at = pb.load(schema:sub(1, 40))
            assert(ok == false and at > 0 and at < 40, at)
            ok, at = pb.load(schema)
            assert(ok == true and at == #schema, at)
            ok, err = pb.loadfile('/nonexistent/file.pb')
            assert(ok == false and err:find('cannot read'), err)

            pb.clear('modtest.Inner')
            assert(pb.type('modtest.Inner') == nil and pb.type('modtest.Everything'))
            -- a field whose type is gone reads and writes as a message with no known fields
            assert(pb.encode('modtest.Everything', {inner = {id = 1}}) == '\18\0')
            assert_same(pb.decode('modtest.Everything', '\18\2\8\1').inner, {})
            assert(pb.load(schema))
            assert(pb.encode('modtest.Everything', {inner = {id = 1}}) == '\18\2\8\1')
            pb.clear()
            assert(pb.types()() == nil)
            """);
    }
}
