using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Recycling;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// One frame of scrolling a 1,000-item recycling list (items 50 high in a 600-high viewport: 12 visible, 14 item
/// objects): each operation moves the content 37 units on (back to the top after the end) and lays the list out,
/// against a plain loop that places the same visible items by hand from the same scroll offset and binds each.
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBenchmark
{
    private const int Items = 1000;
    private const float ItemSize = 50, Step = 37;

    private RecyclingList _list = null!;
    private RectTransform _content = null!;
    private RectTransform[] _handItems = null!;
    private float _listScrolled, _handScrolled;
    private int _bound;

    [GlobalSetup]
    public void Build()
    {
        World.Reset();
        var canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
        var view = NewRect("view", canvas.Transform, 400, 600);
        _content = NewRect("content", view.Transform, 0, 0).RectTransform!;
        var template = NewRect("row", canvas.Transform, 10, 10);
        template.AddComponent<Image>();
        template.SetActive(false);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = _content;
        scroll.Horizontal = false;
        _list = view.AddComponent<RecyclingList>();
        _list.ItemTemplate = template;
        _list.ItemSize = ItemSize;
        _list.BindItem = (index, _) => _bound += index;
        _list.ItemCount = Items;

        // The hand-made list: as many objects, under a content of its own.
        var handContent = NewRect("hand", view.Transform, 0, 0).RectTransform!;
        _handItems = new RectTransform[_list.ItemObjects.Count];
        for (int i = 0; i < _handItems.Length; i++)
        {
            var rt = SceneObject.Instantiate(template, handContent).RectTransform!;
            rt.SetAnchors(0, 1, 1, 1);
            rt.SetPivot(0.5f, 1);
            rt.SizeDelta = new Vector2(0, ItemSize);
            _handItems[i] = rt;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    private static SceneObject NewRect(string name, Transform parent, float width, float height)
    {
        var go = new SceneObject(name, true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SetSizeDelta(width, height);
        return go;
    }

    [Benchmark(Baseline = true)]
    public int HandLayoutLoop()
    {
        _handScrolled = Advance(_handScrolled);
        int pool = _handItems.Length;
        int first = Math.Clamp((int)MathF.Floor(_handScrolled / ItemSize), 0, Items - pool);
        for (int index = first; index < first + pool; index++)
        {
            _handItems[index % pool].AnchoredPosition = new Vector2(0, -index * ItemSize);
            _bound += index;
        }
        return _bound;
    }

    [Benchmark]
    public int RecyclingListFrame()
    {
        _listScrolled = Advance(_listScrolled);
        _content.AnchoredPosition = new Vector2(0, _listScrolled);
        _list.Layout();
        return _bound;
    }

    private static float Advance(float scrolled)
    {
        scrolled += Step;
        return scrolled > (Items - 12) * ItemSize ? 0 : scrolled;
    }
}
