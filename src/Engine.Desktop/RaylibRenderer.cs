using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Engine.Desktop;

/// <summary>
/// The window's backend: the cameras and their post-processing through <see cref="CameraDrawer"/>, then every
/// enabled canvas over them: images (sprite textures tinted by their colour, filled images cut by their fill
/// amount) and texts (wrapped and aligned), each above the copies its shadows and outlines add, back to front.
/// Canvas space has y up; the window has y down.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int ReleaseInterval = 120;

    private readonly List<UIElement> _elements = new();
    private readonly List<Vector2> _triangles = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<EffectCopy> _copies = new();
    private readonly GpuObjects _gpuObjects = new();
    private readonly TextureCache _textures;
    private readonly FontBook _fonts;
    private readonly CameraDrawer _cameras;
    private readonly LineShaper _shaper;
    private readonly UiClipping _clipping = new();
    private readonly UiStencil _stencil = new();
    private readonly UiMeshDrawing _meshes;
    private int _frames;

    /// <summary>Where to write a PNG of a frame, or null.</summary>
    public string? ScreenshotPath { get; init; }

    public IReadOnlyList<IWindowOverlay> Overlays { get; init; } = [];

    /// <summary>The cameras on the screen draw the frame's debug lines over their picture.</summary>
    public bool DrawDebugLines { init => _cameras.DrawDebugLines = value; }

    private OverlayPainter? _painter;

    /// <summary>Set for the frame to write to <see cref="ScreenshotPath"/>; the frame in which the application quits is written too.</summary>
    public bool CaptureThisFrame { get; set; }

    /// <summary>True once a screenshot was written.</summary>
    public bool Captured { get; private set; }

    public RaylibRenderer()
    {
        // raylib's own white texture and font live as long as the window.
        _gpuObjects.Reserve(Rlgl.GetTextureIdDefault());
        _gpuObjects.Reserve(Raylib.GetFontDefault().Texture.Id);
        _textures = new TextureCache(_gpuObjects);
        _fonts = new FontBook(_gpuObjects);
        _cameras = new CameraDrawer(_textures, _gpuObjects);
        _shaper = new LineShaper(_fonts, _gpuObjects);
        _meshes = new UiMeshDrawing(_textures);
    }

    /// <summary>The window's live GPU objects.</summary>
    internal GpuObjects GpuObjects => _gpuObjects;

    public bool SupportsShaders => true;

    /// <summary>
    /// Every format is accepted because GpuTargets makes those it has no case for with 8-bit RGBA
    /// colour.
    /// </summary>
    public bool SupportsFormat(RenderTextureFormat format) => true;

    public int MaxTextureSize { get; } = GpuLimits.MaxTextureSize();

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Renderer> renderers, IReadOnlyList<Projector> projectors) =>
        _cameras.DrawCamera(camera, target, renderers, projectors);

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) =>
        _cameras.Blit(source, destination, material, pass);

    public void Release(RenderTexture texture) => _cameras.Release(texture);

    public void DrawCanvases(Camera? camera, RenderTexture? target)
    {
        _cameras.BeginCanvases(camera is null ? null : target);
        CanvasLayout.CollectDrawnBy(camera, _elements);
        Rlgl.DisableBackfaceCulling();
        int height = Raylib.GetScreenHeight();
        _stencil.Begin();
        foreach (var e in _elements)
        {
            _clipping.Set(e.ClipRect, height);
            _stencil.Prepare(e);
            UIEffect.CollectCopies(e.Graphic, _copies);
            if (e.Graphic is Text text) DrawText(text, e, height);
            else
            {
                foreach (var copy in _copies) DrawGraphic(e, height, copy.Offset * e.UnitScale, copy.Color);
                DrawGraphic(e, height, Vector2.Zero, null);
            }
            _stencil.Finish(e);
        }
        _stencil.End();
        _clipping.Set(null, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void EndFrame()
    {
        if (Overlays.Count > 0)
        {
            _painter ??= new OverlayPainter(_fonts);
            _painter.Width = Raylib.GetScreenWidth();
            _painter.Height = Raylib.GetScreenHeight();
            foreach (var overlay in Overlays) overlay.Draw(_painter);
        }
        Rlgl.DrawRenderBatchActive();
        if (ScreenshotPath is not null && (CaptureThisFrame || Application.QuitRequested)) WriteScreenshot(ScreenshotPath);
        Raylib.EndDrawing();
        if (++_frames % ReleaseInterval == 0)
        {
            _textures.ReleaseDestroyed();
            _cameras.ReleaseDestroyed();
            _gpuObjects.LogChanges();
        }
    }

    /// <summary>An image or mesh graphic moved by shift (screen pixels, y up), in its own colours or all in tint.</summary>
    private void DrawGraphic(in UIElement e, int height, Vector2 shift, Color? tint)
    {
        switch (e.Graphic)
        {
            case Image { UsesMesh: true } image:
                _meshes.Draw(image, e, height, shift, tint);
                break;
            case Image image:
                DrawImage(image, e.ScreenRect with { X = e.ScreenRect.X + shift.X, Y = e.ScreenRect.Y + shift.Y }, e.LayoutToScreen, height, tint ?? image.Color);
                break;
            case MeshGraphic mesh:
                _meshes.Draw(mesh, e, height, shift, tint);
                break;
        }
    }

    private void DrawImage(Image image, Rect rect, Matrix3x2 turn, int screenHeight, Color color)
    {
        if (image.Color.A <= 0 || color.A <= 0) return;
        image.BuildTriangles(_triangles);
        if (_triangles.Count == 0) return;
        var sprite = image.Sprite;
        uint textureId = _textures.SpriteTexture(sprite, image.SceneObject.Name);
        if (textureId == 0) return;
        var uv = sprite is null ? new Rect(0, 0, 1, 1) : UiMeshDrawing.UvOf(sprite);
        var c = ToRaylib(color);
        // Each triangle goes out as a quad with its last corner twice: raylib batches quads with the glyphs,
        // and starting triangles would reset the batch's texture.
        Rlgl.CheckRenderBatchLimit(_triangles.Count / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < _triangles.Count; i += 3)
        {
            Vertex(_triangles[i], rect, uv, turn, screenHeight);
            Vertex(_triangles[i + 1], rect, uv, turn, screenHeight);
            Vertex(_triangles[i + 2], rect, uv, turn, screenHeight);
            Vertex(_triangles[i + 2], rect, uv, turn, screenHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// p runs from 0 to 1 across the rectangle, with y up. For a sprite at the texture's top, a
    /// quarter of its height tall, p.Y = 1 gives texture coordinate 1 and p.Y = 0 gives 0.75.
    /// </summary>
    private static void Vertex(Vector2 p, Rect rect, Rect uv, Matrix3x2 turn, int screenHeight)
    {
        // The sprite's rectangle is measured from the texture's top, texture coordinates from its bottom.
        Rlgl.TexCoord2f(uv.X + p.X * uv.Width, 1 - (uv.Y + (1 - p.Y) * uv.Height));
        // The turn is applied while y still points up; only the finished point is flipped for the
        // window.
        var at = Vector2.Transform(new Vector2(rect.X + p.X * rect.Width, rect.Y + p.Y * rect.Height), turn);
        Rlgl.Vertex2f(at.X, screenHeight - at.Y);
    }

    /// <summary>The text's lines, each drawn first at the offsets of its effects' copies, then in its own colour.</summary>
    private void DrawText(Text text, in UIElement e, int screenHeight)
    {
        var rect = e.ScreenRect;
        float scale = e.Scale;
        if (text.Content.Length == 0 || text.Color.A <= 0) return;
        float size = text.FontSize * scale;
        float lineHeight = text.LineHeight * scale;
        _fonts.BeginText(text.Font);
        _fonts.Prepare(text.Content, size);
        TextLayout.Wrap(text.Content, rect.Width, size, _fonts, _lines);

        float top = screenHeight - rect.YMax;
        float total = _lines.Count * lineHeight;
        float y = text.Alignment switch
        {
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => top + (rect.Height - total) / 2,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => top + rect.Height - total,
            _ => top,
        };
        var tint = ToRaylib(text.Color);
        foreach (var line in _lines)
        {
            float width = _shaper.Shape(text.Content.AsSpan(line.Start, line.Length), size);
            float x = text.Alignment switch
            {
                TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => rect.X + (rect.Width - width) / 2,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.XMax - width,
                _ => rect.X,
            };
            // The em box is centred in the line, the baseline at its usual 80 %.
            float baseline = y + (lineHeight - size) / 2 + 0.8f * size;
            foreach (var copy in _copies)
            {
                var shift = copy.Offset * e.UnitScale;
                _shaper.Draw(x + shift.X, baseline - shift.Y, ToRaylib(copy.Color));
            }
            _shaper.Draw(x, baseline, tint);
            y += lineHeight;
        }
    }

    private void WriteScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            // Captured follows the latest attempt, so a failed export sets it back to false.
            Captured = Raylib.ExportImage(image, path);
            if (Captured) HostLog.Info($"Screenshot written to {path}");
            else HostLog.Error($"Cannot write the screenshot {path}: raylib could not export it. Check that the folder is writable and the name ends in .png.");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // unloaded even when creating the folder throws.
            Raylib.UnloadImage(image);
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Values outside 0 to 1 are clamped rather than wrapped by the cast: 1.2 gives 306 and ends as
    /// 255, while 0.5 gives 127.5 and rounds to 128.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Dispose()
    {
        HostLog.Info(_gpuObjects.Summary() + " as the window closes");
        _cameras.Dispose();
        _textures.Dispose();
        _shaper.Dispose();
        _fonts.Dispose();
        _gpuObjects.CheckAllFreed();
    }
}
