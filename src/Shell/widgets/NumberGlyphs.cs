/// <summary>
/// The glyph table of the number images: the digits 0 to 9 are sprites 0 to 9, then ".", "+", "-" and "*" are 10
/// to 13. A text is checked whole against the table and the sprites given before any glyph changes.
/// </summary>
internal static class NumberGlyphs
{
    /// <summary>The sprite index of every character of text, in order.</summary>
    public static int[] Indices(string text, int spriteCount, string owner)
    {
        var indices = new int[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int index = c switch
            {
                >= '0' and <= '9' => c - '0',
                '.' => 10,
                '+' => 11,
                '-' => 12,
                '*' => 13,
                _ => throw new FormatException($"{owner}.SetNum(\"{text}\"): the character '{c}' has no glyph; numbers show only the digits and . + - *."),
            };
            if (index >= spriteCount)
                throw new InvalidOperationException(
                    $"{owner}.SetNum(\"{text}\"): '{c}' needs numSprites[{index}], but numSprites holds {spriteCount}; give it the ten digits 0 to 9, then . + - * if they are used. The number shown is unchanged.");
            indices[i] = index;
        }
        return indices;
    }
}
