/*
 * Checks the operators of ComputeStringInt and ComputeStringFloat by computing everything twice,
 * once with them and once with LiteralInt or LiteralFloat. A number therefore travels as a pair, a
 * value and a RefNumber made from the same text by MakeInt or MakeFloat, and both halves must be
 * changed together. RandomNumberText supplies the texts, and Same compares the outcome of an
 * operation, whether a result or an error. The chained test instead feeds results back in as
 * operands and compares them directly.
 */
using Engine;
using Sqrt;

namespace Shell.Tests.Bignum;

/// <summary>
/// Runs every operator of both decimal types against the literal digit-by-digit reference on random texts; in a run
/// of its own, since it sets the run's division precision.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class BignumPropertyTests : IDisposable
{
    /// <summary>
    /// Also the limit in the chained test beyond which a value is no longer multiplied or divided.
    /// </summary>
    private const int MAX_DIGITS = 2000;
    private const int MAX_ODD_LENGTH = 300;
    /// <summary>
    /// The slash and the colon are the characters directly before '0' and after '9', so a digit
    /// check that is off by one shows up. The point and the signs mean something in a number but
    /// land at arbitrary places here.
    /// </summary>
    private const string ODD_CHARACTERS = "a.x+-/:*#~";

    /// <summary>
    /// xUnit builds a new instance for each test, so the run is reset before and after it, and a
    /// precision set by one test does not reach the next.
    /// </summary>
    public BignumPropertyTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void IntegerOperatorsMatchTheLiteralAlgorithms()
    {
        // The seed is fixed, so a round number in a failure message leads back to the same case.
        // An extra draw from random shifts the cases after it.
        var random = new System.Random(20260601);
        for (int round = 0; round < 200; round++)
        {
            // One round in ten gives both operands the same text, because two long random texts
            // would hardly ever be equal. This brings up a - a = 0 and a / a = 1, still with two
            // separate objects.
            string textA = RandomNumberText(random, withPoint: false), textB = random.Next(10) == 0 ? textA : RandomNumberText(random, withPoint: false);
            (ComputeStringInt a, RefNumber ra) = MakeInt(random, textA);
            (ComputeStringInt b, RefNumber rb) = MakeInt(random, textB);
            // The message shows Body and not the drawn text, since MakeInt may have overwritten
            // Body afterwards.
            string context = $"round {round}: a = \"{a.Body}\", b = \"{b.Body}\"";

            // Both computations are passed as delegates so that Same can catch what either of them
            // throws.
            Same(context + " +", () => a + b, () => LiteralInt.Add(ra, rb), a, b, ra, rb);
            Same(context + " -", () => a - b, () => LiteralInt.Sub(ra, rb), a, b, ra, rb);
            Same(context + " *", () => a * b, () => LiteralInt.Mul(ra, rb), a, b, ra, rb);
            Same(context + " /", () => a / b, () => LiteralInt.Div(ra, rb), a, b, ra, rb);
            Same(context + " %", () => a % b, () => LiteralInt.Rem(ra, rb), a, b, ra, rb);
            Assert.True((a < b) == LiteralInt.Less(ra, rb), context + " <");
            Assert.True((a <= b) == !LiteralInt.Greater(ra, rb), context + " <=");
            Assert.True((a == b) == LiteralInt.Equal(ra, rb), context + " ==");
        }
    }

    /// <summary>
    /// Results used as operands of further operations, compared and inspected before their text is read,
    /// and mixed with values built from texts and with texts written directly.
    /// </summary>
    [Fact]
    public void ChainedIntegerResultsMatchTheLiteralAlgorithms()
    {
        var random = new System.Random(20260603);
        for (int chain = 0; chain < 20; chain++)
        {
            (ComputeStringInt a, RefNumber ra) = MakeInt(random, RandomNumberText(random, withPoint: false));
            // The result of a step becomes the left operand of the next. In one step of four b is
            // a itself, so the operators also meet the same object on both sides.
            for (int step = 0; step < 20; step++)
            {
                (ComputeStringInt b, RefNumber rb) = random.Next(4) == 0 ? (a, ra) : MakeInt(random, RandomNumberText(random, withPoint: false));
                string context = $"chain {chain}, step {step}";
                Assert.True((a < b) == LiteralInt.Less(ra, rb), context + " <");
                Assert.True((a == b) == LiteralInt.Equal(ra, rb), context + " ==");
                // A zero divisor would throw here, outside Same, so it leads to subtraction. So
                // does a left operand of more than 2,000 digits, since products double in length:
                // 1,500 digits squared give up to 3,000, and the following steps subtract until
                // the value is short again, for instance when b is a itself and the result is 0.
                if (LiteralInt.Equal(rb, LiteralInt.Zero) || LiteralInt.Length(ra) > MAX_DIGITS)
                    (a, ra) = (a - b, LiteralInt.Sub(ra, rb));
                else
                    (a, ra) = random.Next(5) switch
                    {
                        0 => (a + b, LiteralInt.Add(ra, rb)),
                        1 => (a - b, LiteralInt.Sub(ra, rb)),
                        2 => (a * b, LiteralInt.Mul(ra, rb)),
                        3 => (a / b, LiteralInt.Div(ra, rb)),
                        _ => (a % b, LiteralInt.Rem(ra, rb)),
                    };
                Assert.True(a.IsPositive == LiteralInt.IsPositive(ra), context + " IsPositive");
                // The text is read in about one step of three. Reading it at each step would leave
                // no operand whose text has not been read yet, which is a case this test is after.
                if (random.Next(3) == 0)
                {
                    Assert.True(ra.Body == a.Body, $"{context}: expected \"{ra.Body}\", got \"{a.Body}\"");
                    Assert.True(LiteralInt.Length(ra) == a.Length && LiteralInt.Digit(ra, 0) == a[0], context + " digits");
                }
            }
            Assert.True(ra.Body == a.Body, $"chain {chain}: expected \"{ra.Body}\", got \"{a.Body}\"");
        }
    }

    [Fact]
    public void RealOperatorsMatchTheLiteralAlgorithms()
    {
        // Precision 0 leaves no fraction digits in a quotient, and 120 goes beyond the default of
        // 50.
        int[] precisions = [0, 1, 3, 50, 120];
        var random = new System.Random(20260602);
        for (int round = 0; round < 200; round++)
        {
            string textA = RandomNumberText(random, withPoint: true), textB = random.Next(10) == 0 ? textA : RandomNumberText(random, withPoint: true);
            (ComputeStringFloat a, RefNumber ra) = MakeFloat(random, textA);
            (ComputeStringFloat b, RefNumber rb) = MakeFloat(random, textB);
            int precision = precisions[random.Next(precisions.Length)];
            // The operator takes its precision from this static setting, while the reference gets
            // it as an argument. The two must agree, or the quotients would be cut at different
            // places.
            ComputeStringFloat.DividResaultPrecision = precision;
            string context = $"round {round}: a = \"{a.Body}\", b = \"{b.Body}\", precision {precision}";

            // The split into parts is checked before the operators, so a wrong split is reported
            // as such and not as a wrong sum.
            Assert.Equal(LiteralFloat.IntPart(ra), a.IntPart);
            Assert.Equal(LiteralFloat.FloatPart(ra), a.FloatPart);
            Assert.Equal(LiteralFloat.DotIndex(ra), a.DotIndex);
            Same(context + " +", () => a + b, () => LiteralFloat.Add(ra, rb), a, b, ra, rb);
            Same(context + " -", () => a - b, () => LiteralFloat.Sub(ra, rb), a, b, ra, rb);
            Same(context + " *", () => a * b, () => LiteralFloat.Mul(ra, rb), a, b, ra, rb);
            Same(context + " /", () => a / b, () => LiteralFloat.Div(ra, rb, precision), a, b, ra, rb);
            // The reference is asked with the operands swapped: a < b is the same as b > a.
            Assert.True((a < b) == LiteralFloat.Greater(rb, ra), context + " <");
            Assert.True((a <= b) == !LiteralFloat.Greater(ra, rb), context + " <=");
            Assert.True((a == b) == LiteralFloat.Equal(ra, rb), context + " ==");
        }
    }

    /// <summary>Same text, same error, and an operand (or the shared zero) returned exactly when the reference returns it.</summary>
    private static void Same(string context, Func<ComputeStringInt> fast, Func<RefNumber> literal, ComputeStringInt a, ComputeStringInt b, RefNumber ra, RefNumber rb)
    {
        // Real values pass through these parameters too, because ComputeStringFloat derives from
        // ComputeStringInt.
        ComputeStringInt? result = null;
        RefNumber? expected = null;
        Exception? fastError = null, literalError = null;
        // Both sides run to the end and their errors are kept, so a throw on one side is reported
        // as a difference instead of ending the test.
        try { result = fast(); } catch (Exception e) { fastError = e; }
        try { expected = literal(); } catch (Exception e) { literalError = e; }
        if (literalError is not null || fastError is not null)
        {
            // A side without an error yields null here, so an error on one side alone fails the
            // comparison just as two different types do.
            Assert.True(literalError?.GetType() == fastError?.GetType(), $"{context}: reference {literalError?.GetType().Name ?? "no error"}, fast {fastError?.GetType().Name ?? "no error"} ({fastError?.Message})");
            // For division by zero the message is compared as well; other errors need only match
            // in type.
            if (literalError is DivideByZeroException)
                Assert.Equal("除零错误！", fastError!.Message);
            return;
        }
        Assert.True(expected!.Body == result!.Body, $"{context}: expected \"{expected.Body}\", got \"{result.Body}\"");
        // Whether a result is the operand itself matters to callers, since Body can be written and
        // the change would then show in the operand too. Operands made from equal texts are still
        // two objects, so the check can tell a from b.
        Assert.True(ReferenceEquals(expected, ra) == ReferenceEquals(result, a), $"{context}: result is operand a in one and not the other");
        Assert.True(ReferenceEquals(expected, rb) == ReferenceEquals(result, b), $"{context}: result is operand b in one and not the other");
        Assert.True(ReferenceEquals(expected, LiteralInt.Zero) == ReferenceEquals(result, ComputeStringInt.Zero), $"{context}: shared zero returned in one and not the other");
    }

    /// <summary>
    /// In about one pair of twelve Body is overwritten afterwards, so the numbers returned need not
    /// match the text passed in. The two halves still match each other.
    /// </summary>
    private static (ComputeStringInt, RefNumber) MakeInt(System.Random random, string text)
    {
        var value = new ComputeStringInt(text);
        RefNumber reference = LiteralInt.Make(text);
        if (random.Next(12) == 0)
            WriteUnnormalised(random, text, value, reference);
        return (value, reference);
    }

    private static (ComputeStringFloat, RefNumber) MakeFloat(System.Random random, string text)
    {
        var value = new ComputeStringFloat(text);
        RefNumber reference = LiteralFloat.Make(text);
        if (random.Next(12) == 0)
            WriteUnnormalised(random, text, value, reference);
        return (value, reference);
    }

    /// <summary>Scripts may write Body directly, which stores the text without normalising it.</summary>
    private static void WriteUnnormalised(System.Random random, string text, ComputeStringInt value, RefNumber reference)
    {
        // Trim takes away blanks but not a sign, so "-5" can become "00-5" or "+-5". The third
        // form drops the text and leaves a zero with a minus sign.
        string raw = random.Next(3) switch { 0 => "00" + text.Trim(), 1 => "+" + text.Trim(), _ => "-0" };
        value.Body = raw;
        reference.Body = raw;
    }

    /// <summary>Digit texts of 1 to 2,000 digits, log-uniform in length, with signs, zeros, blanks and (in shorter texts) a sprinkling of other characters.</summary>
    private static string RandomNumberText(System.Random random, bool withPoint)
    {
        // Four draws in twenty end here with a zero or a one in some spelling, since random digits
        // seldom produce these. The other sixteen go on below.
        switch (random.Next(20))
        {
            case 0: return "0";
            case 1: return "-0";
            case 2: return withPoint ? "-0.000" : "000";
            case 3: return random.Next(2) == 0 ? "1" : "-1";
        }
        // With a point, the integer part and the fraction get up to half the digits each, so their
        // sum stays within MAX_DIGITS before extra zeros are added.
        char[] digits = RandomDigits(random, RandomLength(random, withPoint ? MAX_DIGITS / 2 : MAX_DIGITS));
        string text = new(digits);
        if (withPoint && random.Next(4) != 0)
        {
            string fraction = new(RandomDigits(random, RandomLength(random, MAX_DIGITS / 2)));
            // Trailing zeros give the constructor something to remove, as in "5.25000".
            if (random.Next(4) == 0)
                fraction += "000";
            // A quarter of the texts with a point get the integer part "0", which yields values
            // below one.
            text = (random.Next(4) == 0 ? "0" : text) + "." + fraction;
        }
        if (random.Next(6) == 0)
            text = new string('0', random.Next(1, 4)) + text;
        // Odd characters only in texts of up to MAX_ODD_LENGTH characters: with a non-digit divisor the long division's
        // running remainder need not shrink, and its cost grows with the cube of the length.
        if (text.Length <= MAX_ODD_LENGTH && random.Next(3) == 0)
            text = Sprinkle(random, text);
        // Four texts in ten become negative, one gets a plus and five stay unsigned. The sign is
        // added after the odd characters, so it is not overwritten by one.
        text = random.Next(10) switch
        {
            < 4 => "-" + text,
            4 => "+" + text,
            _ => text,
        };
        return random.Next(10) == 0 ? "  " + text + " " : text;
    }

    /// <summary>
    /// The exponent is uniform between 0 and 1, which favours short lengths: for max 2,000 an
    /// exponent of 0.5 gives 44, so about half the lengths are no greater than that.
    /// </summary>
    private static int RandomLength(System.Random random, int max) => Math.Clamp((int)Math.Pow(max, random.NextDouble()), 1, max);

    /// <summary>
    /// The first digit may be 0, so leading zeros also arise without being added on purpose.
    /// </summary>
    private static char[] RandomDigits(System.Random random, int length)
    {
        var digits = new char[length];
        for (int i = 0; i < length; i++)
            digits[i] = (char)('0' + random.Next(10));
        return digits;
    }

    private static string Sprinkle(System.Random random, string text)
    {
        char[] chars = text.ToCharArray();
        // One to three places are overwritten, possibly the same one twice or the decimal point
        // itself. The length does not change, so the caller's length limit still holds.
        for (int n = random.Next(1, 4); n > 0; n--)
            chars[random.Next(chars.Length)] = ODD_CHARACTERS[random.Next(ODD_CHARACTERS.Length)];
        return new string(chars);
    }
}
