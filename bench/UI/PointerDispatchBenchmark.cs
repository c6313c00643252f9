using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// One frame with a pointer move over 1,000 UI objects (a 40x25 grid of images under one canvas, each with enter and
/// exit handlers): the world's frame with its event system dispatching the move, against the same frame with the
/// event system off and a plain hit-test loop over the same rectangles that calls the same handlers. Both frames
/// lay the canvases out as drawing does (the backend lays out and draws nothing), so the ratio shows what pointer
/// input adds to a frame, its layout included. Each frame moves the pointer between the two back-most rectangles,
/// so both loops test all 1,000 and send an exit and an enter.
/// </summary>
[MemoryDiagnoser]
public class PointerDispatchBenchmark
{
    private const int Columns = 40, Rows = 25, Size = 30, CheckedFrames = 5;

    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public int Count;
        public void OnPointerEnter(PointerEventData eventData) => Count++;
        public void OnPointerExit(PointerEventData eventData) => Count++;
    }

    /// <summary>Moves the mouse to the next of two points every frame.</summary>
    private sealed class Moves : IInputSource
    {
        private readonly Vector2[] _points = [new(5, 5), new(Size + 5, 5)];
        private int _step;
        public Vector2 Current { get; private set; }

        public void Sample()
        {
            InputFeed.BeginFrame();
            Current = _points[_step++ & 1];
            InputFeed.PostMouseMove(Current);
        }
    }

    /// <summary>Lays out the canvases as the window's backend does before drawing them, and draws nothing.</summary>
    private sealed class LayoutOnly : IRenderBackend
    {
        private readonly List<UIElement> _elements = new();
        public bool SupportsShaders => true;
        public bool SupportsFormat(RenderTextureFormat format) => true;
        public void BeginFrame() { }
        public void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Renderer> renderers, IReadOnlyList<Projector> projectors) { }
        public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) { }
        public void DrawCanvases(Camera? camera, RenderTexture? target) => CanvasLayout.CollectDrawnBy(camera, _elements);
        public void EndFrame() { }
        public void Release(RenderTexture texture) { }
    }

    private Moves _moves = null!;
    private Rect[] _rects = null!;
    private Hover[] _handlers = null!;
    private PointerEventData _data = null!;
    private Hover? _hovered;

    [GlobalSetup(Target = nameof(EventSystemFrame))]
    public void BuildWithEventSystem()
    {
        var viaEventSystem = CountsAfterFrames(eventSystem: true);
        var viaPlainLoop = CountsAfterFrames(eventSystem: false);
        if (!viaEventSystem.SequenceEqual(viaPlainLoop))
            throw new InvalidOperationException("the event system and the plain loop sent different events");
        Build(eventSystem: true);
    }

    [GlobalSetup(Target = nameof(PlainHitTestFrame))]
    public void BuildWithPlainLoop() => Build(eventSystem: false);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(Baseline = true)]
    public int PlainHitTestFrame()
    {
        World.Step(1 / 60f);
        return PlainHitTest(_moves.Current);
    }

    [Benchmark]
    public int EventSystemFrame()
    {
        World.Step(1 / 60f);
        return _handlers[0].Count;
    }

    private int PlainHitTest(Vector2 point)
    {
        Hover? hit = null;
        for (int i = _rects.Length - 1; i >= 0; i--)
        {
            if (!_rects[i].Contains(point)) continue;
            hit = _handlers[i];
            break;
        }
        if (hit != _hovered)
        {
            _hovered?.OnPointerExit(_data);
            hit?.OnPointerEnter(_data);
            _hovered = hit;
        }
        return hit?.Count ?? 0;
    }

    private int[] CountsAfterFrames(bool eventSystem)
    {
        Build(eventSystem);
        for (int i = 0; i < CheckedFrames; i++)
            if (eventSystem) EventSystemFrame();
            else PlainHitTestFrame();
        var counts = _handlers.Select(h => h.Count).ToArray();
        World.Reset();
        return counts;
    }

    private void Build(bool eventSystem)
    {
        World.Reset();
        _hovered = null;
        var canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
        _rects = new Rect[Columns * Rows];
        _handlers = new Hover[Columns * Rows];
        for (int i = 0; i < _rects.Length; i++)
        {
            var go = new SceneObject("cell" + i, true);
            go.Transform.SetParent(canvas.Transform, false);
            var rt = go.RectTransform!;
            rt.SetAnchors(0, 0, 0, 0);
            rt.SetPivot(0, 0);
            rt.SetAnchoredPosition(i % Columns * Size, i / Columns * Size);
            rt.SetSizeDelta(Size, Size);
            go.AddComponent<Image>();
            _handlers[i] = go.AddComponent<Hover>();
            _rects[i] = CanvasLayout.GetScreenRect(rt);
        }
        var system = EventSystem.Current!;
        _data = new PointerEventData(system);
        system.Enabled = eventSystem;
        _moves = new Moves();
        World.Input = _moves;
        World.Renderer = new LayoutOnly();
        if (eventSystem) EventSystemFrame();
        else PlainHitTestFrame();
    }
}
