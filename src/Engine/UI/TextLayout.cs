using System.Text;

namespace Engine.UI;

/// <summary>Widths of letters, from the font that will draw them.</summary>
public interface ITextMeasure
{
    /// <summary>How far the pen moves after drawing the code point at the size, in the units of the size.</summary>
    float Advance(int codepoint, float size);
}

/// <summary>One line of a laid-out text: a range of the text's characters and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks a text into lines that fit a width.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills lines with the text's lines: at each "\n", and where a line would pass maxWidth, after the last space
    /// or between two letters of a script without spaces; a word longer than the width breaks between letters.
    /// </summary>
    public static void Wrap(string text, float maxWidth, float size, ITextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        int paragraphStart = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', paragraphStart);
            int end = newline < 0 ? text.Length : newline;
            int contentEnd = end > paragraphStart && text[end - 1] == '\r' ? end - 1 : end;
            WrapParagraph(text, paragraphStart, contentEnd, maxWidth, size, measure, lines);
            if (newline < 0) break;
            paragraphStart = newline + 1;
        }
    }

    /// <summary>The width of text[start..end) without its trailing spaces.</summary>
    public static float Measure(string text, int start, int end, float size, ITextMeasure measure)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return Sum(text, start, end, size, measure);
    }

    private static float Sum(string text, int start, int end, float size, ITextMeasure measure)
    {
        float width = 0;
        for (int i = start; i < end;)
        {
            var rune = RuneAt(text, i);
            width += measure.Advance(rune.Value, size);
            i += rune.Utf16SequenceLength;
        }
        return width;
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, float size, ITextMeasure measure, List<TextLine> lines)
    {
        int lineStart = start;
        int breakAt = -1;
        int previous = -1;
        float width = 0;
        for (int i = start; i < end;)
        {
            var rune = RuneAt(text, i);
            int cp = rune.Value;
            bool space = cp == ' ';
            if (!space && i > lineStart && previous != ' ' && (TextScripts.BreaksAnywhere(cp) || TextScripts.BreaksAnywhere(previous)))
                breakAt = i;
            float advance = measure.Advance(cp, size);
            if (!space && i > lineStart && width + advance > maxWidth)
            {
                int cut = breakAt > lineStart ? breakAt : i;
                lines.Add(new TextLine(lineStart, cut - lineStart, Measure(text, lineStart, cut, size, measure)));
                lineStart = cut;
                while (lineStart < i && text[lineStart] == ' ') lineStart++;
                breakAt = -1;
                width = Sum(text, lineStart, i, size, measure);
            }
            width += advance;
            if (space) breakAt = i + 1;
            previous = cp;
            i += rune.Utf16SequenceLength;
        }
        lines.Add(new TextLine(lineStart, end - lineStart, Measure(text, lineStart, end, size, measure)));
    }

    /// <summary>The code point at index i; an unpaired surrogate reads as U+FFFD.</summary>
    public static Rune RuneAt(string text, int i) =>
        Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out _) == System.Buffers.OperationStatus.Done ? rune : Rune.ReplacementChar;
}
