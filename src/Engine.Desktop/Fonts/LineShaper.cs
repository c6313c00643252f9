using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Engine.Desktop;

/// <summary>
/// Lays out one line with HarfBuzz in the order its characters are given (left to right; right-to-left text comes
/// already in display order): each run of letters that one face draws is shaped with that face, which adds its
/// kerning, its alternate and composed forms, and sets marks (Thai tone marks, Vietnamese diacritics) on their base
/// letters by the font's own anchors. The glyphs it picks are drawn from their outlines.
/// </summary>
internal sealed class LineShaper : IDisposable
{
    private readonly FontBook _fonts;
    private readonly Dictionary<FontFile, ShapingFace> _faces = new();
    private readonly Dictionary<(FontFile, int), OutlineAtlas> _outlines = new();
    private readonly Buffer _buffer = new();
    private readonly List<PlacedGlyph> _glyphs = new();
    private float _emSize;

    /// <summary>A glyph of a face by number (Outlines), or a letter of raylib's built-in font (Letters).</summary>
    private readonly record struct PlacedGlyph(OutlineAtlas? Outlines, GlyphAtlas? Letters, int Glyph, float X, float Y);

    /// <summary>A face as HarfBuzz reads it.</summary>
    private sealed class ShapingFace(Blob blob, Face face, HbFont font) : IDisposable
    {
        public Face Face { get; } = face;

        public HbFont Font { get; } = font;

        public void Dispose()
        {
            Font.Dispose();
            Face.Dispose();
            blob.Dispose();
        }
    }

    private readonly GpuObjects _gpuObjects;

    public LineShaper(FontBook fonts, GpuObjects gpuObjects)
    {
        _fonts = fonts;
        _gpuObjects = gpuObjects;
    }

    /// <summary>Shapes the line at the em size (pixels) for <see cref="Draw"/>; returns its width without trailing spaces.</summary>
    public float Shape(ReadOnlySpan<char> line, float emSize)
    {
        _glyphs.Clear();
        _emSize = emSize;
        line = line.TrimEnd();
        float pen = 0;
        for (int start = 0; start < line.Length;)
        {
            var face = _fonts.FaceFor(RuneAt(line, start).Value);
            int end = start;
            while (end < line.Length)
            {
                var rune = RuneAt(line, end);
                if (_fonts.FaceFor(rune.Value) != face) break;
                end += rune.Utf16SequenceLength;
            }
            pen = face is null ? PlaceUnshaped(line[start..end], pen) : PlaceShaped(line, start, end - start, face, pen);
            start = end;
        }
        return pen;
    }

    /// <summary>Draws the line last shaped with its pen starting at x on the baseline (pixels, y down).</summary>
    public void Draw(float x, float baseline, Raylib_cs.Color tint)
    {
        foreach (var g in _glyphs)
        {
            if (g.Outlines is not null) g.Outlines.Draw((uint)g.Glyph, x + g.X, baseline + g.Y, _emSize, tint);
            else g.Letters!.Draw(g.Glyph, x + g.X, baseline + g.Y, _emSize, tint);
        }
    }

    private float PlaceShaped(ReadOnlySpan<char> line, int start, int length, FontFile file, float pen)
    {
        var face = ShapingFaceOf(file);
        var outlines = OutlinesOf(file);
        _buffer.ClearContents();
        _buffer.AddUtf16(line, start, length);
        _buffer.Direction = Direction.LeftToRight;
        _buffer.GuessSegmentProperties();
        face.Font.Shape(_buffer);

        float scale = _emSize / face.Face.UnitsPerEm;
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            _glyphs.Add(new PlacedGlyph(outlines, null, (int)infos[i].Codepoint, pen + positions[i].XOffset * scale, -positions[i].YOffset * scale));
            pen += positions[i].XAdvance * scale;
        }
        return pen;
    }

    /// <summary>Raylib's built-in font has no tables to shape with: its letters go side by side.</summary>
    private float PlaceUnshaped(ReadOnlySpan<char> run, float pen)
    {
        var atlas = _fonts.AtlasOf(null, _emSize);
        for (int i = 0; i < run.Length;)
        {
            var rune = RuneAt(run, i);
            _glyphs.Add(new PlacedGlyph(null, atlas, rune.Value, pen, 0));
            pen += atlas.Advance(rune.Value, _emSize);
            i += rune.Utf16SequenceLength;
        }
        return pen;
    }

    private OutlineAtlas OutlinesOf(FontFile file)
    {
        int band = FontBook.Band(_emSize);
        if (!_outlines.TryGetValue((file, band), out var atlas))
        {
            atlas = new OutlineAtlas(_fonts.DataOf(file), band, $"{Path.GetFileName(file.Path)} {band} px", _gpuObjects);
            _outlines[(file, band)] = atlas;
        }
        return atlas;
    }

    private ShapingFace ShapingFaceOf(FontFile file)
    {
        if (_faces.TryGetValue(file, out var face)) return face;
        var blob = BlobOf(_fonts.DataOf(file));
        var hbFace = new Face(blob, 0);
        var font = new HbFont(hbFace);
        font.SetFunctionsOpenType();
        face = new ShapingFace(blob, hbFace, font);
        _faces[file] = face;
        return face;
    }

    /// <summary>The font bytes copied to native memory that the blob owns and frees: HarfBuzz reads them for as long as the face lives.</summary>
    private static unsafe Blob BlobOf(byte[] data)
    {
        var memory = (IntPtr)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>((void*)memory, data.Length));
        return new Blob(memory, data.Length, MemoryMode.ReadOnly, () => NativeMemory.Free((void*)memory));
    }

    private static Rune RuneAt(ReadOnlySpan<char> text, int index) =>
        Rune.DecodeFromUtf16(text[index..], out var rune, out _) == System.Buffers.OperationStatus.Done ? rune : Rune.ReplacementChar;

    public void Dispose()
    {
        foreach (var face in _faces.Values) face.Dispose();
        _faces.Clear();
        foreach (var atlas in _outlines.Values) atlas.Dispose();
        _outlines.Clear();
        _buffer.Dispose();
    }
}
