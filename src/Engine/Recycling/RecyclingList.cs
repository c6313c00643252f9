using System.Numerics;
using Engine.UI;

namespace Engine.Recycling;

/// <summary>
/// A long list in a one-axis scroll area that keeps only enough item objects for the visible part plus two. It sits
/// on the scroll area's object, sizes the content for all items, and after each frame's scrolling places the item
/// objects over the visible indices, handing each newly shown index to <see cref="BindItem"/>. Items run from the
/// content's top (vertical) or left (horizontal) edge, each <see cref="ItemSize"/> long with <see cref="Spacing"/>
/// between them; item objects are copies of <see cref="ItemTemplate"/>.
/// </summary>
public sealed class RecyclingList : Behaviour
{
    private readonly List<RectTransform> _items = new();
    private int[] _shown = [];
    private int _itemCount;
    private int _first = -1;

    /// <summary>The scroll area; null uses the one on the same object.</summary>
    public ScrollRect? Scroll { get; set; }

    /// <summary>The object copied for every item object; it stays as it is.</summary>
    public SceneObject? ItemTemplate { get; set; }

    /// <summary>Length of one item along the scrolling axis, in content units.</summary>
    public float ItemSize { get; set; } = 100f;

    public float Spacing { get; set; }

    /// <summary>Called with (index, item object) when an item object comes to show another index.</summary>
    public Action<int, SceneObject>? BindItem { get; set; }

    /// <summary>Item objects made so far, at most the visible count plus two.</summary>
    public IReadOnlyList<RectTransform> ItemObjects => _items;

    public int ItemCount
    {
        get => _itemCount;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A list cannot hold fewer than 0 items.");
            _itemCount = value;
            SizeContent();
            Reload();
            Layout();
        }
    }

    /// <summary>The index shown by the item object at the top or left of the viewport, or -1 before the first layout.</summary>
    public int FirstVisibleIndex => _first;

    private ScrollRect? Area => Scroll ??= GetComponent<ScrollRect>();

    // Vertical unless the scroll area scrolls only horizontally.
    private bool IsVertical => Area is not { Horizontal: true, Vertical: false };

    /// <summary>Binds every shown item again at the next layout (after the data behind them changed).</summary>
    public void Reload()
    {
        Array.Fill(_shown, -1);
        _first = -1;
    }

    /// <summary>Scrolls so that the item at index sits at the viewport's top or left edge (as far as the content allows).</summary>
    public void ScrollTo(int index)
    {
        if (Area?.Content is not { } content) return;
        index = Math.Clamp(index, 0, Math.Max(0, _itemCount - 1));
        float max = MathF.Max(0, ContentLength - ViewLength());
        float at = MathF.Min(index * Stride, max);
        Area.StopMovement();
        content.AnchoredPosition = IsVertical ? new Vector2(content.AnchoredPosition.X, at) : new Vector2(-at, content.AnchoredPosition.Y);
        Layout();
    }

    protected internal override void LateUpdate() => Layout();

    /// <summary>Places the item objects over the indices the viewport shows now; binds only the ones that changed index.</summary>
    public void Layout()
    {
        if (Area?.Content is not { } content || ItemTemplate is null) return;
        float stride = Stride;
        if (stride <= 0) return;
        int pool = Math.Min(_itemCount, (int)MathF.Ceiling(ViewLength() / stride) + 2);
        EnsureItems(pool, content);
        bool vertical = IsVertical;
        float scrolled = vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        int first = Math.Clamp((int)MathF.Floor(scrolled / stride), 0, Math.Max(0, _itemCount - pool));
        if (first == _first) return;
        _first = first;
        for (int index = first; index < first + pool; index++)
        {
            int slot = index % pool;
            if (_shown[slot] == index) continue;
            _shown[slot] = index;
            var item = _items[slot];
            item.AnchoredPosition = vertical ? new Vector2(0, -index * stride) : new Vector2(index * stride, 0);
            BindItem?.Invoke(index, item.SceneObject);
        }
    }

    private float Stride => ItemSize + Spacing;

    private float ContentLength => _itemCount == 0 ? 0 : _itemCount * Stride - Spacing;

    private float ViewLength()
    {
        if (Area?.ViewRect is not { } view) return 0;
        var size = CanvasLayout.GetLocalRect(view).Size;
        return IsVertical ? size.Y : size.X;
    }

    /// <summary>Pins the content to the viewport's top (or left) edge, across its width (or height), as long as all items.</summary>
    private void SizeContent()
    {
        if (Area?.Content is not { } content) return;
        PinToStart(content, ContentLength);
    }

    /// <summary>Anchors a rectangle to its parent's top (or left) edge, across its width (or height), length long.</summary>
    private void PinToStart(RectTransform rt, float length)
    {
        if (IsVertical)
        {
            rt.SetAnchors(0, 1, 1, 1);
            rt.SetPivot(0.5f, 1);
            rt.SizeDelta = new Vector2(0, length);
        }
        else
        {
            rt.SetAnchors(0, 0, 0, 1);
            rt.SetPivot(0, 0.5f);
            rt.SizeDelta = new Vector2(length, 0);
        }
    }

    /// <summary>Makes item objects up to count; more shown before (a larger viewport) are kept, the ones beyond count hidden.</summary>
    private void EnsureItems(int count, RectTransform content)
    {
        if (_shown.Length != count)
        {
            _shown = new int[count];
            Array.Fill(_shown, -1);
            _first = -1;
        }
        while (_items.Count < count)
        {
            var go = SceneObject.Instantiate(ItemTemplate!, content);
            go.SetActive(true);
            var rt = go.RectTransform ?? throw new InvalidOperationException($"The item template '{ItemTemplate!.Name}' is not a UI object; give it a rectangle.");
            PinToStart(rt, ItemSize);
            _items.Add(rt);
        }
        for (int i = 0; i < _items.Count; i++)
        {
            bool used = i < count;
            if (_items[i].SceneObject.ActiveSelf != used) _items[i].SceneObject.SetActive(used);
        }
    }
}
