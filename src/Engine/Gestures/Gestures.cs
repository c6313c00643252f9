using System.Numerics;

namespace Engine.Gestures;

/// <summary>
/// The fingers of the frame and what they do together: drag deltas, pinch ratios and taps. Finger state is
/// brought up to date from <see cref="Input.Touches"/> the first time it is read in a frame. A tap is a finger
/// that leaves the screen within <see cref="TapTime"/> seconds of going down, having moved less than
/// <see cref="TapDistance"/> pixels; taps in a row (each within <see cref="TapTime"/> of the last and
/// <see cref="TapDistance"/> of its position) count up.
/// </summary>
public static class Gestures
{
    public const float TapTime = 0.3f;
    public const float TapDistance = 20f;

    private static GestureState S => RunContext.Current.GetOrCreate(GestureState.Start);

    /// <summary>The fingers on the screen this frame, including those that left it this frame.</summary>
    public static IReadOnlyList<Finger> Fingers => S.Refresh();

    /// <summary>The finger with this id, or null.</summary>
    public static Finger? GetFinger(int id)
    {
        foreach (var f in Fingers)
            if (f.Id == id) return f;
        return null;
    }

    /// <summary>The mean movement of the fingers still down, in pixels this frame.</summary>
    public static Vector2 ScreenDelta()
    {
        var fingers = Fingers;
        Vector2 sum = default;
        int n = 0;
        foreach (var f in fingers)
        {
            if (f.Up) continue;
            sum += f.ScreenDelta;
            n++;
        }
        return n == 0 ? default : sum / n;
    }

    /// <summary>The mean movement of the fingers still down this frame, in world units on the plane at distance in front of the camera.</summary>
    public static Vector3 WorldDelta(float distance, Camera? camera = null)
    {
        Vector3 sum = default;
        int n = 0;
        foreach (var f in Fingers)
        {
            if (f.Up) continue;
            sum += ScreenToWorld(f.ScreenPosition, distance, camera) - ScreenToWorld(f.LastScreenPosition, distance, camera);
            n++;
        }
        return n == 0 ? default : sum / n;
    }

    /// <summary>
    /// How much the fingers still down spread apart this frame: their mean distance from their centre last
    /// frame over this frame's (above 1 when they pinch together, so multiplying a zoom size by it zooms
    /// in as the fingers spread); 1 with fewer than two fingers.
    /// </summary>
    public static float PinchRatio()
    {
        float now = Spread(static f => f.ScreenPosition), before = Spread(static f => f.LastScreenPosition);
        return now > 0 && before > 0 ? before / now : 1f;
    }

    /// <summary>The world point the camera (the main camera when null) shows at a screen position, at distance along its viewing axis.</summary>
    public static Vector3 ScreenToWorld(Vector2 screen, float distance, Camera? camera = null)
    {
        camera ??= Camera.Main ?? throw new InvalidOperationException("There is no main camera (an enabled camera on an active object tagged \"MainCamera\").");
        return camera.ScreenToWorldPoint(new Vector3(screen, distance));
    }

    private static float Spread(Func<Finger, Vector2> position)
    {
        Vector2 centre = default;
        int n = 0;
        foreach (var f in Fingers)
        {
            if (f.Up) continue;
            centre += position(f);
            n++;
        }
        if (n < 2) return 0;
        centre /= n;
        float sum = 0;
        foreach (var f in Fingers)
            if (!f.Up) sum += Vector2.Distance(position(f), centre);
        return sum / n;
    }
}

/// <summary>The fingers of a run, refreshed once per frame from its first use on (fingers already down then join as they are).</summary>
internal sealed class GestureState : IFramePolled
{
    public static GestureState Start()
    {
        var state = new GestureState();
        World.AddPolled(state);
        return state;
    }

    bool IFramePolled.Poll()
    {
        Refresh();
        return false;
    }

    private readonly List<Finger> _fingers = new();
    private int _frame = -1;
    private Vector2 _lastTapPosition;
    private double _lastTapTime = double.NegativeInfinity;
    private int _lastTapCount;

    public List<Finger> Refresh()
    {
        if (_frame == Time.FrameCount) return _fingers;
        _frame = Time.FrameCount;
        _fingers.RemoveAll(static f => f.Up);
        foreach (var f in _fingers)
        {
            f.LastScreenPosition = f.ScreenPosition;
            f.Age += Time.UnscaledDeltaTime;
        }
        foreach (var touch in Input.Touches)
        {
            var finger = Find(touch.FingerId);
            if (touch.Phase == TouchPhase.Began || finger is null)
            {
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                if (finger is not null) _fingers.Remove(finger);
                finger = new Finger(touch.FingerId, touch.Position);
                if (touch.Phase != TouchPhase.Began)
                {
                    finger.LastScreenPosition = touch.Position - touch.DeltaPosition;
                    finger.Age = Time.UnscaledDeltaTime;
                }
                _fingers.Add(finger);
                continue;
            }
            finger.ScreenPosition = touch.Position;
            if (touch.Phase == TouchPhase.Canceled) finger.Up = true;
            else if (touch.Phase == TouchPhase.Ended) End(finger);
        }
        return _fingers;
    }

    private Finger? Find(int id)
    {
        foreach (var f in _fingers)
            if (f.Id == id) return f;
        return null;
    }

    private void End(Finger finger)
    {
        finger.Up = true;
        if (finger.Age > Gestures.TapTime || Vector2.Distance(finger.ScreenPosition, finger.StartScreenPosition) >= Gestures.TapDistance) return;
        double now = Time.TimeSinceStart;
        bool inRow = now - _lastTapTime <= Gestures.TapTime + finger.Age && Vector2.Distance(finger.ScreenPosition, _lastTapPosition) < Gestures.TapDistance;
        finger.TapCount = inRow ? _lastTapCount + 1 : 1;
        (_lastTapTime, _lastTapPosition, _lastTapCount) = (now, finger.ScreenPosition, finger.TapCount);
    }
}
