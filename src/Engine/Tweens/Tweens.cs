using System.Numerics;
using System.Runtime.InteropServices;
using Engine.UI;

namespace Engine;

/// <summary>
/// The run's tweens: starts them, and kills or completes them by target. The world advances every running tween once
/// per frame, after the per-frame work, by the scaled frame time (or the real one for a tween that ignores time scale).
/// </summary>
public static class Tweens
{
    private static TweenState S => RunContext.Current.Tweens;

    /// <summary>Tweens the transform's local scale to (1, 1, 1) × end.</summary>
    public static Tween Scale(Transform target, float end, float duration) =>
        S.Add(new Tween(TweenKind.LocalScale, Checked(target), new Vector4(end, end, end, 0), duration));

    public static Tween LocalPosition(Transform target, Vector3 end, float duration) =>
        S.Add(new Tween(TweenKind.LocalPosition, Checked(target), new Vector4(end, 0), duration));

    /// <summary>Tweens the transform's world position.</summary>
    public static Tween Position(Transform target, Vector3 end, float duration) =>
        S.Add(new Tween(TweenKind.Position, Checked(target), new Vector4(end, 0), duration));

    public static Tween AnchoredPosition(RectTransform target, Vector2 end, float duration) =>
        S.Add(new Tween(TweenKind.AnchoredPosition, Checked(target), new Vector4(end, 0, 0), duration));

    /// <summary>Tweens the transform's local rotation along the shorter arc.</summary>
    public static Tween Rotation(Transform target, Quaternion end, float duration) =>
        S.Add(new Tween(TweenKind.LocalRotation, Checked(target), Tween.ToVector(end), duration));

    public static Tween Color(Graphic target, Color end, float duration) =>
        S.Add(new Tween(TweenKind.Color, Checked(target), Tween.ToVector(end), duration));

    /// <summary>Tweens a number from start to end, handing each value to set; with a target, it stops when that is destroyed.</summary>
    public static Tween Float(float start, float end, float duration, Action<float> set, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(set);
        return S.Add(new Tween(TweenKind.Float, target, new Vector4(end, 0, 0, 0), duration, set, new Vector4(start, 0, 0, 0)));
    }

    /// <summary>
    /// Stops every running tween of the target; with complete, each first jumps to its end value and runs its completion
    /// callback. Returns the number stopped.
    /// </summary>
    public static int Kill(EngineObject target, bool complete = false) => S.Kill(target, complete);

    /// <summary>Stops every running tween, as <see cref="Kill"/> does.</summary>
    public static int KillAll(bool complete = false) => S.Kill(null, complete);

    /// <summary>True while the target has a running tween.</summary>
    public static bool IsTweening(EngineObject target) => S.IsTweening(target);

    /// <summary>Number of running tweens.</summary>
    public static int RunningCount => S.RunningCount;

    internal static void Advance(float deltaTime, float unscaledDeltaTime) => S.Advance(deltaTime, unscaledDeltaTime);

    private static T Checked<T>(T target) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        return target;
    }
}

/// <summary>The tween part of a run: the running tweens, in the order they were started.</summary>
internal sealed class TweenState
{
    private readonly List<Tween> _running = new();

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running) if (t.IsActive) n++;
            return n;
        }
    }

    public Tween Add(Tween tween)
    {
        _running.Add(tween);
        return tween;
    }

    /// <summary>
    /// Steps every tween running at the start of the pass; one started by a callback waits for the next frame. A callback
    /// or a float tween's setter that throws is reported (the tween stops) and
    /// the pass goes on.
    /// </summary>
    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // A callback may add tweens and grow the list; the span keeps the tweens of the pass, which is all it steps.
        var pass = CollectionsMarshal.AsSpan(_running);
        int i = 0;
        // The handler sits outside the loop, which resumes after the tween that threw: the hot loop stays plain.
        while (i < pass.Length)
        {
            try
            {
                for (; i < pass.Length; i++)
                {
                    var t = pass[i];
                    if (t.Step(t.IgnoresTimeScale ? unscaledDeltaTime : deltaTime)) t.RunCompletion();
                }
            }
            catch (Exception e)
            {
                pass[i++].Kill();
                World.ErrorReporter(e);
            }
        }
        Compact();
    }

    private void Compact()
    {
        var running = CollectionsMarshal.AsSpan(_running);
        int kept = 0;
        for (int i = 0; i < running.Length; i++)
        {
            var t = running[i];
            if (!t.IsActive) continue;
            if (kept != i) running[kept] = t;
            kept++;
        }
        _running.RemoveRange(kept, running.Length - kept);
    }

    public int Kill(EngineObject? target, bool complete)
    {
        int n = 0;
        // Index loop: a completion callback may start tweens.
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || (target is not null && t.Target != target)) continue;
            n++;
            if (!complete)
            {
                t.Kill();
                continue;
            }
            try
            {
                // The tween has ended before it writes its end: a setter or callback that throws ends only its own tween.
                if (t.Complete()) t.RunCompletion();
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
        }
        return n;
    }

    public bool IsTweening(EngineObject target)
    {
        foreach (var t in _running)
            if (t.IsActive && t.Target == target) return true;
        return false;
    }
}
