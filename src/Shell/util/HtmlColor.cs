/*
 * Turns an HTML colour text into a Color with components from 0 to 1. TryParse looks up texts
 * without a leading "#" in the name table and reads the others digit by digit, returning false for
 * anything it does not recognise.
 */
using System.Globalization;
using Engine;

namespace Core.Util;

/// <summary>HTML colour texts: "#" and 3, 4, 6 or 8 hexadecimal digits, or one of the colour names below.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Names match in any letter case; 8-bit components are divided by 255 to fit the 0 to 1 range.
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1), ["darkblue"] = new(0, 0, 160 / 255f),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f), ["purple"] = new(128 / 255f, 0, 128 / 255f),
        ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["white"] = new(1, 1, 1),
        ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f), ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f), ["black"] = new(0, 0, 0), ["orange"] = new(1, 165 / 255f, 0),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f), ["maroon"] = new(128 / 255f, 0, 0), ["green"] = new(0, 128 / 255f, 0),
        ["olive"] = new(128 / 255f, 128 / 255f, 0), ["navy"] = new(0, 0, 128 / 255f), ["teal"] = new(0, 128 / 255f, 128 / 255f),
        ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return Names.TryGetValue(text, out color);
        var digits = text.AsSpan(1);
        // Checking all digits here means the int.Parse calls below cannot fail; a sign, a space or
        // five digits is rejected.
        if (digits.Length is not (3 or 4 or 6 or 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            return false;
        bool shortForm = digits.Length <= 4;
        int width = shortForm ? 1 : 2, count = digits.Length / width;
        // Alpha starts at 1, so forms with 3 or 6 digits come out opaque.
        Span<float> c = [0, 0, 0, 1];
        for (int i = 0; i < count; i++)
        {
            int v = int.Parse(digits.Slice(i * width, width), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            // Multiplying by 17 doubles a short digit: "#F80" gives 255, 136 and 0, the same as
            // "#FF8800".
            c[i] = (shortForm ? v * 17 : v) / 255f;
        }
        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }
}
