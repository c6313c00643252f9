namespace Engine.UI;

/// <summary>The pointer came over the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left the object and all its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A button went down over the object; the nearest handler from the hit object upwards receives it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The button that went down over the object was released, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>The button went down and up over the same object without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The pointer moved far enough with the button held to start a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The button was released at the end of a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>A drag ended over the object; the nearest handler from the hit object upwards receives it.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}

/// <summary>The wheel turned while the mouse was over the object; the nearest handler upwards receives it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>A pointer went down on the object that takes drags, before any drag begins.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
