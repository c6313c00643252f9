using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,
    /// <summary>The finger left the screen this frame.</summary>
    Ended,
    /// <summary>The system stopped tracking the finger (it never ends).</summary>
    Canceled,
}

/// <summary>One finger on the screen during the current frame. Positions are screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
