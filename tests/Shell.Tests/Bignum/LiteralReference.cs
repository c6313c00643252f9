/*
 * Computes integer and decimal arithmetic on text by long-hand methods, to supply expected
 * results. LiteralInt works column by column on magnitudes and settles signs by rewriting a signed
 * operation as an unsigned one. LiteralFloat scales both operands to integers with Aligned, hands
 * them to LiteralInt, and puts the point back with PlacePoint. Both expect text that has been
 * through their Make, because comparison by digit count is only right without leading zeros. A
 * result may be an operand or a shared Zero, so its Body must not be written.
 */
using System.Globalization;
using System.Text;

namespace Shell.Tests.Bignum;

/// <summary>A value of the reference algorithms: only its text, so that results that are an operand itself can be told apart.</summary>
internal sealed class RefNumber(string body)
{
    public string Body = body;

    public override string ToString() => Body;
}

/// <summary>
/// The digit-by-digit integer algorithms, written out plainly as the reference the fast implementation is held against.
/// Every digit is a character's code minus that of "0"; every digit written is the decimal text of its value.
/// Digits are collected least significant first and reversed at the end instead of being put in front one by one,
/// which gives the same text in linear time.
/// </summary>
internal static class LiteralInt
{
    /// <summary>
    /// One shared object, returned by Mul and Div; changing its Body would spoil later comparisons
    /// and results.
    /// </summary>
    public static readonly RefNumber Zero = new("0");

    /// <summary>
    /// Only null and empty text become zero here; text made of spaces reaches Trim and throws.
    /// </summary>
    public static RefNumber Make(string? text) => new(string.IsNullOrEmpty(text) ? "0" : Trim(text));

    public static RefNumber Make(long n) => Make(n.ToString(CultureInfo.InvariantCulture));

    public static string Trim(string text)
    {
        text = text.Trim();
        if (text.Length == 0)
            throw new FormatException("blank");
        if (text.StartsWith('+'))
            text = text.Substring(1);
        // The minus is looked for after a plus has been removed, so "+-5" becomes "-5".
        bool negative = text.StartsWith('-');
        string magnitude = negative ? text.Substring(1) : text;
        int zeros = 0;
        while (zeros < magnitude.Length && magnitude[zeros] == '0')
            zeros++;
        // Covers a magnitude of zeros only and one that is empty, so "-000", "-" and "+" all give
        // "0" without a sign.
        if (zeros == magnitude.Length)
            return "0";
        string rest = magnitude.Substring(zeros);
        return negative ? "-" + rest : rest;
    }

    private static int SignLength(RefNumber x) => x.Body.Length > 0 && (x.Body[0] == '-' || x.Body[0] == '+') ? 1 : 0;

    /// <summary>
    /// Counts leading zeros too, so "007" has length 3 if the body was not made by Make.
    /// </summary>
    public static int Length(RefNumber x) => x.Body.Length - SignLength(x);

    /// <summary>
    /// Index 0 is the most significant digit. The character is not checked, so a letter yields a
    /// number above 9.
    /// </summary>
    public static int Digit(RefNumber x, int index) => x.Body[SignLength(x) + index] - '0';

    /// <summary>Digit i counted from the least significant one, 0 beyond the length.</summary>
    private static int DigitFromRight(RefNumber x, int i) => i < x.Body.Length - SignLength(x) ? x.Body[x.Body.Length - 1 - i] - '0' : 0;

    /// <summary>
    /// True for zero as well, even when written "-0"; the sign branches elsewhere rely on zero
    /// never counting as negative.
    /// </summary>
    public static bool IsPositive(RefNumber x)
    {
        if (!x.Body.StartsWith('-'))
            return true;
        foreach (char c in x.Body.Substring(1))
        {
            if (c != '0')
                return false;
        }
        return true;
    }

    /// <summary>
    /// A value without a sign is returned as the same object; a signed one is rebuilt without its
    /// first character.
    /// </summary>
    public static RefNumber Abs(RefNumber x) => SignLength(x) == 1 ? Make(x.Body.Substring(1)) : x;

    /// <summary>
    /// Sign decides first, then digit count, then the first differing digit from the left. Deciding
    /// by count needs trimmed bodies: "007" ranks above "7".
    /// </summary>
    public static bool Greater(RefNumber a, RefNumber b)
    {
        bool ap = IsPositive(a), bp = IsPositive(b);
        if (ap && !bp)
            return true;
        if (!ap && bp)
            return false;
        if (ap)
        {
            if (Length(a) != Length(b))
                return Length(a) > Length(b);
            for (int i = 0; i < Length(a); i++)
            {
                if (Digit(a, i) != Digit(b, i))
                    return Digit(a, i) > Digit(b, i);
            }
            return false;
        }
        // For two negatives the tests are reversed: -10 has more digits than -9, so it is not
        // greater.
        if (Length(a) != Length(b))
            return Length(a) < Length(b);
        for (int i = 0; i < Length(a); i++)
        {
            if (Digit(a, i) != Digit(b, i))
                return Digit(a, i) < Digit(b, i);
        }
        return false;
    }

    public static bool Less(RefNumber a, RefNumber b) => Greater(b, a);

    public static bool Equal(RefNumber a, RefNumber b) => !Greater(a, b) && !Less(a, b);

    /// <summary>
    /// Two non-negative values are added in columns; other sign combinations become a subtraction.
    /// Two negatives also go to Sub, whose last branch adds the magnitudes and restores the minus:
    /// -5 + -8 becomes -(5 + 8).
    /// </summary>
    public static RefNumber Add(RefNumber a, RefNumber b)
    {
        if (IsPositive(a) && IsPositive(b))
        {
            var front = new List<string>();
            int n = Math.Max(Length(a), Length(b));
            int carry = 0;
            for (int i = 0; i < n; i++)
            {
                // For 999 + 1 the columns give 0, 0, 0 with a carry of 1 each time.
                int s = DigitFromRight(a, i) + DigitFromRight(b, i) + carry;
                carry = s / 10;
                front.Add((s % 10).ToString(CultureInfo.InvariantCulture));
            }
            // Written even when it is 0, as Make removes the leading zero; for 999 + 1 it supplies
            // the 1 of 1000.
            front.Add(carry.ToString(CultureInfo.InvariantCulture));
            return Make(Written(front));
        }
        if (IsPositive(a))
            return Sub(a, Abs(b));
        if (IsPositive(b))
            return Sub(b, Abs(a));
        return Sub(a, Abs(b));
    }

    public static RefNumber Sub(RefNumber a, RefNumber b)
    {
        // The zero and equality shortcuts come first, so the sign cases below deal with two
        // different nonzero values.
        if (Equal(a, b))
            return Make("0");
        // Hands back the operand itself, which also lets Rem return its dividend when the quotient
        // is zero.
        if (Equal(b, Zero))
            return a;
        if (Equal(a, Zero) && !IsPositive(b))
            return Abs(b);
        if (Equal(a, Zero))
            return Make("-" + b.Body);
        bool ap = IsPositive(a), bp = IsPositive(b);
        // Column subtraction requires a to be the larger, so that no borrow is left after its top
        // digit. The smaller-minus-larger case below swaps the operands and adds a minus.
        if (ap && bp && Greater(a, b))
        {
            var front = new List<string>();
            int borrow = 0;
            for (int i = 0; i < Length(a); i++)
            {
                // For 1000 - 1 the digits come out as 9, 9, 9, 0, and Make drops the leading zero.
                int d = DigitFromRight(a, i) - DigitFromRight(b, i) - borrow;
                if (d < 0)
                {
                    d += 10;
                    borrow = 1;
                }
                else
                {
                    borrow = 0;
                }
                front.Add(d.ToString(CultureInfo.InvariantCulture));
            }
            return Make(Written(front));
        }
        if (ap && bp && Less(a, b))
            return Make("-" + Sub(b, a).Body);
        // Both negative: -3 - (-5) becomes 5 - 3.
        if (!ap && !bp)
            return Sub(Abs(b), Abs(a));
        if (ap && !bp)
            return Add(a, Abs(b));
        return Make("-" + Add(Abs(a), b).Body);
    }

    public static RefNumber Mul(RefNumber a, RefNumber b)
    {
        if (Equal(a, Zero) || Equal(b, Zero))
            return Zero;
        bool ap = IsPositive(a), bp = IsPositive(b);
        // Adds one row for each digit of b, shifted by j zeros: 12 * 34 is 48 + 360 = 408. Other
        // signs are reduced to this case by taking magnitudes.
        if (ap && bp)
        {
            RefNumber total = Zero;
            for (int j = 0; j < Length(b); j++)
            {
                var front = new List<string>();
                long carry = 0;
                for (int i = 0; i < Length(a); i++)
                {
                    long p = (long)DigitFromRight(a, i) * DigitFromRight(b, j) + carry;
                    front.Add((p % 10).ToString(CultureInfo.InvariantCulture));
                    carry = p / 10;
                }
                if (carry != 0)
                    front.Add(carry.ToString(CultureInfo.InvariantCulture));
                total = Add(total, Make(Written(front) + new string('0', j)));
            }
            return total;
        }
        if (ap != bp)
            return Make("-" + Mul(Abs(a), Abs(b)).Body);
        return Mul(Abs(a), Abs(b));
    }

    public static RefNumber Div(RefNumber a, RefNumber b)
    {
        if (Equal(b, Zero))
            throw new DivideByZeroException("除零错误！");
        if (Equal(a, Zero))
            return Zero;
        // Dividing by one returns the dividend object itself, not a copy.
        if (Equal(b, Make("1")))
            return a;
        bool ap = IsPositive(a), bp = IsPositive(b);
        if (ap && bp)
        {
            // Beyond giving the zero quotient early, this ensures a has at least as many digits as
            // b, so the reads of the leading digits below stay in range.
            if (Less(a, b))
                return Zero;
            string first = "";
            for (int i = 0; i < Length(b) - 1; i++)
                first += Digit(a, i).ToString(CultureInfo.InvariantCulture);
            // Starts with one digit fewer than b has, so the first digit brought down makes the
            // lengths equal. A one-digit divisor has nothing to preload.
            RefNumber current = Length(b) == 1 ? Zero : Make(first);
            var quotient = new StringBuilder();
            for (int i = Length(b) - 1; i < Length(a); i++)
            {
                // Make strips the zero left in front when the remainder was 0, which comparison by
                // length depends on. For 100 / 7 the values here are 1, 10 and 30, giving the
                // digits 0, 1 and 4.
                current = Make(current.Body + Digit(a, i).ToString(CultureInfo.InvariantCulture));
                bool found = false;
                // Looks for the first multiple of b that passes current and takes the digit before
                // it. With q = 0 the multiple is 0, which cannot exceed current, so q - 1 is not
                // negative.
                for (int q = 0; q <= 9; q++)
                {
                    RefNumber bq = Mul(b, Make(q));
                    if (Greater(bq, current))
                    {
                        quotient.Append((q - 1).ToString(CultureInfo.InvariantCulture));
                        current = Sub(current, Mul(b, Make(q - 1)));
                        found = true;
                        break;
                    }
                    if (Equal(bq, current))
                    {
                        quotient.Append(q.ToString(CultureInfo.InvariantCulture));
                        current = Zero;
                        found = true;
                        break;
                    }
                }
                // Even nine times b is below current. The remainder before the digit was brought
                // down is less than b, so no digit above 9 can be needed.
                if (!found)
                {
                    quotient.Append('9');
                    current = Sub(current, Mul(b, Make(9)));
                }
            }
            return Make(quotient.ToString());
        }
        // The magnitudes are divided and the sign put back, which cuts toward zero; for -1 / 3 the
        // text "-0" becomes "0" in Make.
        if (ap != bp)
            return Make("-" + Div(Abs(a), Abs(b)).Body);
        return Div(Abs(a), Abs(b));
    }

    /// <summary>
    /// With a quotient cut toward zero, the remainder follows the dividend's sign: -7 by 2 gives -7
    /// - (-6) = -1.
    /// </summary>
    public static RefNumber Rem(RefNumber a, RefNumber b) => Sub(a, Mul(Div(a, b), b));

    /// <summary>The texts put in front one after the other, read in written order.</summary>
    private static string Written(List<string> putInFront)
    {
        var written = new StringBuilder();
        for (int i = putInFront.Count - 1; i >= 0; i--)
            written.Append(putInFront[i]);
        return written.ToString();
    }
}

/// <summary>The decimal-real algorithms written out plainly on top of <see cref="LiteralInt"/>.</summary>
internal static class LiteralFloat
{
    public static RefNumber Make(string? text) => new(string.IsNullOrEmpty(text) ? "0" : Trim(text));

    public static string Trim(string text)
    {
        text = text.Trim();
        if (text.Length == 0)
            throw new FormatException("blank");
        if (text.StartsWith('+'))
            text = text.Substring(1);
        // Trailing zeros are removed only when there is a point, since dropping them from "100"
        // would change the value. The loop stops at the point, which then goes too: "2.000"
        // becomes "2." and then "2".
        if (text.Contains('.'))
        {
            while (text.EndsWith('0'))
                text = text.Substring(0, text.Length - 1);
            if (text.EndsWith('.'))
                text = text.Substring(0, text.Length - 1);
        }
        var result = new StringBuilder();
        bool leading = true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A minus is copied without ending the run of leading zeros, so zeros after the sign
            // are still dropped.
            if (!leading || c == '-')
            {
                result.Append(c);
            }
            else if (c == '0')
            {
                // A zero survives only as the last character or just before the point: "00.5"
                // becomes "0.5". Text such as ".5" has no such zero and stays as it is.
                if (i == text.Length - 1 || text[i + 1] == '.')
                {
                    result.Append(c);
                    leading = false;
                }
            }
            else
            {
                result.Append(c);
                leading = false;
            }
        }
        return result.ToString() == "-0" ? "0" : result.ToString();
    }

    /// <summary>
    /// Returns 0 when there is no nonzero digit, so zero is treated as if its first character were
    /// significant.
    /// </summary>
    private static int FirstSignificant(RefNumber x)
    {
        for (int i = 0; i < x.Body.Length; i++)
        {
            if (x.Body[i] >= '1' && x.Body[i] <= '9')
                return i;
        }
        return 0;
    }

    public static long DotIndex(RefNumber x)
    {
        int k = FirstSignificant(x), p = x.Body.IndexOf('.');
        if (p < 0)
            return x.Body.Length - k;
        // The point takes up one index itself, so 1 is added back when the first nonzero digit
        // lies after it. For "0.045", k is 3 and p is 1, giving -1; for "-12.05", 3 - 1 gives 2.
        return p - k + (k > p ? 1 : 0);
    }

    public static string Significant(RefNumber x) => LiteralInt.Make(x.Body.Substring(FirstSignificant(x)).Replace(".", "")).Body;

    public static string IntPart(RefNumber x)
    {
        long dot = DotIndex(x);
        string digits = Significant(x);
        // The limit matters for an untrimmed body such as "000", where the index is 3 but only one
        // digit is left.
        return dot <= 0 ? "0" : digits.Substring(0, (int)Math.Min(dot, digits.Length));
    }

    public static string FloatPart(RefNumber x)
    {
        long dot = DotIndex(x);
        string digits = Significant(x);
        if (dot >= digits.Length)
            return "0";
        if (dot == 0)
            return digits;
        if (dot > 0)
            return digits.Substring((int)dot);
        // A negative index counts the zeros between the point and the first nonzero digit, which
        // Significant dropped: "45" with index -1 becomes "045".
        return new string('0', (int)-dot) + digits;
    }

    /// <summary>
    /// FloatPart returns "0" when there is no fraction, and that must count as no digits or Aligned
    /// would pad too little.
    /// </summary>
    public static int FloatPartLength(RefNumber x) => FloatPart(x) == "0" ? 0 : FloatPart(x).Length;

    public static RefNumber Abs(RefNumber x) => x.Body.StartsWith('-') || x.Body.StartsWith('+') ? Make(x.Body.Substring(1)) : x;

    public static bool Greater(RefNumber a, RefNumber b)
    {
        bool ap = LiteralInt.IsPositive(a), bp = LiteralInt.IsPositive(b);
        if (ap && !bp)
            return true;
        if (!ap && bp)
            return false;
        // For two negatives the one with the smaller magnitude is greater, so the magnitudes are
        // compared in swapped order.
        if (!ap)
            return Greater(Abs(b), Abs(a));
        RefNumber ia = LiteralInt.Make(IntPart(a)), ib = LiteralInt.Make(IntPart(b));
        if (LiteralInt.Greater(ia, ib))
            return true;
        if (LiteralInt.Greater(ib, ia))
            return false;
        string fa = FloatPart(a), fb = FloatPart(b);
        // Padding on the right gives both fractions the same scale: 05 against 5 becomes 5 against
        // 50 once read as integers.
        int width = Math.Max(fa.Length, fb.Length);
        return LiteralInt.Greater(LiteralInt.Make(fa.PadRight(width, '0')), LiteralInt.Make(fb.PadRight(width, '0')));
    }

    public static bool Equal(RefNumber a, RefNumber b) => !Greater(a, b) && !Greater(b, a);

    /// <summary>
    /// Multiplies by ten to the power n by dropping the point and adding zeros: "2.5" with n = 2
    /// becomes "250". n must not be below the value's own fraction length, or the zero count turns
    /// negative and throws.
    /// </summary>
    private static string Aligned(RefNumber x, int n) => x.Body.Replace(".", "") + new string('0', n - FloatPartLength(x));

    /// <summary>
    /// Divides r by ten to the power n: "25" with n = 2 gives 0.25, "2" with n = 3 gives 0.002, and
    /// "3375" with n = 3 gives 3.375. With n = 0 the text ends in a point, which shields integer
    /// zeros from trimming, so "10." becomes "10".
    /// </summary>
    private static RefNumber PlacePoint(RefNumber r, int n)
    {
        int d = LiteralInt.Length(r);
        bool negative = r.Body.StartsWith('-');
        string digits = r.Body.Substring(r.Body.Length - d);
        if (d == n)
            return Make((negative ? "-" : "") + "0." + digits);
        if (d < n)
            return Make((negative ? "-0." : "0.") + new string('0', n - d) + digits);
        return Make(r.Body.Substring(0, r.Body.Length - n) + "." + r.Body.Substring(r.Body.Length - n));
    }

    private static readonly RefNumber Zero = new("0");

    public static RefNumber Add(RefNumber a, RefNumber b)
    {
        // A zero operand returns the other one as the same object, without aligning anything.
        if (Equal(a, Zero))
            return b;
        if (Equal(b, Zero))
            return a;
        int n = Math.Max(FloatPartLength(a), FloatPartLength(b));
        return PlacePoint(LiteralInt.Add(LiteralInt.Make(Aligned(a, n)), LiteralInt.Make(Aligned(b, n))), n);
    }

    public static RefNumber Sub(RefNumber a, RefNumber b)
    {
        if (Equal(b, Zero))
            return a;
        // Flips the sign of b, so that subtraction can reuse Add.
        RefNumber negated = LiteralInt.IsPositive(b) ? Make("-" + Abs(b).Body) : Abs(b);
        return Add(a, negated);
    }

    public static RefNumber Mul(RefNumber a, RefNumber b)
    {
        int n = Math.Max(FloatPartLength(a), FloatPartLength(b));
        // Both factors are scaled by n digits, so the product carries 2n: 1.5 * 2.25 is 150 * 225
        // = 33750, placed at four digits and trimmed to 3.375.
        return PlacePoint(LiteralInt.Mul(LiteralInt.Make(Aligned(a, n)), LiteralInt.Make(Aligned(b, n))), 2 * n);
    }

    public static RefNumber Div(RefNumber a, RefNumber b, int precision)
    {
        int n = Math.Max(FloatPartLength(a), FloatPartLength(b));
        // The common scale cancels in the quotient, so only the added precision zeros remain to be
        // placed. For 2 / 3 with precision 3, 2000 / 3 gives 666 and then 0.666, with further
        // digits cut off. A zero divisor throws in LiteralInt.Div.
        RefNumber dividend = LiteralInt.Make(Aligned(a, n) + new string('0', precision));
        return PlacePoint(LiteralInt.Div(dividend, LiteralInt.Make(Aligned(b, n))), precision);
    }
}
