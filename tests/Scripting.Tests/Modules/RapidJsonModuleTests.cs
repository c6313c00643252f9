/*
 * Checks the Lua json module by running short scripts in a LuaTestState and comparing the text,
 * values or errors that come back. The tests go from encoding and its limits, through decoding,
 * error offsets and repeated keys, to files, JSON Pointer documents and schema validation.
 * Hand-written cases fix the exact output, while truncated, mutated and random inputs look for
 * disagreement or broken round trips. IsValidJson supplies System.Text.Json's verdict for the
 * truncation test. Each test, or each row of a theory, creates its own state.
 */
using System.Text;
using System.Text.Json;

namespace Scripting.Tests.Modules;

public class RapidJsonModuleTests
{
    /// <summary>
    /// Floats keep a mark that makes them read back as floats: a '.0' or an exponent. Plain
    /// decimals are used up to 1E20 and down to 1e-6, and exponents beyond that, with the shortest
    /// digits that identify the value, so 2.0^62 ends in 388000.0. A table with list items drops
    /// its string keys, and an object drops keys that aren't strings, which is why json.object({1,
    /// 2}) gives {}. The smallest integer is written as a subtraction because Lua reads
    /// 9223372036854775808 as a float.
    /// </summary>
    [Theory]
    [InlineData("42", "42")]
    [InlineData("-9223372036854775807 - 1", "-9223372036854775808")]
    [InlineData("3.0", "3.0")]
    [InlineData("-0.0", "-0.0")]
    [InlineData("2.0^62", "4611686018427388000.0")]
    [InlineData("2.0^63", "9223372036854776000.0")]
    [InlineData("1E20", "100000000000000000000.0")]
    [InlineData("1E21", "1e21")]
    [InlineData("2.3456789012e76", "2.3456789012e76")]
    [InlineData("-1.5e-300", "-1.5e-300")]
    [InlineData("0.1", "0.1")]
    [InlineData("123.456", "123.456")]
    [InlineData("0.001", "0.001")]
    [InlineData("1e-6", "0.000001")]
    [InlineData("1e-7", "1e-7")]
    [InlineData("1234567e-12", "0.000001234567")]
    [InlineData("{0.5, 2.0}", "[0.5,2.0]")]
    [InlineData("true", "true")]
    [InlineData("nil", "null")]
    [InlineData("json.null", "null")]
    [InlineData("'a\"b\\\\c\\n\\1'", "\"a\\\"b\\\\c\\n\\u0001\"")]
    [InlineData("'h\\u{e9}llo'", "\"h\u00e9llo\"")]
    [InlineData("{}", "{}")]
    [InlineData("json.array()", "[]")]
    [InlineData("json.object({1, 2})", "{}")]
    [InlineData("setmetatable({}, {__jsontype = 'array'})", "[]")]
    [InlineData("{1, 'two', json.null, {x = false}}", "[1,\"two\",null,{\"x\":false}]")]
    [InlineData("{1, 2, name = 'dropped'}", "[1,2]")]
    [InlineData("{[1.5] = 'dropped', [true] = 'dropped', k = 1}", "{\"k\":1}")]
    public void EncodesValues(string lua, string expected)
    {
        using var lua_ = new LuaTestState();
        Assert.Equal(expected, lua_.Text($"return json.encode({lua})"));
    }

    /// <summary>
    /// Sorted keys make the output comparable as text, since Lua gives no fixed order for table
    /// keys. The max_depth case holds exactly three tables, so a limit of 3 still admits it, and
    /// the innermost one shows that an empty table is an object by default.
    /// </summary>
    [Fact]
    public void EncodeOptions()
    {
        using var lua = new LuaTestState();
        Assert.Equal("{\"a\":1,\"b\":{\"c\":[],\"d\":2},\"z\":0}",
            lua.Text("return json.encode({z = 0, b = {d = 2, c = {}}, a = 1}, {sort_keys = true, empty_table_as_array = true})"));
        Assert.Equal("{\n    \"a\": [\n        1\n    ]\n}", lua.Text("return json.encode({a = {1}}, {pretty = true})"));
        // A table with string keys is not empty, so it stays an object.
        Assert.Equal("{\"k\":1}", lua.Text("return json.encode({k = 1}, {empty_table_as_array = true})"));
        lua.Run("assert(json.encode({{{}}}, {max_depth = 3}) == '[[{}]]')");
    }

    /// <summary>
    /// Covers the largest and smallest doubles, whole values and negative zero. Since -0.0 == 0.0
    /// in Lua, the reciprocals are compared too: 1 / -0.0 is minus infinity. The math.type check
    /// catches 1.0 coming back as the integer 1.
    /// </summary>
    [Fact]
    public void FloatsReadBackExactly()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            local values = {1/3, -2.5e-300, 1.7976931348623157e308, 4.9e-324, 123456.789, 2^51 + 0.5, 1.0, -0.0, 1e20, 2^63, 2.3456789012e76}
            for _, v in ipairs(values) do
              local back = json.decode(json.encode(v))
              assert(back == v and math.type(back) == 'float' and 1 / back == 1 / v, tostring(v) .. ' read back as ' .. tostring(back))
            end
            """);
    }

    /// <summary>
    /// The cycle rows return to a table directly and through another table. In the last row, 128
    /// wraps around an empty table make 129 tables, one more than the default limit. The expected
    /// fragment is matched as plain text, so it has to follow the module's wording to the letter.
    /// </summary>
    [Theory]
    [InlineData("0/0", "NaN")]
    [InlineData("math.huge", "infinities")]
    [InlineData("{-math.huge}", "infinities")]
    [InlineData("print", "function")]
    [InlineData("coroutine.create(print)", "thread")]
    [InlineData("io.stdout", "userdata")]
    [InlineData("'\\xff'", "UTF-8")]
    [InlineData("{['\\xff'] = 1}", "UTF-8")]
    [InlineData("(function() local t = {}; t[1] = t; return t end)()", "cycle")]
    [InlineData("(function() local t = {}; t.self = {t} return t end)()", "cycle")]
    [InlineData("(function() local t = {}; for i = 1, 128 do t = {t} end return t end)()", "nested too depth")]
    public void EncodeRaisesNamedErrors(string lua, string expected)
    {
        using var state = new LuaTestState();
        state.Run($"""
            local ok, err = pcall(json.encode, {lua})
            assert(not ok, 'no error raised')
            assert(err:find('{expected}', 1, true), err)
            """);
    }

    /// <summary>
    /// The limit counts tables, including the outermost one. nest(n) starts with one table and
    /// wraps it n - 1 times, so nest(128) is the deepest value accepted by default, and nest(129)
    /// needs max_depth = 129.
    /// </summary>
    [Fact]
    public void EncodeDepthLimitIsMaxDepthTables()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            local function nest(n) local t = {} for i = 2, n do t = {t} end return t end
            assert(json.encode(nest(128)))
            assert(not pcall(json.encode, nest(129)))
            assert(json.encode(nest(129), {max_depth = 129}))
            local ok, err = pcall(json.encode, {}, {max_depth = 'x'})
            assert(not ok and err:find('max_depth'), err)

            """);
    }

    /// <summary>
    /// The message must start with the position of the Lua chunk that called json.encode, so that a
    /// script's author can find the faulty call.
    /// </summary>
    [Fact]
    public void EncodeErrorPointsAtTheCaller()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            local ok, err = pcall(function() json.encode(print) end)
            assert(err:find('^%[string'), err)
            """);
    }

    /// <summary>
    /// Numbers keep their kind: 12 is an integer, 1.0 a float, and a whole number too large for 64
    /// bits becomes a float, while the smallest 64-bit integer still fits. A null turns into
    /// json.null rather than nil, so the array keeps its length of 3. Empty containers differ only
    /// by metatable, and that lets them encode again as {} and [].
    /// </summary>
    [Fact]
    public void DecodesValuesWithTypesAndMarkers()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            local v = json.decode('{"i": 12, "f": 1.5, "w": 1.0, "big": 123456789012345678901, "neg": -9223372036854775808,' ..
                                  '"s": "a\\u00e9\\ud83d\\ude00\\n", "t": true, "n": null, "a": [1, null, "x"], "e": {}, "ea": []}')
            assert(math.type(v.i) == 'integer' and v.i == 12)
            assert(math.type(v.f) == 'float' and v.f == 1.5)
            assert(math.type(v.w) == 'float' and v.w == 1.0)
            assert(math.type(v.big) == 'float' and v.big == 123456789012345678901.0)
            assert(math.type(v.neg) == 'integer' and v.neg == math.mininteger)
            assert(v.s == 'a\u{e9}\u{1F600}\n', v.s)
            assert(v.t == true and v.n == json.null)
            assert(#v.a == 3 and v.a[2] == json.null and v.a[3] == 'x')
            assert(json.encode(v.e) == '{}' and json.encode(v.ea) == '[]')
            assert(getmetatable(v) == getmetatable(json.object()) and getmetatable(v.a) == getmetatable(json.array()))
            assert(json.decode('  7 ') == 7 and json.decode('"x"') == 'x' and json.decode('null') == json.null)
            """);
    }

    /// <summary>
    /// Tries sizes just below, at and above 64, plus a single item and 200. Each object has n + 1
    /// members, but k1 occurs twice, so exactly n keys may remain. For n = 1 the first and last key
    /// are the same, so the expected value is 'last' instead of 1.
    /// </summary>
    [Fact]
    public void DecodesLargeContainersAndKeepsTheLastOfEqualKeys()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            for _, n in ipairs({1, 63, 64, 65, 200}) do
              local items, pairs_ = {}, {}
              for i = 1, n do items[i] = tostring(i); pairs_[i] = '"k' .. i .. '":' .. i end
              pairs_[#pairs_ + 1] = '"k1":"last"'
              local a = json.decode('[' .. table.concat(items, ',') .. ']')
              assert(#a == n and a[1] == 1 and a[n] == n, 'array of ' .. n)
              local o = json.decode('{' .. table.concat(pairs_, ',') .. '}')
              assert(o.k1 == 'last' and o['k' .. n] == (n == 1 and 'last' or n), 'object of ' .. n)
              local count = 0
              for _ in pairs(o) do count = count + 1 end
              assert(count == n, 'object of ' .. n .. ' has ' .. count .. ' keys')
            end
            """);
    }

    [Theory]
    [InlineData("""{"a":1,"b":2,"a":3}""", """{"a":3,"b":2}""")]
    [InlineData("""{"a":1,"a":2,"b":0,"a":3}""", """{"a":3,"b":0}""")]
    [InlineData("""{"k1":1,"k\u0031":2}""", """{"k1":2}""")]
    [InlineData("""{"a":{"a":1,"b":{"a":2,"a":3}},"a":{"a":4}}""", """{"a":{"a":4}}""")]
    [InlineData("""[{"x":1,"y":2},{"y":3,"x":4,"y":5},{"x":6}]""", """[{"x":1,"y":2},{"x":4,"y":5},{"x":6}]""")]
    [InlineData("""{"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa":1,"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaab":2,"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa":3}""", """{"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa":3,"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaab":2}""")]
    public void TheLastOfEqualKeysWinsInEveryObject(string text, string expected)
    {
        using var lua = new LuaTestState();
        // Passing the text as a global keeps its quotes and backslashes away from Lua's own string
        // syntax.
        lua.SetBytes("text", Encoding.UTF8.GetBytes(text));
        Assert.Equal(expected, lua.Text("return json.encode(assert(json.decode(text)), {sort_keys = true})"));
    }

    /// <summary>
    /// Aims at mix-ups between strings that are almost the same when one document holds them many
    /// times.
    /// </summary>
    [Fact]
    public void DecodesManyRepeatedAndNearlyEqualStringsInOneDocument()
    {
        using var lua = new LuaTestState();
        // The differing character sits in the middle: length 4 with 'a' gives 'xxay'. For length 0
        // the count of y would be -1, so it is held at 0. That makes 230 strings, and as 7 shares
        // no factor with 230, the index (i * 7 + round) pairs every position with a different
        // partner in each round.
        lua.Run("""
            -- Strings of 0 to 45 bytes that differ in one byte (some escaped in JSON), each used as key and value many times over.
            local strings = {}
            for len = 0, 45 do
              for _, c in ipairs({'a', 'b', '\u{e9}', '\n', '"'}) do
                strings[#strings + 1] = ('x'):rep(len // 2) .. c .. ('y'):rep(len - len // 2 - 1 >= 0 and len - len // 2 - 1 or 0)
              end
            end
            local doc = json.array()
            for round = 1, 3 do
              for i, s in ipairs(strings) do
                local other = strings[(i * 7 + round) % #strings + 1]
                doc[#doc + 1] = json.object({[s] = other, [other] = s, list = json.array({s, other, s})})
              end
            end
            local back = json.decode(json.encode(doc))
            assert_same(doc, back)
            """);
    }

    /// <summary>
    /// Decoding must survive a nested decode started by a finalizer in the middle of its work. The
    /// inner document uses the same key names as the outer one, k1 to k3, but in other shapes, so
    /// state leaking between the two would show as a wrong entry.
    /// </summary>
    [Fact]
    public void AFinalizerThatDecodesDuringADecodeLeavesBothIntact()
    {
        using var lua = new LuaTestState();
        // The count is read after the garbage is made and just before the decode, so only
        // finalizers that run during that call can raise it. Finalizers that ran earlier don't
        // satisfy the assert.
        lua.Run("""
            collectgarbage('incremental', 100, 1000) -- short cycles, so that finalizers run during the decode
            local inner = json.encode(json.object({k1 = json.array({1, 'k2', json.object({k3 = 'v'})}), k2 = 'k1'}))
            local decoded = 0
            local mt = {}
            mt.__gc = function()
              local v = assert(json.decode(inner))
              assert(v.k1[3].k3 == 'v' and v.k2 == 'k1' and v.k1[2] == 'k2', 'inner decode')
              decoded = decoded + 1
            end
            local items = {}
            for i = 1, 3000 do items[i] = '{"k1":' .. i .. ',"k2":["k3","s' .. i .. '",{"k3":' .. -i .. '}]}' end
            local doc = '[' .. table.concat(items, ',') .. ']'
            for _ = 1, 100 do setmetatable({}, mt) end
            local before = decoded
            local v = assert(json.decode(doc))
            assert(decoded > before, 'no finalizer ran during the decode')
            assert(#v == #items)
            for i = 1, #items do
              local e = v[i]
              assert(e.k1 == i and e.k2[1] == 'k3' and e.k2[2] == 's' .. i and e.k2[3].k3 == -i, 'entry ' .. i)
            end
            """);
    }

    [Theory]
    [InlineData("", "The document is empty. (0)")]
    [InlineData("  \n", "The document is empty. (3)")]
    [InlineData("[1,2", "Missing a comma or ']' after an array element. (4)")]
    [InlineData("[1,]", "Invalid value. (3)")]
    [InlineData("{\"a\":}", "Invalid value. (5)")]
    [InlineData("{\"a\":1,}", "Missing a name for object member. (7)")]
    [InlineData("{\"a\" 1}", "Missing a colon after a name of object member. (5)")]
    [InlineData("{\"a\":1 \"b\":2}", "Missing a comma or '}' after an object member. (7)")]
    [InlineData("{\"a\":1,\n\"b\" 2}", "Missing a colon after a name of object member. (12)")]
    [InlineData("[1]x", "The document root must not be followed by other values. (3)")]
    [InlineData("tru", "Invalid value. (3)")]
    [InlineData("nul", "Invalid value. (3)")]
    [InlineData("-", "Invalid value. (1)")]
    [InlineData("[01]", "Missing a comma or ']' after an array element. (2)")]
    [InlineData("1.", "Miss fraction part in number. (2)")]
    [InlineData("[1e+]", "Miss exponent in number. (4)")]
    [InlineData("[1e400]", "Number too big to be stored in double. (1)")]
    [InlineData("\"abc", "Missing a closing quotation mark in string. (4)")]
    [InlineData("[\"a\\x\"]", "Invalid escape character in string. (3)")]
    [InlineData("\"\\u12g4\"", "Incorrect hex digit after \\u escape in string. (1)")]
    [InlineData("\"\\ud800\"", "The surrogate pair in string is invalid. (1)")]
    [InlineData("\"\\ud800\\u0041\"", "The surrogate pair in string is invalid. (1)")]
    [InlineData("[\"\xff\"]", "Invalid encoding in string. (2)")]
    [InlineData("\"a\tb\"", "Invalid encoding in string. (2)")]
    public void DecodeGivesTheParsersMessageAndOffset(string text, string message)
    {
        using var lua = new LuaTestState();
        // Latin1 turns each character into one byte, so \xff arrives as the single byte 0xFF,
        // which is invalid in UTF-8. Encoding the text as UTF-8 would send a valid two-byte
        // character instead, and the encoding row would no longer fail.
        lua.SetBytes("text", Encoding.Latin1.GetBytes(text));
        lua.Run($"""
            local v, err = json.decode(text)
            assert(v == nil and err == "{message.Replace("\\", "\\\\")}", tostring(err))
            """);
    }

    /// <summary>
    /// A boolean, function or table raises an argument error, but a number is accepted as its text
    /// form.
    /// </summary>
    [Fact]
    public void DecodeRaisesOnlyForAnArgumentThatIsNotText()
    {
        using var lua = new LuaTestState();
        // Arrays nested 1000 deep decode and 1001 give a depth error. The last input opens 400,000
        // containers in 1,200,000 bytes and then stops. It is reported as a missing value at the
        // end of the text, not as too deep, so the parser has to get through all those open levels
        // first.
        lua.Run("""
            for _, v in ipairs({true, print, {}}) do
              local ok, err = pcall(json.decode, v)
              assert(not ok and err == "bad argument #1 to 'decode' (string expected, got " .. type(v) .. ")", err)
            end
            assert(json.decode(123) == 123 and math.type(json.decode(1.5)) == 'float')
            local v, err = json.decode(string.rep('[', 1000) .. string.rep(']', 1000))
            assert(v and err == nil, err)
            v, err = json.decode(string.rep('[', 1001) .. string.rep(']', 1001))
            assert(v == nil and err:find('depth'), err)
            v, err = json.decode(string.rep('{"a":[', 200000))
            assert(v == nil and err == "Invalid value. (1200000)", err)
            """);
    }

    /// <summary>
    /// Wrong arguments raise in the wording of Lua's own library, and a missing argument is
    /// reported as 'no value', not nil. A file that json.load can't read raises too, while
    /// malformed text given to json.decode is returned as a message.
    /// </summary>
    [Theory]
    [InlineData("json.encode({}, 5)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("json.dump({}, 'x.json', 5)", "bad argument #3 to 'dump' (table expected, got number)")]
    [InlineData("json.dump({})", "bad argument #2 to 'dump' (string expected, got no value)")]
    [InlineData("json.load()", "bad argument #1 to 'load' (string expected, got no value)")]
    [InlineData("json.load({})", "bad argument #1 to 'load' (string expected, got table)")]
    [InlineData("json.load('/no/such/file.json')", "rapidjson.load: cannot read '/no/such/file.json'")]
    public void ArgumentErrorsRaiseInLuasForm(string call, string message)
    {
        using var lua = new LuaTestState();
        lua.Run($"""
            local ok, err = pcall(function() {call} end)
            assert(not ok, 'no error')
            assert(err:find('^%[string "[^"]*"%]:1: ') and err:find("{message}", 1, true), err)
            """);
    }

    /// <summary>
    /// A table that has its own metatable keeps it, and the marker is written into that metatable
    /// as __jsontype. As a result, marking p also marks any other table that uses Point. A table
    /// without one, or with one of the module's shared metatables, is given the right shared
    /// metatable instead.
    /// </summary>
    [Fact]
    public void ObjectAndArrayKeepAnExistingMetatable()
    {
        using var lua = new LuaTestState();
        // json.array(decoded) returns the same table with another metatable. The next asserts
        // decode and create new objects to prove that the shared object metatable wasn't altered
        // by that. An argument that isn't a table, like 5, yields a new empty array.
        lua.Run("""
            local Point = {}
            Point.__index = Point
            function Point:sum() return self[1] + self[2] end
            local p = json.object(setmetatable({3, 4}, Point))
            assert(getmetatable(p) == Point and p:sum() == 7 and Point.__jsontype == 'object')
            assert(json.encode(p) == '{}')
            json.array(p)
            assert(json.encode(p) == '[3,4]' and getmetatable(p) == Point)

            -- a table without one gets the module's; the shared ones are swapped, never changed
            local decoded = json.decode('{"a":1}')
            local as_array = json.array(decoded)
            assert(as_array == decoded and json.encode(decoded) == '[]')
            assert(json.encode(json.decode('{}')) == '{}' and json.encode(json.object()) == '{}')
            assert(json.encode(json.array(5)) == '[]')
            """);
    }

    /// <summary>
    /// Every length from zero to the full document is tried, so cuts fall inside escapes, numbers,
    /// literals and nested containers. The document is one object, so only the full length is
    /// valid.
    /// </summary>
    [Fact]
    public void TruncatedTextFailsExactlyWhereSystemTextJsonFails()
    {
        const string doc = "{\"id\": 1234, \"name\": \"caf\\u00e9 \\\"x\\\"\", \"tags\": [\"a\", \"b\"], \"pos\": {\"x\": -1.5e3, \"y\": 0},"
            + " \"ok\": true, \"none\": null, \"list\": [[], {}, [1, [2, [3]]]]}";
        using var lua = new LuaTestState();
        byte[] bytes = Encoding.UTF8.GetBytes(doc);
        for (int n = 0; n <= bytes.Length; n++)
        {
            byte[] prefix = bytes[..n];
            lua.SetBytes("text", prefix);
            // The test is for v ~= nil, since that is how the module tells success from failure. A
            // failed decode returns its message instead, which never equals 'ok'.
            bool luaOk = lua.Text("local v, err = json.decode(text); return v ~= nil and 'ok' or err") == "ok";
            Assert.True(luaOk == IsValidJson(prefix), $"prefix of {n} bytes: module says {luaOk}");
        }
    }

    /// <summary>
    /// Overwrites one to three bytes of a valid document 3000 times. A result must be a value or an
    /// error string, and a value that was accepted must also encode to text that decodes again.
    /// </summary>
    [Fact]
    public void MutatedTextNeverCrashes()
    {
        using var lua = new LuaTestState();
        // The script has its own generator with a fixed seed, so the same inputs come up on each
        // run. The seed stays below 2^31, so its product with the multiplier fits in a 64-bit
        // integer.
        lua.Run("""
            local doc = json.encode({id = 1, name = 'n\u{e9}', list = {1, 2.5, {a = {true, false}}}, s = 'x\ny'})
            local seed = 12345
            local function rand(n) seed = (seed * 1103515245 + 12345) % 2147483648; return seed % n end
            for i = 1, 3000 do
              local bytes = {doc:byte(1, -1)}
              for _ = 1, 1 + rand(3) do bytes[1 + rand(#bytes)] = rand(256) end
              local text = string.char(table.unpack(bytes))
              local v, err = json.decode(text)
              assert(v ~= nil or type(err) == 'string')
              if v ~= nil then assert(json.decode(json.encode(v)) ~= nil) end
            end
            """);
    }

    /// <summary>
    /// Encodes and decodes 500 generated values and compares both the values and their sorted text.
    /// The string pieces include quotes, control characters, a zero byte and characters of one to
    /// four UTF-8 bytes.
    /// </summary>
    [Fact]
    public void RandomValuesRoundTrip()
    {
        using var lua = new LuaTestState();
        // The generator relies on 64-bit integer overflow wrapping around, and >> fills with
        // zeros, so seed >> 33 is never negative. Kinds 0 to 5 are scalars, 6 and 7 arrays, 8
        // objects. Beyond depth 4 only scalars are drawn, which ends the recursion. Success is
        // tested with back ~= nil because false is a legitimate value.
        lua.Run("""
            local seed = 987654321
            local function rand(n) seed = (seed * 6364136223846793005 + 1442695040888963407); return ((seed >> 33) % n) end
            local pieces = {'a', 'Z', ' ', '"', '\\', '/', '\n', '\t', '\0', '\1', '\u{7f}', '\u{e9}', '\u{4e2d}', '\u{1F600}', 'key'}
            local function str()
              local t = {}
              for i = 1, rand(8) do t[i] = pieces[1 + rand(#pieces)] end
              return table.concat(t)
            end
            local function value(depth)
              local kind = rand(depth > 4 and 6 or 9)
              if kind == 0 then return json.null
              elseif kind == 1 then return rand(2) == 0
              elseif kind == 2 then return rand(2000000) - 1000000
              elseif kind == 3 then return ({math.maxinteger, math.mininteger, 0, -1})[1 + rand(4)]
              elseif kind == 4 then return (rand(1000000) - 500000) / (1 + rand(977)) * 10.0 ^ (rand(40) - 20)
              elseif kind == 5 then return str()
              elseif kind <= 7 then
                local t = json.array()
                for i = 1, rand(5) do t[i] = value(depth + 1) end
                return t
              else
                local t = json.object()
                for _ = 1, rand(5) do t[str()] = value(depth + 1) end
                return t
              end
            end
            for i = 1, 500 do
              local v = value(0)
              local text = json.encode(v)
              local back, err = json.decode(text)
              assert(back ~= nil, err)
              assert_same(v, back)
              assert(json.encode(back, {sort_keys = true}) == json.encode(v, {sort_keys = true}))
            end
            """);
    }

    /// <summary>
    /// Failures are reported in two ways: json.load raises for a file it can't read, while
    /// json.dump returns false and a message for a path it can't write. A value that can't be
    /// encoded makes json.dump raise.
    /// </summary>
    [Fact]
    public void DumpAndLoadFiles()
    {
        string dir = Directory.CreateTempSubdirectory("modules-json-").FullName;
        try
        {
            // Declared inside the try so that the state is disposed before the finally block
            // deletes the directory.
            using var lua = new LuaTestState();
            string path = Path.Combine(dir, "data.json");
            lua.Run($$"""
                assert(json.dump({b = {1, 2}, a = 'x'}, '{{path}}', {sort_keys = true}) == true)
                local v = assert(json.load('{{path}}'))
                assert(v.a == 'x' and v.b[2] == 2)
                local ok, err = pcall(json.load, '{{path}}.missing')
                assert(not ok and err:find('cannot read'), err)
                local ok, werr = json.dump({}, '{{dir}}/no/such/dir/x.json')
                assert(ok == false and werr:find('cannot write'), werr)
                assert(not pcall(json.dump, print, '{{path}}'))
                """);
            // The script's last step was a dump of a function to this same path, which failed.
            // Finding the first dump's text intact shows that a failed encode doesn't empty or
            // change the file.
            Assert.Equal("{\"a\":\"x\",\"b\":[1,2]}", File.ReadAllText(path));
            // The first three bytes are the UTF-8 byte order mark, which json.load has to skip
            // before it parses [1].
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'[', (byte)'1', (byte)']']);
            lua.Run($"assert(json.load('{path}')[1] == 1)");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Paths follow JSON Pointer: indices start at 0, unlike Lua's, ~1 stands for a slash and ~0
    /// for a tilde, and the empty path is the whole document. A missing path gives nil or the
    /// caller's default, but a stored null gives json.null. Values are copied on the way in and
    /// out, so changing a Lua table afterwards leaves the document as it was.
    /// </summary>
    [Fact]
    public void DocumentReadsAndWritesByJsonPointer()
    {
        using var lua = new LuaTestState();
        // The steps build on each other. '/a/-' appends at index 2, and '/a/5' then fills 3 and 4
        // with null. Missing parents are created by the shape of the next step: '0' makes an
        // array, a name an object. A name on an existing array raises, but a scalar on the way is
        // replaced, so 1.5 becomes {"x":1}. doc:parse returns false for bad text and keeps the old
        // content, whereas json.Document raises.
        lua.Run("""
            local doc = json.Document('{"a":["apple","air"],"m~n":{"x/y":1.0},"n":null}')

            assert(doc:get('/a/1') == 'air' and doc:get('/a/2') == nil and doc:get('/a/2', 'none') == 'none')
            assert(doc:get('/m~0n/x~1y') == 1.0 and math.type(doc:get('/m~0n/x~1y')) == 'float')
            assert(doc:get('#/m~0n/x~1y') == 1.0 and doc:get('/n') == json.null and doc:get('/a/x') == nil)
            assert_same(doc:get(''), {a = {'apple', 'air'}, ['m~n'] = {['x/y'] = 1.0}, n = json.null})

            -- get gives a copy and set keeps one: the document changes only through set
            local a = doc:get('/a')
            a[1] = 'changed'
            assert(doc:get('/a/0') == 'apple')
            local t = {1, 2}
            doc:set('/list', t)
            t[1] = 99
            assert(doc:get('/list/0') == 1)

            doc:set('/a/-', 'ant')
            doc:set('/a/5', 'far')
            doc:set('/new/path/0', true)
            doc:set('/a/0', {k = 'v'})
            assert(doc:stringify({sort_keys = true}) ==
              '{"a":[{"k":"v"},"air","ant",null,null,"far"],"list":[1,2],"m~n":{"x/y":1.0},"n":null,"new":{"path":[true]}}',
              doc:stringify({sort_keys = true}))
            doc:set('', 5)
            assert(doc:get('') == 5 and doc:stringify() == '5')

            local empty = json.Document()
            assert(empty:get('') == json.null and empty:stringify() == 'null')
            empty:set('/0/name', 'x')
            assert(empty:stringify() == '[{"name":"x"}]')
            assert(json.Document({b = false}):get('/b') == false)

            local ok, err = doc:parse('[1,')
            assert(ok == false and err == "Invalid value. (3)", err)
            assert(doc:get('') == 5, 'a failed parse keeps the document')
            assert(doc:parse('[1.5]') == true and doc:get('/0') == 1.5)
            assert(not pcall(json.Document, '{'))
            ok, err = pcall(doc.get, doc, 'no-slash')
            assert(not ok and err:find("bad argument #1 to 'get' (invalid JSON pointer)", 1, true), err)
            ok, err = pcall(doc.set, doc, '/x', 1)
            assert(not ok and err:find("'x' does not index an array", 1, true), err)
            doc:set('/0/x', 1) -- a value on the way that is no container becomes one
            assert(doc:stringify() == '[{"x":1}]', doc:stringify())
            """);
    }

    /// <summary>
    /// Saves a document, reads it into another one, then tries a missing file. Unlike json.load,
    /// parseFile returns false and a message for a file it can't read, and the content loaded
    /// before stays in place.
    /// </summary>
    [Fact]
    public void DocumentSavesAndParsesFiles()
    {
        string dir = Directory.CreateTempSubdirectory("modules-json-doc-").FullName;
        try
        {
            using var lua = new LuaTestState();
            // The path goes into a quoted Lua string, where a backslash would begin an escape.
            string path = Path.Combine(dir, "doc.json").Replace('\\', '/');
            // Three dollar signs are needed because the Lua table ends in two closing braces,
            // which would otherwise count as the end of an interpolation.
            lua.Run($$$"""
                local doc = json.Document({z = 1, a = {2.5}})
                assert(doc:save('{{{path}}}', {sort_keys = true}) == true)
                local back = json.Document()
                assert(back:parseFile('{{{path}}}') == true and back:get('/a/0') == 2.5)
                local ok, err = back:parseFile('{{{path}}}.missing')
                assert(ok == false and err:find('cannot read'), err)
                assert(back:get('/z') == 1)
                """);
            Assert.Equal("{\"a\":[2.5],\"z\":1}", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Schemas and the values to check may each be a Document, a Lua table or JSON text. A mismatch
    /// returns false and a message that names the failed keyword and the pointer to the value, with
    /// '/' for the root. An invalid schema, or a validator built from something that isn't a
    /// SchemaDocument, raises instead. One SchemaDocument can serve several validators.
    /// </summary>
    [Fact]
    public void SchemaValidatorChecksDocumentsTablesAndText()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            local sd = json.SchemaDocument(json.Document('{"type": ["string", "number"]}'))
            local validator = json.SchemaValidator(sd)
            assert(validator:validate(json.Document('"text"')) == true)
            assert(validator:validate(json.Document('12')) == true)
            local ok, message = validator:validate(json.Document('{"a": 1}'))
            assert(ok == false and message:find("'type'", 1, true) and message:find("'/'", 1, true), message)

            local person = json.SchemaValidator(json.SchemaDocument({
              type = 'object', required = {'name'},
              properties = {name = {type = 'string'}, age = {type = 'integer', minimum = 0}},
            }))
            assert(person:validate({name = 'ann', age = 3}) == true)
            ok, message = person:validate('{"name": "bob", "age": -1}')
            assert(ok == false and message:find("'minimum'", 1, true) and message:find("/age", 1, true), message)
            ok, message = person:validate({age = 3})
            assert(ok == false and message:find("'required'", 1, true), message)

            local shared = json.SchemaDocument('{"type": "string"}')
            assert(json.SchemaValidator(shared):validate('"x"') and json.SchemaValidator(shared):validate('"y"'))
            assert(not pcall(json.SchemaDocument, '{"type": 5}'))
            assert(not pcall(json.SchemaDocument, 5))
            assert(not pcall(json.SchemaValidator, {}))
            """);
    }

    /// <summary>
    /// Gives the reference verdict with JsonDocument's default options, which refuse comments and
    /// trailing commas. Empty input counts as invalid, since the parser throws JsonException for
    /// it. Other exceptions are left to fail the test.
    /// </summary>
    private static bool IsValidJson(byte[] bytes)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
