using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Drawn over the game at the end of each window frame, after the world's step; the screenshot includes it.</summary>
public interface IWindowOverlay
{
    void Draw(OverlayPainter painter);
}

/// <summary>What an overlay draws with, in window pixels from the top left: rectangles, and text in the game's fonts.</summary>
public sealed class OverlayPainter
{
    private readonly FontBook _fonts;

    internal OverlayPainter(FontBook fonts) => _fonts = fonts;

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public void Rectangle(int x, int y, int width, int height, Raylib_cs.Color color) => Raylib.DrawRectangle(x, y, width, height, color);

    /// <summary>One line of text with its top at y; returns its width.</summary>
    public float Text(string text, float x, float y, float size, Raylib_cs.Color color)
    {
        _fonts.BeginText(null);
        _fonts.Prepare(text, size);
        float start = x, baseline = y + 0.8f * size;
        for (int i = 0; i < text.Length;)
        {
            var rune = Engine.UI.TextLayout.RuneAt(text, i);
            var atlas = _fonts.AtlasFor(rune.Value, size);
            atlas.Draw(rune.Value, x, baseline, size, color);
            x += atlas.Advance(rune.Value, size);
            i += rune.Utf16SequenceLength;
        }
        return x - start;
    }

    public float Measure(string text, float size)
    {
        _fonts.BeginText(null);
        _fonts.Prepare(text, size);
        float width = 0;
        for (int i = 0; i < text.Length;)
        {
            var rune = Engine.UI.TextLayout.RuneAt(text, i);
            width += _fonts.Advance(rune.Value, size);
            i += rune.Utf16SequenceLength;
        }
        return width;
    }
}
