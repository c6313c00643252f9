namespace Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate direction: start to end, then end back to start.</summary>
    Yoyo,
}
