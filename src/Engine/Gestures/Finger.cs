using System.Numerics;

namespace Engine.Gestures;

/// <summary>A finger on the screen (the left mouse button is finger 0), tracked from its touch. Positions are screen pixels, origin bottom-left.</summary>
public sealed class Finger
{
    internal Finger(int id, Vector2 position)
    {
        Id = id;
        StartScreenPosition = LastScreenPosition = ScreenPosition = position;
    }

    /// <summary>The touch's finger id.</summary>
    public int Id { get; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where it was in the previous frame.</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 StartScreenPosition { get; }

    /// <summary>Seconds (unscaled) since it went down.</summary>
    public float Age { get; internal set; }

    /// <summary>True in the frame it went down.</summary>
    public bool Down => Age == 0 && !Up;

    /// <summary>True in the frame it left the screen (it is still listed in that frame).</summary>
    public bool Up { get; internal set; }

    /// <summary>The number of taps in a row this finger ends, once it has ended as a tap; 0 otherwise.</summary>
    public int TapCount { get; internal set; }

    /// <summary>Movement this frame in pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>The world point the camera (the main camera when null) shows under the finger at distance along its viewing axis.</summary>
    public Vector3 GetWorldPosition(float distance, Camera? camera = null) => Gestures.ScreenToWorld(ScreenPosition, distance, camera);
}
