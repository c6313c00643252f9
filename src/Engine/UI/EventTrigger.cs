namespace Engine.UI;

/// <summary>The events an <see cref="EventTrigger"/> can react to.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    Drag,
    Drop,
    PointerDown,
    PointerUp,
    PointerClick,
    Select,
    Deselect,
    Scroll,
    Move,
    UpdateSelected,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
    Submit,
    Cancel,
}

/// <summary>
/// Receives every pointer and selection event of the event system and runs the entries configured for that
/// event's type, in the order they were added. Derived components override the handlers to add their own.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IDropHandler,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISelectHandler, IDeselectHandler, IScrollHandler,
    IMoveHandler, IUpdateSelectedHandler, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler,
    ISubmitHandler, ICancelHandler
{
    /// <summary>An event type and the actions run for it.</summary>
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }

        public List<Action<BaseEventData>> Callback { get; } = new();
    }

    /// <summary>The configured entries; several may share a type.</summary>
    public List<Entry> Triggers { get; } = new();

    /// <summary>Adds an action for the event type.</summary>
    public void AddTrigger(EventTriggerType type, Action<BaseEventData> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var entry = new Entry { EventId = type };
        entry.Callback.Add(action);
        Triggers.Add(entry);
    }

    /// <summary>Runs the actions of every entry of the type; an error in one is reported and the rest still run.</summary>
    protected void Execute(EventTriggerType type, BaseEventData eventData)
    {
        for (int i = 0; i < Triggers.Count; i++)
        {
            var entry = Triggers[i];
            if (entry.EventId != type) continue;
            for (int j = 0; j < entry.Callback.Count; j++)
            {
                try
                {
                    entry.Callback[j](eventData);
                }
                catch (Exception e)
                {
                    World.ErrorReporter(e);
                }
            }
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);
}
