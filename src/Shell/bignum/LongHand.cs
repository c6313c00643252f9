/*
 * Works out sums, differences, products and quotients column by column on decimal text, for
 * operands that ComputeStringInt does not treat as plain. Each operation settles the zero and sign
 * cases first, passing sign-free operands back to ComputeStringInt, so the column loops see only
 * positive operands. Products are totals of shifted rows, and quotients come from trial
 * multiplication and subtraction. Results leave through the ComputeStringInt text constructor,
 * whose trimming removes the leading zeros that the loops may write.
 */
using System.Globalization;

namespace Sqrt;

/// <summary>
/// The digit-by-digit algorithms of <see cref="ComputeStringInt"/>, used for texts that are not plain digits:
/// every character takes part as its code minus that of "0", and every digit written is the decimal text of
/// the column's value. Sub-steps go back through <see cref="ComputeStringInt"/>, so plain intermediate values
/// take the fast path with the same results. Digits are collected least significant first and reversed once,
/// so no text is rebuilt per digit.
/// </summary>
internal static class LongHand
{
    /// <summary>Digit <paramref name="i"/> counted from the least significant, 0 beyond the length.</summary>
    private static int DigitFromRight(ComputeStringInt x, int i) => i < x.Length ? x[x.Length - 1 - i] : 0;

    /// <summary>
    /// Compares by sign, then length, then digits; "-0" passes because IsPositive counts it as
    /// positive and its single digit matches.
    /// </summary>
    private static bool IsZero(ComputeStringInt x) => ComputeStringInt.NumericEquals(x, ComputeStringInt.Zero);

    private static readonly ComputeStringInt One = new("1");

    /// <summary>
    /// The magnitude must not begin with "-", as only one sign is understood; a magnitude of "0"
    /// becomes "-0", which the constructor turns into "0".
    /// </summary>
    private static ComputeStringInt Negated(ComputeStringInt magnitude) => new("-" + magnitude.Body);

    internal static ComputeStringInt Add(ComputeStringInt a, ComputeStringInt b)
    {
        bool aPositive = a.IsPositive, bPositive = b.IsPositive;
        if (aPositive && bPositive)
        {
            var digits = new ReversedText();
            int n = Math.Max(a.Length, b.Length), carry = 0;
            for (int i = 0; i < n; i++)
            {
                // For 95 + 7 the columns give 12 (write 2, carry 1), then 10 (write 0, carry 1),
                // and the last carry makes "102".
                int s = DigitFromRight(a, i) + DigitFromRight(b, i) + carry;
                carry = s / 10;
                digits.Put(s % 10);
            }
            // Written even when 0, since the constructor trims it; with non-digit characters it
            // can exceed 9 and then takes several characters.
            digits.Put(carry);
            return new ComputeStringInt(digits.ToString());
        }
        if (aPositive)
            return ComputeStringInt.Subtract(a, b.Absolute());
        if (bPositive)
            return ComputeStringInt.Subtract(b, a.Absolute());
        // Both are negative: -3 + -4 becomes -3 - 4, which Subtract turns into -(3 + 4).
        return ComputeStringInt.Subtract(a, b.Absolute());
    }

    internal static ComputeStringInt Subtract(ComputeStringInt a, ComputeStringInt b)
    {
        // Must precede the swap below: equal operands are not greater either way round, so they
        // would be exchanged without end.
        if (ComputeStringInt.NumericEquals(a, b))
            return new ComputeStringInt();
        if (IsZero(b))
            return a;
        bool aPositive = a.IsPositive, bPositive = b.IsPositive;
        if (IsZero(a))
            return bPositive ? Negated(b) : b.Absolute();
        if (aPositive && bPositive)
        {
            // Equality is already ruled out, so b is larger here and one swap suffices: 3 - 5
            // becomes -(5 - 3).
            if (!ComputeStringInt.GreaterThan(a, b))
                return Negated(ComputeStringInt.Subtract(b, a));
            var digits = new ReversedText();
            int borrow = 0;
            // a is the larger, so its length covers every digit of b. For 102 - 7 the columns give
            // 5, 9 and 0, and "095" is trimmed to "95".
            for (int i = 0; i < a.Length; i++)
            {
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
                digits.Put(d);
            }
            return new ComputeStringInt(digits.ToString());
        }
        // -3 - -5 becomes 5 - 3.
        if (!aPositive && !bPositive)
            return ComputeStringInt.Subtract(b.Absolute(), a.Absolute());
        if (aPositive)
            return ComputeStringInt.Add(a, b.Absolute());
        return Negated(ComputeStringInt.Add(a.Absolute(), b));
    }

    internal static ComputeStringInt Multiply(ComputeStringInt a, ComputeStringInt b)
    {
        if (IsZero(a) || IsZero(b))
            return ComputeStringInt.Zero;
        bool aPositive = a.IsPositive, bPositive = b.IsPositive;
        if (!aPositive || !bPositive)
        {
            ComputeStringInt product = ComputeStringInt.Multiply(a.Absolute(), b.Absolute());
            return aPositive == bPositive ? product : Negated(product);
        }
        ComputeStringInt total = ComputeStringInt.Zero;
        for (int j = 0; j < b.Length; j++)
        {
            // These are long because a character code minus that of "0" can reach 65487, and the
            // product of two such digits overflows an int.
            long bDigit = DigitFromRight(b, j), carry = 0;
            var row = new ReversedText();
            for (int i = 0; i < a.Length; i++)
            {
                long p = DigitFromRight(a, i) * bDigit + carry;
                row.Put(p % 10);
                carry = p / 10;
            }
            if (carry != 0)
                row.Put(carry);
            // The j zeros shift the row to its place: 12 x 34 adds "48" and "360" to give 408.
            total = ComputeStringInt.Add(total, new ComputeStringInt(row.ToString() + new string('0', j)));
        }
        return total;
    }

    internal static ComputeStringInt Divide(ComputeStringInt a, ComputeStringInt b)
    {
        // Tested before the dividend, so 0 / 0 throws as well.
        if (IsZero(b))
            throw new DivideByZeroException(ComputeStringInt.DIVIDE_BY_ZERO);
        if (IsZero(a))
            return ComputeStringInt.Zero;
        if (ComputeStringInt.NumericEquals(b, One))
            return a;
        bool aPositive = a.IsPositive, bPositive = b.IsPositive;
        if (!aPositive || !bPositive)
        {
            // Dividing magnitudes and adding the sign afterwards truncates toward zero: -7 / 2
            // gives -3.
            ComputeStringInt quotient = ComputeStringInt.Divide(a.Absolute(), b.Absolute());
            return aPositive == bPositive ? quotient : Negated(quotient);
        }
        // Also ensures that a has at least as many digits as b, which LongDivision relies on when
        // it indexes a.
        if (ComputeStringInt.GreaterThan(b, a))
            return ComputeStringInt.Zero;
        return LongDivision(a, b);
    }

    /// <summary>
    /// Needs a &gt;= b &gt; 0. For 1234 / 12 it starts with "1", then takes 12 (digit 1, rest 0), 3
    /// (digit 0, rest 3) and 34 (digit 2, rest 10), giving "102"; the final rest is dropped.
    /// </summary>
    private static ComputeStringInt LongDivision(ComputeStringInt a, ComputeStringInt b)
    {
        var leading = new System.Text.StringBuilder();
        for (int i = 0; i < b.Length - 1; i++)
            leading.Append(DigitText(a[i]));
        ComputeStringInt current = b.Length == 1 ? ComputeStringInt.Zero : new ComputeStringInt(leading.ToString());
        var quotient = new System.Text.StringBuilder();
        for (int i = b.Length - 1; i < a.Length; i++)
        {
            // Brings down the next digit. The constructor trims "03" to "3", which matters because
            // comparison ranks a longer text higher.
            current = new ComputeStringInt(current.Body + DigitText(a[i]));
            bool found = false;
            for (int q = 0; q <= 9 && !found; q++)
            {
                ComputeStringInt product = ComputeStringInt.Multiply(b, q);
                if (ComputeStringInt.GreaterThan(product, current))
                {
                    // The first product above the running remainder shows that the previous q was
                    // the digit.
                    quotient.Append(DigitText(q - 1));
                    current = ComputeStringInt.Subtract(current, ComputeStringInt.Multiply(b, q - 1));
                    found = true;
                }
                else if (ComputeStringInt.NumericEquals(product, current))
                {
                    quotient.Append(DigitText(q));
                    current = ComputeStringInt.Zero;
                    found = true;
                }
            }
            // Even 9 x b is below the remainder, so the digit is 9.
            if (!found)
            {
                quotient.Append('9');
                current = ComputeStringInt.Subtract(current, ComputeStringInt.Multiply(b, 9));
            }
        }
        return new ComputeStringInt(quotient.ToString());
    }

    /// <summary>
    /// Entry d + 19 holds the text of d, so index 0 is -19 and index 38 is 19; other values are
    /// formatted on demand.
    /// </summary>
    private static readonly string[] SmallDigitTexts = Enumerable.Range(-19, 39).Select(d => d.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string DigitText(long digit) =>
        digit is >= -19 and <= 19 ? SmallDigitTexts[digit + 19] : digit.ToString(CultureInfo.InvariantCulture);

    /// <summary>Collects digit texts from the least significant end and reads them out in written order.</summary>
    private sealed class ReversedText
    {
        private readonly System.Text.StringBuilder _reversed = new();

        public void Put(long digit)
        {
            if (digit is >= 0 and <= 9)
            {
                _reversed.Append((char)('0' + digit));
                return;
            }
            // A longer text goes in backwards, 12 as '2' then '1', so that the single reversal in
            // ToString restores its order.
            string text = DigitText(digit);
            for (int i = text.Length - 1; i >= 0; i--)
                _reversed.Append(text[i]);
        }

        public override string ToString()
        {
            var chars = new char[_reversed.Length];
            _reversed.CopyTo(0, chars, chars.Length);
            Array.Reverse(chars);
            return new string(chars);
        }
    }
}
