using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// Turns a one-axis scroll area into a pager: at the end of a drag the content glides so that one item (a child of
/// the content) sits at this object's pivot, and the snap listeners are told its index. With zoom on, items shrink
/// with their distance from that point, to 0.8 one spacing away. Sits on the scroll area's object. Positions are
/// read on the screen, where the layout puts each rectangle's pivot.
/// </summary>
[ScriptExport]
public class ScrollSnap : Behaviour, IBeginDragHandler, IEndDragHandler
{
    [ScriptExport]
    public enum SnapType
    {
        /// <summary>One item forward or back by the drag's direction.</summary>
        Direction = 0,
        /// <summary>The item nearest the reference point.</summary>
        Nearst = 1,
    }

    /// <summary>How the item is chosen at the end of a drag; a scene setting.</summary>
    [ScriptHidden] public SnapType mType = SnapType.Direction;
    [ScriptHidden] public bool mZoom = true;

    /// <summary>Seconds an animated snap takes.</summary>
    public float tween_time = 0.3f;

    /// <summary>Screen pixels a drag must go backwards to snap to the previous item.</summary>
    public float snap_threshold = 10f;

    /// <summary>Items are scaled only when this is at least 1.</summary>
    public int zoom_index_range = 1;

    [ScriptHidden] public List<Action<int>>? snap_callbacks;

    private ScrollRect? _scrollrect;
    private bool _initial;
    private int _snapIndex = -1;
    private Vector2 _drag_start_pos;
    private Vector2 _child_dis = new(float.PositiveInfinity, float.PositiveInfinity);

    public SnapType type => mType;

    public bool zoom { get => mZoom; set => mZoom = value; }

    /// <summary>The current item; writing it only stores it.</summary>
    public int index { get => _snapIndex; set => _snapIndex = value; }

    /// <summary>The scroll area on the same object, looked up once.</summary>
    public ScrollRect? scrollRect => _scrollrect ??= GetComponent<ScrollRect>();

    /// <summary>True once the delayed initialisation has run.</summary>
    public bool IsInitialised => _initial;

    protected override void Start() => StartRoutine(InitialAfter(Time.DeltaTime));

    private IEnumerator InitialAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Initial();
    }

    protected override void LateUpdate()
    {
        if (_initial && mZoom) SetChildScale();
    }

    public void OnBeginDrag(PointerEventData eventData) => _drag_start_pos = eventData.Position;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_initial) return;
        CaculateIndex(eventData.Position);
        SnapTo(-1);
    }

    public void Initial()
    {
        _initial = true;
        index = Math.Max(index, 0);
        if (Content is { } content && index < content.ChildCount) MoveTo(GetPos_ContentChild(index) - ReferencePoint, 0);
        InitialChild();
    }

    /// <summary>Stops the items' tweens where they are and gives them full size.</summary>
    public void InitialChild()
    {
        if (Content is not { } content) return;
        int n = GetCountChildActive();
        for (int i = 0; i < n; i++)
        {
            var item = content.GetChild(i);
            Tweens.Kill(item);
            item.LocalScale = Vector3.One;
        }
    }

    public void CaculateIndex(Vector2 pos)
    {
        if (mType == SnapType.Nearst) Snap_Index_ByDis();
        else Snap_Index_ByDir(pos);
    }

    public void Snap_Index_ByDir(Vector2 pos)
    {
        float d = Axis switch
        {
            ScrollAxis.Horizontal => pos.X - _drag_start_pos.X,
            ScrollAxis.Vertical => _drag_start_pos.Y - pos.Y,
            _ => 0,
        };
        index = d > snap_threshold ? index - 1 : index + 1;
    }

    public void Snap_Index_ByDis()
    {
        float best = float.MaxValue;
        var center = ReferencePoint;
        int n = GetCountChildActive();
        for (int i = 0; i < n; i++)
        {
            float dist = GetDis_ChildToCenter(center, GetPos_ContentChild(i));
            if (dist < best)
            {
                index = i;
                best = dist;
            }
        }
    }

    /// <summary>The distance along the scrolling axis; the largest float on neither axis.</summary>
    public float GetDis_ChildToCenter(Vector2 center, Vector2 child) => Axis switch
    {
        ScrollAxis.Horizontal => MathF.Abs(child.X - center.X),
        ScrollAxis.Vertical => MathF.Abs(child.Y - center.Y),
        _ => float.MaxValue,
    };

    /// <summary>Where item i's pivot is on the screen.</summary>
    public Vector2 GetPos_ContentChild(int i) =>
        Content?.GetChild(i) is RectTransform item ? CanvasLayout.GetScreenPivot(item) : Vector2.Zero;

    /// <summary>Snaps to _index (or, with -1, to the index chosen last), gliding there; before initialisation it only stores it.</summary>
    public void SnapTo(int _index)
    {
        if (!_initial)
        {
            if (_index >= 0) index = _index;
            return;
        }
        if (_index >= 0) index = _index;
        int n = GetCountChildActive();
        index = Math.Min(n - 1, Math.Max(0, index));
        if (n == 0) return;
        MoveTo(GetPos_ContentChild(index) - ReferencePoint, -1);
    }

    /// <summary>Snaps to the item, unless it is the current one.</summary>
    public void SnapTo(Transform _trans)
    {
        ArgumentNullException.ThrowIfNull(_trans);
        int position = _trans.GetSiblingIndex();
        if (position != index) SnapTo(position);
    }

    /// <summary>Moves the content by -offset along the axis, at once (time 0) or gliding over time (-1: tween_time).</summary>
    public void MoveTo(Vector2 offset, float time)
    {
        if (Content is not { } content) return;
        if (time == -1) time = tween_time;
        Tweens.Kill(content);
        var units = CanvasLayout.GetParentUnitScale(content);
        var shift = Axis switch
        {
            ScrollAxis.Horizontal => new Vector2(units.X == 0 ? 0 : offset.X / units.X, 0),
            ScrollAxis.Vertical => new Vector2(0, units.Y == 0 ? 0 : offset.Y / units.Y),
            _ => Vector2.Zero,
        };
        var target = content.AnchoredPosition - shift;
        if (time == 0)
        {
            content.AnchoredPosition = target;
            return;
        }
        Tweens.AnchoredPosition(content, target, time).SetEase(Ease.OutCubic).OnComplete(ExtrudeSnapCB);
    }

    /// <summary>Scales the items by their distance from the reference point: 1 there, 0.8 one spacing away and beyond.</summary>
    public void SetChildScale()
    {
        if (zoom_index_range < 1 || Content is not { } content || SceneObject.RectTransform is not { } own) return;
        int n = GetCountChildActive();
        var axis = Axis;
        if (axis == ScrollAxis.Neither) return;
        var ownSize = CanvasLayout.GetLocalRect(own).Size;
        if ((axis == ScrollAxis.Horizontal ? ownSize.X : ownSize.Y) == 0) return;
        var spacing = GetChildDis();
        if (n <= 0) return;
        if (n == 1)
        {
            SetScrollEnable(false);
            SnapTo(0);
            content.GetChild(0).LocalScale = Vector3.One;
            return;
        }
        SetScrollEnable(true);
        float f = MathF.Abs(axis == ScrollAxis.Horizontal ? spacing.X : spacing.Y);
        var center = ReferencePoint;
        for (int i = 0; i < n; i++)
        {
            if (float.IsPositiveInfinity(f)) break;
            float g = GetDis_ChildToCenter(center, GetPos_ContentChild(i));
            float s = g > f ? 0.8f : 1 + (0.8f - 1) * (g / f);
            content.GetChild(i).LocalScale = new Vector3(s, s, s);
        }
    }

    public void SetScrollEnable(bool enable)
    {
        if (scrollRect is { } area && area.Enabled != enable) area.Enabled = enable;
    }

    /// <summary>The spacing between the first two items, measured once when two are active.</summary>
    public Vector2 GetChildDis()
    {
        if (GetCountChildActive() >= 2 && float.IsPositiveInfinity(_child_dis.X))
            _child_dis = GetPos_ContentChild(1) - GetPos_ContentChild(0);
        return _child_dis;
    }

    /// <summary>Tells the listeners the index, reading the list again before each call.</summary>
    public void ExtrudeSnapCB()
    {
        for (int i = 0; snap_callbacks is { } list && i < list.Count; i++)
        {
            try
            {
                list[i](index);
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
        }
    }

    /// <summary>Adds a listener; its handle is its 1-based position in the list.</summary>
    public int AddSnapListener(Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        snap_callbacks ??= new List<Action<int>>();
        snap_callbacks.Add(callback);
        return snap_callbacks.Count;
    }

    /// <summary>Removes the listener with that handle; later listeners' handles shrink by one.</summary>
    public void RemoveSnapListener(int idx)
    {
        if (idx >= 1 && snap_callbacks is { } list && idx <= list.Count) list.RemoveAt(idx - 1);
    }

    public void RemoveSnapListener()
    {
        if (snap_callbacks is { Count: > 0 }) snap_callbacks = null;
    }

    /// <summary>The content's children that are active themselves (inactive ones are expected after them).</summary>
    public int GetCountChildActive()
    {
        if (Content is not { } content) return 0;
        int count = 0;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).SceneObject.ActiveSelf) count++;
        return count;
    }

    private RectTransform? Content => scrollRect?.Content;

    private Vector2 ReferencePoint => SceneObject.RectTransform is { } own ? CanvasLayout.GetScreenPivot(own) : Vector2.Zero;

    private ScrollAxis Axis => scrollRect switch
    {
        { Horizontal: true, Vertical: false } => ScrollAxis.Horizontal,
        { Horizontal: false, Vertical: true } => ScrollAxis.Vertical,
        _ => ScrollAxis.Neither,
    };

    private enum ScrollAxis { Neither, Horizontal, Vertical }
}
