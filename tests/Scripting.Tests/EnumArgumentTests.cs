/*
 * Checks that an integer from a script is accepted as an enum only if it is a member or, for a
 * flags enum, a combination of members. Holder supplies both kinds: Mood, with the values 0 and
 * 10, and the flags enum Access, with 1, 2 and 8. Values come back to Lua as integers.
 */
namespace Scripting.Tests;

/// <summary>Enum fields and parameters take members of the enum only.</summary>
[Collection(LuaEnvironmentsCollection.Name)]
public sealed class EnumArgumentTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// 1 | 8 = 9 is Read with Run. In Check, 10 is Angry and 3 is Read with Write, which C# prints
    /// as "Read, Write".
    /// </summary>
    [Theory]
    [InlineData("h.Mood = 10 return h.Mood", 10L)]
    [InlineData("h.Mood = CS.Fixtures.Mood.Calm return h.Mood", 0L)]
    [InlineData("h.Access = 1 | 8 return h.Access", 9L)] // flags: combinations of members
    [InlineData("h.Access = 0 return h.Access", 0L)]
    [InlineData("return h:Check(10, 3)", "Angry Read, Write")]
    public void Members_and_combinations_of_flags_are_accepted(string chunk, object expected) =>
        Assert.Equal(expected, _env.DoString("local h = CS.Fixtures.Holder() " + chunk)[0]);

    /// <summary>
    /// Access is stored in a byte, where 257 would wrap to 1 and pass as Read, so the value has to
    /// be checked before it is narrowed. The argument number counts the object as 1.
    /// </summary>
    [Theory]
    [InlineData("h.Mood = 12345", "bad argument #2 to 'Fixtures.Holder.Mood' (12345 is not a value of Fixtures.Mood)")]
    [InlineData("h.Mood = -1", "bad argument #2 to 'Fixtures.Holder.Mood' (-1 is not a value of Fixtures.Mood)")]
    [InlineData("h.Access = 4", "bad argument #2 to 'Fixtures.Holder.Access' (4 is not a value of Fixtures.Access)")] // a bit no member has
    [InlineData("h.Access = 256 + 1", "bad argument #2 to 'Fixtures.Holder.Access' (257 is not a value of Fixtures.Access)")] // beyond a byte
    [InlineData("h:Check(0, 16)", "bad argument #3 to 'Fixtures.Holder.Check' (16 is not a value of Fixtures.Access)")]
    public void Other_values_raise_an_error_naming_the_enum(string chunk, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("local h = CS.Fixtures.Holder()\n" + chunk));
        Assert.Equal("[string \"chunk\"]:2: " + message, e.Message);
    }
}
