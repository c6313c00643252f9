/*
 * Reads C# lists, arrays, dictionaries, queues and stacks from Lua through the properties of
 * Fixtures.Holder, without copying them into Lua tables first. Eval puts a fresh Holder in the
 * local h before each chunk, so no case sees changes made by another. The tests cover counting,
 * indexing, walking with pairs, what a walk allocates, and the errors for wrong use.
 */
namespace Scripting.Tests;

/// <summary>C# collections that members hand over, read from Lua as the C# collections they are.</summary>
[Collection(LuaEnvironmentsCollection.Name)]
public sealed class CollectionTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The chunk must contain its own "return", since only the declaration of h is put in front of
    /// it.
    /// </summary>
    private object? Eval(string chunk) => _env.DoString("local h = CS.Fixtures.Holder() " + chunk)[0];

    /// <summary>
    /// # agrees with Count or Length and does not follow Lua's border rule. Dictionary keys work in
    /// brackets and, for strings, after a dot, and a missing key reads as nil. For Letters the
    /// parts 2, 2 and "y" join to "22y".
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

    [Theory]
    [InlineData("h.Names", "0=a 1=b 2=c")]
    [InlineData("h.Letters", "0=x 1=y")]
    [InlineData("h.Empty", "")]
    [InlineData("h.Pending", "0=3 1=2 2=1")] // a stack walks from its top, as in C#
    [InlineData("h.Waiting", "0=first 1=second")]
    [InlineData("h.Labels", "1=one")]
    public void Pairs_visits_every_item_in_CSharp_order(string collection, string expected)
    {
        // The doubled braces are C# interpolation escapes, so Lua receives a plain {}.
        var walked = Eval($"local out = {{}} for k, v in pairs({collection}) do out[#out + 1] = k .. '=' .. tostring(v) end return table.concat(out, ' ')");
        Assert.Equal(expected, walked);
    }

    [Fact]
    public void Pairs_over_a_dictionary_gives_each_key_once_with_its_value()
    {
        // Dictionary order is not something to rely on, so the pairs are sorted before they are
        // joined.
        var walked = Eval("local out = {} for k, v in pairs(h.Dogs) do out[#out + 1] = k .. '=' .. v.Name end table.sort(out) return table.concat(out, ' ')");
        Assert.Equal("max=max rex=rex", walked);
    }

    [Fact]
    public void A_pass_over_a_list_allocates_nothing_on_the_CSharp_side()
    {
        // Calls walk once before measuring, so that one-time work such as first lookups and
        // compilation is not counted.
        _env.DoString("h = CS.Fixtures.Holder() function walk() local n = 0 for _, v in pairs(h.Names) do n = n + #v end return n end walk()");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _env.DoString("walk()");
        long perPass = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        // DoString allocates on its own account, so the walk is held against an equally short
        // chunk that does nothing, and any surplus must come from pairs.
        long baseline = MeasureEmptyChunk();
        Assert.True(perPass <= baseline, $"{perPass} bytes per pass against {baseline} for an empty chunk");
    }

    /// <summary>
    /// Mirrors the measurement above step by step, including the warm-up call and the 100 rounds,
    /// because the two averages are comparable only if both are taken alike.
    /// </summary>
    private long MeasureEmptyChunk()
    {
        _env.DoString("function nothing() end nothing()");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _env.DoString("nothing()");
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }

    /// <summary>
    /// ipairs starts at 1 and stops at the first nil, but a list raises past its end and never
    /// gives that nil. With three items it therefore visits 1 and 2, skips item 0, and fails at 3.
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
        // The message begins with the script position, so only its end is compared.
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("local h = CS.Fixtures.Holder()\n" + chunk));
        Assert.EndsWith(message, e.Message);
    }
}
