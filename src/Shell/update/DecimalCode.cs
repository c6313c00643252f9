using System.Text;

namespace HotUpdate;

/// <summary>
/// The text form of the version records: the ASCII bytes of a text written as decimal numbers
/// separated by single spaces ("abc" is "97 98 99"). Characters outside ASCII become "?".
/// </summary>
public static class DecimalCode
{
    public static string Encode(string text)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        if (bytes.Length == 0) return "";
        var sb = new StringBuilder(bytes.Length * 4);
        for (int i = 0; i < bytes.Length; i++)
        {
            if (i > 0) sb.Append(' ');
            sb.Append(bytes[i]);
        }
        return sb.ToString();
    }

    /// <summary>Decodes the text; throws <see cref="FormatException"/> for a piece that is not a decimal
    /// number (an empty text or piece included) and <see cref="OverflowException"/> for one above 255.</summary>
    public static string Decode(string code)
    {
        var bytes = new byte[CountPieces(code)];
        int n = 0, value = 0, digits = 0;
        for (int i = 0; i <= code.Length; i++)
        {
            if (i == code.Length || code[i] == ' ')
            {
                if (digits == 0) throw new FormatException("Unable to parse an empty piece of a decimal-code text.");
                bytes[n++] = (byte)value;
                value = 0;
                digits = 0;
                continue;
            }
            int d = code[i] - '0';
            if ((uint)d > 9) throw new FormatException($"Unable to parse '{code[i]}' in a decimal-code text.");
            // Keep reading digits after an overflow is certain so that a later non-digit still reports a format error first.
            value = Math.Min(value * 10 + d, 1000);
            digits++;
            if (value > 255 && NextIsSeparator(code, i)) throw new OverflowException("A decimal-code value is above 255.");
        }
        return Encoding.ASCII.GetString(bytes);
    }

    private static bool NextIsSeparator(string code, int i) => i + 1 == code.Length || code[i + 1] == ' ';

    private static int CountPieces(string code)
    {
        int count = 1;
        foreach (var c in code)
            if (c == ' ') count++;
        return count;
    }
}
