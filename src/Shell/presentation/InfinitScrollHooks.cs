using System.Numerics;
using Engine;
using Engine.Recycling;
using Engine.UI;

/// <summary>
/// What <see cref="InfinitScrollWaper"/> adds to a recycling list: the scripts' item callback, run after the list's
/// data source (the item binding it had when the hooks came), and the scrolling motion towards an item.
/// </summary>
public sealed class InfinitScrollHooks : Behaviour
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
        if (_snapIndex < 0 || _list.Scroll?.Content is not { } content) return;
        var scroll = _list.Scroll;
        bool vertical = scroll is not { Horizontal: true, Vertical: false };
        var view = scroll.ViewRect is { } v ? CanvasLayout.GetLocalRect(v).Size : Vector2.Zero;
        float stride = _list.ItemSize + _list.Spacing;
        float length = _list.ItemCount == 0 ? 0 : _list.ItemCount * stride - _list.Spacing;
        float target = MathF.Min(_snapIndex * stride, MathF.Max(0, length - (vertical ? view.Y : view.X)));
        float at = vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        float step = _snapSpeed * Time.DeltaTime;
        float next = MathF.Abs(target - at) <= step ? target : at + MathF.Sign(target - at) * step;
        scroll.StopMovement();
        content.AnchoredPosition = vertical ? content.AnchoredPosition with { Y = next } : content.AnchoredPosition with { X = -next };
        if (next == target) _snapIndex = -1;
    }
}
