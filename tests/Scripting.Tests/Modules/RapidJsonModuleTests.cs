/*
 * Tests the json Lua module: the text json.encode writes, the values json.decode builds, and how
 * both report failure. Each test opens its own LuaTestState and asserts either inside a Lua chunk
 * or on text returned to C#. Encoding errors are raised, while decoding errors come back as nil
 * and a message; a decoded null is json.null, so it cannot be mistaken for a failure. Beyond fixed
 * cases, the tests use round trips, a comparison with System.Text.Json, damaged text and seeded
 * random values.
 */
using System.Text;
using System.Text.Json;

namespace Scripting.Tests.Modules;

public class RapidJsonModuleTests
{
    /// <summary>
    /// Whole floats are written as integers while they fit into 64 bits: 2.0^62 does, 2.0^63 is one
    /// past the maximum and keeps its exponent form. The lowest integer is spelled as a subtraction
    /// because Lua reads 9223372036854775808 as a float. A table with a sequence becomes an array
    /// and loses its other keys; otherwise it is an object and loses its non-string keys, so
    /// json.object({1, 2}) gives {}. An empty table is an object unless marked as an array.
    /// </summary>
    [Theory]
    [InlineData("42", "42")]
    [InlineData("-9223372036854775807 - 1", "-9223372036854775808")]
    [InlineData("3.0", "3")]
    [InlineData("-0.0", "0")]
    [InlineData("2.0^62", "4611686018427387904")]
    [InlineData("2.0^63", "9.223372036854776E+18")]
    [InlineData("0.1", "0.1")]
    [InlineData("1e-7", "1E-07")]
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

    [Fact]
    public void EncodeOptions()
    {
        using var lua = new LuaTestState();
        // Lua does not define the order in which a table's keys are visited, so sort_keys is
        // needed for a fixed text.
        Assert.Equal("{\"a\":1,\"b\":{\"c\":[],\"d\":2},\"z\":0}",
            lua.Text("return json.encode({z = 0, b = {d = 2, c = {}}, a = 1}, {sort_keys = true, empty_table_as_array = true})"));
        Assert.Equal("{\n    \"a\": [\n        1\n    ]\n}", lua.Text("return json.encode({a = {1}}, {pretty = true})"));
        // A table with string keys is not empty, so it stays an object.
        Assert.Equal("{\"k\":1}", lua.Text("return json.encode({k = 1}, {empty_table_as_array = true})"));
        // Three nested tables are exactly at max_depth = 3. The innermost is empty and therefore
        // an object, while the outer two are arrays.
        lua.Run("assert(json.encode({{{}}}, {max_depth = 3}) == '[[{}]]')");
    }

    /// <summary>
    /// The values cover a repeating fraction, the largest double, the smallest subnormal and one
    /// that needs all its digits. None is a whole number within integer range, since that would be
    /// written without a fraction and come back as an integer.
    /// </summary>
    [Fact]
    public void FloatsReadBackExactly()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            local values = {1/3, -2.5e-300, 1.7976931348623157e308, 4.9e-324, 123456.789, 2^51 + 0.5}
            for _, v in ipairs(values) do
              local back = json.decode(json.encode(v))
              assert(back == v and math.type(back) == 'float', tostring(v) .. ' read back as ' .. tostring(back))
            end
            """);
    }

    /// <summary>
    /// Each case must raise an error containing the given words. Invalid UTF-8 is tested both as a
    /// value and as a key, and a cycle both directly and through an inner table. The last case
    /// wraps an empty table 128 times, which makes 129 tables, one more than the default limit.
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
    /// The loop in nest starts at 2 because the first table already counts, so nest(n) is exactly n
    /// tables deep. 128 passes by default, 129 needs a larger max_depth, and wrongly typed options
    /// raise an error that names them.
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
            ok, err = pcall(json.encode, {}, 5)
            assert(not ok and err:find('options'), err)
            """);
    }

    /// <summary>
    /// A message starting with '[string' carries the position of the Lua chunk that called
    /// json.encode, which is what a script's author needs to find the call.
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
    /// Each object gets one extra pair that repeats k1, so n + 1 pairs must leave n keys, with k1
    /// holding the later value. For n = 1 the first and last key are the same, hence the special
    /// case in the assertion.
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
        lua.SetBytes("text", Encoding.UTF8.GetBytes(text));
        // The assert makes a failed decode show its message, and sort_keys makes the text
        // independent of table order.
        Assert.Equal(expected, lua.Text("return json.encode(assert(json.decode(text)), {sort_keys = true})"));
    }

    /// <summary>
    /// The changing character sits in the middle, after len // 2 'x' characters, so strings of one
    /// length share both their start and their end. The list has 46 * 5 = 230 entries; as 7 and 230
    /// have no common factor, the index formula picks every entry as the partner exactly once per
    /// round.
    /// </summary>
    [Fact]
    public void DecodesManyRepeatedAndNearlyEqualStringsInOneDocument()
    {
        using var lua = new LuaTestState();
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
    /// The finalizers decode a small document while the large one is being read. Both use the keys
    /// k1, k2 and k3, so strings or values mixed up between the two decodes would show. Comparing
    /// the counter with its value just before the outer decode proves that a finalizer ran in that
    /// time, and the final loop then checks all 3000 entries.
    /// </summary>
    [Fact]
    public void AFinalizerThatDecodesDuringADecodeLeavesBothIntact()
    {
        using var lua = new LuaTestState();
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

    /// <summary>
    /// Offsets count bytes from 0. Text that ends early reports its length, as with 4 for "[1,2".
    /// In the case with a line break, the 2 that stands where a colon is needed is byte 12. A
    /// number out of range, a lone surrogate and invalid UTF-8 are reported at the start of the
    /// number or string, not at the offending byte.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("[1,2", 4)]
    [InlineData("{\"a\":}", 5)]
    [InlineData("[1]x", 3)]
    [InlineData("tru", 3)]
    [InlineData("\"abc", 4)]
    [InlineData("{\"a\":1,\n\"b\" 2}", 12)]
    [InlineData("[1e400]", 1)]
    [InlineData("\"\\ud800\"", 0)]
    [InlineData("[\"\xff\"]", 1)]
    public void DecodeReportsBadInputWithOffset(string text, int offset)
    {
        using var lua = new LuaTestState();
        // Latin-1 turns each character into one byte, so \xff arrives as the single invalid byte
        // 0xFF; UTF-8 would encode it as two valid bytes.
        lua.SetBytes("text", Encoding.Latin1.GetBytes(text));
        // The closing parenthesis is part of the searched text, so an expected offset of 1 does
        // not match a reported 12.
        lua.Run($"""
            local v, err = json.decode(text)
            assert(v == nil and type(err) == 'string', 'no error for ' .. text)
            assert(err:find('at byte offset {offset})', 1, true), err)
            """);
    }

    /// <summary>
    /// Even an argument of the wrong type is reported as nil and a message. Nesting of 1000 is
    /// accepted and 1001 is refused, and the last input opens 400,000 containers without closing
    /// any, which must also end in a returned error.
    /// </summary>
    [Fact]
    public void DecodeNeverRaises()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            local v, err = json.decode({})
            assert(v == nil and err:find('string expected'), err)
            v, err = json.decode(string.rep('[', 1000) .. string.rep(']', 1000))
            assert(v and err == nil, err)
            v, err = json.decode(string.rep('[', 1001) .. string.rep(']', 1001))
            assert(v == nil and err:find('depth'), err)
            v, err = json.decode(string.rep('{"a":[', 200000))
            assert(v == nil and type(err) == 'string')
            """);
    }

    /// <summary>
    /// Tries each prefix from the empty text to the full document and requires the same verdict
    /// from both parsers. The document mixes escapes, numbers with exponents, literals and nested
    /// lists, so cuts fall inside each kind of token.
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
            // Tests for nil rather than truthiness, because a decoded false would also be a
            // success.
            bool luaOk = lua.Text("local v, err = json.decode(text); return v ~= nil and 'ok' or err") == "ok";
            Assert.True(luaOk == IsValidJson(prefix), $"prefix of {n} bytes: module says {luaOk}");
        }
    }

    /// <summary>
    /// A small generator written in Lua with a fixed seed makes each run change the same bytes. One
    /// to three bytes are overwritten per round; decode must then give a value or an error string,
    /// and any value it accepts must survive being encoded and decoded again.
    /// </summary>
    [Fact]
    public void MutatedTextNeverCrashes()
    {
        using var lua = new LuaTestState();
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
    /// The generator relies on Lua's integer multiplication wrapping at 64 bits and uses the upper
    /// bits, which the shift makes non-negative. Above depth 4 only the six scalar kinds are drawn,
    /// so the recursion ends. Each value is compared after a round trip, and then both sides are
    /// encoded with sorted keys, so that array and object markers have to match as well.
    /// </summary>
    [Fact]
    public void RandomValuesRoundTrip()
    {
        using var lua = new LuaTestState();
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

    [Fact]
    public void DumpAndLoadFiles()
    {
        string dir = Directory.CreateTempSubdirectory("modules-json-").FullName;
        // The Lua state is declared inside the try block, so it is disposed before the finally
        // block deletes the directory, which happens even when an assertion fails.
        try
        {
            using var lua = new LuaTestState();
            string path = Path.Combine(dir, "data.json");
            lua.Run($$"""
                assert(json.dump({b = {1, 2}, a = 'x'}, '{{path}}', {sort_keys = true}) == true)
                local v = assert(json.load('{{path}}'))
                assert(v.a == 'x' and v.b[2] == 2)
                local none, err = json.load('{{path}}.missing')
                assert(none == nil and err:find('cannot read'), err)
                local ok, werr = json.dump({}, '{{dir}}/no/such/dir/x.json')
                assert(ok == false and werr:find('cannot write'), werr)
                assert(not pcall(json.dump, print, '{{path}}'))
                """);
            // Also shows that the rejected dump of a function to the same path left the earlier
            // file as it was.
            Assert.Equal("{\"a\":\"x\",\"b\":[1,2]}", File.ReadAllText(path));
            // EF BB BF is the UTF-8 byte order mark, which json.load has to skip before parsing.
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'[', (byte)'1', (byte)']']);
            lua.Run($"assert(json.load('{path}')[1] == 1)");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Gives the reference verdict for the truncation test. The whole input must be one JSON value
    /// under the default options, so empty or unfinished text throws JsonException and counts as
    /// invalid.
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
