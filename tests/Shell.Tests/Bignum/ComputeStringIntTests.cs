/*
 * Pins down ComputeStringInt with fixed cases: normalising of the text, arithmetic, ordering,
 * access to digits, and conversions from and to other types. Values are built from text and
 * compared through Body. Several tests cover object identity, because Body can be written: they
 * fix when an operator returns an operand or the shared Zero, and that Zero refuses such a write.
 * Others cover a Body written directly, which stays as it is until Trim is called.
 */
using Sqrt;

namespace Shell.Tests.Bignum;

public class ComputeStringIntTests
{
    /// <summary>
    /// Null and a lone sign count as zero, and zero loses its minus. Characters that are not digits
    /// are kept, and leading zeros are still dropped in front of them, so "-0a" becomes "-a".
    /// </summary>
    [Theory]
    [InlineData(" +007 ", "7")]
    [InlineData("-000", "0")]
    [InlineData("", "0")]
    [InlineData(null, "0")]
    [InlineData("-0042", "-42")]
    [InlineData("+", "0")]
    [InlineData("12a", "12a")]
    [InlineData("-0a", "-a")]
    public void ConstructionNormalisesTheText(string? text, string expected) => Assert.Equal(expected, new ComputeStringInt(text).Body);

    /// <summary>
    /// Blanks alone are an error, whereas an empty text is zero.
    /// </summary>
    [Fact]
    public void BlankTextIsRejected()
    {
        var error = Assert.Throws<FormatException>(() => new ComputeStringInt("   "));
        Assert.Contains("blank", error.Message);
    }

    /// <summary>
    /// Division cuts toward zero and the remainder takes the sign of the dividend: -7 / 2 = -3 and
    /// -7 % 2 = -1, since -3 * 2 - 1 = -7. The last dividend is the product above it plus one, so
    /// the quotient is the same factor with 1 left over.
    /// </summary>
    [Theory]
    [InlineData("999", "+", "1", "1000")]
    [InlineData("5", "+", "-8", "-3")]
    [InlineData("-5", "+", "-8", "-13")]
    [InlineData("1000", "-", "1", "999")]
    [InlineData("3", "-", "5", "-2")]
    [InlineData("-3", "-", "-5", "2")]
    [InlineData("-7", "-", "0", "-7")]
    [InlineData("0", "-", "4", "-4")]
    [InlineData("12", "*", "34", "408")]
    [InlineData("-12", "*", "34", "-408")]
    [InlineData("-12", "*", "0", "0")]
    [InlineData("100", "/", "7", "14")]
    [InlineData("-7", "/", "2", "-3")]
    [InlineData("7", "/", "-2", "-3")]
    [InlineData("1", "/", "3", "0")]
    [InlineData("-7", "%", "2", "-1")]
    [InlineData("7", "%", "-2", "1")]
    [InlineData("123456789012345678901234567890", "*", "987654321098765432109876543210", "121932631137021795226185032733622923332237463801111263526900")]
    [InlineData("121932631137021795226185032733622923332237463801111263526901", "/", "987654321098765432109876543210", "123456789012345678901234567890")]
    public void OperatorsGiveExactResults(string a, string op, string b, string expected)
    {
        ComputeStringInt x = new(a), y = new(b);
        ComputeStringInt result = op switch
        {
            "+" => x + y,
            "-" => x - y,
            "*" => x * y,
            "/" => x / y,
            _ => x % y,
        };
        Assert.Equal(expected, result.Body);
    }

    [Fact]
    public void SomeResultsAreAnOperandItself()
    {
        ComputeStringInt six = new("6"), minusSeven = new("-7"), three = new("3");
        // Dividing by one, subtracting zero, and taking the remainder by a larger number hand back
        // the left operand itself, and a zero product is the shared Zero.
        Assert.Same(six, six / new ComputeStringInt("1"));
        Assert.Same(minusSeven, minusSeven - ComputeStringInt.Zero);
        Assert.Same(three, three % new ComputeStringInt("5"));
        Assert.Same(ComputeStringInt.Zero, six * new ComputeStringInt("0"));
        // Adding zero makes a new object, unlike subtracting it. Code that goes on to write Body
        // on a result depends on this difference.
        Assert.NotSame(six, six + new ComputeStringInt("0"));
    }

    [Fact]
    public void OperandsAreNeverChanged()
    {
        // One operand is negative so that an operator that strips the sign for its work and does
        // not restore it would be noticed.
        ComputeStringInt a = new("-123"), b = new("45");
        _ = a + b;
        _ = a * b;
        _ = a / b;
        _ = a % b;
        Assert.Equal(("-123", "45"), (a.Body, b.Body));
    }

    /// <summary>
    /// The pairs cover what a comparison of plain text gets wrong: "9" sorts after "10" as text,
    /// and among negatives the longer number is the smaller. The last pair lies beyond the range of
    /// long.
    /// </summary>
    [Theory]
    [InlineData("-3", "2")]
    [InlineData("-10", "-9")]
    [InlineData("9", "10")]
    [InlineData("-1", "0")]
    [InlineData("99999999999999999999", "100000000000000000000")]
    public void ComparisonsOrderNumbers(string smaller, string larger)
    {
        ComputeStringInt a = new(smaller), b = new(larger);
        Assert.True(a < b);
        Assert.True(b > a);
        Assert.True(a <= b);
        Assert.True(b >= a);
        Assert.False(a == b);
        Assert.True(a != b);
    }

    [Fact]
    public void EqualityIsNumericButEqualsIsIdentity()
    {
        // "005" is normalised to "5", so both objects even have the same text, and Equals still
        // tells them apart.
        ComputeStringInt five = new("5"), otherFive = new("005");
        Assert.True(five == otherFive && five <= otherFive && five >= otherFive);
        Assert.False(five.Equals(otherFive));
        Assert.True(five.Equals(five));
    }

    [Fact]
    public void DigitsAndLengthSkipTheSign()
    {
        ComputeStringInt value = new("-42");
        // Index 0 is the leading digit, and digits come back as numbers, not characters: -42 gives
        // 4 and then 2.
        Assert.Equal(4, value[0]);
        Assert.Equal(2, value[1]);
        Assert.Equal(2, value.Length);
        Assert.False(value.IsPositive);
        // Zero counts as positive.
        Assert.True(new ComputeStringInt("0").IsPositive);
        Assert.Throws<ArgumentOutOfRangeException>(() => value[2]);
    }

    [Fact]
    public void DivisionByZeroRaisesTheDivisionError()
    {
        Assert.Equal("除零错误！", Assert.Throws<DivideByZeroException>(() => new ComputeStringInt("1") / ComputeStringInt.Zero).Message);
        // The text "-0" is normalised to zero, so it is refused as a divisor too, and % raises the
        // same error as division.
        Assert.Equal("除零错误！", Assert.Throws<DivideByZeroException>(() => new ComputeStringInt("1") % new ComputeStringInt("-0")).Message);
    }

    [Fact]
    public void BodyWrittenDirectlyIsKeptAndComputedDigitByDigit()
    {
        // The initialiser replaces the constructed "1" after the constructor has run, so "007" is
        // not normalised.
        var value = new ComputeStringInt("1") { Body = "007" };
        Assert.Equal("007", value.Body);
        // Three digits make it greater than 7 by the digit-count rule, as the long-hand comparison defines.
        Assert.True(value > new ComputeStringInt("7"));
        // The result of an operation is normalised even when the operand is not: 007 + 1 gives
        // "8".
        Assert.Equal("8", (value + new ComputeStringInt("1")).Body);
        // Trim normalises the object in place; from then on it equals 7, which the digit count
        // prevented before.
        value.Trim();
        Assert.Equal("7", value.Body);
        Assert.True(value == new ComputeStringInt("7"));
    }

    /// <summary>
    /// Operators hand out this one object as a result, so a write to it would change the value for
    /// everyone holding it.
    /// </summary>
    [Fact]
    public void SharedZeroCannotBeRewritten()
    {
        var error = Assert.Throws<InvalidOperationException>(() => ComputeStringInt.Zero.Body = "5");
        Assert.Contains("construct a new value", error.Message);
        // The write must fail before anything is stored.
        Assert.Equal("0", ComputeStringInt.Zero.Body);
    }

    [Fact]
    public void OtherOperandKindsConvertThroughTheirText()
    {
        ComputeStringInt ten = new("10");
        // The casts select the overloads that take an object, which may stand on either side: "5"
        // - 10 = -5.
        Assert.Equal("15", (ten + (object)5L).Body);
        Assert.Equal("-5", ((object)"5" - ten).Body);
        Assert.Equal("1", (ten % (object)3).Body);
        Assert.True(ten == (object)"10");
        // The smallest long has no positive counterpart in its own type, so a conversion that
        // negates it first would overflow.
        ComputeStringInt fromLong = long.MinValue;
        Assert.Equal("-9223372036854775808", fromLong.Body);
        string text = ten;
        Assert.Equal("10", text);
    }

    [Fact]
    public void MixingWithARealValueComputesAsReals()
    {
        ComputeStringInt two = new("2");
        // The declared type is the integer type, but the object behind it is a real value, so the
        // fraction survives: 2 + 0.5 = 2.5.
        ComputeStringInt sum = two + (object)new ComputeStringFloat("0.5");
        Assert.IsType<ComputeStringFloat>(sum);
        Assert.Equal("2.5", sum.Body);
        Assert.Equal("2.5", (two + new ComputeStringFloat("0.5")).Body);
    }

    [Fact]
    public void AbsoluteAndConversions()
    {
        ComputeStringInt negative = new("-12"), positive = new("12");
        Assert.Equal("12", negative.Absolute().Body);
        // A value that is not negative is returned itself; for a negative one a new object is
        // made, and the next line shows the original still at -12.
        Assert.Same(positive, positive.Absolute());
        Assert.Equal("-12", negative.ToString());
        Assert.Equal("-12", negative.ToComputeStringFloat().Body);
        // The static Trim takes a text and returns the normalised text, whereas the instance
        // method rewrites Body.
        Assert.Equal("12", ComputeStringInt.Trim(" +0012 "));
    }
}
