using System.Numerics;
using Engine;
using Engine.Gestures;
using Scripting;

/// <summary>Subscribes script functions to the taps of the tap detector on the scene object named "TapDetector".</summary>
[ScriptExport]
public static class TapWaper
{
    public const string DetectorName = "TapDetector";

    /// <summary>The tap detector found on "TapDetector", kept for the run; looked up again once it has been destroyed.</summary>
    private static TapDetector? _fingerTap
    {
        get => RunContext.Current.Get<Cache>()?.Detector;
        set => RunContext.Current.GetOrCreate(static () => new Cache()).Detector = value;
    }

    /// <summary>
    /// On each tap, calls on_taped(world position, screen position in pixels): the world point the main camera
    /// shows under the tap at finger_dis along its viewing axis. Adds nothing when finger_dis is not positive
    /// or there is no tap detector.
    /// </summary>
    public static void Add_Tap_Listener(ScriptFunction on_taped, float finger_dis)
    {
        if (!(finger_dis > 0) || Detector() is not { } detector) return;
        detector.OnTap.AddListener(finger => on_taped.Call(Gestures.ScreenToWorld(finger.ScreenPosition, finger_dis), finger.ScreenPosition));
    }

    /// <summary>Removes every listener added at run time from the cached detector; those of the scene stay.</summary>
    public static void Remove_Tap_listeners()
    {
        if (_fingerTap is { IsDestroyed: false } detector) detector.OnTap.RemoveAllListeners();
    }

    private static TapDetector? Detector()
    {
        if (_fingerTap is { IsDestroyed: false } cached) return cached;
        _fingerTap = SceneObject.Find(DetectorName)?.GetComponent<TapDetector>();
        return _fingerTap;
    }

    private sealed class Cache
    {
        public TapDetector? Detector;
    }
}
