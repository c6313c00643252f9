using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// The scripts' API for reacting to the pointer on UI objects. Set operations attach an
/// <see cref="EventTriggerListener"/> to go when it has none and append the callback (adding the same function
/// twice calls it twice); Remove operations do nothing, and add nothing, when go has no listener.
/// </summary>
[ScriptExport]
public static class EventListenerWaper
{
    /// <summary>Destroys go's listener with all its callbacks, at the end of the frame.</summary>
    public static void RemoveListener(SceneObject go)
    {
        if (Find(go) is { } l) EngineObject.Destroy(l);
    }

    /// <summary>Sets the object that receives each of go's events as a click (nil clears it); see <see cref="EventTriggerListener.SendEventTarget"/>.</summary>
    public static void SetSendEventTarget(SceneObject go, SceneObject? target) => Attach(go).SendEventTarget = target;

    /// <summary>Adds a long-press callback (no argument): first after the listener's threshold, then every few frames while held.</summary>
    public static void SetOnPressedListener(SceneObject go, Action callBack) => Attach(go).addCallBack_onPressed(callBack);

    public static void RemoveOnPressedListener(SceneObject go)
    {
        if (Find(go) is { } l) l.pressed_feedback_map = null;
    }

    public static void SetOnClickListener(SceneObject go, Action<PointerEventData> callBack) => Attach(go).addCallBack_onClick(callBack);

    /// <summary>all true drops every click callback; all false removes only the most recently added one.</summary>
    public static void RemoveOnClickListener(SceneObject go, bool all)
    {
        if (Find(go) is not { } l) return;
        if (all) l.click_feedback_map = null;
        else if (l.click_feedback_map is { Count: > 0 } list) list.RemoveAt(list.Count - 1);
    }

    public static void setOnUpListener(SceneObject go, Action<PointerEventData> callBack) => Attach(go).addCallBack_onUp(callBack);

    public static void RemoveOnUpListener(SceneObject go)
    {
        if (Find(go) is { } l) l.up_feedback_map = null;
    }

    public static void setOnDownListener(SceneObject go, Action<PointerEventData> callBack) => Attach(go).addCallBack_onDown(callBack);

    public static void RemoveOnDownListener(SceneObject go)
    {
        if (Find(go) is { } l) l.down_feedback_map = null;
    }

    public static void setOnDragListener(SceneObject go, Action<PointerEventData> callBack) => Attach(go).addCallBack_onDrag(callBack);

    public static void RemoveOnDragListener(SceneObject go)
    {
        if (Find(go) is { } l) l.drag_feedback_map = null;
    }

    public static void SetOnEnterListener(SceneObject go, Action<PointerEventData> callBack) => Attach(go).addCallBack_onEnter(callBack);

    public static void RemoveOnEnterListener(SceneObject go)
    {
        if (Find(go) is { } l) l.enter_feedback_map = null;
    }

    public static void SetOnExitListener(SceneObject go, Action<PointerEventData> callBack) => Attach(go).addCallBack_onExit(callBack);

    public static void RemoveOnExitListener(SceneObject go)
    {
        if (Find(go) is { } l) l.exit_feedback_map = null;
    }

    public static void SetOnSelectListener(SceneObject go, Action<BaseEventData> callBack) => Attach(go).addcallback_onselect(callBack);

    public static void RemoveOnSelectListener(SceneObject go)
    {
        if (Find(go) is { } l) l.select_feedback_map = null;
    }

    public static void SetOnBeginDragListener(SceneObject go, Action<PointerEventData> callBack) => Attach(go).addCallBack_onBeginDrag(callBack);

    public static void RemoveOnBeginDragListener(SceneObject go)
    {
        if (Find(go) is { } l) l.begindrag_feedback_map = null;
    }

    public static void SetOnEndDragListener(SceneObject go, Action<PointerEventData> callBack) => Attach(go).addCallBack_onEndDrag(callBack);

    public static void RemoveOnEndDragListener(SceneObject go)
    {
        if (Find(go) is { } l) l.enddrag_feedback_map = null;
    }

    /// <summary>Adds a deselect callback; no operation removes deselect callbacks.</summary>
    public static void SetOnDeSelectListener(SceneObject go, Action<BaseEventData> callBack) => Attach(go).addcallback_ondeselect(callBack);

    /// <summary>Makes go the selected object of the current event system: deselect to the previous one, then select to go. Nothing without an event system.</summary>
    public static void SetEventSystemSelected(SceneObject go, BaseEventData? eventData) => EventSystem.Current?.SetSelected(go, eventData);

    /// <summary>Adds a callback (no argument) run when go's rectangle changes size.</summary>
    public static void SetOnRectTransformRebuild(SceneObject go, Action callback) => Attach(go).addcallback_onRecttransRebuild(callback);

    public static void RemoveOnRectTransformRebuildListener(SceneObject go)
    {
        if (Find(go) is { } l) l.rectrans_rebuild_feedback_map = null;
    }

    private static EventTriggerListener Attach(SceneObject go) => EventTriggerListener.Get(go, false)!;

    private static EventTriggerListener? Find(SceneObject go) => EventTriggerListener.Get(go, true);
}
