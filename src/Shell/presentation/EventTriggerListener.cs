using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// The event trigger that scripts attach their functions to: one list of callbacks per event kind, run in the order
/// they were added. On top of plain delivery it adds a long press that repeats while the pointer stays down, drops
/// the click that ends a long press, and can gate its callbacks on a send-event target that receives every event
/// as a click. A callback's error is reported and the callbacks after it still run.
/// </summary>
[ScriptExport]
public class EventTriggerListener : EventTrigger
{
    [ScriptHidden] public List<Action<BaseEventData>>? select_feedback_map;
    [ScriptHidden] public List<Action<BaseEventData>>? updateselect_feedback_map;
    [ScriptHidden] public List<Action<BaseEventData>>? deselect_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? click_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? up_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? down_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? enter_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? exit_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? drag_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? begindrag_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? enddrag_feedback_map;
    [ScriptHidden] public List<Action<PointerEventData>>? drop_feedback_map;
    [ScriptHidden] public List<Action>? pressed_feedback_map;
    [ScriptHidden] public List<Action>? rectrans_rebuild_feedback_map;

    private SceneObject? _target;
    private bool _touch_down;
    private float _touch_time;

    /// <summary>Seconds the pointer stays down before the long press starts.</summary>
    public float ThresholdClickPress = 0.3f;

    private bool _pressed;
    private int _press_frame;

    /// <summary>Frames between two runs of the long-press callbacks; 0 or below runs them every frame.</summary>
    public int _press_execute_duraction = 5;

    // The rectangle's size at the last check, to see it change.
    private Vector2? _lastSize;
    // The record a selection event reaches the send-event target with, as a click.
    private PointerEventData? _targetClick;

    /// <summary>Receives every event of this object as a click; while set, the callbacks run only if it has an enabled click handler.</summary>
    public SceneObject? SendEventTarget
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>True from a pointer down on the object until the pointer goes up or leaves it.</summary>
    public bool IsTouchDown => _touch_down;

    /// <summary>True once the long press has started, until the next pointer down.</summary>
    public bool IsPressed => _pressed;

    /// <summary>The listener on go; when it has none, a new one (only_get false) or null (only_get true).</summary>
    public static EventTriggerListener? Get(SceneObject go, bool only_get)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetComponent<EventTriggerListener>();
        if (listener is null && !only_get) listener = go.AddComponent<EventTriggerListener>();
        return listener;
    }

    /// <summary>The long press: counts down time while a pressed callback exists and the pointer is down, then repeats.</summary>
    protected override void Update()
    {
        CheckRectSize();
        if (pressed_feedback_map is not { Count: > 0 } || !_touch_down) return;
        if (!_pressed)
        {
            _touch_time += Time.DeltaTime;
            _pressed = ThresholdClickPress <= _touch_time;
            if (!_pressed) return;
            _press_frame = 0;
        }
        int k = _press_frame;
        _press_frame = k + 1;
        if (_press_execute_duraction <= 0 || k % _press_execute_duraction == 0) ExtrudeCallBack(pressed_feedback_map);
    }

    /// <summary>The rectangle-size-change step: runs the rebuild callbacks when the object's rectangle changed its dimensions.</summary>
    protected virtual void OnRectTransformDimensionsChange() => ExtrudeCallBack(rectrans_rebuild_feedback_map);

    public virtual void addCallBack_onPressed(Action callback) => (pressed_feedback_map ??= new()).Add(callback);
    public virtual void addCallBack_onClick(Action<PointerEventData> callback) => (click_feedback_map ??= new()).Add(callback);
    public virtual void addCallBack_onDown(Action<PointerEventData> callback) => (down_feedback_map ??= new()).Add(callback);
    public virtual void addCallBack_onEnter(Action<PointerEventData> callback) => (enter_feedback_map ??= new()).Add(callback);
    public virtual void addCallBack_onExit(Action<PointerEventData> callback) => (exit_feedback_map ??= new()).Add(callback);
    public virtual void addCallBack_onUp(Action<PointerEventData> callback) => (up_feedback_map ??= new()).Add(callback);
    public virtual void addCallBack_onDrag(Action<PointerEventData> callback) => (drag_feedback_map ??= new()).Add(callback);
    public virtual void addCallBack_onBeginDrag(Action<PointerEventData> callback) => (begindrag_feedback_map ??= new()).Add(callback);
    public virtual void addCallBack_onEndDrag(Action<PointerEventData> callback) => (enddrag_feedback_map ??= new()).Add(callback);
    public virtual void addcallback_onselect(Action<BaseEventData> callback) => (select_feedback_map ??= new()).Add(callback);
    public virtual void addcallback_ondeselect(Action<BaseEventData> callback) => (deselect_feedback_map ??= new()).Add(callback);
    public virtual void addcallback_onRecttransRebuild(Action callback) => (rectrans_rebuild_feedback_map ??= new()).Add(callback);

    /// <summary>
    /// Runs the list's callbacks by position, reading its length before each step: a callback appended during the
    /// walk runs in the same walk, and dropping the list does not stop it. An absent list runs nothing.
    /// </summary>
    [ScriptHidden]
    public virtual void ExtrudeCallBack(List<Action>? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]?.Invoke();
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
        }
    }

    /// <summary>Runs the list's callbacks with the record, as the no-argument overload does.</summary>
    [ScriptHidden]
    public virtual void ExtrudeCallBack(List<Action<BaseEventData>>? list, BaseEventData eventData) => Walk(list, eventData);

    /// <summary>Runs the list's callbacks with the record, as the no-argument overload does.</summary>
    [ScriptHidden]
    public virtual void ExtrudeCallBack(List<Action<PointerEventData>>? list, PointerEventData eventData) => Walk(list, eventData);

    private static void Walk<T>(List<Action<T>>? list, T eventData)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]?.Invoke(eventData);
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
        }
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(enter_feedback_map, eventData);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        _touch_down = false;
        base.OnPointerExit(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(exit_feedback_map, eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(drag_feedback_map, eventData);
    }

    public override void OnDrop(PointerEventData eventData)
    {
        base.OnDrop(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(drop_feedback_map, eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        _touch_time = 0;
        _touch_down = true;
        _pressed = false;
        base.OnPointerDown(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(down_feedback_map, eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        _touch_down = false;
        base.OnPointerUp(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(up_feedback_map, eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        // The click that ends a long press reaches nobody.
        if (_pressed) return;
        base.OnPointerClick(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(click_feedback_map, eventData);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(select_feedback_map, eventData);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(deselect_feedback_map, eventData);
    }

    public override void OnUpdateSelected(BaseEventData eventData)
    {
        base.OnUpdateSelected(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(updateselect_feedback_map, eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(begindrag_feedback_map, eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (PassesTarget(eventData)) ExtrudeCallBack(enddrag_feedback_map, eventData);
    }

    protected override void OnDestroy()
    {
        select_feedback_map = updateselect_feedback_map = deselect_feedback_map = null;
        click_feedback_map = up_feedback_map = down_feedback_map = enter_feedback_map = exit_feedback_map = null;
        drag_feedback_map = begindrag_feedback_map = enddrag_feedback_map = drop_feedback_map = null;
        pressed_feedback_map = rectrans_rebuild_feedback_map = null;
        base.OnDestroy();
    }

    /// <summary>
    /// With no live send-event target: true. Otherwise the target receives the record as a click, and the result
    /// says whether it had an enabled click handler to take it.
    /// </summary>
    private bool PassesTarget(BaseEventData eventData)
    {
        if (!EngineObject.IsAlive(_target)) return true;
        var click = eventData as PointerEventData ?? SelectionAsClick(eventData);
        return EventSystem.SendClick(_target!, click);
    }

    private PointerEventData SelectionAsClick(BaseEventData eventData)
    {
        _targetClick ??= new PointerEventData(eventData.EventSystem);
        _targetClick.EventSystem = eventData.EventSystem;
        return _targetClick;
    }

    private void CheckRectSize()
    {
        if (rectrans_rebuild_feedback_map is null || SceneObject.RectTransform is not { } rt)
        {
            _lastSize = null;
            return;
        }
        // The rectangle's own size: a scale of the object or its parents leaves it as it is.
        var size = CanvasLayout.GetLocalRect(rt).Size;
        bool changed = _lastSize is { } last && last != size;
        _lastSize = size;
        if (changed) OnRectTransformDimensionsChange();
    }
}
