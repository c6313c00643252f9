using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// Chooses, for each letter, the font face that can draw it (a text's own font for Latin letters, else the
/// system font of the letter's writing system, else the Latin font, else raylib's built-in font) and keeps
/// one glyph atlas per face and size band. Measures with the same choice, so layout matches drawing.
/// </summary>
internal sealed class FontBook(GpuObjects gpuObjects) : ITextMeasure, IDisposable
{
    /// <summary>Pixel sizes atlases are rasterised at; a text uses the smallest band at least its size.</summary>
    private static readonly int[] Bands = [16, 24, 32, 48, 64, 96, 128];

    private readonly Dictionary<TextScript, FontFile?> _scriptFaces = new();
    private readonly Dictionary<string, FontFile?> _namedFaces = new();
    private readonly Dictionary<FontFile, byte[]?> _fontData = new();
    private readonly Dictionary<FontFile, FontMetrics> _metrics = new();
    private readonly Dictionary<(FontFile?, int), GlyphAtlas> _atlases = new();
    private readonly HashSet<GlyphAtlas> _pending = new();
    private FontFile? _textFace;

    /// <summary>Sets the font of the text about to be measured and drawn (null: the system fonts).</summary>
    public void BeginText(Font? font)
    {
        _textFace = font is null ? null : NamedFace(font.Name);
    }

    /// <summary>Asks for every letter of the text at the pixel size, then builds the atlases that gained letters.</summary>
    public void Prepare(string text, float size)
    {
        for (int i = 0; i < text.Length;)
        {
            var rune = TextLayout.RuneAt(text, i);
            var atlas = AtlasFor(rune.Value, size);
            atlas.Request(rune.Value);
            _pending.Add(atlas);
            i += rune.Utf16SequenceLength;
        }
        foreach (var atlas in _pending) atlas.LoadPending();
        _pending.Clear();
    }

    public float Advance(int codepoint, float size) => AtlasFor(codepoint, size).Advance(codepoint, size);

    /// <summary>The atlas that draws the code point at the em size (pixels).</summary>
    public GlyphAtlas AtlasFor(int codepoint, float emSize) => AtlasOf(FaceFor(codepoint), emSize);

    /// <summary>The face that draws the code point; null for raylib's built-in font.</summary>
    public FontFile? FaceFor(int codepoint)
    {
        var script = TextScripts.Classify(codepoint);
        return script == TextScript.Latin && _textFace is not null ? _textFace : ScriptFace(script) ?? ScriptFace(TextScript.Latin);
    }

    /// <summary>The file bytes of a face that <see cref="FaceFor"/> chose (single face, readable).</summary>
    public byte[] DataOf(FontFile face) => Data(face)!;

    /// <summary>The atlas of the face (null: the built-in font) at the em size (pixels).</summary>
    public GlyphAtlas AtlasOf(FontFile? face, float emSize)
    {
        var metrics = face is null ? FontMetrics.BuiltIn : _metrics[face];
        int band = Band(emSize * metrics.LineBox);
        if (!_atlases.TryGetValue((face, band), out var atlas))
        {
            atlas = new GlyphAtlas(face is null ? null : Data(face), metrics, band, $"{(face is null ? "built-in font" : Path.GetFileName(face.Path))} {band} px", gpuObjects);
            _atlases[(face, band)] = atlas;
        }
        return atlas;
    }

    /// <summary>The smallest pixel size band at least the size.</summary>
    public static int Band(float size)
    {
        foreach (var b in Bands)
            if (b >= size) return b;
        return Bands[^1];
    }

    private FontFile? ScriptFace(TextScript script)
    {
        if (_scriptFaces.TryGetValue(script, out var face)) return face;
        face = SystemFonts.Find(script);
        if (face is not null && Data(face) is null) face = null;
        _scriptFaces[script] = face;
        if (face is null)
            HostLog.Warning(script == TextScript.Latin
                ? $"No system font found for Latin and Cyrillic letters; drawing with the built-in font. Install {SystemFonts.InstallHint(script)}."
                : $"No system font found for {script} letters; they draw with the Latin font and may show as boxes. Install {SystemFonts.InstallHint(script)}.");
        return face;
    }

    private FontFile? NamedFace(string name)
    {
        if (_namedFaces.TryGetValue(name, out var face)) return face;
        face = SystemFonts.FindByName(name);
        if (face is not null && Data(face) is null) face = null;
        if (face is null) HostLog.Warning($"The font '{name}' is not on this system; its text draws with the system fonts.");
        _namedFaces[name] = face;
        return face;
    }

    private byte[]? Data(FontFile face)
    {
        if (_fontData.TryGetValue(face, out var data)) return data;
        try
        {
            data = TrueTypeCollection.SingleFace(File.ReadAllBytes(face.Path), face.Index);
            _metrics[face] = FontMetrics.Read(data) ?? throw new InvalidDataException("it has no font header tables");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            HostLog.Warning($"Cannot read the font {face.Path}: {e.Message}");
            data = null;
        }
        _fontData[face] = data;
        return data;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
    }
}
