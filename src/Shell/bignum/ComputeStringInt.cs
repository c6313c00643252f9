using System.Globalization;
using System.Numerics;

namespace Sqrt;

/// <summary>
/// A signed integer of unlimited size held as its decimal text. Operators never change their operands;
/// a result may be an operand itself (a - 0, a / 1, a % b with |a| &lt; |b|) or the shared <see cref="Zero"/>.
/// Texts of plain digits are computed through <see cref="BigInteger"/>, and a computed result keeps its number,
/// writing its text only when the text is read; any other text (non-digit characters, a <see cref="Body"/>
/// written unnormalised) goes through the digit-by-digit algorithms of <see cref="LongHand"/>, which give the
/// same text for plain digits.
/// </summary>
[Scripting.ScriptExport]
public class ComputeStringInt
{
    internal const string DIVIDE_BY_ZERO = "除零错误！";

    private const string EXPECTED = "ComputeStringInt, integer or integer digit text";

    /// <summary>The value 0, shared; its <see cref="Body"/> cannot be written.</summary>
    public static ComputeStringInt Zero { get; } = new();

    /// <summary>The text; null until first read for a computed result, which has <see cref="_value"/> instead.</summary>
    private string? _body;
    private TextKind _kind;
    private BigInteger? _value;

    private enum TextKind : byte { Unknown, Plain, Odd }

    /// <summary>The value 0.</summary>
    public ComputeStringInt() => _body = "0";

    /// <summary>"0" for an absent or empty text, otherwise the canonical form of the text (see <see cref="Trim(string)"/>).</summary>
    public ComputeStringInt(string? numStr) => _body = string.IsNullOrEmpty(numStr) ? "0" : Trim(numStr);

    private ComputeStringInt(BigInteger value)
    {
        _value = value;
        _kind = TextKind.Plain;
    }

    /// <summary>The value's text: an optional "-" and decimal digits. Writing stores the text unchanged.</summary>
    public string Body
    {
        get => _body ??= _value!.Value.ToString(CultureInfo.InvariantCulture);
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
    public bool IsPositive
    {
        get
        {
            if (_body is null)
                return _value!.Value.Sign >= 0;
            return _body.Length < 2 || _body[0] != '-' || !_body.AsSpan(1).ContainsAnyExcept('0');
        }
    }

    /// <summary>Number of characters after a leading "+" or "-" (the digit count).</summary>
    public int Length => Body.Length - SignLength;

    /// <summary>The digit at <paramref name="index"/>, 0 being the most significant, as its character code minus that of "0".</summary>
    public int this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"A digit index runs from 0 to Length - 1 ({Length - 1}) for \"{Body}\".");
            return Body[SignLength + index] - '0';
        }
    }

    private int SignLength => Body.Length > 0 && (Body[0] == '-' || Body[0] == '+') ? 1 : 0;

    /// <summary>True when <see cref="Body"/> is canonical plain digits, so that the fast representation gives the same results.</summary>
    internal bool IsPlain
    {
        get
        {
            if (_kind == TextKind.Unknown)
                _kind = IsPlainDigits(_body!) ? TextKind.Plain : TextKind.Odd;
            return _kind == TextKind.Plain;
        }
    }

    /// <summary>The number of a plain value, parsed from its text on first use.</summary>
    private BigInteger Value => _value ??= BigInteger.Parse(_body!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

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
    public virtual void Trim() => Body = Trim(Body);

    /// <summary>The value without its sign: a new value, or this value itself when its text has no sign.</summary>
    public virtual ComputeStringInt Absolute()
    {
        if (_body is null)
            return _value!.Value.Sign < 0 ? new ComputeStringInt(BigInteger.Negate(_value.Value)) : this;
        return SignLength == 1 ? new ComputeStringInt(_body[1..]) : this;
    }

    public override string ToString() => Body;

    public ComputeStringFloat ToComputeStringFloat() => new(Body);

    /// <summary>Object identity; numeric equality is the == operator.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static implicit operator ComputeStringInt(string? numStr) => new(numStr);

    public static implicit operator ComputeStringInt(long n) => new(new BigInteger(n));

    public static implicit operator string(ComputeStringInt value) => value.Body;

    // ---- arithmetic ----

    internal static ComputeStringInt Add(ComputeStringInt a, ComputeStringInt b) =>
        a.IsPlain && b.IsPlain ? new ComputeStringInt(a.Value + b.Value) : LongHand.Add(a, b);

    internal static ComputeStringInt Subtract(ComputeStringInt a, ComputeStringInt b)
    {
        if (!a.IsPlain || !b.IsPlain)
            return LongHand.Subtract(a, b);
        if (a.Value == b.Value)
            return new ComputeStringInt();
        if (b.Value.IsZero)
            return a;
        return new ComputeStringInt(a.Value - b.Value);
    }

    internal static ComputeStringInt Multiply(ComputeStringInt a, ComputeStringInt b)
    {
        if (!a.IsPlain || !b.IsPlain)
            return LongHand.Multiply(a, b);
        if (a.Value.IsZero || b.Value.IsZero)
            return Zero;
        return new ComputeStringInt(a.Value * b.Value);
    }

    internal static ComputeStringInt Divide(ComputeStringInt a, ComputeStringInt b)
    {
        if (!a.IsPlain || !b.IsPlain)
            return LongHand.Divide(a, b);
        if (b.Value.IsZero)
            throw new DivideByZeroException(DIVIDE_BY_ZERO);
        if (a.Value.IsZero)
            return Zero;
        if (b.Value.IsOne)
            return a;
        BigInteger quotient = BigInteger.Divide(a.Value, b.Value);
        // The long-hand rules hand back the shared Zero when the divisor's magnitude exceeds the dividend's,
        // except with exactly one negative operand, where the quotient is rebuilt from "-" and the digits.
        if (quotient.IsZero && a.Value.Sign == b.Value.Sign)
            return Zero;
        return new ComputeStringInt(quotient);
    }

    internal static ComputeStringInt Remainder(ComputeStringInt a, ComputeStringInt b)
    {
        if (!a.IsPlain || !b.IsPlain)
            return Subtract(a, Multiply(Divide(a, b), b));
        if (b.Value.IsZero)
            throw new DivideByZeroException(DIVIDE_BY_ZERO);
        if (a.Value.IsZero)
            return new ComputeStringInt();
        BigInteger remainder = BigInteger.Remainder(a.Value, b.Value);
        // a - 0 x b is a itself.
        return remainder == a.Value ? a : new ComputeStringInt(remainder);
    }

    /// <summary>a &gt; b, digit by digit; every other comparison derives from it.</summary>
    internal static bool GreaterThan(ComputeStringInt a, ComputeStringInt b)
    {
        // The numbers decide alike for plain values; a computed result keeps its text unwritten.
        if ((a._body is null || b._body is null) && a.IsPlain && b.IsPlain)
            return a.Value > b.Value;
        bool aPositive = a.IsPositive, bPositive = b.IsPositive;
        if (aPositive != bPositive)
            return aPositive;
        int aLength = a.Length, bLength = b.Length;
        if (aLength != bLength)
            return aPositive ? aLength > bLength : aLength < bLength;
        ReadOnlySpan<char> aDigits = a.Body.AsSpan(a.SignLength), bDigits = b.Body.AsSpan(b.SignLength);
        for (int i = 0; i < aLength; i++)
        {
            if (aDigits[i] != bDigits[i])
                return aPositive ? aDigits[i] > bDigits[i] : aDigits[i] < bDigits[i];
        }
        return false;
    }

    internal static bool NumericEquals(ComputeStringInt a, ComputeStringInt b) => !GreaterThan(a, b) && !GreaterThan(b, a);

    // ---- operators ----
    // Each comes in the three forms of the Part. An operand of another kind is checked and converted (see Operands);
    // with a real value on either side both operands are reals and the real operation runs, as C# picks it for
    // those types, so a script gets the same result whichever operand's metamethod Lua calls.

    /// <summary>An operand as an integer value, or an error naming it.</summary>
    private static ComputeStringInt Operand(object? x, int position, string op) =>
        x as ComputeStringInt ?? (Operands.IntegerText(x) is { } text ? new ComputeStringInt(text) : throw Operands.Bad(x, position, op, EXPECTED));

    /// <summary>Both operands checked and converted: as reals when either is a real value, else as integers.</summary>
    private static (ComputeStringInt A, ComputeStringInt B) Pair(object? a, object? b, string op) =>
        a is ComputeStringFloat || b is ComputeStringFloat
            ? (ComputeStringFloat.Operand(a, 1, op), ComputeStringFloat.Operand(b, 2, op))
            : (Operand(a, 1, op), Operand(b, 2, op));

    private static ComputeStringInt Arithmetic(object? a, object? b, string op,
        Func<ComputeStringInt, ComputeStringInt, ComputeStringInt> integer, Func<ComputeStringFloat, ComputeStringFloat, ComputeStringFloat> real)
    {
        var (x, y) = Pair(a, b, op);
        return x is ComputeStringFloat realX ? real(realX, (ComputeStringFloat)y) : integer(x, y);
    }

    private static bool Greater(object? a, object? b, string op)
    {
        var (x, y) = Pair(a, b, op);
        return x is ComputeStringFloat realX ? ComputeStringFloat.GreaterThan(realX, (ComputeStringFloat)y) : GreaterThan(x, y);
    }

    private static bool Less(object? a, object? b, string op)
    {
        var (x, y) = Pair(a, b, op);
        return x is ComputeStringFloat realX ? ComputeStringFloat.GreaterThan((ComputeStringFloat)y, realX) : GreaterThan(y, x);
    }

    /// <summary>Numeric equality: neither is greater. A null operand is only equal to null.</summary>
    private static bool Same(object? a, object? b, string op)
    {
        if (a is null || b is null)
            return a is null && b is null;
        var (x, y) = Pair(a, b, op);
        return x is ComputeStringFloat realX
            ? ComputeStringFloat.NumericEquals(realX, (ComputeStringFloat)y)
            : NumericEquals(x, y);
    }

    /// <summary>
    /// Reals have no remainder: a real value takes part as the integer it is when its text is an integer's,
    /// and is refused otherwise.
    /// </summary>
    private static ComputeStringInt WholeOperand(object? x, int position) =>
        x is ComputeStringFloat real && Operands.IntegerText(real.Body) is null ? throw Operands.Bad(x, position, "%", EXPECTED) : Operand(x, position, "%");

    public static ComputeStringInt operator +(ComputeStringInt a, ComputeStringInt b) => Arithmetic(a, b, "+", Add, ComputeStringFloat.Add);
    public static ComputeStringInt operator +(ComputeStringInt a, object? b) => Arithmetic(a, b, "+", Add, ComputeStringFloat.Add);
    public static ComputeStringInt operator +(object? a, ComputeStringInt b) => Arithmetic(a, b, "+", Add, ComputeStringFloat.Add);

    public static ComputeStringInt operator -(ComputeStringInt a, ComputeStringInt b) => Arithmetic(a, b, "-", Subtract, ComputeStringFloat.Subtract);
    public static ComputeStringInt operator -(ComputeStringInt a, object? b) => Arithmetic(a, b, "-", Subtract, ComputeStringFloat.Subtract);
    public static ComputeStringInt operator -(object? a, ComputeStringInt b) => Arithmetic(a, b, "-", Subtract, ComputeStringFloat.Subtract);

    public static ComputeStringInt operator *(ComputeStringInt a, ComputeStringInt b) => Arithmetic(a, b, "*", Multiply, ComputeStringFloat.Multiply);
    public static ComputeStringInt operator *(ComputeStringInt a, object? b) => Arithmetic(a, b, "*", Multiply, ComputeStringFloat.Multiply);
    public static ComputeStringInt operator *(object? a, ComputeStringInt b) => Arithmetic(a, b, "*", Multiply, ComputeStringFloat.Multiply);

    /// <summary>Quotient truncated toward zero.</summary>
    /// <exception cref="DivideByZeroException">"除零错误！" when the divisor is zero.</exception>
    public static ComputeStringInt operator /(ComputeStringInt a, ComputeStringInt b) => Arithmetic(a, b, "/", Divide, ComputeStringFloat.Divide);
    public static ComputeStringInt operator /(ComputeStringInt a, object? b) => Arithmetic(a, b, "/", Divide, ComputeStringFloat.Divide);
    public static ComputeStringInt operator /(object? a, ComputeStringInt b) => Arithmetic(a, b, "/", Divide, ComputeStringFloat.Divide);

    /// <summary>a - (a / b) x b: the sign follows a.</summary>
    /// <exception cref="DivideByZeroException">"除零错误！" when the divisor is zero.</exception>
    public static ComputeStringInt operator %(ComputeStringInt a, ComputeStringInt b) => Remainder(WholeOperand(a, 1), WholeOperand(b, 2));
    public static ComputeStringInt operator %(ComputeStringInt a, object? b) => Remainder(WholeOperand(a, 1), WholeOperand(b, 2));
    public static ComputeStringInt operator %(object? a, ComputeStringInt b) => Remainder(WholeOperand(a, 1), WholeOperand(b, 2));

    public static bool operator >(ComputeStringInt a, ComputeStringInt b) => Greater(a, b, ">");
    public static bool operator >(ComputeStringInt a, object? b) => Greater(a, b, ">");
    public static bool operator >(object? a, ComputeStringInt b) => Greater(a, b, ">");

    public static bool operator <(ComputeStringInt a, ComputeStringInt b) => Less(a, b, "<");
    public static bool operator <(ComputeStringInt a, object? b) => Less(a, b, "<");
    public static bool operator <(object? a, ComputeStringInt b) => Less(a, b, "<");

    public static bool operator >=(ComputeStringInt a, ComputeStringInt b) => !Less(a, b, ">=");
    public static bool operator >=(ComputeStringInt a, object? b) => !Less(a, b, ">=");
    public static bool operator >=(object? a, ComputeStringInt b) => !Less(a, b, ">=");

    public static bool operator <=(ComputeStringInt a, ComputeStringInt b) => !Greater(a, b, "<=");
    public static bool operator <=(ComputeStringInt a, object? b) => !Greater(a, b, "<=");
    public static bool operator <=(object? a, ComputeStringInt b) => !Greater(a, b, "<=");

    public static bool operator ==(ComputeStringInt? a, ComputeStringInt? b) => Same(a, b, "==");
    public static bool operator ==(ComputeStringInt? a, object? b) => Same(a, b, "==");
    public static bool operator ==(object? a, ComputeStringInt? b) => Same(a, b, "==");

    public static bool operator !=(ComputeStringInt? a, ComputeStringInt? b) => !Same(a, b, "!=");
    public static bool operator !=(ComputeStringInt? a, object? b) => !Same(a, b, "!=");
    public static bool operator !=(object? a, ComputeStringInt? b) => !Same(a, b, "!=");
}
