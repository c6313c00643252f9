using System.Globalization;
using Scripting;

namespace Sqrt;

/// <summary>
/// The operands an operator takes besides the big-number types, and the error for any other. An integer counts
/// by its decimal text, a float by the shortest decimal text that reads back as it (written without an exponent),
/// a string by itself when it is a digit text.
/// </summary>
internal static class Operands
{
    private const int QUOTED_LENGTH = 40;

    /// <summary>The canonical-to-be text of an integer operand, or null when the operand is no integer.</summary>
    internal static string? IntegerText(object? operand)
    {
        string? text = NumberText(operand);
        return text is not null && IsDigitText(text, allowPoint: false) ? text : null;
    }

    /// <summary>The text of a real operand, or null when the operand is no number.</summary>
    internal static string? RealText(object? operand)
    {
        string? text = NumberText(operand);
        return text is not null && IsDigitText(text, allowPoint: true) ? text : null;
    }

    internal static ArgumentException Bad(object? operand, int position, string op, string expected) =>
        new($"bad argument #{position} to '{op}' ({expected} expected, got {Describe(operand)})");

    private static string? NumberText(object? operand) => operand switch
    {
        string s => s,
        long or int or short or sbyte or ulong or uint or ushort or byte => Convert.ToString(operand, CultureInfo.InvariantCulture),
        double d when double.IsFinite(d) => PlainText(d),
        _ => null,
    };

    /// <summary>An optional sign and decimal digits, with blanks around and, for reals, at most one point.</summary>
    private static bool IsDigitText(string text, bool allowPoint)
    {
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && (s[0] == '+' || s[0] == '-'))
            s = s[1..];
        int point = allowPoint ? s.IndexOf('.') : -1;
        if (point >= 0)
            s = string.Concat(s[..point], s[(point + 1)..]);
        return !s.IsEmpty && !s.ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>The shortest round-trip text of <paramref name="d"/> with any exponent written out as zeros.</summary>
    private static string PlainText(double d)
    {
        string shortest = d.ToString("R", CultureInfo.InvariantCulture);
        int e = shortest.IndexOf('E');
        if (e < 0)
            return shortest;
        int exponent = int.Parse(shortest.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        ReadOnlySpan<char> mantissa = shortest.AsSpan(0, e);
        string sign = mantissa[0] == '-' ? "-" : "";
        mantissa = mantissa[sign.Length..];
        int point = mantissa.IndexOf('.');
        string digits = point < 0 ? mantissa.ToString() : string.Concat(mantissa[..point], mantissa[(point + 1)..]);
        int whole = (point < 0 ? mantissa.Length : point) + exponent;
        string body = whole <= 0 ? "0." + new string('0', -whole) + digits
            : whole >= digits.Length ? digits + new string('0', whole - digits.Length)
            : digits[..whole] + "." + digits[whole..];
        return sign + body;
    }

    private static string Describe(object? operand) => operand switch
    {
        null => "nil",
        bool => "boolean",
        double d => "number " + d.ToString("R", CultureInfo.InvariantCulture),
        string s => "string \"" + (s.Length > QUOTED_LENGTH ? s[..QUOTED_LENGTH] + "…" : s) + "\"",
        LuaTable => "table",
        ScriptFunction => "function",
        ComputeStringInt n => operand.GetType().Name + " " + n.Body,
        _ => operand.GetType().Name,
    };
}
