namespace Engine.Gestures;

/// <summary>Raises <see cref="OnTap"/> in its per-frame work for each finger that ended as a tap (see <see cref="Gestures"/>).</summary>
public sealed class TapDetector : Behaviour
{
    /// <summary>Taps in a row needed to raise the event: 0 raises it for every tap, n only for the n-th tap of a row.</summary>
    public int RequiredTapCount { get; set; }

    public GestureEvent<Finger> OnTap { get; } = new();

    protected internal override void Update()
    {
        foreach (var finger in Gestures.Fingers)
            if (finger.TapCount > 0 && (RequiredTapCount <= 0 || finger.TapCount == RequiredTapCount)) OnTap.Invoke(finger);
    }
}
