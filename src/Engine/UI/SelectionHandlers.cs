namespace Engine.UI;

/// <summary>The object became the event system's selected object.</summary>
public interface ISelectHandler
{
    void OnSelect(BaseEventData eventData);
}

/// <summary>The object stopped being the selected object.</summary>
public interface IDeselectHandler
{
    void OnDeselect(BaseEventData eventData);
}

/// <summary>Sent to the selected object once each frame.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}

/// <summary>The submit key (Return) went down while the object was selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(BaseEventData eventData);
}

/// <summary>The cancel key (Escape) went down while the object was selected.</summary>
public interface ICancelHandler
{
    void OnCancel(BaseEventData eventData);
}

/// <summary>An arrow key went down while the object was selected.</summary>
public interface IMoveHandler
{
    void OnMove(AxisEventData eventData);
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>The record of a move event: the direction of the arrow key.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem = null) : base(eventSystem)
    {
    }

    public MoveDirection MoveDirection { get; set; } = MoveDirection.None;
}
