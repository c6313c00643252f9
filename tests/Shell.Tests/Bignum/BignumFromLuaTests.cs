/*
 * Evaluates Lua expressions over ComputeStringInt and ComputeStringFloat and compares the printed
 * results, or the texts of the errors raised, with expected strings. Each test walks a table of
 * cases: Eval hands back a result as text, ErrorOf hands back an error message, and both put
 * PRELUDE in front of the expression. The Lua environment belongs to the test instance and is
 * disposed with it, so a test starts without globals from another.
 */
using Scripting;
using Sqrt;

namespace Shell.Tests.Bignum;

/// <summary>The operators as scripts reach them: through the binding's metamethods, with Lua values as operands.</summary>
public sealed class BignumFromLuaTests : IDisposable
{
    private const string PRELUDE = "local I, F = CS.Sqrt.ComputeStringInt, CS.Sqrt.ComputeStringFloat\n";

    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The conversion to text happens inside Lua, so booleans come back in Lua's spelling ("true").
    /// An expression that raises makes DoString throw, which fails the test.
    /// </summary>
    private string Eval(string expression) => Convert.ToString(_env.DoString(PRELUDE + "return tostring(" + expression + ")")[0])!;

    /// <summary>The error an expression raises, or a note that it raised none.</summary>
    private string ErrorOf(string expression) => Convert.ToString(_env.DoString(PRELUDE +
        "local ok, e = pcall(function() return " + expression + " end) return ok and ('no error: ' .. tostring(e)) or tostring(e)")[0])!;

    [Fact]
    public void AnIntegerMixedWithARealComputesAsRealsAsInCSharp()
    {
        // The C# results are computed while the table is built and kept as object, so that numbers
        // and booleans fit in one column.
        ComputeStringInt five = new("5"), three = new("3"), two = new("2"), one = new("1");
        (string Lua, object CSharp, string Expected)[] cases =
        [
            ("I('5') + F('0.5')", five + new ComputeStringFloat("0.5"), "5.5"),
            ("I('3') - F('0.5')", three - new ComputeStringFloat("0.5"), "2.5"),
            ("I('2') * F('0.5')", two * new ComputeStringFloat("0.5"), "1"),
            ("I('1') / F('4')", one / new ComputeStringFloat("4"), "0.25"),
            ("I('2') < F('1.5')", two < new ComputeStringFloat("1.5"), "False"),
            ("I('1') <= F('1.5')", one <= new ComputeStringFloat("1.5"), "True"),
            ("I('2') == F('2.0')", two == new ComputeStringFloat("2.0"), "True"),
            ("I('2') == F('2.5')", two == new ComputeStringFloat("2.5"), "False"),
        ];
        foreach (var (lua, cSharp, expected) in cases)
        {
            Assert.True(expected == cSharp.ToString(), $"C#: {lua} gave {cSharp}");
            // C# prints a boolean as "True" and Lua as "true", so case is ignored here.
            Assert.True(expected.Equals(Eval(lua), StringComparison.OrdinalIgnoreCase), $"Lua: {lua} gave {Eval(lua)}");
        }
        // FloatPart is read on the result inside Lua, which shows that an integer on the left
        // yields a real value and not merely the right text: 5.5 has the fraction digits "5".
        Assert.Equal("5", Eval("(I('5') + F('0.5')).FloatPart"));
    }

    /// <summary>
    /// The number in the message is the operand's position, so nil on the left is #1 and a table on
    /// the right is #2. A real on the right of % is refused for an integer on the left.
    /// </summary>
    [Fact]
    public void OperandsThatAreNoNumberRaiseAnErrorNamingThem()
    {
        (string Lua, string Argument, string Got)[] cases =
        [
            ("I('12') + 0.5", "#2 to '+'", "got number 0.5"),
            ("I('12') + 0/0", "#2 to '+'", "got number NaN"),
            ("I('12') + {}", "#2 to '+'", "got table"),
            ("I('12') + true", "#2 to '+'", "got boolean"),
            ("I('12') + 'abc'", "#2 to '+'", "got string \"abc\""),
            ("nil + I('12')", "#1 to '+'", "got nil"),
            ("I('12') * '1.5'", "#2 to '*'", "got string \"1.5\""),
            ("I('12') - ''", "#2 to '-'", "got string \"\""),
            ("I('12') / math.huge", "#2 to '/'", "got number Infinity"),
            ("I('12') < {}", "#2 to '<'", "got table"),
            ("print <= I('12')", "#1 to '<='", "got function"),
            ("I('12') % F('2.5')", "#2 to '%'", "got ComputeStringFloat 2.5"),
            ("F('1.5') + {}", "#2 to '+'", "got table"),
            ("nil + F('1')", "#1 to '+'", "got nil"),
            ("F('1') - '1e5'", "#2 to '-'", "got string \"1e5\""),
            ("F('1') * -math.huge", "#2 to '*'", "got number -Infinity"),
            ("F('1') < false", "#2 to '<'", "got boolean"),
        ];
        foreach (var (lua, argument, got) in cases)
        {
            string error = ErrorOf(lua);
            // The closing parenthesis is part of the match, so the described value must end there:
            // "got number 0.5" would not pass for 0.55.
            Assert.True(error.Contains("bad argument " + argument) && error.Contains(got + ")"), $"{lua}: {error}");
        }
    }

    /// <summary>
    /// An integer takes a Lua float whose value is whole, so 1e20 is written out in full before 12
    /// is added. A text may carry blanks, a sign and leading zeros: " +007 " counts as 7, giving
    /// 19. Reals also take fractions, and 1e-7 joins as 0.0000001.
    /// </summary>
    [Fact]
    public void IntegersIntegralFloatsAndDigitTextsAreOperands()
    {
        (string Lua, string Expected)[] cases =
        [
            ("I('12') + 5", "17"),
            ("5 + I('12')", "17"),
            ("I('12') + 2.0", "14"),
            ("I('12') + ' +007 '", "19"),
            ("'30' - I('12')", "18"),
            ("I('12') + 1e20", "100000000000000000012"),
            ("I('12') * -0.0", "0"),
            ("I('7') % 2.0", "1"),
            ("F('4') % I('3')", "1"),
            ("F('1.5') + 0.25", "1.75"),
            ("F('1') + 1e-7", "1.0000001"),
            ("F('2') * 1.5e15", "3000000000000000"),
            ("F('1') + '.5'", "1.5"),
            ("'2.5' - F('1')", "1.5"),
            ("F('1') < 1.5", "true"),
        ];
        foreach (var (lua, expected) in cases)
            Assert.True(expected == Eval(lua), $"{lua} gave {Eval(lua)}");
    }
}
