namespace Scripting.Tests;

/// <summary>
/// C# collections that members hand over, read from Lua as the C# collections they are; Lua tables that scripts
/// hand to collection members, copied into new C# collections.
/// </summary>
[Collection(LuaEnvironmentsCollection.Name)]
public sealed class CollectionTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// A new Holder is made for each call, so cases cannot influence one another. The chunk must
    /// return a value, since the first result is taken; a returned nil comes out as null.
    /// </summary>
    private object? Eval(string chunk) => _env.DoString("local h = CS.Fixtures.Holder() " + chunk)[0];

    /// <summary>
    /// C# positions are kept, so the first item is 0. Letters gives "2", "2" and "y" joined;
    /// Pending and Waiting hold 3 + 2 = 5; Rows gives 2 + 3 = 5. A missing dictionary key reads as
    /// nil and raises no error, unlike a list index out of range.
    /// </summary>
    [Theory]
    [InlineData("return h.Names.Count", 3L)]
    [InlineData("return #h.Names", 3L)]
    [InlineData("return h.Names[0] .. h.Names[2]", "ac")] // C#'s 0-based index
    [InlineData("return h.Letters.Length .. #h.Letters .. h.Letters[1]", "22y")]
    [InlineData("return #h.Empty", 0L)]
    [InlineData("return h.Dogs.Count", 2L)]
    [InlineData("return h.Dogs['rex'].Name", "rex")]
    [InlineData("return h.Dogs.max:Bark(1)", "woof")]
    [InlineData("return h.Dogs['nobody']", null)]
    [InlineData("return h.Dogs:ContainsKey('max')", true)]
    [InlineData("return h.Pending.Count + h.Waiting.Count", 5L)]
    [InlineData("return h.Rows[0][1] + h.Rows[1][0]", 5L)] // a list of lists
    [InlineData("return h.Labels[1] .. tostring(h.Labels[2])", "onenil")]
    public void Count_length_and_indexing(string chunk, object? expected) => Assert.Equal(expected, Eval(chunk));

    /// <summary>
    /// Lists, arrays, stacks and queues give a position counted from 0 as the key, while a
    /// dictionary gives its own keys, so Labels starts at 1.
    /// </summary>
    [Theory]
    [InlineData("h.Names", "0=a 1=b 2=c")]
    [InlineData("h.Letters", "0=x 1=y")]
    [InlineData("h.Empty", "")]
    [InlineData("h.Pending", "0=3 1=2 2=1")] // a stack walks from its top, as in C#
    [InlineData("h.Waiting", "0=first 1=second")]
    [InlineData("h.Labels", "1=one")]
    public void Pairs_visits_every_item_in_CSharp_order(string collection, string expected)
    {
        var walked = Eval($"local out = {{}} for k, v in pairs({collection}) do out[#out + 1] = k .. '=' .. tostring(v) end return table.concat(out, ' ')");
        Assert.Equal(expected, walked);
    }

    [Fact]
    public void Pairs_over_a_dictionary_gives_each_key_once_with_its_value()
    {
        // The result is sorted because a dictionary promises no order of enumeration.
        var walked = Eval("local out = {} for k, v in pairs(h.Dogs) do out[#out + 1] = k .. '=' .. v.Name end table.sort(out) return table.concat(out, ' ')");
        Assert.Equal("max=max rex=rex", walked);
    }

    [Fact]
    public void A_pass_over_a_list_allocates_nothing_on_the_CSharp_side()
    {
        // walk() runs once before the measurement so that one-time costs, such as compiling
        // methods on first use, are not counted as part of a pass.
        _env.DoString("h = CS.Fixtures.Holder() function walk() local n = 0 for _, v in pairs(h.Names) do n = n + #v end return n end walk()");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _env.DoString("walk()");
        // The counter covers this thread only, so work on other threads does not disturb it.
        // Dividing by 100 gives a whole number of bytes per pass.
        long perPass = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        // DoString has a cost of its own, so a pass is held against a chunk that calls an empty
        // function in the same way; anything above that would come from walking the list.
        long baseline = MeasureEmptyChunk();
        Assert.True(perPass <= baseline, $"{perPass} bytes per pass against {baseline} for an empty chunk");
    }

    /// <summary>
    /// Warms up and measures exactly as the test does, so that the two averages can be compared.
    /// </summary>
    private long MeasureEmptyChunk()
    {
        _env.DoString("function nothing() end nothing()");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _env.DoString("nothing()");
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }

    /// <summary>
    /// The ipairs case fails because ipairs starts at 1 and stops only at nil: it skips item 0,
    /// reads 1 and 2, then asks for 3, which raises an error and does not yield nil. Items of a
    /// list cannot be assigned from Lua, and a wrong name is reported as a missing member.
    /// </summary>
    [Theory]
    [InlineData("return h.Names[3]", "index 3 is out of range for System.Collections.Generic.List<string> of 3 items (indices run from 0 to Count - 1)")]
    [InlineData("return h.Names[-1]", "index -1 is out of range for System.Collections.Generic.List<string> of 3 items (indices run from 0 to Count - 1)")]
    [InlineData("return h.Names.Lenght", "System.Collections.Generic.List<string> has no member 'Lenght'")]
    [InlineData("h.Names[0] = 'z'", "System.Collections.Generic.List<string> has no writable member '0'")]
    [InlineData("for _ in ipairs(h.Names) do end", "index 3 is out of range for System.Collections.Generic.List<string> of 3 items (indices run from 0 to Count - 1)")]
    [InlineData("return h.Labels.one", "System.Collections.Generic.IReadOnlyDictionary<int, string> has no member 'one'")]
    public void Misuse_raises_an_error_saying_what_is_wrong(string chunk, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("local h = CS.Fixtures.Holder()\n" + chunk));
        Assert.EndsWith(message, e.Message);
    }

    /// <summary>
    /// The counterpart of Eval for writing: a new Shelf in s for each call, and the first result
    /// back.
    /// </summary>
    private object? Shelf(string chunk) => _env.DoString("local s = CS.Fixtures.Shelf() " + chunk)[0];

    /// <summary>
    /// Table positions start at 1 and the C# side at 0, so { 1, 0.5 } reads back as Weights[1] =
    /// 0.5. Grid gives 2 + 3 = 5, and Stock gives 3 apples plus a Count of 2. Enum items come back
    /// as integers. Assigning nil stores null, which differs from the empty array that {} makes.
    /// </summary>
    [Theory]
    [InlineData("s.Dogs = { CS.Fixtures.Dog('a'), CS.Fixtures.Dog('b') } return #s.Dogs .. s.Dogs[0].Name .. s.Dogs[1].Name", "2ab")]
    [InlineData("s.Weights = { 1, 0.5 } return s.Weights.Count .. ' ' .. s.Weights[1]", "2 0.5")]
    [InlineData("s.Moods = { CS.Fixtures.Mood.Calm, 10 } return s.Moods[1]", 10L)] // an IList property
    [InlineData("s.Stock = { apples = 3, pears = 1 } return s.Stock['apples'] + s.Stock.Count", 5L)]
    [InlineData("s.Grid = { { 1, 2 }, { 3 } } return s.Grid[0][1] + s.Grid[1][0]", 5L)] // a list of arrays
    [InlineData("s.Points = { CS.Fixtures.Math.Vec2(1, 2) } return s.Points[0].Y", 2.0)]
    [InlineData("s.Dogs = {} return #s.Dogs", 0L)]
    [InlineData("s.Dogs = { CS.Fixtures.Dog('a') } s.Dogs = nil return s.Dogs", null)]
    [InlineData("s.Dogs = { CS.Fixtures.Dog('x') } local t = CS.Fixtures.Shelf() t.Dogs = s.Dogs return t.Dogs[0].Name", "x")] // the array itself
    [InlineData("return CS.Fixtures.Shelf.Total(CS.Fixtures.Holder().Rows[0])", 3L)] // a C# list as a read-only list
    [InlineData("return s:Line(3, { 1, 0.5, 1 })", "3:1,0.5,1")]
    [InlineData("return CS.Fixtures.Shelf.Total({ 1, 2, 3 })", 6L)]
    [InlineData("return CS.Fixtures.Shelf.Join('a', 'b')", "a+b")]
    [InlineData("return CS.Fixtures.Shelf.Join({ 'a', 'b' })", "a+b")] // a params array takes a table as the array
    [InlineData("return CS.Fixtures.Shelf.Count({ 1, 2 })", 1L)] // ... unless its items may be tables themselves
    [InlineData("return CS.Fixtures.Shelf.Keys({ [2] = 'b', [1] = 'a' })", "1=a,2=b")]
    [InlineData("return CS.Fixtures.Shelf.Keys({ 'a', 'b' })", "1=a,2=b")] // a sequence is a table of pairs too
    [InlineData("return CS.Fixtures.Shelf.Which({ 'a' })", "table")] // an overload taking the table itself wins
    public void A_table_becomes_the_array_list_or_dictionary_and_reads_back(string chunk, object? expected) =>
        Assert.Equal(expected, Shelf(chunk));

    [Fact]
    public void Writing_copies_the_table_so_later_changes_to_it_do_not_reach_CSharp()
    {
        // The table is changed after the assignment: a third item is added and the first replaced.
        // Weights still has two items and starts with 1, so it kept no link to t.
        var r = _env.DoString("local s = CS.Fixtures.Shelf() local t = { 1, 2 } s.Weights = t t[3] = 3 t[1] = 9 return s.Weights.Count, s.Weights[0], s");
        Assert.Equal(new object?[] { 2L, 1.0 }, r[..2]);
        // s comes back as the Shelf object itself, so the field can be checked without another
        // conversion.
        Assert.Equal(new List<float> { 1, 2 }, ((Fixtures.Shelf)r[2]!).Weights);
    }

    /// <summary>
    /// The object counts as argument 1, so an assigned value is argument 2 and the array of
    /// s:Line(3, ...) is argument 3; the static Keys starts at 1. Item numbers are Lua positions.
    /// For nested tables the reasons are chained from the outside in: item 2 of Grid, then item 1
    /// within it.
    /// </summary>
    [Theory]
    [InlineData("s.Dogs = { CS.Fixtures.Dog('a'), 5 }", "bad argument #2 to 'Fixtures.Shelf.Dogs' (Dog[] expected; item 2 of the table: Dog expected, got number)")]
    [InlineData("s:Line(3, { 1, 'x' })", "bad argument #3 to 'Fixtures.Shelf.Line' (float[] expected; item 2 of the table: number expected, got string)")]
    [InlineData("s:Line(3, nil)", "bad argument #3 to 'Fixtures.Shelf.Line' (float[] expected, got nil)")]
    [InlineData("s.Grid = { { 1 }, { 'x' } }", "bad argument #2 to 'Fixtures.Shelf.Grid' (List<int[]> expected; item 2 of the table: int[] expected; item 1 of the table: integer expected, got string)")]
    [InlineData("s.Stock = { apples = 'many' }", "bad argument #2 to 'Fixtures.Shelf.Stock' (Dictionary<string, int> expected; the value at key 'apples' of the table: integer expected, got string)")]
    [InlineData("CS.Fixtures.Shelf.Keys({ a = 1 })", "bad argument #1 to 'Fixtures.Shelf.Keys' (IDictionary<int, string> expected; key 'a' of the table: integer expected, got string)")]
    [InlineData("s.Dogs = 'x'", "bad argument #2 to 'Fixtures.Shelf.Dogs' (Dog[] or table expected, got string)")]
    [InlineData("s.Dogs = CS.Fixtures.Holder().Letters", "bad argument #2 to 'Fixtures.Shelf.Dogs' (Dog[] or table expected, got String[])")]
    public void A_bad_table_is_refused_naming_its_first_bad_item(string chunk, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("local s = CS.Fixtures.Shelf()\n" + chunk));
        Assert.Equal("[string \"chunk\"]:2: " + message, e.Message);
    }
}
