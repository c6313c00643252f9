using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// One pointer event through 1,000 UI objects (a 40x25 grid of images under one canvas, each with enter and exit
/// handlers): the event system against a plain hit-test loop over the same rectangles that calls the same handlers.
/// Each operation moves the pointer between the two back-most rectangles, so both loops test all 1,000 and send
/// an exit and an enter. The event system hit-tests against the frame's layout, which it takes once a frame (and
/// which drawing needs anyway); its cost is measured on its own.
/// </summary>
[MemoryDiagnoser]
public class PointerDispatchBenchmark
{
    private const int Columns = 40, Rows = 25, Size = 30;

    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public int Count;
        public void OnPointerEnter(PointerEventData eventData) => Count++;
        public void OnPointerExit(PointerEventData eventData) => Count++;
    }

    private readonly PointerSample[] _sample = new PointerSample[1];
    private readonly Vector2[] _points = [new(5, 5), new(Size + 5, 5)];
    private EventSystem _system = null!;
    private Rect[] _rects = null!;
    private Hover[] _handlers = null!;
    private PointerEventData _data = null!;
    private Hover? _hovered;
    private int _step;

    [GlobalSetup]
    public void Build()
    {
        World.Reset();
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
        _system = EventSystem.Current!;
        _data = new PointerEventData(_system);
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(Baseline = true)]
    public int PlainHitTestLoop()
    {
        var point = _points[_step++ & 1];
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

    [Benchmark]
    public int EventSystemDispatch()
    {
        _sample[0] = new PointerSample(EventSystem.MousePointerId, PointerAction.Move, _points[_step++ & 1], 0);
        _system.Process(_sample);
        return _handlers[0].Count;
    }

    /// <summary>The layout of the 1,000 rectangles and a ray cast against it, as the first event of a frame pays it.</summary>
    [Benchmark]
    public Graphic? LayoutAndRaycast() => _system.Raycast(_points[_step++ & 1]);
}
