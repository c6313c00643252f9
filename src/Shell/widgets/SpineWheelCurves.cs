using Engine;

/// <summary>
/// The prize wheel's own easing curves over its 5-second spin. Each rises from 0 to 1 without ever turning back and
/// reaches 1 at 4.8 s, before the spin's last frame, so the wheel comes to rest exactly on the slot.
/// </summary>
[Scripting.ScriptExport]
public static class SpineWheelCurves
{
    /// <summary>Seconds at which every curve has reached 1.</summary>
    public const float SettleTime = 4.8f;

    /// <summary>A fresh list of the three curves: a quick stop (ease-out cubic), a gentle one (ease-out quadratic) and a long coast.</summary>
    public static List<AnimationCurve> Create() =>
    [
        // A Hermite segment from 0 with slope 3/T (or 2/T) to 1 with slope 0 is exactly 1 - (1 - t/T)^3 (or ^2).
        new AnimationCurve(new Keyframe(0, 0, 0, 3 / SettleTime), new Keyframe(SettleTime, 1)),
        new AnimationCurve(new Keyframe(0, 0, 0, 2 / SettleTime), new Keyframe(SettleTime, 1)),
        new AnimationCurve(new Keyframe(0, 0, 0, 0.5f), new Keyframe(SettleTime / 2, 0.8f, 0.1f, 0.1f), new Keyframe(SettleTime, 1)),
    ];
}
