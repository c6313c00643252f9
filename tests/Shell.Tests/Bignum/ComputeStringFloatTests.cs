/*
 * Pins down ComputeStringFloat with fixed cases: how a text is split into its parts, arithmetic,
 * ordering, conversion to an integer, and which results are an operand itself. Most tests build
 * values from text and compare Body, the normalised text. The quotients used here end after a few
 * digits, well within the default division precision, so they come out exact. Operands of the
 * integer type and boxed numbers are covered as well.
 */
using Sqrt;

namespace Shell.Tests.Bignum;

public class ComputeStringFloatTests
{
    /// <summary>
    /// DotIndex is the place of the point counted from the first significant digit, so the value is
    /// 0.SIGNIFICANT times ten to the DotIndex. For 0.045 the digits are "45" and the index is -1:
    /// 0.45 / 10 = 0.045. Zero is a case of its own, with digit "0" and index 1.
    /// </summary>
    [Theory]
    [InlineData("+0012.3400", "12.34", 2, "1234", "12", "34", 2)]
    [InlineData("0.045", "0.045", -1, "45", "0", "045", 3)]
    [InlineData("100", "100", 3, "100", "100", "0", 0)]
    [InlineData("-0.50", "-0.5", 0, "5", "0", "5", 1)]
    [InlineData("2.000", "2", 1, "2", "2", "0", 0)]
    [InlineData("-0", "0", 1, "0", "0", "0", 0)]
    [InlineData("", "0", 1, "0", "0", "0", 0)]
    [InlineData("-12.05", "-12.05", 2, "1205", "12", "05", 2)]
    public void ConstructionSplitsTheText(string text, string body, long dotIndex, string significant, string intPart, string floatPart, int floatLength)
    {
        var value = new ComputeStringFloat(text);
        // The expected length of the integer part is taken from intPart, so the table needs no
        // column for it.
        Assert.Equal((body, dotIndex, significant, intPart, floatPart, floatLength, intPart.Length),
            (value.Body, value.DotIndex, value.BodyNoDotNoSignal, value.IntPart, value.FloatPart, value.FloatPartLength, value.IntPartLength));
    }

    [Fact]
    public void DefaultValueIsZero()
    {
        var zero = new ComputeStringFloat();
        Assert.Equal(("0", 1L, "0"), (zero.Body, zero.DotIndex, zero.BodyNoDotNoSignal));
    }

    /// <summary>
    /// The sums are decimal, so 0.1 + 0.2 is exactly 0.3. Whole results carry no point, as in -2 *
    /// 0.5 = -1, and a zero result has no sign.
    /// </summary>
    [Theory]
    [InlineData("5", "+", "3", "8")]
    [InlineData("3", "+", "2.5", "5.5")]
    [InlineData("0.1", "+", "0.2", "0.3")]
    [InlineData("1.5", "-", "1.5", "0")]
    [InlineData("2", "-", "3.25", "-1.25")]
    [InlineData("-0.05", "+", "0.05", "0")]
    [InlineData("1.5", "*", "2.25", "3.375")]
    [InlineData("0.5", "*", "0.5", "0.25")]
    [InlineData("-2", "*", "0.5", "-1")]
    [InlineData("10", "/", "4", "2.5")]
    [InlineData("0.001", "/", "0.5", "0.002")]
    public void OperatorsGiveExactResults(string a, string op, string b, string expected)
    {
        ComputeStringFloat x = new(a), y = new(b);
        ComputeStringFloat result = op switch
        {
            "+" => x + y,
            "-" => x - y,
            "*" => x * y,
            _ => x / y,
        };
        Assert.Equal(expected, result.Body);
    }

    /// <summary>
    /// Fractions compare by place and not as whole numbers: 0.25 is below 0.5 although 25 exceeds
    /// 5, and the zero in 1.05 puts it below 1.5.
    /// </summary>
    [Theory]
    [InlineData("1.9", "2.1")]
    [InlineData("0.25", "0.5")]
    [InlineData("-1.5", "-1.25")]
    [InlineData("2", "3")]
    [InlineData("-0.001", "0")]
    [InlineData("1.05", "1.5")]
    public void ComparisonsOrderNumbers(string smaller, string larger)
    {
        ComputeStringFloat a = new(smaller), b = new(larger);
        Assert.True(a < b && b > a && a <= b && b >= a && a != b);
        Assert.False(a == b || a > b || a >= b);
    }

    [Fact]
    public void EqualValuesCompareEqual()
    {
        ComputeStringFloat a = new("2.50"), b = new("2.5");
        Assert.True(a == b && a >= b && a <= b);
        // The operators compare the number, but Equals tells two objects apart even though both
        // have the text "2.5".
        Assert.False(a.Equals(b));
    }

    /// <summary>
    /// The fraction is cut off, so -2.7 becomes -2 and not -3, and -0.5 becomes 0 without a sign.
    /// </summary>
    [Theory]
    [InlineData("-2.7", "-2")]
    [InlineData("-0.5", "0")]
    [InlineData("12.99", "12")]
    public void ToIntegerTruncatesTowardZero(string text, string expected)
    {
        ComputeStringInt integer = new ComputeStringFloat(text).ToComputeStringInt();
        // A real value would also fit the declared type, as it derives from the integer type, so
        // the exact runtime type is checked.
        Assert.IsNotType<ComputeStringFloat>(integer);
        Assert.Equal(expected, integer.Body);
    }

    [Fact]
    public void DivisionByZeroRaisesTheDivisionError() =>
        Assert.Equal("除零错误！", Assert.Throws<DivideByZeroException>(() => new ComputeStringFloat("1") / new ComputeStringFloat("0.000")).Message);

    [Fact]
    public void AddingZeroReturnsTheOtherOperand()
    {
        ComputeStringFloat x = new("1.25"), zero = new("0");
        // The operand itself comes back, not a copy, so writing Body on such a sum would change x
        // too. Integers differ: adding zero to one gives a new object.
        Assert.Same(x, x + zero);
        Assert.Same(x, zero + x);
        Assert.Same(x, x - zero);
    }

    [Fact]
    public void IntegerOperandsJoinRealArithmetic()
    {
        ComputeStringFloat half = new("0.5");
        // The integer may stand on either side, and a boxed long is accepted as well.
        Assert.Equal("3.5", (half + new ComputeStringInt("3")).Body);
        Assert.Equal("-2.5", (new ComputeStringInt("-3") + half).Body);
        Assert.Equal("1.5", (half * (object)3L).Body);
        Assert.True(half < new ComputeStringInt("1"));
    }

    [Fact]
    public void PointWithoutLeadingDigitKeepsItsForm()
    {
        var value = new ComputeStringFloat(".5");
        // The text stays without a leading zero, yet it computes as 0.5: .5 + 0.5 = 1.
        Assert.Equal(".5", value.Body);
        Assert.Equal("1", (value + new ComputeStringFloat("0.5")).Body);
    }

    [Fact]
    public void BodyWrittenDirectlyIsSplitAgain()
    {
        // The initialiser writes Body after construction, and the parts must follow the new text.
        // The sign belongs to none of them, so -30.25 has the integer part "30".
        var value = new ComputeStringFloat("1.5") { Body = "-30.25" };
        Assert.Equal(("30", "25", 2L), (value.IntPart, value.FloatPart, value.DotIndex));
        // The parts already read as zero before Trim is called; Trim then brings Body itself to
        // "0".
        value.Body = "000";
        Assert.Equal(("0", "0"), (value.FloatPart, value.BodyNoDotNoSignal));
        value.Trim();
        Assert.Equal("0", value.Body);
    }
}
