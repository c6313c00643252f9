using System.Globalization;
using System.Numerics;

namespace Sqrt;

/// <summary>
/// A signed integer of unlimited size held as its decimal text. Operators never change their operands;
/// a result may be an operand itself (a - 0, a / 1, a % b with |a| &lt; |b|) or the shared <see cref="Zero"/>.
/// Texts of plain digits are computed through <see cref="BigInteger"/>; any other text (non-digit characters,
/// a <see cref="Body"/> written unnormalised) goes through the digit-by-digit algorithms of <see cref="LongHand"/>,
/// which give the same text for plain digits.
/// </summary>
[Scripting.ScriptExport]
public class ComputeStringInt
{
    internal const string DIVIDE_BY_ZERO = "除零错误！";

    /// <summary>The value 0, shared; its <see cref="Body"/> cannot be written.</summary>
    public static ComputeStringInt Zero { get; } = new();

    private string _body;
    private TextKind _kind;
    private BigInteger? _value;

    private enum TextKind : byte { Unknown, Plain, Odd }

    /// <summary>The value 0.</summary>
    public ComputeStringInt() => _body = "0";

    /// <summary>"0" for an absent or empty text, otherwise the canonical form of the text (see <see cref="Trim(string)"/>).</summary>
    public ComputeStringInt(string? numStr) => _body = string.IsNullOrEmpty(numStr) ? "0" : Trim(numStr);

    private ComputeStringInt(BigInteger value)
    {
        _body = value.ToString(CultureInfo.InvariantCulture);
        _value = value;
        _kind = TextKind.Plain;
    }

    /// <summary>The value's text: an optional "-" and decimal digits. Writing stores the text unchanged.</summary>
    public string Body
    {
        get => _body;
        set
        {
            if (ReferenceEquals(this, Zero))
                throw new InvalidOperationException("ComputeStringInt.Zero is shared by every computation and cannot be changed; construct a new value instead.");
            _body = value ?? "0";
            _kind = TextKind.Unknown;
            _value = null;
        }
    }

    /// <summary>True unless the text begins with "-" followed by something other than zeros (zero counts as positive).</summary>
    public bool IsPositive => _body.Length < 2 || _body[0] != '-' || !_body.AsSpan(1).ContainsAnyExcept('0');

    /// <summary>Number of characters after a leading "+" or "-" (the digit count).</summary>
    public int Length => _body.Length - SignLength;

    /// <summary>The digit at <paramref name="index"/>, 0 being the most significant, as its character code minus that of "0".</summary>
    public int this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"A digit index runs from 0 to Length - 1 ({Length - 1}) for \"{_body}\".");
            return _body[SignLength + index] - '0';
        }
    }

    private int SignLength => _body.Length > 0 && (_body[0] == '-' || _body[0] == '+') ? 1 : 0;

    /// <summary>True when <see cref="Body"/> is canonical plain digits, so that the fast representation gives the same results.</summary>
    internal bool IsPlain
    {
        get
        {
            if (_kind == TextKind.Unknown)
                _kind = IsPlainDigits(_body) ? TextKind.Plain : TextKind.Odd;
            return _kind == TextKind.Plain;
        }
    }

    /// <summary>The number of a plain text, parsed on first use.</summary>
    private BigInteger Value => _value ??= BigInteger.Parse(_body, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static bool IsPlainDigits(string s)
    {
        int start = s.Length > 0 && s[0] == '-' ? 1 : 0;
        if (start == s.Length)
            return false;
        if (s[start] == '0')
            return s.Length == 1;
        return !s.AsSpan(start).ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>
    /// The canonical text: no surrounding white space, no "+", no leading zeros, "0" for zero, "-" only before a nonzero magnitude.
    /// Characters are not validated.
    /// </summary>
    /// <exception cref="FormatException">The text is empty or only white space.</exception>
    public static string Trim(string numStr)
    {
        ReadOnlySpan<char> text = (numStr ?? "").AsSpan().Trim();
        if (text.IsEmpty)
            throw new FormatException("A decimal number cannot be made from an empty or blank text; pass digits such as \"0\".");
        if (text[0] == '+')
            text = text[1..];
        bool negative = text.Length > 0 && text[0] == '-';
        ReadOnlySpan<char> magnitude = negative ? text[1..] : text;
        int zeros = magnitude.IndexOfAnyExcept('0');
        if (zeros < 0)
            return "0";
        ReadOnlySpan<char> rest = magnitude[zeros..];
        if (negative)
            return rest.Length + 1 == numStr!.Length && numStr[0] == '-' ? numStr : string.Concat("-", rest);
        return rest.Length == numStr!.Length ? numStr : rest.ToString();
    }

    /// <summary>Replaces <see cref="Body"/> with its canonical form.</summary>
    public virtual void Trim() => Body = Trim(_body);

    /// <summary>The value without its sign: a new value, or this value itself when its text has no sign.</summary>
    public virtual ComputeStringInt Absolute() => SignLength == 1 ? new ComputeStringInt(_body[1..]) : this;

    public override string ToString() => _body;

    public ComputeStringFloat ToComputeStringFloat() => new(_body);

    /// <summary>Object identity; numeric equality is the == operator.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static implicit operator ComputeStringInt(string? numStr) => new(numStr);

    public static implicit operator ComputeStringInt(long n) => new(new BigInteger(n));

    public static implicit operator string(ComputeStringInt value) => value._body;

    // ---- arithmetic ----

    internal static ComputeStringInt Add(ComputeStringInt a, ComputeStringInt b) =>
        a.IsPlain && b.IsPlain ? new ComputeStringInt(a.Value + b.Value) : LongHand.Add(a, b);

    internal static ComputeStringInt Subtract(ComputeStringInt a, ComputeStringInt b)
    {
        if (!a.IsPlain || !b.IsPlain)
            return LongHand.Subtract(a, b);
        if (a._body == b._body)
            return new ComputeStringInt();
        if (b._body == "0")
            return a;
        return new ComputeStringInt(a.Value - b.Value);
    }

    internal static ComputeStringInt Multiply(ComputeStringInt a, ComputeStringInt b)
    {
        if (!a.IsPlain || !b.IsPlain)
            return LongHand.Multiply(a, b);
        if (a._body == "0" || b._body == "0")
            return Zero;
        return new ComputeStringInt(a.Value * b.Value);
    }

    internal static ComputeStringInt Divide(ComputeStringInt a, ComputeStringInt b)
    {
        if (!a.IsPlain || !b.IsPlain)
            return LongHand.Divide(a, b);
        if (b._body == "0")
            throw new DivideByZeroException(DIVIDE_BY_ZERO);
        if (a._body == "0")
            return Zero;
        if (b._body == "1")
            return a;
        BigInteger quotient = BigInteger.Divide(a.Value, b.Value);
        // The long-hand rules hand back the shared Zero when the divisor's magnitude exceeds the dividend's,
        // except with exactly one negative operand, where the quotient is rebuilt from "-" and the digits.
        bool sameSign = a._body[0] == '-' == (b._body[0] == '-');
        if (quotient.IsZero && sameSign)
            return Zero;
        return new ComputeStringInt(quotient);
    }

    internal static ComputeStringInt Remainder(ComputeStringInt a, ComputeStringInt b)
    {
        if (!a.IsPlain || !b.IsPlain)
            return Subtract(a, Multiply(Divide(a, b), b));
        if (b._body == "0")
            throw new DivideByZeroException(DIVIDE_BY_ZERO);
        if (a._body == "0")
            return new ComputeStringInt();
        BigInteger remainder = BigInteger.Remainder(a.Value, b.Value);
        // a - 0 x b is a itself.
        return remainder == a.Value ? a : new ComputeStringInt(remainder);
    }

    /// <summary>a &gt; b, digit by digit; every other comparison derives from it.</summary>
    internal static bool GreaterThan(ComputeStringInt a, ComputeStringInt b)
    {
        bool aPositive = a.IsPositive, bPositive = b.IsPositive;
        if (aPositive != bPositive)
            return aPositive;
        int aLength = a.Length, bLength = b.Length;
        if (aLength != bLength)
            return aPositive ? aLength > bLength : aLength < bLength;
        ReadOnlySpan<char> aDigits = a._body.AsSpan(a.SignLength), bDigits = b._body.AsSpan(b.SignLength);
        for (int i = 0; i < aLength; i++)
        {
            if (aDigits[i] != bDigits[i])
                return aPositive ? aDigits[i] > bDigits[i] : aDigits[i] < bDigits[i];
        }
        return false;
    }

    internal static bool NumericEquals(ComputeStringInt a, ComputeStringInt b) => !GreaterThan(a, b) && !GreaterThan(b, a);

    /// <summary>An operand of another kind becomes an integer through its text; a real value keeps its own arithmetic.</summary>
    private static ComputeStringInt FromOther(object? other) =>
        other as ComputeStringInt ?? new ComputeStringInt(Convert.ToString(other, CultureInfo.InvariantCulture));

    public static ComputeStringInt operator +(ComputeStringInt a, ComputeStringInt b) => Add(a, b);
    public static ComputeStringInt operator +(ComputeStringInt a, object? b) => b is ComputeStringFloat f ? ComputeStringFloat.Add(a.ToComputeStringFloat(), f) : Add(a, FromOther(b));
    public static ComputeStringInt operator +(object? a, ComputeStringInt b) => a is ComputeStringFloat f ? ComputeStringFloat.Add(f, b.ToComputeStringFloat()) : Add(FromOther(a), b);

    public static ComputeStringInt operator -(ComputeStringInt a, ComputeStringInt b) => Subtract(a, b);
    public static ComputeStringInt operator -(ComputeStringInt a, object? b) => b is ComputeStringFloat f ? ComputeStringFloat.Subtract(a.ToComputeStringFloat(), f) : Subtract(a, FromOther(b));
    public static ComputeStringInt operator -(object? a, ComputeStringInt b) => a is ComputeStringFloat f ? ComputeStringFloat.Subtract(f, b.ToComputeStringFloat()) : Subtract(FromOther(a), b);

    public static ComputeStringInt operator *(ComputeStringInt a, ComputeStringInt b) => Multiply(a, b);
    public static ComputeStringInt operator *(ComputeStringInt a, object? b) => b is ComputeStringFloat f ? ComputeStringFloat.Multiply(a.ToComputeStringFloat(), f) : Multiply(a, FromOther(b));
    public static ComputeStringInt operator *(object? a, ComputeStringInt b) => a is ComputeStringFloat f ? ComputeStringFloat.Multiply(f, b.ToComputeStringFloat()) : Multiply(FromOther(a), b);

    /// <summary>Quotient truncated toward zero.</summary>
    /// <exception cref="DivideByZeroException">"除零错误！" when the divisor is zero.</exception>
    public static ComputeStringInt operator /(ComputeStringInt a, ComputeStringInt b) => Divide(a, b);
    public static ComputeStringInt operator /(ComputeStringInt a, object? b) => b is ComputeStringFloat f ? ComputeStringFloat.Divide(a.ToComputeStringFloat(), f) : Divide(a, FromOther(b));
    public static ComputeStringInt operator /(object? a, ComputeStringInt b) => a is ComputeStringFloat f ? ComputeStringFloat.Divide(f, b.ToComputeStringFloat()) : Divide(FromOther(a), b);

    /// <summary>a - (a / b) x b: the sign follows a.</summary>
    /// <exception cref="DivideByZeroException">"除零错误！" when the divisor is zero.</exception>
    public static ComputeStringInt operator %(ComputeStringInt a, ComputeStringInt b) => Remainder(a, b);
    public static ComputeStringInt operator %(ComputeStringInt a, object? b) => Remainder(a, FromOther(b));
    public static ComputeStringInt operator %(object? a, ComputeStringInt b) => Remainder(FromOther(a), b);

    public static bool operator >(ComputeStringInt a, ComputeStringInt b) => GreaterThan(a, b);
    public static bool operator >(ComputeStringInt a, object? b) => b is ComputeStringFloat f ? ComputeStringFloat.GreaterThan(a.ToComputeStringFloat(), f) : GreaterThan(a, FromOther(b));
    public static bool operator >(object? a, ComputeStringInt b) => a is ComputeStringFloat f ? ComputeStringFloat.GreaterThan(f, b.ToComputeStringFloat()) : GreaterThan(FromOther(a), b);

    public static bool operator <(ComputeStringInt a, ComputeStringInt b) => b > a;
    public static bool operator <(ComputeStringInt a, object? b) => b > a;
    public static bool operator <(object? a, ComputeStringInt b) => b > a;

    public static bool operator >=(ComputeStringInt a, ComputeStringInt b) => !(b > a);
    public static bool operator >=(ComputeStringInt a, object? b) => !(b > a);
    public static bool operator >=(object? a, ComputeStringInt b) => !(b > a);

    public static bool operator <=(ComputeStringInt a, ComputeStringInt b) => !(a > b);
    public static bool operator <=(ComputeStringInt a, object? b) => !(a > b);
    public static bool operator <=(object? a, ComputeStringInt b) => !(a > b);

    /// <summary>Numeric equality: neither is greater. A null operand is only equal to null.</summary>
    public static bool operator ==(ComputeStringInt? a, ComputeStringInt? b) =>
        a is null || b is null ? a is null && b is null : !(a > b) && !(b > a);
    public static bool operator ==(ComputeStringInt? a, object? b) => a is null || b is null ? a is null && b is null : !(a > b) && !(b > a);
    public static bool operator ==(object? a, ComputeStringInt? b) => a is null || b is null ? a is null && b is null : !(a > b) && !(b > a);

    public static bool operator !=(ComputeStringInt? a, ComputeStringInt? b) => !(a == b);
    public static bool operator !=(ComputeStringInt? a, object? b) => !(a == b);
    public static bool operator !=(object? a, ComputeStringInt? b) => !(a == b);
}
