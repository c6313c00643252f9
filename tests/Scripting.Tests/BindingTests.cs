/*
 * Runs small Lua chunks in a LuaEnv and compares what they return or raise, so the generated
 * binding is tested from the script's side. Each test case has its own environment, closed by
 * Dispose, but static state of the fixture classes, such as Dog.Motto, outlives it. Eval and Error
 * wrap DoString for the two common cases, one value or one failure. Lua integers arrive as long
 * and floats as double, which is why expected values distinguish 3L from 3.0.
 */
using Fixtures;

namespace Scripting.Tests;

/// <summary>Exported C# types as scripts see them through the generated binding.</summary>
[Collection(LuaEnvironmentsCollection.Name)]
public sealed class BindingTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Only the first result is kept; tests that need several call DoString themselves.
    /// </summary>
    private object? Eval(string expr) => _env.DoString("return " + expr)[0];

    private LuaScriptException Error(string chunk) => Assert.Throws<LuaScriptException>(() => _env.DoString(chunk));

    /// <summary>
    /// Overload choice goes by value as well as type: 3.0 has an exact integer form and picks the
    /// int overload, while 3.5 goes to double. Left-out optional arguments take their defaults, and
    /// Sum() gets no values and gives 0. Enum members are plain integers to a script, so Trick.Roll
    /// reads as 1 yet is turned back into Roll when passed to Perform.
    /// </summary>
    [Theory]
    [InlineData("CS.Fixtures.Math.Calc.Add(1, 2.5)", 3.5)]
    [InlineData("CS.Fixtures.Math.Calc.Answer", 42L)]
    [InlineData("CS.Fixtures.Math.Calc.Describe(3)", "int 3")]
    [InlineData("CS.Fixtures.Math.Calc.Describe(3.0)", "int 3")]
    [InlineData("CS.Fixtures.Math.Calc.Describe(3.5)", "double 3.5")]
    [InlineData("CS.Fixtures.Math.Calc.Describe('x')", "string x")]
    [InlineData("CS.Fixtures.Math.Calc.Describe(1, 2)", "two 3")]
    [InlineData("CS.Fixtures.Math.Calc.Greet('ann')", "hello ann")]
    [InlineData("CS.Fixtures.Math.Calc.Greet('ann', 'hi')", "hi ann")]
    [InlineData("CS.Fixtures.Math.Calc.Sum()", 0L)]
    [InlineData("CS.Fixtures.Math.Calc.Sum(1, 2, 3)", 6L)]
    [InlineData("CS.Fixtures.Math.Calc.Join('-', 1, 'a', true)", "1-a-True")]
    [InlineData("CS.Fixtures.Math.Calc.Join('-')", "")]
    [InlineData("CS.Fixtures.Math.Calc.Length('abc')", 3L)]
    [InlineData("CS.Fixtures.Math.Calc.Wide(math.maxinteger)", long.MaxValue)]
    [InlineData("CS.Fixtures.Math.Calc.TypeName(CS.Fixtures.Dog)", "Fixtures.Dog")]
    [InlineData("CS.Fixtures.Math.Calc.Identity(nil)", null)]
    [InlineData("CS.Fixtures.Math.Calc.Identity(true)", true)]
    [InlineData("CS.Fixtures.Math.Calc.Identity(5)", 5L)]
    [InlineData("CS.Fixtures.Mood.Angry", 10L)]
    [InlineData("CS.Fixtures.Dog('a').Mood == CS.Fixtures.Mood.Calm", true)]
    [InlineData("CS.Fixtures.Dog():Perform(CS.Fixtures.Dog.Trick.Roll)", "Roll")]
    [InlineData("CS.Fixtures.Dog.Trick.Roll", 1L)]
    public void Static_members_and_overloads(string expr, object? expected) => Assert.Equal(expected, Eval(expr));

    [Fact]
    public void Out_and_ref_parameters_come_back_after_the_result()
    {
        var r = _env.DoString("return CS.Fixtures.Math.Calc.TryParse('17')");
        Assert.Equal(new object?[] { true, 17L }, r);
        // A failed parse still returns its out value, so the script gets two results either way
        // and must test the first.
        r = _env.DoString("return CS.Fixtures.Math.Calc.TryParse('x')");
        Assert.Equal(new object?[] { false, 0L }, r);
        r = _env.DoString("return CS.Fixtures.Math.Calc.Swap(1, 2)");
        Assert.Equal(new object?[] { 2L, 1L }, r);
    }

    [Fact]
    public void Constructors_properties_fields_and_inherited_members()
    {
        // Created is compared with its value at the start because it is static and dogs made by
        // other tests count too; the three constructor calls here must add exactly 3.
        var r = _env.DoString("""
            local Dog = CS.Fixtures.Dog
            local before = Dog.Created
            local a, b, c = Dog(), Dog('fido'), Dog('tripod', 3)
            b.Name = 'max'
            b.Legs = 5
            b.Color = 4
            return a.Name, b.Name, c.Legs, b.Legs, b:Speak(), b.Kind, b.Id, b:Bark(2), b.Color, Dog.Created - before, Dog.Motto
            """);
        Assert.Equal(new object?[] { "rex", "max", 3L, 5L, "max makes a sound", "dog", 7L, "woofwoof", 4L, 3L, "woof" }, r);

        _env.DoString("CS.Fixtures.Dog.Motto = 'grr'");
        Assert.Equal("grr", Dog.Motto);
        // Motto is put back because it is static, and the assertion above expects "woof" whenever
        // this test runs.
        Dog.Motto = "woof";

        // Bark and Legs reach Puppy from Dog, Kind gives Puppy's own answer, and tostring yields
        // the object's text rather than a userdata address.
        r = _env.DoString("local p = CS.Fixtures.Puppy() return p:Whine(), p:Bark(1), p.Kind, p.Legs, tostring(p)");
        Assert.Equal(new object?[] { "pup whines", "woof", "puppy", 4L, "Dog pup" }, r);
    }

    [Fact]
    public void Types_of_other_assemblies_are_exported_by_listing_them()
    {
        // The two Color(1, 0.5, 0) values are made separately, so their equality goes by content.
        // Three arguments leave alpha at 1, and halfway from black to white gives a green of 0.5.
        var r = _env.DoString("""
            local Color = CS.Engine.Color
            local c = Color(1, 0.5, 0)
            return c.R, c.G, c.A, c == Color(1, 0.5, 0), c == Color.Red, Color.Lerp(Color.Black, Color.White, 0.5).G
            """);
        Assert.Equal(new object?[] { 1.0, 0.5, 1.0, true, false, 0.5 }, r);
    }

    [Fact]
    public void Members_of_exported_base_types_come_through_their_own_binding()
    {
        var prop = new Engine.SceneObject("crate").AddComponent<Prop>();
        _env.SetGlobal("prop", prop);
        var r = _env.DoString("prop.Name = 'box' return prop.Name, prop:Describe(), prop.IsDestroyed, CS.Engine.Component ~= nil");
        Assert.Equal(new object?[] { "box", "prop 3", false, true }, r);
        // The object was created as "crate", so this shows that the script's write to prop.Name
        // reached the C# object.
        Assert.Equal("box", prop.SceneObject.Name);
    }

    [Fact]
    public void Members_that_cannot_be_bound_are_left_out()
    {
        // Reading a member that was left out gives nil instead of raising. Kept returning 2 shows
        // that the type stays usable without the others.
        var r = _env.DoString("local U = CS.Fixtures.Unbindable return U.Kept(), U.Generic, U.Pointer, U.SpanLength, U.RefReturn, U.Hidden, U.Old");
        Assert.Equal(new object?[] { 2L, null, null, null, null, null, null }, r);
    }

    [Fact]
    public void Writing_unknown_or_read_only_members_is_an_error()
    {
        Assert.Contains("Fixtures.Math.Vec2 has no writable member 'Nope'", Error("CS.Fixtures.Math.Vec2(1, 2).Nope = 1").Message);
        Assert.Contains("Fixtures.Dog.Id is read-only", Error("CS.Fixtures.Dog().Id = 1").Message);
        Assert.Contains("Fixtures.Dog.Bark is read-only", Error("CS.Fixtures.Dog().Bark = 1").Message);
        Assert.Contains("Fixtures.Dog.Created is read-only", Error("CS.Fixtures.Dog.Created = 1").Message);
        Assert.Contains("has no writable static member 'Nope'", Error("CS.Fixtures.Dog.Nope = 1").Message);
        Assert.Contains("has no public constructor", Error("CS.Fixtures.Math.Calc()").Message);
        // Reads are more lenient than the writes above: an unknown member of Vec2 or an unknown
        // type name gives nil.
        Assert.Null(Eval("CS.Fixtures.Math.Vec2(1, 2).Nope"));
        Assert.Null(Eval("CS.Fixtures.NoSuchType"));
    }

    [Fact]
    public void Indexers_serve_keys_that_are_not_members()
    {
        // Members win over indexers: Name still reads "rex", while speed is no member and goes to
        // the indexer. An absent key gives what the indexer returns, here -1 for d.missing, and
        // not nil.
        var r = _env.DoString("""
            local d = CS.Fixtures.Dog()
            d.speed = 9
            d[2] = 'bone'
            d:Add('ignored')
            return d.speed, d.missing, d[2], d[0], d.Name
            """);
        Assert.Equal(new object?[] { 9L, -1L, "bone", "", "rex" }, r);
    }

    [Fact]
    public void Struct_values_with_operators_and_mutation()
    {
        // Scale and the write to X change the struct inside b's userdata: (3, 4) becomes (6, 8),
        // then (7, 8). The sum s was taken before that and stays (4, 6), while b - a comes after
        // and has X = 6. The product 2 * a covers a number as the left operand.
        var r = _env.DoString("""
            local V = CS.Fixtures.Math.Vec2
            local a, b = V(1, 2), V(3, 4)
            local s = a + b
            local m = a * 2
            local k = 2 * a
            b:Scale(2)
            b.X = b.X + 1
            return s.X, s.Y, (b - a).X, m.Y, k.Y, (-a).X, (b / 2).Y, (V(5, 7) % 3).Y,
                   a == V(1, 2), a == b, a < b, b <= a, V(3, 4).Length, tostring(b)
            """);
        Assert.Equal(new object?[] { 4.0, 6.0, 6.0, 4.0, 4.0, -1.0, 4.0, 1.0, true, false, true, false, 5.0, "(7, 8)" }, r);
    }

    [Fact]
    public void Objects_of_unexported_classes_use_their_exported_interface_or_stay_opaque()
    {
        // The object from Unexported can be held and printed, but reading a member raises. The
        // message says upvalue because u is used inside the function given to pcall.
        var r = _env.DoString("""
            local s = CS.Fixtures.Shapes.Square(3)
            local u = CS.Fixtures.Shapes.Unexported()
            return s.Area, s:Name(), tostring(u):find('BitArray') ~= nil, pcall(function() return u.Count end)
            """);
        Assert.Equal(new object?[] { 9.0, "square", true, false, "[string \"chunk\"]:3: attempt to index a object value (upvalue 'u')" }, r);
    }

    [Fact]
    public void The_same_object_is_the_same_userdata()
    {
        // rawequal and table keys ignore __eq, so these results hold only if an object that
        // crosses again gets the same userdata, not an equal new one.
        var r = _env.DoString("""
            local d = CS.Fixtures.Dog('x')
            d.Friend = d
            local t = {}
            t[d] = 1
            return d.Friend == d, rawequal(d:Self(), d), t[d.Friend]
            """);
        Assert.Equal(new object?[] { true, true, 1L }, r);

        var dog = new Dog("held");
        _env.SetGlobal("held", dog);
        Assert.Same(dog, _env.DoString("return held")[0]);
        Assert.Equal(true, _env.DoString("return held == CS.Fixtures.Math.Calc.Identity(held)")[0]);
    }

    /// <summary>
    /// In a method call the object itself is argument #1, so a bad first argument to Bark is
    /// reported as #2, as is a value assigned to a property; static calls count from #1. Calling
    /// Speak with '.' passes no self, hence the nil. 256 is the first value past a byte's range.
    /// The "local _ =" is there because Lua does not accept a bare member read as a statement.
    /// </summary>
    [Theory]
    [InlineData("CS.Fixtures.Math.Calc.Describe(true)", "no overload of Fixtures.Math.Calc.Describe takes (boolean)")]
    [InlineData("CS.Fixtures.Math.Calc.Add('a', 1)", "bad argument #1 to 'Fixtures.Math.Calc.Add' (number expected, got string)")]
    [InlineData("CS.Fixtures.Math.Calc.Narrow(3.5)", "bad argument #1 to 'Fixtures.Math.Calc.Narrow' (number has no integer representation)")]
    [InlineData("CS.Fixtures.Math.Calc.Narrow(256)", "bad argument #1 to 'Fixtures.Math.Calc.Narrow' (256 is out of range for Byte)")]
    [InlineData("CS.Fixtures.Dog():Bark('x')", "bad argument #2 to 'Fixtures.Dog.Bark' (integer expected, got string)")]
    [InlineData("CS.Fixtures.Dog().Friend = 3", "bad argument #2 to 'Fixtures.Dog.Friend' (Dog expected, got number)")]
    [InlineData("CS.Fixtures.Dog().Speak()", "calling 'Fixtures.Dog.Speak' on bad self (Dog expected, got nil); call methods with ':'")]
    [InlineData("CS.Fixtures.Math.Calc.TypeName({})", "bad argument #1 to 'Fixtures.Math.Calc.TypeName' (class table expected, got table)")]
    [InlineData("CS.Fixtures.Math.Calc.Norm(CS.Engine.Color(1, 1, 1))", "bad argument #1 to 'Fixtures.Math.Calc.Norm' (Vec2 expected, got Color)")]
    [InlineData("CS.Fixtures.Math.Calc.Describe(CS.Fixtures.Dog())", "no overload of Fixtures.Math.Calc.Describe takes (Dog)")]
    [InlineData("local _ = CS.Fixtures.Row().Cell", "Fixtures.Row has no member 'Cell'")]
    [InlineData("CS.Fixtures.Row().Cell = 'x'", "Fixtures.Row has no writable member 'Cell'")]
    [InlineData("local _ = CS.Fixtures.Mood.Happy", "Fixtures.Mood has no value 'Happy'")]
    public void Bad_arguments_raise_clear_errors_at_the_calling_line(string chunk, string message)
    {
        var e = Error("local x = 1\n" + chunk);
        Assert.Equal("[string \"chunk\"]:2: " + message, e.Message);
    }

    /// <summary>
    /// At, Check and Own report the fault by argument position, with the offending value or the
    /// method's own text. UseMissing, Divide and Parse name the method and say what kind of failure
    /// it was.
    /// </summary>
    [Theory]
    [InlineData("UseMissing()", "Fixtures.Faults.UseMissing failed: a value it needs is nil (an argument, or a field or property of the object that was not set)")]
    [InlineData("At(5)", "bad argument #1 to 'Fixtures.Faults.At' (5 is out of range)")]
    [InlineData("Check(-1)", "bad argument #1 to 'Fixtures.Faults.Check' (-1 is out of range)")]
    [InlineData("Own(0)", "bad argument #1 to 'Fixtures.Faults.Own' (count must be 1 to 9)")]
    [InlineData("Divide(1, 0)", "Fixtures.Faults.Divide failed: a division by zero")]
    [InlineData("Mine()", "除零错误！")] // the shell's own words stay
    [InlineData("Parse('12', 7)", "Fixtures.Faults.Parse failed: an argument is not a value it takes")] // a parameter name of the base library's
    public void Runtime_exceptions_are_said_in_the_bindings_words(string call, string message)
    {
        var e = Error("local x = 1\nCS.Fixtures.Faults." + call);
        Assert.Equal("[string \"chunk\"]:2: " + message, e.Message);
    }

    [Fact]
    public void A_CSharp_exception_becomes_a_Lua_error_with_its_message_and_a_traceback()
    {
        // Keeping the result in r avoids a tail call, which would drop outer's frame from the
        // traceback. The position expected below is the line in "gears" that called Fail, not the
        // chunk that called outer.
        _env.DoString("function outer()\n  local r = CS.Fixtures.Math.Calc.Fail('broken gear')\n  return r\nend", "gears");
        var e = Error("outer()");
        Assert.Equal("[string \"gears\"]:2: broken gear", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("[string \"gears\"]:2: in function 'outer'", e.LuaTraceback);
        Assert.Contains(e.LuaTraceback!, e.ToString());

        // Here pcall calls Fail directly, with no script line as the caller, so only the end of
        // the message is checked.
        var caught = _env.DoString("local ok, err = pcall(CS.Fixtures.Math.Calc.Fail, 'x') return ok, err");
        Assert.Equal(false, caught[0]);
        Assert.EndsWith("x", (string)caught[1]!);
    }

    [Fact]
    public void Byte_strings_cross_byte_for_byte()
    {
        // All 256 byte values plus a tail with zeros, 260 in total, would expose any text decoding
        // or any stop at a zero byte.
        var payload = Enumerable.Range(0, 256).Select(i => (byte)i).Concat(new byte[] { 0, 0, 65, 0 }).ToArray();
        _env.SetGlobal("payload", payload);
        // Lua strings count from 1, so sub(257) is the four-byte tail and byte(i + 1) must equal
        // i; ByteAt counts from 0 and finds 255 at 1. The global echoed is read again below.
        var r = _env.DoString("""
            echoed = CS.Fixtures.Math.Calc.Echo(payload)
            local ok = #echoed == 260 and echoed:sub(257) == '\0\0A\0'
            for i = 0, 255 do ok = ok and echoed:byte(i + 1) == i end
            return ok, CS.Fixtures.Math.Calc.ByteAt('\0\255\0', 1)
            """);
        Assert.Equal(new object?[] { true, 255L }, r);

        // Asking for byte[] as the result type brings the string back as raw bytes, both from a
        // call and from a table field.
        using var get = _env.DoString("return function() return echoed end")[0] as ScriptFunction;
        Assert.Equal(payload, get!.Invoke<byte[]>());
        using var table = _env.DoString("return { s = string.char(0, 200, 0) }")[0] as LuaTable;
        Assert.Equal(new byte[] { 0, 200, 0 }, table!.Get<byte[]>("s"));
    }

    [Fact]
    public void Unicode_text_is_UTF8_both_ways()
    {
        // Lua's # counts bytes: "héllo " takes 7, as é needs two, and the two Chinese characters
        // take three each, which makes 13.
        _env.SetGlobal("word", "héllo 世界");
        Assert.Equal(new object?[] { 13L, "héllo 世界!" }, _env.DoString("return #word, word .. '!'"));
    }

    [Fact]
    public void An_indexer_by_position_still_serves_numbers()
    {
        // Numbers go straight to the C# indexer and so count from 0, unlike Lua's own tables.
        Assert.Equal(new object?[] { "a", "z" }, _env.DoString("local r = CS.Fixtures.Row() r[1] = 'z' return r[0], r[1]"));
    }

    [Fact]
    public void A_userdata_kept_past_its_collection_raises_instead_of_reaching_the_object_in_its_slot()
    {
        // Lua runs finalizers in the reverse order of their marking, so the later table's runs
        // first and stores so in the global keep; so's own finalizer then releases the object.
        // That leaves a live userdata with nothing behind it. Other1 is made afterwards and may
        // take the freed slot, so keep.Name must raise and not read "Other1".
        var r = _env.DoString("""
            do
              local so = CS.Fixtures.Dog("Resurrected")
              setmetatable({}, { __gc = function() keep = so end })
            end
            collectgarbage() collectgarbage()
            local other = CS.Fixtures.Dog("Other1")
            return select(2, pcall(function() return keep.Name end)), CS.IsNull(keep), other.Name
            """);
        Assert.Equal(new object?[] { "[string \"chunk\"]:7: object was collected", true, "Other1" }, r);
    }

    [Fact]
    public void Calling_the_finalizer_by_hand_cuts_that_userdata_off_and_nothing_else()
    {
        // debug.getmetatable gets past the metatable protection, and the direct __gc call releases
        // A while its userdata is still in use. When a is collected, the finalizer runs a second
        // time and must do nothing. Keeping s in a local avoids a tail call, so the error keeps
        // its line.
        var r = _env.DoString("""
            local a = CS.Fixtures.Dog("A")
            debug.getmetatable(a).__gc(a)
            local b = CS.Fixtures.Dog("B")
            local ok, e = pcall(function() local s = a:Speak() return s end)
            a = nil
            collectgarbage() collectgarbage() -- a's own finalizer must not free b's slot
            return e, b.Name, CS.Fixtures.Math.Calc.Identity(b) == b
            """);
        Assert.Equal(new object?[] { "[string \"chunk\"]:4: object was collected", "B", true }, r);
    }

    [Fact]
    public void Metatables_are_protected_and_type_tables_cannot_be_changed()
    {
        // A __metatable field makes getmetatable return that field's value, here false, and makes
        // setmetatable raise.
        Assert.Equal(new object?[] { false, false, false, false, false },
            _env.DoString("return getmetatable(CS.Fixtures.Dog()), getmetatable(CS.Fixtures.Dog), getmetatable(CS.Fixtures.Mood), getmetatable(CS.Fixtures), getmetatable(CS)"));
        Assert.Contains("cannot change a protected metatable", Error("setmetatable(CS.Fixtures.Dog, nil)").Message);

        Assert.Contains("Fixtures.Math.Calc.Add is read-only", Error("CS.Fixtures.Math.Calc.Add = 1").Message);
        // Trick is read before it is written because Lua skips __newindex for a key the table
        // already holds; the write must be refused after a lookup too. The Dog case below does the
        // same.
        Assert.Contains("Fixtures.Dog.Trick is read-only", Error("local _ = CS.Fixtures.Dog.Trick CS.Fixtures.Dog.Trick = 1").Message);
        Assert.Contains("Fixtures.Mood cannot be changed (writing 'Calm')", Error("CS.Fixtures.Mood.Calm = 5").Message);
        Assert.Contains("CS.Fixtures cannot be changed (writing 'Dog')", Error("local _ = CS.Fixtures.Dog CS.Fixtures.Dog = nil").Message);
        Assert.Contains("CS cannot be changed (writing 'Fixtures')", Error("CS.Fixtures = {}").Message);
        Assert.Contains("CS cannot be changed (writing 'IsNull')", Error("CS.IsNull = print").Message);

        // The values are read again after the refused writes to show that none took effect: Calm
        // is still 0. Names are sorted because pairs promises no order. next ignores metamethods,
        // so its nil means that the earlier lookups left no entries in Dog's table.
        var r = _env.DoString("""
            local names = {}
            for name, value in pairs(CS.Fixtures.Mood) do names[#names + 1] = name .. "=" .. value end
            table.sort(names)
            return CS.Fixtures.Math.Calc.Add(1, 2), CS.Fixtures.Mood.Calm, CS.Fixtures.Dog.Trick.Roll, table.concat(names, ","), next(CS.Fixtures.Dog)
            """);
        Assert.Equal(new object?[] { 3.0, 0L, 1L, "Angry=10,Calm=0", null }, r);
    }
}
