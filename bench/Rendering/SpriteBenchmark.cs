using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Color = Engine.Color;
using Material = Engine.Material;
using Texture2D = Engine.Texture2D;

namespace Bench.Rendering;

/// <summary>
/// One frame of 1,000, 10,000 and 50,000 sprites of one 32 × 32 texture, sampled bilinearly, in a 1334 × 750 window: the engine's frame (its world step,
/// an orthographic camera culling and sorting the sprite renderers, the GPU backend drawing them) against the
/// same textured quads drawn with raw Raylib-cs calls in the engine's draw order (checked once). Run it under a virtual display with software
/// OpenGL: <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -s "-screen 0 1400x900x24" dotnet run -c Release --project bench -- --filter '*SpriteBenchmark*'</c>.
/// </summary>
[MemoryDiagnoser]
public class SpriteBenchmark
{
    private const int Width = 1334, Height = 750, Side = 32;
    private const float PixelsPerUnit = 100f;

    [Params(1_000, 10_000, 50_000)]
    public int Count { get; set; }

    private Vector2[] _positions = null!;
    private RaylibRenderer _renderer = null!;
    private Raylib_cs.Texture2D _rawTexture;

    [GlobalSetup]
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "sprite benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under a display (xvfb-run).");
        Raylib.SetTargetFPS(0);

        _positions = new Vector2[Count];
        var random = new Random(15);
        for (int i = 0; i < Count; i++) _positions[i] = new Vector2(random.Next(0, Width - Side), random.Next(0, Height - Side));

        var texture = new Texture2D(Side, Side) { Name = "tile" };
        for (int p = 0; p < texture.Pixels.Length; p += 4)
        {
            texture.Pixels[p] = (byte)(p * 7);
            texture.Pixels[p + 1] = 200;
            texture.Pixels[p + 2] = (byte)(p * 3);
            texture.Pixels[p + 3] = 255;
        }
        _rawTexture = Raylib.LoadTextureFromImage(Raylib.GenImageChecked(Side, Side, 4, 4, Raylib_cs.Color.Green, Raylib_cs.Color.Red));
        // Sampled as the engine samples its textures by default.
        Raylib.SetTextureFilter(_rawTexture, TextureFilter.Bilinear);

        World.Reset();
        Screen.Width = Width;
        Screen.Height = Height;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Height / 2f / PixelsPerUnit;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sprite = Sprite.Create(texture);
        var made = new List<Engine.Renderer>();
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject("sprite");
            // Screen pixels to world units, y up, the sprite centred where the raw quad's centre is.
            go.Transform.Position = new Vector3((_positions[i].X + Side / 2f - Width / 2f) / PixelsPerUnit, (Height / 2f - _positions[i].Y - Side / 2f) / PixelsPerUnit, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = new Color(1, 1, 1, 1);
            made.Add(r);
        }
        _renderer = new RaylibRenderer();
        World.Renderer = _renderer;
        World.Step(1 / 60f);
        // The raw loop draws the quads in the engine's order (farthest from the camera first), so both frames show
        // the same picture; checked once on what the engine submits.
        var eye = camera.Transform.Position;
        var order = Enumerable.Range(0, Count).OrderByDescending(i => Vector3.DistanceSquared(eye, made[i].Transform.Position)).ToArray();
        _positions = order.Select(i => _positions[i]).ToArray();
        EngineFrameWithoutDrawing();
        if (!_nothing.Drawn.SequenceEqual(order.Select(i => made[i])))
            throw new InvalidOperationException($"the engine drew {_nothing.Drawn.Count} sprites, not the {Count} of the raw loop in its order");
    }

    [GlobalCleanup]
    public void Close()
    {
        World.Reset();
        _renderer.Dispose();
        Raylib.UnloadTexture(_rawTexture);
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylibQuads()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, Side, Side);
        for (int i = 0; i < Count; i++)
            Raylib.DrawTexturePro(_rawTexture, source, new Rectangle(_positions[i].X, _positions[i].Y, Side, Side), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineSprites() => World.Step(1 / 60f);

    /// <summary>The engine's share of <see cref="EngineSprites"/>: the same frame with a backend that draws nothing.</summary>
    [Benchmark]
    public void EngineFrameWithoutDrawing()
    {
        World.Renderer = _nothing;
        World.Step(1 / 60f);
        World.Renderer = _renderer;
    }

    private readonly NoDrawing _nothing = new();

    private sealed class NoDrawing : IRenderBackend
    {
        public bool SupportsShaders => true;
        public bool SupportsFormat(RenderTextureFormat format) => true;
        public void BeginFrame() { }
        public IReadOnlyList<Engine.Renderer> Drawn = [];
        public void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Engine.Renderer> renderers, IReadOnlyList<Projector> projectors) => Drawn = renderers;
        public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) { }
        public void DrawCanvases(Camera? camera, RenderTexture? target) { }
        public void EndFrame() { }
        public void Release(RenderTexture texture) { }
    }
}
