using System.Text;

namespace Engine;

/// <summary>
/// Prepares Arabic text for a text component that draws characters in the order given: each letter takes
/// the presentation form of its place in the word (isolated, final, initial, medial), lam followed by alef
/// becomes one ligature, and every line is put in visual order, right-to-left runs reversed while runs of
/// digits and Latin letters keep reading left to right.
/// </summary>
public static class ArabicShaper
{
    private const char Lam = '\u0644';
    private const char ZeroWidthJoiner = '\u200D';
    private const int Isolated = 0, Final = 1, Initial = 2, Medial = 3;

    private enum Direction : byte { Neutral, LeftToRight, RightToLeft }

    /// <summary>Shapes and orders the text, keeping its vowel marks and its digits as they are.</summary>
    public static string Shape(string text) => Shape(text, true, false);

    /// <summary>
    /// Shapes and orders the text (logical order in, display order out). vowelMarks false drops the optional
    /// vowel marks (harakat); hinduDigits true writes 0 to 9 as Arabic-Indic digits.
    /// </summary>
    public static string Shape(string text, bool vowelMarks, bool hinduDigits)
    {
        ArgumentNullException.ThrowIfNull(text);
        var logical = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!vowelMarks && IsVowelMark(c)) continue;
            logical.Append(hinduDigits && c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }
        var shaped = JoinForms(logical.ToString());

        var visual = new StringBuilder(shaped.Length);
        int start = 0;
        for (int i = 0; i <= shaped.Length; i++)
        {
            if (i < shaped.Length && shaped[i] != '\n') continue;
            AppendVisual(shaped.AsSpan(start, i - start), visual);
            if (i < shaped.Length) visual.Append('\n');
            start = i + 1;
        }
        return visual.ToString();
    }

    /// <summary>Replaces each joining letter by its contextual presentation form, lam-alef pairs by their ligature.</summary>
    private static string JoinForms(string text)
    {
        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            char type = JoiningType(c, out int row);
            if (type is not ('R' or 'D' or 'L'))
            {
                result.Append(c);
                continue;
            }
            int before = Neighbour(text, i, -1), after = Neighbour(text, i, +1);
            bool joinsBefore = type is 'R' or 'D' && before >= 0 && JoiningType(text[before], out _) is 'D' or 'L' or 'C';

            if (c == Lam && after >= 0 && LamAlefRow(text[after]) is int ligature and >= 0)
            {
                // The ligature ends the joining as the alef would; marks between lam and alef follow it.
                result.Append(ArabicForms.LamAlef[ligature + 1 + (joinsBefore ? Final : Isolated)]);
                result.Append(text, i + 1, after - i - 1);
                i = after;
                continue;
            }

            bool joinsAfter = type is 'L' or 'D' && after >= 0 && JoiningType(text[after], out _) is 'D' or 'R' or 'C';
            int form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => Medial,
                (true, false) => Final,
                (false, true) => Initial,
                _ => Isolated,
            };
            char shaped = ArabicForms.Letters[row + 2 + form];
            if (shaped == '\0') shaped = ArabicForms.Letters[row + 2 + Isolated];
            result.Append(shaped == '\0' ? c : shaped);
        }
        return result.ToString();
    }

    /// <summary>The index of the nearest letter before (step −1) or after (+1) i that is not a transparent mark; −1 when none.</summary>
    private static int Neighbour(string text, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < text.Length; j += step)
            if (JoiningType(text[j], out _) != 'T') return j;
        return -1;
    }

    /// <summary>The joining type of ArabicShaping.txt (U for letters it does not list) and the letter's row in the form table (−1 when none).</summary>
    private static char JoiningType(char c, out int row)
    {
        row = -1;
        if (c == ZeroWidthJoiner) return 'C';
        var letters = ArabicForms.Letters;
        int lo = 0, hi = letters.Length / 6 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            char key = letters[mid * 6];
            if (key == c)
            {
                row = mid * 6;
                return letters[row + 1];
            }
            if (key < c) lo = mid + 1;
            else hi = mid - 1;
        }
        return 'U';
    }

    private static int LamAlefRow(char alef)
    {
        var table = ArabicForms.LamAlef;
        for (int i = 0; i < table.Length; i += 3)
            if (table[i] == alef) return i;
        return -1;
    }

    /// <summary>The optional vowel marks: fathatan to sukun, the small marks after them, and the superscript alef.</summary>
    private static bool IsVowelMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    /// <summary>
    /// Appends one line in display order. The line reads in the direction of its first strong letter; a neutral
    /// character (space, punctuation) between two letters of one direction takes theirs, any other the line's.
    /// </summary>
    private static void AppendVisual(ReadOnlySpan<char> line, StringBuilder visual)
    {
        var lineDirection = Direction.LeftToRight;
        foreach (char c in line)
        {
            var d = DirectionOf(c);
            if (d == Direction.Neutral) continue;
            lineDirection = d;
            break;
        }

        Span<Direction> resolved = line.Length <= 256 ? stackalloc Direction[line.Length] : new Direction[line.Length];
        for (int i = 0; i < line.Length; i++) resolved[i] = DirectionOf(line[i]);
        ResolveBrackets(line, resolved, lineDirection);
        var previous = lineDirection;
        for (int i = 0; i < line.Length; i++)
        {
            if (resolved[i] != Direction.Neutral)
            {
                previous = resolved[i];
                continue;
            }
            int j = i;
            while (j < line.Length && resolved[j] == Direction.Neutral) j++;
            var next = j < line.Length ? resolved[j] : lineDirection;
            resolved[i..j].Fill(previous == next ? next : lineDirection);
            i = j - 1;
        }
        // A mark goes with the letter it sits on.
        for (int i = 1; i < line.Length; i++)
            if (IsMark(line[i])) resolved[i] = resolved[i - 1];

        // Runs of one direction, laid out in the line's direction; right-to-left runs read backwards.
        int count = line.Length;
        if (lineDirection == Direction.LeftToRight)
        {
            for (int start = 0; start < count;)
            {
                int end = RunEnd(resolved, start);
                AppendRun(line[start..end], resolved[start], visual);
                start = end;
            }
        }
        else
        {
            for (int end = count; end > 0;)
            {
                int start = RunStart(resolved, end);
                AppendRun(line[start..end], resolved[start], visual);
                end = start;
            }
        }
    }

    /// <summary>
    /// Gives both brackets of a pair one direction, as Unicode's bidirectional algorithm does: the line's when the
    /// pair holds a letter of it, else the other direction when the pair holds one of that and follows one.
    /// </summary>
    private static void ResolveBrackets(ReadOnlySpan<char> line, Span<Direction> resolved, Direction lineDirection)
    {
        for (int open = 0; open < line.Length; open++)
        {
            char closer = line[open] switch { '(' => ')', '[' => ']', '{' => '}', _ => '\0' };
            if (closer == '\0') continue;
            int close = line[(open + 1)..].IndexOf(closer);
            if (close < 0) continue;
            close += open + 1;
            bool holdsLine = false, holdsOther = false;
            for (int i = open + 1; i < close; i++)
            {
                holdsLine |= resolved[i] == lineDirection;
                holdsOther |= resolved[i] != lineDirection && resolved[i] != Direction.Neutral;
            }
            if (!holdsLine && !holdsOther) continue;
            var before = lineDirection;
            for (int i = open - 1; i >= 0; i--)
                if (resolved[i] != Direction.Neutral)
                {
                    before = resolved[i];
                    break;
                }
            var direction = holdsLine || before == lineDirection ? lineDirection : before;
            resolved[open] = resolved[close] = direction;
        }
    }

    private static int RunEnd(ReadOnlySpan<Direction> resolved, int start)
    {
        int end = start + 1;
        while (end < resolved.Length && resolved[end] == resolved[start]) end++;
        return end;
    }

    private static int RunStart(ReadOnlySpan<Direction> resolved, int end)
    {
        int start = end - 1;
        while (start > 0 && resolved[start - 1] == resolved[end - 1]) start--;
        return start;
    }

    /// <summary>Appends a run; a right-to-left one backwards by letter, each letter still followed by its marks, brackets mirrored.</summary>
    private static void AppendRun(ReadOnlySpan<char> run, Direction direction, StringBuilder visual)
    {
        if (direction != Direction.RightToLeft)
        {
            visual.Append(run);
            return;
        }
        for (int end = run.Length; end > 0;)
        {
            int start = end - 1;
            while (start > 0 && IsMark(run[start])) start--;
            visual.Append(Mirror(run[start]));
            visual.Append(run[(start + 1)..end]);
            end = start;
        }
    }

    private static bool IsMark(char c) => char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
        or System.Globalization.UnicodeCategory.EnclosingMark;

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => c,
    };

    /// <summary>Arabic and Hebrew letters read right to left; digits (Arabic-Indic too) and other letters left to right; the rest is neutral.</summary>
    private static Direction DirectionOf(char c)
    {
        if (c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') return Direction.LeftToRight;
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            return IsMark(c) || char.IsPunctuation(c) ? Direction.Neutral : Direction.RightToLeft;
        return char.IsLetterOrDigit(c) || char.IsSurrogate(c) ? Direction.LeftToRight : Direction.Neutral;
    }
}
