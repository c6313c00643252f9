using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The glyphs of one font face rasterised at one size, loaded on demand: code points asked for are kept,
/// and the atlas is rebuilt with all of them when new ones appear.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly byte[]? _fontData;
    private readonly int _size;
    private readonly FontMetrics _metrics;
    private readonly SortedSet<int> _codepoints = new();
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly GpuObjects _gpuObjects;
    private readonly string _name;
    private Raylib_cs.Font _font;
    private GpuObject? _owned;
    private bool _dirty;

    /// <param name="fontData">The face's file bytes, or null for raylib's built-in font.</param>
    /// <param name="metrics">The face's vertical metrics.</param>
    /// <param name="size">Pixel size the glyphs are rasterised at.</param>
    /// <param name="name">The face and size, as the atlas is named among the GPU objects.</param>
    public GlyphAtlas(byte[]? fontData, FontMetrics metrics, int size, string name, GpuObjects gpuObjects)
    {
        _gpuObjects = gpuObjects;
        _name = name;
        _fontData = fontData;
        _metrics = metrics;
        _size = size;
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        _dirty = true;
        if (fontData is null) Load();
    }

    /// <summary>Asks for a code point; it is rasterised at the next <see cref="LoadPending"/>.</summary>
    public void Request(int codepoint)
    {
        if (_fontData is not null && _codepoints.Add(codepoint)) _dirty = true;
    }

    /// <summary>Rebuilds the atlas when code points were asked for since the last build.</summary>
    public void LoadPending()
    {
        if (_dirty) Load();
    }

    /// <summary>Pen movement after the code point at the em size (pixels).</summary>
    public float Advance(int codepoint, float emSize)
    {
        float size = emSize * _metrics.LineBox;
        int i = IndexOf(codepoint);
        if (i < 0) return 0;
        var glyph = _font.Glyphs[i];
        // The built-in font leaves advances at 0 and means the glyph's width; a loaded font's 0 is a combining mark.
        float advance = _owned is not null ? glyph.AdvanceX : _font.Recs[i].Width;
        return advance * size / _font.BaseSize;
    }

    /// <summary>Draws the code point at the em size with its pen at x on the baseline (pixels, y down).</summary>
    public void Draw(int codepoint, float x, float baseline, float emSize, Raylib_cs.Color tint)
    {
        int i = IndexOf(codepoint);
        if (i < 0 || codepoint == ' ') return;
        float scale = emSize * _metrics.LineBox / _font.BaseSize;
        var position = new Vector2(x, baseline - _metrics.Ascent * emSize);
        var glyph = _font.Glyphs[i];
        var rec = _font.Recs[i];
        float pad = _font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(position.X + (glyph.OffsetX - pad) * scale, position.Y + (glyph.OffsetY - pad) * scale,
            source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0, tint);
    }

    private int IndexOf(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out int i)) return i;
        return _glyphIndex.TryGetValue('?', out i) ? i : -1;
    }

    private void Load()
    {
        _dirty = false;
        Unload();
        if (_fontData is null)
        {
            _font = Raylib.GetFontDefault();
        }
        else
        {
            var codepoints = _codepoints.ToArray();
            _font = Raylib.LoadFontFromMemory(".ttf", _fontData, _size, codepoints, codepoints.Length);
            if (_font.GlyphCount == 0 || _font.Texture.Id == 0)
            {
                HostLog.Warning($"The font {_name} could not be read; its letters draw with the built-in font.");
                // raylib hands back its own font when it cannot read one, and that is not ours to free.
                if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
                _font = Raylib.GetFontDefault();
            }
            else
            {
                _owned = _gpuObjects.Add(GpuKind.GlyphAtlas, _name, _font.Texture.Id);
            }
        }
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _glyphIndex.Clear();
        for (int i = 0; i < _font.GlyphCount; i++) _glyphIndex.TryAdd(_font.Glyphs[i].Value, i);
    }

    private void Unload()
    {
        if (_owned is null) return;
        // Draws already batched may still use the old atlas texture: the registry sends them first.
        var font = _font;
        _gpuObjects.Free(_owned, () => Raylib.UnloadFont(font));
        _owned = null;
    }

    public void Dispose() => Unload();
}
