using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine;

/// <summary>
/// One animation of one value from its value when the tween starts (after its delay) to an end value over a duration,
/// along an ease, once or in loops. Made by <see cref="Tweens"/>; the settings return the tween so that they chain.
/// A tween ends with its target: once that is destroyed it is no longer active, and no completion callback runs.
/// </summary>
public sealed class Tween
{
    private readonly TweenKind _kind;
    private readonly EngineObject? _target;
    private bool _active = true;
    private readonly Action<float>? _setFloat;
    private Vector4 _from;
    private readonly Vector4 _to;
    private bool _started;
    private float _delayLeft;
    private float _position;
    private int _loopsDone;
    private Action? _onComplete;
    private Func<float, float> _ease = Easing.Function(Easing.Default);

    internal Tween(TweenKind kind, EngineObject? target, Vector4 to, float duration, Action<float>? setFloat = null, Vector4 from = default)
    {
        _kind = kind;
        _target = target;
        _to = to;
        _from = from;
        Duration = Math.Max(0f, ValueChecks.Check(duration, float.IsFinite(duration), "A tween's duration", "a finite number of seconds"));
        _setFloat = setFloat;
    }

    /// <summary>The object animated; <see cref="Tweens.Kill"/> finds tweens by it. Null for a float tween without one, and once it is destroyed.</summary>
    public EngineObject? Target => TargetDestroyed ? null : _target;

    private bool TargetDestroyed => _target is { IsDestroyed: true };

    /// <summary>Seconds one loop takes.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Number of loops; −1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Seconds before the tween starts; the start value is read when they have passed.</summary>
    public float Delay { get; private set; }

    /// <summary>True when the tween advances by real time, unaffected by <see cref="Time.TimeScale"/>.</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>True until the tween has completed, been killed or lost its target.</summary>
    public bool IsActive => _active && !TargetDestroyed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        _ease = Easing.Function(ease);
        return this;
    }

    /// <summary>Loops count times (−1: forever) in the given way.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = _delayLeft = Math.Max(0f, ValueChecks.Check(seconds, float.IsFinite(seconds), "The delay of Tween.SetDelay", "a finite number of seconds"));
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Runs once, after the last loop's end value is written (or when completed by a kill).</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill() => _active = false;

    /// <summary>Advances by dt seconds and writes the value; true when this step completed the tween.</summary>
    internal bool Step(float dt)
    {
        if (!_active) return false;
        if (TargetDestroyed)
        {
            _active = false;
            return false;
        }
        if (!_started && !StartAfterDelay(ref dt)) return false;
        _position += dt;
        if (_position < Duration)
        {
            Write(_position / Duration, _loopsDone);
            return false;
        }
        return StepPastLoopEnd();
    }

    /// <summary>Counts the delay down; once it has passed, reads the start value and leaves in dt the time left over.</summary>
    private bool StartAfterDelay(ref float dt)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return false;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        Begin();
        return true;
    }

    private bool StepPastLoopEnd()
    {
        int passed = Duration > 0 ? (int)(_position / Duration) : 1;
        if (Loops < 0 || _loopsDone + passed < Loops)
        {
            _loopsDone += passed;
            _position = Duration > 0 ? _position - passed * Duration : 0;
            if (Duration > 0) Write(_position / Duration, _loopsDone);
            else Write(1, _loopsDone - 1);
            return false;
        }
        WriteEnd();
        _active = false;
        return true;
    }

    /// <summary>Jumps to the end value (the end of the current loop for an endless tween) and ends; true if it was running.</summary>
    internal bool Complete()
    {
        if (!IsActive) return false;
        _active = false;
        if (!_started) Begin();
        WriteEnd();
        return true;
    }

    internal void RunCompletion() => _onComplete?.Invoke();

    private void WriteEnd() => Write(1, Loops < 0 ? _loopsDone : Loops - 1);

    private void Begin()
    {
        _started = true;
        _from = _kind switch
        {
            TweenKind.LocalScale => new Vector4(As<Transform>().LocalScale, 0),
            TweenKind.LocalPosition => new Vector4(As<Transform>().LocalPosition, 0),
            TweenKind.Position => new Vector4(As<Transform>().Position, 0),
            TweenKind.AnchoredPosition => new Vector4(As<RectTransform>().AnchoredPosition, 0, 0),
            TweenKind.LocalRotation => ToVector(As<Transform>().LocalRotation),
            TweenKind.Color => ToVector(As<Graphic>().Color),
            _ => _from,
        };
    }

    /// <summary>Writes the value at progress p of loop number loop (counted from 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Write(float p, int loop)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1 - p;
        float s = _ease(Math.Clamp(p, 0f, 1f));
        switch (_kind)
        {
            case TweenKind.Float:
                _setFloat!(_from.X + (_to.X - _from.X) * s);
                break;
            case TweenKind.LocalScale:
                As<Transform>().LocalScale = Xyz(Vector4.Lerp(_from, _to, s));
                break;
            case TweenKind.LocalPosition:
                As<Transform>().LocalPosition = Xyz(Vector4.Lerp(_from, _to, s));
                break;
            case TweenKind.Position:
                As<Transform>().Position = Xyz(Vector4.Lerp(_from, _to, s));
                break;
            case TweenKind.AnchoredPosition:
                var v = Vector4.Lerp(_from, _to, s);
                As<RectTransform>().AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.LocalRotation:
                As<Transform>().LocalRotation = Quaternion.Slerp(ToQuaternion(_from), ToQuaternion(_to), s);
                break;
            case TweenKind.Color:
                var c = Vector4.Lerp(_from, _to, s);
                As<Graphic>().Color = new Color(c.X, c.Y, c.Z, c.W);
                break;
        }
    }

    // The kind fixes the target's type (only the typed factories of Tweens make tweens), so the hot path skips a checked cast.
    private T As<T>() where T : class => Unsafe.As<T>(_target!);

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}

/// <summary>What a tween writes.</summary>
internal enum TweenKind
{
    Float,
    LocalScale,
    LocalPosition,
    Position,
    AnchoredPosition,
    LocalRotation,
    Color,
}
