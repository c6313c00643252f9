/*
 * Does arithmetic on non-negative decimal texts one digit at a time, as a slow reference to time
 * against. Add, Subtract and Multiply work from the last digit with a carry or borrow; Divide is
 * long division on top of Multiply and Subtract, and Remainder builds on Divide. Greater takes the
 * longer text as the larger number, so operands need to come without leading zeros and computed
 * results are trimmed.
 */
namespace Bench.Bignum;

/// <summary>
/// What a straightforward port of the digit-by-digit algorithms costs: texts built by putting each digit in front,
/// rows of the schoolbook product added one by one, quotient digits found by trying 0 to 9. Non-negative digit texts only.
/// </summary>
internal static class StraightforwardPort
{
    /// <summary>
    /// Positions past the front read as 0, which lets operands of unequal length be added or
    /// subtracted.
    /// </summary>
    private static int Digit(string s, int fromRight) => fromRight < s.Length ? s[s.Length - 1 - fromRight] - '0' : 0;

    private static string Trim(string s)
    {
        int zeros = 0;
        // Stops before the last digit, so "000" becomes "0" and not an empty text.
        while (zeros < s.Length - 1 && s[zeros] == '0')
            zeros++;
        return s.Substring(zeros);
    }

    private static bool Greater(string a, string b)
    {
        if (a.Length != b.Length)
            return a.Length > b.Length;
        return string.CompareOrdinal(a, b) > 0;
    }

    public static string Add(string a, string b)
    {
        string result = "";
        int carry = 0;
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            int s = Digit(a, i) + Digit(b, i) + carry;
            carry = s / 10;
            result = (s % 10) + result;
        }
        // 95 + 7 gives the digits "02" with carry 1, hence "102"; a carry of 0 is trimmed off
        // again.
        return Trim(carry + result);
    }

    /// <summary>a - b for a &gt;= b.</summary>
    public static string Subtract(string a, string b)
    {
        string result = "";
        int borrow = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Digit(a, i) - Digit(b, i) - borrow;
            borrow = d < 0 ? 1 : 0;
            result = (d < 0 ? d + 10 : d) + result;
        }
        return Trim(result);
    }

    public static string Multiply(string a, string b)
    {
        string total = "0";
        for (int j = 0; j < b.Length; j++)
        {
            string row = "";
            int carry = 0;
            for (int i = 0; i < a.Length; i++)
            {
                int p = Digit(a, i) * Digit(b, j) + carry;
                row = (p % 10) + row;
                carry = p / 10;
            }
            if (carry != 0)
                row = carry + row;
            total = Add(total, row + new string('0', j));
        }
        return Trim(total);
    }

    public static string Divide(string a, string b)
    {
        if (Greater(b, a))
            return "0";
        string current = b.Length == 1 ? "0" : a.Substring(0, b.Length - 1);
        string quotient = "";
        for (int i = b.Length - 1; i < a.Length; i++)
        {
            current = Trim(current + a[i]);
            int q = 0;
            // Stops at the first q whose product reaches current, then steps back if it overshot:
            // for 30 / 7, q stops at 5 (35) and becomes 4, leaving 2.
            while (q <= 9 && Greater(current, Multiply(b, q.ToString())))
                q++;
            if (q > 9 || Greater(Multiply(b, q.ToString()), current))
                q--;
            quotient += q;
            current = Subtract(current, Multiply(b, q.ToString()));
        }
        return Trim(quotient);
    }

    public static string Remainder(string a, string b) => Subtract(a, Multiply(Divide(a, b), b));
}
