namespace Engine.UI;

/// <summary>The record of a selection event: the event system that sent it and its selected object. Scripts may write both.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem = null) => EventSystem = eventSystem ?? EventSystem.Current;

    /// <summary>The event system the record belongs to, or null.</summary>
    public EventSystem? EventSystem { get; set; }

    /// <summary>The event system's selected object; setting it selects through the event system (null deselects).</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem?.CurrentSelected;
        set => EventSystem?.SetSelected(value, this);
    }
}
