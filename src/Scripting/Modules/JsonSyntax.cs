/*
 * Scans JSON text from the start and reports the first place where it breaks the grammar.
 * FindError drives the scan: Value reads a scalar or an opening bracket, MemberName reads a name
 * and its colon, and an inner loop handles what follows a complete value. The helpers share one
 * position by reference and return null on success, leaving it just after what they read. On a
 * fault they return the message with an offset, which is not always where the position stands.
 */
using System.Globalization;
using System.Text;

namespace Scripting.Modules;

/// <summary>
/// Finds the first fault of text that failed to decode, as RapidJSON's reader names it: its standard
/// English message and the byte offset where it stopped. Runs only after a failure, so it favours
/// plain code over speed; nesting is kept on a list, not the call stack.
/// </summary>
internal static class JsonSyntax
{
    public const string DocumentEmpty = "The document is empty.";
    public const string RootNotSingular = "The document root must not be followed by other values.";
    public const string ValueInvalid = "Invalid value.";
    public const string MissName = "Missing a name for object member.";
    public const string MissColon = "Missing a colon after a name of object member.";
    public const string MissCommaOrCurlyBracket = "Missing a comma or '}' after an object member.";
    public const string MissCommaOrSquareBracket = "Missing a comma or ']' after an array element.";
    public const string InvalidHex = "Incorrect hex digit after \\u escape in string.";
    public const string SurrogateInvalid = "The surrogate pair in string is invalid.";
    public const string EscapeInvalid = "Invalid escape character in string.";
    public const string MissQuotationMark = "Missing a closing quotation mark in string.";
    public const string InvalidEncoding = "Invalid encoding in string.";
    public const string NumberTooBig = "Number too big to be stored in double.";
    public const string MissFraction = "Miss fraction part in number.";
    public const string MissExponent = "Miss exponent in number.";

    /// <summary>The fault's message and offset, or null when the text is well-formed JSON.</summary>
    public static (string Message, int Offset)? FindError(ReadOnlySpan<byte> json)
    {
        int pos = 0;
        SkipSpace(json, ref pos);
        // Text of white space alone counts as empty: two spaces give offset 2.
        if (pos == json.Length)
            return (DocumentEmpty, pos);
        var open = new List<bool>(); // true for an object
        // Each round starts with pos on the first byte of a value, white space already skipped.
        while (true)
        {
            // At the start of a value.
            var error = Value(json, ref pos, open, out bool opened);
            if (error != null)
                return error;
            if (opened)
            {
                SkipSpace(json, ref pos);
                // Only here, straight after the opening bracket, may a container close without a
                // value. After a comma a value or name is required, so "[1,]" gives ValueInvalid
                // at 3 and {"a":1,} gives MissName at 7.
                byte close = open[^1] ? (byte)'}' : (byte)']';
                if (Peek(json, pos) == close)
                {
                    pos++;
                    open.RemoveAt(open.Count - 1);
                }
                else if (open[^1])
                {
                    error = MemberName(json, ref pos);
                    if (error != null)
                        return error;
                    continue;
                }
                else
                {
                    continue;
                }
            }
            // After a complete value: close containers or move to the next element.
            while (true)
            {
                // The root value is complete, so only white space may follow: "1 2" gives
                // RootNotSingular at 2.
                if (open.Count == 0)
                {
                    SkipSpace(json, ref pos);
                    return pos == json.Length ? null : (RootNotSingular, pos);
                }
                SkipSpace(json, ref pos);
                byte c = Peek(json, pos);
                bool isObject = open[^1];
                if (c == ',')
                {
                    pos++;
                    SkipSpace(json, ref pos);
                    if (isObject)
                    {
                        error = MemberName(json, ref pos);
                        if (error != null)
                            return error;
                    }
                    break;
                }
                // The closed container is itself a complete value of its parent, so the loop goes
                // round again; "[[1]]" closes both levels here. Text that ends early gives a 0
                // byte, which matches nothing: "[1" reports a missing comma or bracket at 2.
                if (c == (isObject ? '}' : ']'))
                {
                    pos++;
                    open.RemoveAt(open.Count - 1);
                    continue;
                }
                return (isObject ? MissCommaOrCurlyBracket : MissCommaOrSquareBracket, pos);
            }
        }
    }

    /// <summary>Reads a member's name and colon, leaving the position at its value.</summary>
    private static (string, int)? MemberName(ReadOnlySpan<byte> json, ref int pos)
    {
        if (Peek(json, pos) != '"')
            return (MissName, pos);
        // String expects pos on the opening quotation mark, which the test above has made sure of.
        var error = String(json, ref pos);
        if (error != null)
            return error;
        SkipSpace(json, ref pos);
        if (Peek(json, pos) != ':')
            return (MissColon, pos);
        pos++;
        SkipSpace(json, ref pos);
        return null;
    }

    /// <summary>Reads a scalar, or the opening bracket of a container (then <paramref name="opened"/>).</summary>
    private static (string, int)? Value(ReadOnlySpan<byte> json, ref int pos, List<bool> open, out bool opened)
    {
        opened = false;
        switch (Peek(json, pos))
        {
            case (byte)'n': return Literal(json, ref pos, "null"u8);
            case (byte)'t': return Literal(json, ref pos, "true"u8);
            case (byte)'f': return Literal(json, ref pos, "false"u8);
            case (byte)'"': return String(json, ref pos);
            case (byte)'{':
            case (byte)'[':
                // FindError takes this entry off again when the matching bracket closes.
                open.Add(json[pos] == '{');
                pos++;
                opened = true;
                return null;
            // Also takes bytes that start no value, and the end of the text; Number then reports
            // ValueInvalid at that position.
            default: return Number(json, ref pos);
        }
    }

    private static (string, int)? Literal(ReadOnlySpan<byte> json, ref int pos, ReadOnlySpan<byte> word)
    {
        // The offset is that of the first byte that differs: "nul" fails at 3, "nxll" at 1.
        for (int i = 0; i < word.Length; i++, pos++)
        {
            if (Peek(json, pos) != word[i])
                return (ValueInvalid, pos);
        }
        return null;
    }

    private static (string, int)? Number(ReadOnlySpan<byte> json, ref int pos)
    {
        int start = pos;
        if (Peek(json, pos) == '-')
            pos++;
        // A leading 0 stands alone. In "01" the number ends after the 0, and FindError then
        // reports the 1 as a second root value at offset 1.
        if (Peek(json, pos) == '0')
            pos++;
        else if (IsDigit(Peek(json, pos)))
            SkipDigits(json, ref pos);
        else
            return (ValueInvalid, pos);
        if (Peek(json, pos) == '.')
        {
            pos++;
            // At least one digit must follow the point, and likewise the exponent below: "1."
            // fails at 2 and "1e+" at 3.
            if (!IsDigit(Peek(json, pos)))
                return (MissFraction, pos);
            SkipDigits(json, ref pos);
        }
        if (Peek(json, pos) is (byte)'e' or (byte)'E')
        {
            pos++;
            if (Peek(json, pos) is (byte)'+' or (byte)'-')
                pos++;
            if (!IsDigit(Peek(json, pos)))
                return (MissExponent, pos);
            SkipDigits(json, ref pos);
        }
        // The scanned text is already a valid number, so the parse cannot fail on its form. Too
        // large a value comes back as infinity: "1e400" is reported at its first byte, not its
        // last. A value too small becomes zero and passes.
        double d = double.Parse(json[start..pos], NumberStyles.Float, CultureInfo.InvariantCulture);
        return double.IsFinite(d) ? null : (NumberTooBig, start);
    }

    private static (string, int)? String(ReadOnlySpan<byte> json, ref int pos)
    {
        pos++; // the opening quotation mark
        while (true)
        {
            // Compared with the length rather than through Peek, so that a real 0 byte in the
            // string is reported as InvalidEncoding and not taken for the end.
            if (pos == json.Length)
                return (MissQuotationMark, pos);
            byte c = json[pos];
            if (c == '"')
            {
                pos++;
                return null;
            }
            if (c == '\\')
            {
                // Every fault of an escape is reported at its backslash, so the offset is kept
                // before pos moves on. For a surrogate pair that is the first of the two
                // backslashes.
                int escape = pos++;
                byte e = Peek(json, pos);
                if (e is (byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t')
                {
                    pos++;
                    continue;
                }
                if (e != 'u')
                    return (EscapeInvalid, escape);
                pos++;
                if (!Hex4(json, ref pos, out int unit))
                    return (InvalidHex, escape);
                if (unit is >= 0xDC00 and <= 0xDFFF)
                    return (SurrogateInvalid, escape);
                if (unit is >= 0xD800 and <= 0xDBFF)
                {
                    if (Peek(json, pos) != '\\' || Peek(json, pos + 1) != 'u')
                        return (SurrogateInvalid, escape);
                    pos += 2;
                    if (!Hex4(json, ref pos, out int low))
                        return (InvalidHex, escape);
                    if (low is < 0xDC00 or > 0xDFFF)
                        return (SurrogateInvalid, escape);
                }
                continue;
            }
            // Control characters must be escaped in JSON; 0x7F is not among them and passes as
            // ASCII.
            if (c < 0x20)
                return (InvalidEncoding, pos);
            if (c < 0x80)
            {
                pos++;
                continue;
            }
            // One UTF-8 sequence: the decoder keeps strings as valid UTF-8.
            if (Rune.DecodeFromUtf8(json[pos..], out _, out int length) != System.Buffers.OperationStatus.Done)
                return (InvalidEncoding, pos);
            // Moves past the whole sequence, so that its continuation bytes are not tested as
            // starts.
            pos += length;
        }
    }

    /// <summary>
    /// Shifts in four bits per digit: 00e9 gives 0, 0, 14, then 14 * 16 + 9 = 233. On failure pos
    /// stays at the bad digit and value is partial, so callers must use neither.
    /// </summary>
    private static bool Hex4(ReadOnlySpan<byte> json, ref int pos, out int value)
    {
        value = 0;
        for (int i = 0; i < 4; i++, pos++)
        {
            int digit = HexDigit(Peek(json, pos));
            if (digit < 0)
                return false;
            value = value << 4 | digit;
        }
        return true;
    }

    /// <summary>
    /// Returns -1 for a byte that is no hex digit, including the 0 that Peek gives past the end, so
    /// a cut-off escape fails too.
    /// </summary>
    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>The byte at <paramref name="pos"/>, or 0 past the end, as the reader's stream gives.</summary>
    private static byte Peek(ReadOnlySpan<byte> json, int pos) => pos < json.Length ? json[pos] : (byte)0;

    private static bool IsDigit(byte c) => c is >= (byte)'0' and <= (byte)'9';

    private static void SkipDigits(ReadOnlySpan<byte> json, ref int pos)
    {
        // Ends at the end of the text as well, since Peek's 0 byte is not the digit '0'.
        while (IsDigit(Peek(json, pos)))
            pos++;
    }

    private static void SkipSpace(ReadOnlySpan<byte> json, ref int pos)
    {
        // Only the four white space bytes of JSON count; any other is left for the caller to
        // judge.
        while (pos < json.Length && json[pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
            pos++;
    }
}
