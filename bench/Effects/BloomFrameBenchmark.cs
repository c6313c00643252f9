/*
 * Measures what a bloom effect adds to a rendered frame. The benchmark methods all have the same
 * body, one world step, so the difference between rows comes entirely from the setup that
 * BenchmarkDotNet pairs with each method through Target. Each setup calls Open, which creates the
 * window, the scene and the renderer, and passes a callback that puts one effect on the camera.
 * Close tears this down in reverse. The engine's World and Screen are static state, so Open resets
 * the world before building its scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Color = Engine.Color;
using Texture2D = Engine.Texture2D;

namespace Bench.Effects;

/// <summary>
/// One engine frame in a 1334 × 750 window, an orthographic camera drawing 200 sprites (a fifth of them white and
/// bright, the rest dim), with each bloom on the camera against the same frame without one. Run it under a virtual
/// display with software OpenGL:
/// <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -s "-screen 0 1400x900x24" dotnet run -c Release --project bench -- --filter '*BloomFrameBenchmark*'</c>.
/// </summary>
[MemoryDiagnoser]
public class BloomFrameBenchmark
{
    private const int Count = 200, Width = 1334, Height = 750, Side = 32, BrightLayer = 8;
    /// <summary>
    /// At 100 pixels per unit the 1334 × 750 window spans 13.34 × 7.5 world units.
    /// </summary>
    private const float PixelsPerUnit = 100f;

    private RaylibRenderer _renderer = null!;
    private Camera _camera = null!;

    /// <summary>
    /// A new benchmark method needs a setup of its own that targets it, since no setup here applies
    /// to all of them.
    /// </summary>
    [GlobalSetup(Target = nameof(NoBloom))]
    public void OpenPlain() => Open();

    [GlobalSetup(Target = nameof(MoblieBloom))]
    public void OpenMoblieBloom() => Open(c => c.SceneObject.AddComponent<MoblieBloom>());

    [GlobalSetup(Target = nameof(SimpleBloom))]
    public void OpenSimpleBloom() => Open(c => c.SceneObject.AddComponent<SimpleBloom>().material = new Material(Shader.Find("Custom/SimpleBloom")));

    [GlobalSetup(Target = nameof(BloomEffect))]
    public void OpenBloomEffect() => Open(c =>
    {
        var bloom = c.SceneObject.AddComponent<BloomEffect>();
        bloom.material = new Material(Shader.Find("Custom/SimpleBloom"));
        // A bit mask and not a layer index: 1 << 8 is 256, the bit of the layer that Open gives to
        // the bright sprites.
        bloom.renderLayer = 1 << BrightLayer;
    });

    [GlobalSetup(Target = nameof(AdvBloomEffect))]
    public void OpenAdvBloomEffect() => Open(c => c.SceneObject.AddComponent<AdvBloomEffect>().material = new Material(Shader.Find("Custom/AdvBloom")));

    private void Open(Action<Camera>? addEffect = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bloom benchmark");
        // InitWindow reports failure through this check and not by throwing, so without it a
        // missing display would surface later and less clearly.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under a display (xvfb-run).");
        // Zero removes the frame rate cap; with one, a step would include time spent waiting.
        Raylib.SetTargetFPS(0);

        World.Reset();
        Screen.Width = Width;
        Screen.Height = Height;
        var texture = new Texture2D(Side, Side) { Name = "white" };
        Array.Fill(texture.Pixels, (byte)255);
        var sprite = Sprite.Create(texture);
        _camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.Orthographic = true;
        // Half the window height in world units: 750 / 2 / 100 = 3.75.
        _camera.OrthographicSize = Height / 2f / PixelsPerUnit;
        _camera.Transform.Position = new Vector3(0, 0, -10);
        // The fixed seed gives every variant the same sprite positions, so the rows draw the same
        // picture.
        var random = new Random(15);
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject("sprite");
            // Next excludes its upper bound, so x runs from -6.67 to 6.66 and y from -3.75 to
            // 3.74, which keeps every sprite's position within the camera's view.
            go.Transform.Position = new Vector3(random.Next(-Width / 2, Width / 2) / PixelsPerUnit, random.Next(-Height / 2, Height / 2) / PixelsPerUnit, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Indexes 0, 5, 10 up to 195 are bright, 40 sprites of the 200.
            bool bright = i % 5 == 0;
            go.Layer = bright ? BrightLayer : 0;
            r.Color = bright ? new Color(1, 1, 1, 1) : new Color(0.2f, 0.3f, 0.5f, 1);
        }
        addEffect?.Invoke(_camera);
        _renderer = new RaylibRenderer();
        World.Renderer = _renderer;
        // Starts the effects, compiles their shaders and fills the temporary pool before measuring.
        for (int i = 0; i < 3; i++) World.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Close()
    {
        // The window goes last because closing it also ends the OpenGL context that the renderer
        // was created under.
        World.Reset();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void NoBloom() => World.Step(1 / 60f);

    [Benchmark]
    public void MoblieBloom() => World.Step(1 / 60f);

    [Benchmark]
    public void SimpleBloom() => World.Step(1 / 60f);

    [Benchmark]
    public void BloomEffect() => World.Step(1 / 60f);

    [Benchmark]
    public void AdvBloomEffect() => World.Step(1 / 60f);
}
