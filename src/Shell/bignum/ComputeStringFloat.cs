using System.Globalization;
using System.Text;
using Engine;

namespace Sqrt;

/// <summary>
/// A signed decimal fraction of unlimited size held as its decimal text. Arithmetic aligns the decimal points,
/// removes them, runs the integer operation of <see cref="ComputeStringInt"/> on the digit strings and puts the
/// point back: +, - and x are exact; / keeps <see cref="DividResaultPrecision"/> fractional digits, truncated.
/// </summary>
[Scripting.ScriptExport]
public class ComputeStringFloat : ComputeStringInt
{
    private const string EXPECTED = "ComputeStringFloat, ComputeStringInt, number or decimal digit text";

    /// <summary>A private zero for comparisons, out of reach of scripts.</summary>
    private static readonly ComputeStringFloat FloatZero = new();

    private string? _partsOf;
    private long _dotIndex;
    private string _digits = "0";

    /// <summary>Number of fractional digits a division computes, for every division of the run; 50 when a run starts, never negative.</summary>
    public static int DividResaultPrecision
    {
        get => RunContext.Current.Get<Precision>()?.Digits ?? Precision.AtStart;
        set
        {
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "DividResaultPrecision counts fractional digits and cannot be negative; set 0 or more.");
            RunContext.Current.GetOrCreate(static () => new Precision()).Digits = value;
        }
    }

    private sealed class Precision
    {
        public const int AtStart = 50;
        public int Digits = AtStart;
    }

    /// <summary>The value 0.</summary>
    public ComputeStringFloat()
    {
    }

    /// <summary>"0" for an absent or empty text, otherwise the canonical form of the text (see <see cref="Trim(string)"/>).</summary>
    public ComputeStringFloat(string? body) => Body = string.IsNullOrEmpty(body) ? "0" : Trim(body);

    /// <summary>How many characters of <see cref="BodyNoDotNoSignal"/> lie before the point; -k means k zeros between the point and the first significant digit.</summary>
    public long DotIndex
    {
        get
        {
            SplitBody();
            return _dotIndex;
        }
    }

    /// <summary>The significant digits: the text from its first nonzero digit on, without sign and point; "0" for zero.</summary>
    public string BodyNoDotNoSignal
    {
        get
        {
            SplitBody();
            return _digits;
        }
    }

    /// <summary>The digits before the point, without sign; "0" below 1.</summary>
    public string IntPart
    {
        get
        {
            long dot = DotIndex;
            string digits = BodyNoDotNoSignal;
            return dot <= 0 ? "0" : digits[..(int)Math.Min(dot, digits.Length)];
        }
    }

    /// <summary>The digits after the point; "0" when there are none.</summary>
    public string FloatPart
    {
        get
        {
            long dot = DotIndex;
            string digits = BodyNoDotNoSignal;
            if (dot >= digits.Length)
                return "0";
            if (dot == 0)
                return digits;
            if (dot > 0)
                return digits[(int)dot..];
            return new string('0', (int)-dot) + digits;
        }
    }

    public int IntPartLength => IntPart.Length;

    /// <summary>Number of fractional digits: 0 when <see cref="FloatPart"/> is "0".</summary>
    public int FloatPartLength
    {
        get
        {
            string part = FloatPart;
            return part == "0" ? 0 : part.Length;
        }
    }

    /// <summary>Derives <see cref="DotIndex"/> and <see cref="BodyNoDotNoSignal"/> from the current <see cref="ComputeStringInt.Body"/>.</summary>
    private void SplitBody()
    {
        string body = Body;
        if (ReferenceEquals(_partsOf, body))
            return;
        int first = body.AsSpan().IndexOfAnyInRange('1', '9');
        if (first < 0)
            first = 0;
        int point = body.IndexOf('.');
        _dotIndex = point < 0 ? body.Length - first : point - first + (first > point ? 1 : 0);
        string significant = body[first..].Replace(".", "");
        _digits = significant.Length == 0 ? "0" : ComputeStringInt.Trim(significant);
        _partsOf = body;
    }

    /// <summary>
    /// The canonical text: no surrounding white space, no "+", no trailing zeros after the point and no bare trailing point,
    /// no leading zeros but the single "0" before a point, "0" for zero. Characters are not validated.
    /// </summary>
    /// <exception cref="FormatException">The text is empty or only white space.</exception>
    public static new string Trim(string numStr)
    {
        string text = (numStr ?? "").Trim();
        if (text.Length == 0)
            throw new FormatException("A decimal number cannot be made from an empty or blank text; pass digits such as \"0\".");
        if (text[0] == '+')
            text = text[1..];
        if (text.Contains('.'))
        {
            text = text.TrimEnd('0');
            if (text.EndsWith('.'))
                text = text[..^1];
        }
        var result = new StringBuilder(text.Length);
        int i = 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '-')
            {
                result.Append(c);
                continue;
            }
            if (c == '0' && i + 1 < text.Length && text[i + 1] != '.')
                continue;
            result.Append(c);
            i++;
            break;
        }
        result.Append(text, i, text.Length - i);
        return result.Length == 2 && result[0] == '-' && result[1] == '0' ? "0" : result.ToString();
    }

    /// <summary>Replaces <see cref="ComputeStringInt.Body"/> with its canonical form.</summary>
    public override void Trim() => Body = Trim(Body);

    /// <summary>The value without its sign: a new value, or this value itself when its text has no sign.</summary>
    public override ComputeStringFloat Absolute() => Body.Length > 0 && (Body[0] == '-' || Body[0] == '+') ? new ComputeStringFloat(Body[1..]) : this;

    /// <summary>The integer part with the value's sign (truncation toward zero).</summary>
    public ComputeStringInt ToComputeStringInt() => new((IsPositive ? "" : "-") + IntPart);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static implicit operator ComputeStringFloat(string? body) => new(body);

    public static implicit operator ComputeStringFloat(long n) => new(n.ToString(CultureInfo.InvariantCulture));

    public static implicit operator string(ComputeStringFloat value) => value.Body;

    // ---- arithmetic ----

    /// <summary>The text without its point, sign kept, with zeros appended up to <paramref name="fractionDigits"/> fractional digits.</summary>
    private static string AlignedDigits(ComputeStringFloat x, int fractionDigits) =>
        x.Body.Replace(".", "") + new string('0', fractionDigits - x.FloatPartLength);

    /// <summary>Puts the point into an integer result so that <paramref name="fractionDigits"/> digits follow it.</summary>
    private static ComputeStringFloat PlacePoint(ComputeStringInt r, int fractionDigits)
    {
        string body = r.Body;
        int digitCount = r.Length;
        string text;
        if (digitCount <= fractionDigits)
        {
            string sign = body.StartsWith('-') ? "-" : "";
            text = sign + "0." + body[(body.Length - digitCount)..].PadLeft(fractionDigits, '0');
        }
        else
        {
            text = body.Insert(body.Length - fractionDigits, ".");
        }
        return new ComputeStringFloat(text);
    }

    private static bool IsZero(ComputeStringFloat x) => !GreaterThan(x, FloatZero) && !GreaterThan(FloatZero, x);

    internal static ComputeStringFloat Add(ComputeStringFloat a, ComputeStringFloat b)
    {
        if (IsZero(a))
            return b;
        if (IsZero(b))
            return a;
        int n = Math.Max(a.FloatPartLength, b.FloatPartLength);
        ComputeStringInt sum = ComputeStringInt.Add(new ComputeStringInt(AlignedDigits(a, n)), new ComputeStringInt(AlignedDigits(b, n)));
        return PlacePoint(sum, n);
    }

    internal static ComputeStringFloat Subtract(ComputeStringFloat a, ComputeStringFloat b)
    {
        if (IsZero(b))
            return a;
        ComputeStringFloat negated = b.IsPositive ? new ComputeStringFloat("-" + b.Absolute().Body) : b.Absolute();
        return Add(a, negated);
    }

    internal static ComputeStringFloat Multiply(ComputeStringFloat a, ComputeStringFloat b)
    {
        int n = Math.Max(a.FloatPartLength, b.FloatPartLength);
        ComputeStringInt product = ComputeStringInt.Multiply(new ComputeStringInt(AlignedDigits(a, n)), new ComputeStringInt(AlignedDigits(b, n)));
        return PlacePoint(product, 2 * n);
    }

    /// <summary>The quotient truncated after <see cref="DividResaultPrecision"/> fractional digits.</summary>
    internal static ComputeStringFloat Divide(ComputeStringFloat a, ComputeStringFloat b)
    {
        int precision = DividResaultPrecision;
        int n = Math.Max(a.FloatPartLength, b.FloatPartLength);
        var dividend = new ComputeStringInt(AlignedDigits(a, n) + new string('0', precision));
        ComputeStringInt quotient = ComputeStringInt.Divide(dividend, new ComputeStringInt(AlignedDigits(b, n)));
        return PlacePoint(quotient, precision);
    }

    private static bool Less(ComputeStringFloat a, ComputeStringFloat b) => GreaterThan(b, a);

    /// <summary>a &gt; b: signs first, then the integer parts, then the fractional parts padded to one length.</summary>
    internal static bool GreaterThan(ComputeStringFloat a, ComputeStringFloat b)
    {
        bool aPositive = a.IsPositive, bPositive = b.IsPositive;
        if (aPositive != bPositive)
            return aPositive;
        if (!aPositive)
            return GreaterThan(b.Absolute(), a.Absolute());
        ComputeStringInt aInt = new(a.IntPart), bInt = new(b.IntPart);
        if (ComputeStringInt.GreaterThan(aInt, bInt))
            return true;
        if (ComputeStringInt.GreaterThan(bInt, aInt))
            return false;
        string aFraction = a.FloatPart, bFraction = b.FloatPart;
        int width = Math.Max(aFraction.Length, bFraction.Length);
        return ComputeStringInt.GreaterThan(new ComputeStringInt(aFraction.PadRight(width, '0')), new ComputeStringInt(bFraction.PadRight(width, '0')));
    }

    internal static bool NumericEquals(ComputeStringFloat a, ComputeStringFloat b) => !GreaterThan(a, b) && !GreaterThan(b, a);

    // ---- operators ----
    // Each comes in the three forms of the Part, and with an integer value on either side.

    /// <summary>An operand as a real value: an integer value through its text, a number or decimal text checked (see Operands); else an error naming it.</summary>
    internal static ComputeStringFloat Operand(object? x, int position, string op) => x switch
    {
        ComputeStringFloat real => real,
        ComputeStringInt integer => new ComputeStringFloat(integer.Body),
        _ => Operands.RealText(x) is { } text ? new ComputeStringFloat(text) : throw Operands.Bad(x, position, op, EXPECTED),
    };

    private static bool Same(object? a, object? b, string op)
    {
        if (a is null || b is null)
            return a is null && b is null;
        return NumericEquals(Operand(a, 1, op), Operand(b, 2, op));
    }

    public static ComputeStringFloat operator +(ComputeStringFloat a, ComputeStringFloat b) => Add(Operand(a, 1, "+"), Operand(b, 2, "+"));
    public static ComputeStringFloat operator +(ComputeStringFloat a, ComputeStringInt b) => Add(Operand(a, 1, "+"), Operand(b, 2, "+"));
    public static ComputeStringFloat operator +(ComputeStringInt a, ComputeStringFloat b) => Add(Operand(a, 1, "+"), Operand(b, 2, "+"));
    public static ComputeStringFloat operator +(ComputeStringFloat a, object? b) => Add(Operand(a, 1, "+"), Operand(b, 2, "+"));
    public static ComputeStringFloat operator +(object? a, ComputeStringFloat b) => Add(Operand(a, 1, "+"), Operand(b, 2, "+"));

    public static ComputeStringFloat operator -(ComputeStringFloat a, ComputeStringFloat b) => Subtract(Operand(a, 1, "-"), Operand(b, 2, "-"));
    public static ComputeStringFloat operator -(ComputeStringFloat a, ComputeStringInt b) => Subtract(Operand(a, 1, "-"), Operand(b, 2, "-"));
    public static ComputeStringFloat operator -(ComputeStringInt a, ComputeStringFloat b) => Subtract(Operand(a, 1, "-"), Operand(b, 2, "-"));
    public static ComputeStringFloat operator -(ComputeStringFloat a, object? b) => Subtract(Operand(a, 1, "-"), Operand(b, 2, "-"));
    public static ComputeStringFloat operator -(object? a, ComputeStringFloat b) => Subtract(Operand(a, 1, "-"), Operand(b, 2, "-"));

    public static ComputeStringFloat operator *(ComputeStringFloat a, ComputeStringFloat b) => Multiply(Operand(a, 1, "*"), Operand(b, 2, "*"));
    public static ComputeStringFloat operator *(ComputeStringFloat a, ComputeStringInt b) => Multiply(Operand(a, 1, "*"), Operand(b, 2, "*"));
    public static ComputeStringFloat operator *(ComputeStringInt a, ComputeStringFloat b) => Multiply(Operand(a, 1, "*"), Operand(b, 2, "*"));
    public static ComputeStringFloat operator *(ComputeStringFloat a, object? b) => Multiply(Operand(a, 1, "*"), Operand(b, 2, "*"));
    public static ComputeStringFloat operator *(object? a, ComputeStringFloat b) => Multiply(Operand(a, 1, "*"), Operand(b, 2, "*"));

    /// <exception cref="DivideByZeroException">"除零错误！" when the divisor is zero.</exception>
    public static ComputeStringFloat operator /(ComputeStringFloat a, ComputeStringFloat b) => Divide(Operand(a, 1, "/"), Operand(b, 2, "/"));
    public static ComputeStringFloat operator /(ComputeStringFloat a, ComputeStringInt b) => Divide(Operand(a, 1, "/"), Operand(b, 2, "/"));
    public static ComputeStringFloat operator /(ComputeStringInt a, ComputeStringFloat b) => Divide(Operand(a, 1, "/"), Operand(b, 2, "/"));
    public static ComputeStringFloat operator /(ComputeStringFloat a, object? b) => Divide(Operand(a, 1, "/"), Operand(b, 2, "/"));
    public static ComputeStringFloat operator /(object? a, ComputeStringFloat b) => Divide(Operand(a, 1, "/"), Operand(b, 2, "/"));

    public static bool operator >(ComputeStringFloat a, ComputeStringFloat b) => GreaterThan(Operand(a, 1, ">"), Operand(b, 2, ">"));
    public static bool operator >(ComputeStringFloat a, ComputeStringInt b) => GreaterThan(Operand(a, 1, ">"), Operand(b, 2, ">"));
    public static bool operator >(ComputeStringInt a, ComputeStringFloat b) => GreaterThan(Operand(a, 1, ">"), Operand(b, 2, ">"));
    public static bool operator >(ComputeStringFloat a, object? b) => GreaterThan(Operand(a, 1, ">"), Operand(b, 2, ">"));
    public static bool operator >(object? a, ComputeStringFloat b) => GreaterThan(Operand(a, 1, ">"), Operand(b, 2, ">"));

    public static bool operator <(ComputeStringFloat a, ComputeStringFloat b) => Less(Operand(a, 1, "<"), Operand(b, 2, "<"));
    public static bool operator <(ComputeStringFloat a, ComputeStringInt b) => Less(Operand(a, 1, "<"), Operand(b, 2, "<"));
    public static bool operator <(ComputeStringInt a, ComputeStringFloat b) => Less(Operand(a, 1, "<"), Operand(b, 2, "<"));
    public static bool operator <(ComputeStringFloat a, object? b) => Less(Operand(a, 1, "<"), Operand(b, 2, "<"));
    public static bool operator <(object? a, ComputeStringFloat b) => Less(Operand(a, 1, "<"), Operand(b, 2, "<"));

    public static bool operator >=(ComputeStringFloat a, ComputeStringFloat b) => !Less(Operand(a, 1, ">="), Operand(b, 2, ">="));
    public static bool operator >=(ComputeStringFloat a, ComputeStringInt b) => !Less(Operand(a, 1, ">="), Operand(b, 2, ">="));
    public static bool operator >=(ComputeStringInt a, ComputeStringFloat b) => !Less(Operand(a, 1, ">="), Operand(b, 2, ">="));
    public static bool operator >=(ComputeStringFloat a, object? b) => !Less(Operand(a, 1, ">="), Operand(b, 2, ">="));
    public static bool operator >=(object? a, ComputeStringFloat b) => !Less(Operand(a, 1, ">="), Operand(b, 2, ">="));

    public static bool operator <=(ComputeStringFloat a, ComputeStringFloat b) => !GreaterThan(Operand(a, 1, "<="), Operand(b, 2, "<="));
    public static bool operator <=(ComputeStringFloat a, ComputeStringInt b) => !GreaterThan(Operand(a, 1, "<="), Operand(b, 2, "<="));
    public static bool operator <=(ComputeStringInt a, ComputeStringFloat b) => !GreaterThan(Operand(a, 1, "<="), Operand(b, 2, "<="));
    public static bool operator <=(ComputeStringFloat a, object? b) => !GreaterThan(Operand(a, 1, "<="), Operand(b, 2, "<="));
    public static bool operator <=(object? a, ComputeStringFloat b) => !GreaterThan(Operand(a, 1, "<="), Operand(b, 2, "<="));

    /// <summary>Numeric equality: neither is greater. A null operand is only equal to null.</summary>
    public static bool operator ==(ComputeStringFloat? a, ComputeStringFloat? b) => Same(a, b, "==");
    public static bool operator ==(ComputeStringFloat? a, ComputeStringInt? b) => Same(a, b, "==");
    public static bool operator ==(ComputeStringInt? a, ComputeStringFloat? b) => Same(a, b, "==");
    public static bool operator ==(ComputeStringFloat? a, object? b) => Same(a, b, "==");
    public static bool operator ==(object? a, ComputeStringFloat? b) => Same(a, b, "==");

    public static bool operator !=(ComputeStringFloat? a, ComputeStringFloat? b) => !Same(a, b, "!=");
    public static bool operator !=(ComputeStringFloat? a, ComputeStringInt? b) => !Same(a, b, "!=");
    public static bool operator !=(ComputeStringInt? a, ComputeStringFloat? b) => !Same(a, b, "!=");
    public static bool operator !=(ComputeStringFloat? a, object? b) => !Same(a, b, "!=");
    public static bool operator !=(object? a, ComputeStringFloat? b) => !Same(a, b, "!=");
}
