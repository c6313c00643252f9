using System.Diagnostics;
using Engine;
using Engine.UI;
using HarfBuzzSharp;
using HbFont = HarfBuzzSharp.Font;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// Where the texts on the screen are drawn: each text wrapped by the engine's <see cref="TextLayout"/> at its
/// rectangle's width and aligned as the window draws it, with the advances of the system fonts the window draws
/// with (DejaVu Sans for Latin letters, Noto Sans CJK SC for Chinese), read through HarfBuzz as the window does.
/// </summary>
public sealed class DrawnTexts : ITextMeasure, IDisposable
{
    private readonly Face _latinFace, _hanFace;
    private readonly HbFont _latin, _han;
    private readonly List<TextLine> _lines = new();

    /// <summary>
    /// A drawn text: its object's path, its content, its drawn bounds, its own and its parent's rectangles (screen
    /// pixels, y up), and the nearest image above it drawn with a picture (a panel's art) with that image's rectangle.
    /// </summary>
    public sealed record Drawn(string Path, string Content, Rect Bounds, Rect Own, Rect Parent, bool SplitsAWord, UIElement Element, Image? Panel, Rect PanelRect);

    public DrawnTexts()
    {
        (_latinFace, _latin) = Open("DejaVu Sans", "fonts-dejavu-core");
        (_hanFace, _han) = Open("Noto Sans CJK SC", "fonts-noto-cjk");
    }

    private static (Face, HbFont) Open(string family, string package)
    {
        var start = new ProcessStartInfo("fc-match", ["-f", "%{file}|%{index}|%{family}", family + ":style=Regular"]) { RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        var parts = process.StandardOutput.ReadToEnd().Split('|');
        process.WaitForExit();
        Assert.True(parts.Length == 3 && File.Exists(parts[0]) && parts[2].Split(',').Contains(family),
            $"no font '{family}' (fc-match found '{string.Join('|', parts)}'): install the Debian package {package}");
        using var blob = Blob.FromFile(parts[0]); // the face keeps its own reference to the file's bytes
        var face = new Face(blob, int.Parse(parts[1]));
        var font = new HbFont(face);
        font.SetFunctionsOpenType();
        return (face, font);
    }

    public float Advance(int codepoint, float size)
    {
        bool han = TextScripts.Classify(codepoint) != TextScript.Latin;
        var (face, font) = han ? (_hanFace, _han) : (_latinFace, _latin);
        if (!font.TryGetGlyph((uint)codepoint, out var glyph)) return 0;
        return font.GetHorizontalGlyphAdvance(glyph) * size / face.UnitsPerEm;
    }

    /// <summary>Every text with letters on the enabled canvases, as it is drawn this frame; texts a mask hides whole are left out.</summary>
    public List<Drawn> OnScreen()
    {
        var elements = new List<UIElement>();
        CanvasLayout.Collect(elements);
        var drawn = new List<Drawn>();
        foreach (var e in elements)
        {
            if (e.Graphic is not Text { } text || text.Content.Trim().Length == 0 || text.Color.A <= 0) continue;
            if (e.ClipRect is { } clip && (clip.Width <= 0 || clip.Height <= 0 || !Overlaps(clip, e.ScreenRect))) continue;
            drawn.Add(Measure(text, e));
        }
        return drawn;
    }

    private Drawn Measure(Text text, UIElement e)
    {
        var rect = e.ScreenRect;
        float size = text.FontSize * e.Scale, lineHeight = text.LineHeight * e.Scale;
        TextLayout.Wrap(text.Content, rect.Width, size, this, _lines);
        float total = _lines.Count * lineHeight;
        float top = text.Alignment switch
        {
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => rect.YMax - (rect.Height - total) / 2,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Y + total,
            _ => rect.YMax,
        };
        float left = float.MaxValue, right = float.MinValue;
        bool splits = false;
        foreach (var line in _lines)
        {
            float x = text.Alignment switch
            {
                TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => rect.X + (rect.Width - line.Width) / 2,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.XMax - line.Width,
                _ => rect.X,
            };
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + line.Width);
            int end = line.Start + line.Length;
            if (end < text.Content.Length && text.Content[end] != '\n' && text.Content[end] != ' ' && text.Content[end - 1] != ' '
                && !TextScripts.BreaksAnywhere(text.Content[end]) && !TextScripts.BreaksAnywhere(text.Content[end - 1]))
                splits = true;
        }
        var bounds = new Rect(left, top - total, right - left, total);
        // A scroller's mask cuts what passes its view: only the part inside it is drawn.
        if (e.ClipRect is { } clip) bounds = Intersection(bounds, clip);
        var parent = text.Transform.Parent is RectTransform p ? CanvasLayout.GetScreenRect(p) : new Rect(0, 0, Screen.Width, Screen.Height);
        Image? panel = null;
        for (var t = text.Transform.Parent; t is not null && panel is null; t = t.Parent)
            if (t.SceneObject.GetComponent<Image>() is { Sprite: not null } image) panel = image;
        var panelRect = panel is null ? default : CanvasLayout.GetScreenRect((RectTransform)panel.Transform);
        return new Drawn(PathOf(text.Transform), text.Content, bounds, rect, parent, splits, e, panel, panelRect);
    }

    /// <summary>The drawn texts that pass their parent's rectangle or the screen, or break a word in two, each said in a line.</summary>
    public static IEnumerable<string> Faults(IEnumerable<Drawn> texts)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var t in texts)
        {
            if (!Inside(t.Bounds, t.Parent)) yield return $"'{t.Content}' ({t.Path}) is drawn over {Show(t.Bounds)}, past its parent's {Show(t.Parent)}";
            else if (!Inside(t.Bounds, screen)) yield return $"'{t.Content}' ({t.Path}) is drawn over {Show(t.Bounds)}, past the screen";
            else if (t.Panel is { } panel && !OnArt(t.Bounds, panel, t.PanelRect))
                yield return $"'{t.Content}' ({t.Path}) is drawn over {Show(t.Bounds)}, past the edge of the picture of {PathOf(panel.Transform)} {Show(t.PanelRect)}";
            if (t.SplitsAWord) yield return $"'{t.Content}' ({t.Path}) breaks a word over two lines in its {t.Own.Width:0} pixels";
        }
    }

    /// <summary>The texts that another graphic of their own canvas (not one above or below them) draws over in part or is drawn across.</summary>
    public static IEnumerable<string> Crossings(IEnumerable<Drawn> texts)
    {
        var elements = new List<UIElement>();
        CanvasLayout.Collect(elements);
        var bounds = texts.ToDictionary(t => t.Element.Graphic, t => t.Bounds);
        foreach (var t in texts)
        {
            foreach (var e in elements)
            {
                var g = e.Graphic;
                if (g == t.Element.Graphic || e.Canvas != t.Element.Canvas || g.Color.A < 0.05f) continue;
                if (Under(g.Transform, t.Element.Graphic.Transform) || Under(t.Element.Graphic.Transform, g.Transform)) continue;
                if (g is Text && !bounds.ContainsKey(g)) continue;
                var other = bounds.TryGetValue(g, out var b) ? b : e.ScreenRect;
                if (e.ClipRect is { } clip) other = Intersection(other, clip);
                if (!Overlaps(other, t.Bounds) || g is not Text && Inside(t.Bounds, other) && Before(elements, g, t.Element.Graphic)) continue;
                yield return $"'{t.Content}' ({t.Path}, {Show(t.Bounds)}) is crossed by {PathOf(g.Transform)} ({Show(other)})";
            }
        }
    }

    /// <summary>True when points over the whole of the bounds fall on opaque pixels of the image's picture, stretched over its rectangle.</summary>
    private static bool OnArt(Rect bounds, Image image, Rect rect)
    {
        var sprite = image.Sprite!;
        var texture = sprite.Texture;
        for (int i = 0; i <= 4; i++)
        {
            for (int j = 0; j <= 2; j++)
            {
                float x = bounds.X + 1 + (bounds.Width - 2) * i / 4, y = bounds.Y + 1 + (bounds.Height - 2) * j / 2;
                int tx = (int)(sprite.Rect.X + (x - rect.X) / rect.Width * sprite.Rect.Width);
                int ty = (int)(sprite.Rect.Y + (rect.YMax - y) / rect.Height * sprite.Rect.Height);
                if (tx < 0 || ty < 0 || tx >= texture.Width || ty >= texture.Height || texture.Pixels[(ty * texture.Width + tx) * 4 + 3] < 128) return false;
            }
        }
        return true;
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static bool Before(List<UIElement> elements, Graphic a, Graphic b) =>
        elements.FindIndex(e => e.Graphic == a) < elements.FindIndex(e => e.Graphic == b);

    private const float Slack = 1f;

    private static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - Slack && r.Y >= outer.Y - Slack && r.XMax <= outer.XMax + Slack && r.YMax <= outer.YMax + Slack;

    /// <summary>True when the two rectangles share more than a pixel's edge.</summary>
    public static bool Overlaps(Rect a, Rect b) =>
        a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0 && a.X < b.XMax - Slack && b.X < a.XMax - Slack && a.Y < b.YMax - Slack && b.Y < a.YMax - Slack;

    private static Rect Intersection(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y), x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static string Show(Rect r) => $"({r.X:0}, {r.Y:0})-({r.XMax:0}, {r.YMax:0})";

    private static string PathOf(Transform t) => t.Parent is null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;

    public void Dispose()
    {
        _latin.Dispose();
        _latinFace.Dispose();
        _han.Dispose();
        _hanFace.Dispose();
    }
}
