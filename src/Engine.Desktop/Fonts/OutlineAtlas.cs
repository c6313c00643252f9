using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Engine.Desktop;

/// <summary>
/// The glyphs of one face by glyph number, as text shaping hands them out (alternate forms and composed letters
/// have no character of their own), rasterised from their outlines at one em size on first use into one texture.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    private const int Side = 1024;
    private const int Pad = 1;

    private readonly SKTypeface _typeface;
    private readonly SKFont _font;
    private readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White };
    private readonly int _emSize;
    private readonly Dictionary<uint, Slot> _slots = new();
    private readonly GpuObjects _gpuObjects;
    private readonly GpuObject _entry;
    private readonly Raylib_cs.Texture2D _texture;
    private int _penX, _penY, _rowHeight;

    /// <summary>Where a glyph's picture is in the texture, and its corner from the pen on the baseline (atlas pixels, y down).</summary>
    private readonly record struct Slot(Rectangle Source, float Left, float Top);

    /// <param name="fontData">A single-face font file.</param>
    /// <param name="emSize">Pixels per em the glyphs are rasterised at.</param>
    /// <param name="name">The face and size, as the atlas is named among the GPU objects.</param>
    public OutlineAtlas(byte[] fontData, int emSize, string name, GpuObjects gpuObjects)
    {
        _gpuObjects = gpuObjects;
        _typeface = SKTypeface.FromData(SKData.CreateCopy(fontData), 0)
            ?? throw new InvalidDataException("the font cannot be read for drawing");
        _font = new SKFont(_typeface, emSize) { Subpixel = true, Edging = SKFontEdging.Antialias };
        _emSize = emSize;
        var blank = Raylib.GenImageColor(Side, Side, new Raylib_cs.Color(255, 255, 255, 0));
        _texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _entry = gpuObjects.Add(GpuKind.OutlineAtlas, name, _texture.Id);
    }

    /// <summary>Draws the glyph at the em size with its pen at x on the baseline (pixels, y down).</summary>
    public void Draw(uint glyph, float x, float baseline, float emSize, Raylib_cs.Color tint)
    {
        if (!_gpuObjects.Usable(_entry)) return;
        var slot = SlotOf(glyph);
        if (slot.Source.Width <= 0) return;
        float scale = emSize / _emSize;
        var target = new Rectangle(x + slot.Left * scale, baseline + slot.Top * scale, slot.Source.Width * scale, slot.Source.Height * scale);
        Raylib.DrawTexturePro(_texture, slot.Source, target, Vector2.Zero, 0, tint);
    }

    private Slot SlotOf(uint glyph)
    {
        if (_slots.TryGetValue(glyph, out var slot)) return slot;
        slot = Rasterise(glyph);
        _slots[glyph] = slot;
        return slot;
    }

    private Slot Rasterise(uint glyph)
    {
        using var path = _font.GetGlyphPath((ushort)glyph);
        if (path is null || path.IsEmpty) return default;
        var bounds = path.TightBounds;
        int left = (int)MathF.Floor(bounds.Left) - Pad, top = (int)MathF.Floor(bounds.Top) - Pad;
        int width = (int)MathF.Ceiling(bounds.Right) + Pad - left, height = (int)MathF.Ceiling(bounds.Bottom) + Pad - top;
        if (width > Side || height > Side) return default;
        if (_penX + width > Side)
        {
            _penX = 0;
            _penY += _rowHeight;
            _rowHeight = 0;
        }
        if (_penY + height > Side) Clear();

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, _paint);
        }
        // White pixels whose alpha is the coverage, so that drawing tints them.
        var pixels = new Raylib_cs.Color[width * height];
        var coverage = bitmap.GetPixelSpan();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, coverage[y * bitmap.RowBytes + x]);
        var source = new Rectangle(_penX, _penY, width, height);
        // Draws already batched may use the texture; send them before its pixels change.
        Rlgl.DrawRenderBatchActive();
        fixed (Raylib_cs.Color* p = pixels) Raylib.UpdateTextureRec(_texture, source, p);
        _penX += width;
        _rowHeight = Math.Max(_rowHeight, height);
        return new Slot(source, left, top);
    }

    /// <summary>A full texture starts over: the glyphs still in use are rasterised again as they are drawn.</summary>
    private void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        _slots.Clear();
        _penX = _penY = _rowHeight = 0;
    }

    public void Dispose()
    {
        _gpuObjects.Free(_entry, () => Raylib.UnloadTexture(_texture));
        _paint.Dispose();
        _font.Dispose();
        _typeface.Dispose();
    }
}
