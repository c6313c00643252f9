using System.Numerics;

namespace Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// The state of one pointer button as the event system sees it, handed to every pointer handler.
/// Positions are screen pixels, origin bottom-left. The same record is reused for the button's later events.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(PointerButton button) => Button = button;

    public PointerButton Button { get; }

    /// <summary>Where the pointer is.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Clicks in a row on the same object, each within the event system's multi-click time of the last.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time, in seconds since start-up, of the last press.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>The object under the pointer (the top graphic hit), or null.</summary>
    public SceneObject? HoveredObject { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object that takes drag events for the current press, or null.</summary>
    public SceneObject? DraggedObject { get; internal set; }

    /// <summary>True between the begin-drag and end-drag events.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>True while releasing the button would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    internal SceneObject? LastPressedObject { get; set; }
}
