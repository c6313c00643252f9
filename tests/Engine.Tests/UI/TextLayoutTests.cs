/*
 * Checks how text is wrapped into lines and how letters are sorted into scripts, using strings
 * alone, with no world or canvas. FixedMeasure replaces real font widths, so expected breaks can
 * be counted by hand: at size 1 a letter or space is 1 wide and a Han letter 2.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every letter is as wide as the size, and a letter of a script without spaces twice as wide.</summary>
    private sealed class FixedMeasure : ITextMeasure
    {
        public float Advance(int codepoint, float size) => TextScripts.BreaksAnywhere(codepoint) ? 2 * size : size;
    }

    /// <summary>
    /// For "score 中文" at width 9, the word, space and first Han letter take 5 + 1 + 2 = 8, and the
    /// next would make 10. A width of 0 still puts one letter on a line, and empty text gives one
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 8f, new[] { "hello", "world" })]
    [InlineData("hello world", 11f, new[] { "hello world" })]
    [InlineData("a b c d", 3f, new[] { "a b", "c d" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo\r\n\nthree", 100f, new[] { "one", "two", "", "three" })]
    [InlineData("", 10f, new[] { "" })]
    [InlineData("中文文本换行", 6f, new[] { "中文文", "本换行" })]
    [InlineData("score 中文", 9f, new[] { "score 中", "文" })]
    [InlineData("x", 0f, new[] { "x" })]
    public void Lines_break_at_spaces_between_letters_of_spaceless_scripts_and_inside_overlong_words(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, width, 1f, new FixedMeasure(), lines);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length).TrimEnd(' ')));
        // The floor of 2 allows for a single letter wider than the limit, which cannot be broken
        // further.
        Assert.All(lines, l => Assert.True(l.Width <= Math.Max(width, 2f), $"line width {l.Width} exceeds {width}"));
    }

    [Fact]
    public void Line_width_leaves_out_trailing_spaces_and_counts_surrogate_pairs_as_one_letter()
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap("ab   cd", 4f, 2f, new FixedMeasure(), lines);
        // At size 2 each pair of letters is 4 wide; the three spaces between them count towards
        // neither line.
        Assert.Equal([4f, 4f], lines.Select(l => l.Width));

        TextLayout.Wrap("a\U0002000Bb", 100f, 1f, new FixedMeasure(), lines);
        // The pair is one Han letter of width 2, so the sum is 1 + 2 + 1.
        Assert.Equal(4f, Assert.Single(lines).Width);
    }

    [Theory]
    [InlineData('A', TextScript.Latin)]
    [InlineData('Ж', TextScript.Latin)]
    [InlineData('中', TextScript.Han)]
    [InlineData('。', TextScript.Han)]
    [InlineData('か', TextScript.Kana)]
    [InlineData('한', TextScript.Hangul)]
    [InlineData('ก', TextScript.Thai)]
    [InlineData('ع', TextScript.Arabic)]
    [InlineData('\uFEB3', TextScript.Arabic)]
    [InlineData('क', TextScript.Devanagari)]
    public void Letters_are_classified_by_writing_system(char c, TextScript script) => Assert.Equal(script, TextScripts.Classify(c));
}
