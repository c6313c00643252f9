using System.Numerics;
using Engine;
using Engine.Recycling;
using Engine.UI;

/// <summary>
/// What <see cref="InfinitScrollWaper"/> adds to a recycling list: the scripts' item callback, run after the list's
/// data source (the item binding it had when the hooks came), and the scrolling motion towards an item.
/// </summary>
internal sealed class InfinitScrollHooks : Behaviour
{
    private RecyclingList _list = null!;
    private Action<int, SceneObject>? _dataSource;
    private int _snapIndex = -1;
    private float _snapSpeed;

    public Action<Transform, int>? Callback { get; set; }

    /// <summary>True while scrolling towards an item.</summary>
    public bool IsSnapping => _snapIndex >= 0;

    public static InfinitScrollHooks Attach(RecyclingList list)
    {
        var hooks = list.SceneObject.AddComponent<InfinitScrollHooks>();
        hooks._list = list;
        hooks._dataSource = list.BindItem;
        list.BindItem = hooks.Bind;
        return hooks;
    }

    public void SnapTo(int index, float speed)
    {
        _snapIndex = Math.Clamp(index, 0, Math.Max(0, _list.ItemCount - 1));
        _snapSpeed = speed;
    }

    public void StopSnap() => _snapIndex = -1;

    private void Bind(int index, SceneObject item)
    {
        _dataSource?.Invoke(index, item);
        Callback?.Invoke(item.Transform, index);
    }

    protected override void Update()
    {
        if (_snapIndex < 0 || ScrollOf(_list) is not { Content: not null } scroll) return;
        scroll.StopMovement();
        float target = OffsetOf(_list, _list.ItemCount, _snapIndex);
        float at = Offset(_list);
        float step = _snapSpeed * Time.DeltaTime;
        float next = MathF.Abs(target - at) <= step ? target : at + MathF.Sign(target - at) * step;
        SetOffset(_list, next);
        if (next == target) _snapIndex = -1;
    }

    /// <summary>How far the content must scroll for the item at index to sit at the view's top (or left) edge, as far as count items allow.</summary>
    public static float OffsetOf(RecyclingList list, int count, int index)
    {
        float stride = list.ItemSize + list.Spacing;
        float length = count == 0 ? 0 : count * stride - list.Spacing;
        var view = ScrollOf(list)?.ViewRect is { } v ? CanvasLayout.GetLocalRect(v).Size : Vector2.Zero;
        return MathF.Min(Math.Max(0, index) * stride, MathF.Max(0, length - (IsVertical(list) ? view.Y : view.X)));
    }

    /// <summary>How far the content is scrolled now.</summary>
    public static float Offset(RecyclingList list) =>
        ScrollOf(list)?.Content is not { } content ? 0 : IsVertical(list) ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;

    public static void SetOffset(RecyclingList list, float offset)
    {
        if (ScrollOf(list)?.Content is not { } content) return;
        content.AnchoredPosition = IsVertical(list) ? content.AnchoredPosition with { Y = offset } : content.AnchoredPosition with { X = -offset };
    }

    /// <summary>The list's scroll area: its own, or else the one on its object, as the list takes it.</summary>
    public static ScrollRect? ScrollOf(RecyclingList list) => list.Scroll ?? list.GetComponent<ScrollRect>();

    // As the list: vertical unless its scroll area scrolls only horizontally.
    private static bool IsVertical(RecyclingList list) => ScrollOf(list) is not { Horizontal: true, Vertical: false };
}
