namespace Engine.Desktop;

/// <summary>
/// A face's vertical metrics in em: raylib sizes glyphs so that ascender minus descender fills the pixel size,
/// and faces differ in how much of that is the em; these numbers let every face draw at the same em size on one baseline.
/// </summary>
internal readonly record struct FontMetrics(float Ascent, float LineBox)
{
    /// <summary>Metrics of raylib's built-in font, which has no tables: its pixel size is its em.</summary>
    public static readonly FontMetrics BuiltIn = new(0.8f, 1f);

    /// <summary>Reads the 'head' and 'hhea' tables of a single-face font file; null when they are missing.</summary>
    public static FontMetrics? Read(byte[] font)
    {
        if (font.Length < 12) return null;
        int tables = Big16(font, 4);
        int head = -1, hhea = -1;
        for (int t = 0; t < tables; t++)
        {
            int entry = 12 + 16 * t;
            if (entry + 16 > font.Length) return null;
            var tag = System.Text.Encoding.ASCII.GetString(font, entry, 4);
            int offset = (int)((uint)Big16(font, entry + 8) << 16 | (uint)Big16(font, entry + 10));
            if (tag == "head") head = offset;
            else if (tag == "hhea") hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 8 > font.Length) return null;
        int unitsPerEm = Big16(font, head + 18);
        short ascender = (short)Big16(font, hhea + 4);
        short descender = (short)Big16(font, hhea + 6);
        if (unitsPerEm <= 0 || ascender - descender <= 0) return null;
        return new FontMetrics(ascender / (float)unitsPerEm, (ascender - descender) / (float)unitsPerEm);
    }

    private static int Big16(byte[] b, int at) => b[at] << 8 | b[at + 1];
}
