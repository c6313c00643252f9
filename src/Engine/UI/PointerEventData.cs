using System.Numerics;

namespace Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// The state of one pointer, handed to every pointer handler: a finger, or one button of the mouse (pointer -1).
/// Positions are screen pixels, origin bottom-left. The event system reuses the record for the pointer's later
/// events; scripts may write every field.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem = null) : base(eventSystem)
    {
    }

    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; set; } = EventSystem.MousePointerId;

    /// <summary>The mouse button; Left for a touch.</summary>
    public PointerButton Button { get; set; }

    /// <summary>Where the pointer is.</summary>
    public Vector2 Position { get; set; }

    /// <summary>How far the pointer moved since its previous event.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement of the frame, for scroll events.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Clicks in a row on the same object, each within the event system's multi-click time of the last.</summary>
    public int ClickCount { get; set; }

    /// <summary>Real time, in seconds since start-up, of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>True between the begin-drag and end-drag events.</summary>
    public bool IsDragging { get; set; }

    /// <summary>True while releasing the pointer would still count as a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>False starts a drag on the first movement instead of after the event system's drag threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The innermost object the pointer entered (the object hit), or null.</summary>
    public SceneObject? EnteredObject { get; set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public SceneObject? PressedObject { get; set; }

    /// <summary>The object that takes the drag events of the current press, or null. It keeps them until the pointer goes up.</summary>
    public SceneObject? DraggedObject { get; set; }

    /// <summary>The graphic under the pointer at its latest event.</summary>
    public RaycastResult CurrentRaycast { get; set; }

    /// <summary>The graphic under the pointer when it went down.</summary>
    public RaycastResult PressRaycast { get; set; }

    /// <summary>The objects the pointer is over: the hit object and its ancestors, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    internal SceneObject? LastPressedObject { get; set; }

    internal bool IsDown { get; set; }
}
