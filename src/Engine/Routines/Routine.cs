using System.Collections;

namespace Engine;

/// <summary>Something a routine can wait for; the routine resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>A timed routine running on a behaviour; can itself be waited for.</summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private IYieldInstruction? _waitingFor;
    private int _resumeFrame = -1;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    public bool KeepWaiting => !IsFinished;

    internal void Stop()
    {
        IsFinished = true;
        _stack.Clear();
        _waitingFor = null;
    }

    /// <summary>Resumes the routine if what it waits for is done. Called once per frame.</summary>
    internal void Tick()
    {
        if (IsFinished) return;
        if (_resumeFrame > Time.FrameCount) return;
        if (_waitingFor is { KeepWaiting: true }) return;
        Advance();
    }

    internal void Advance()
    {
        _waitingFor = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more = top.MoveNext();
            if (IsFinished) return; // the step stopped its own routine (for example by switching its object off)
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _resumeFrame = Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IYieldInstruction wait:
                    _waitingFor = wait;
                    _resumeFrame = Time.FrameCount + 1;
                    if (wait is WaitForSeconds w) w.Begin();
                    return;
                default:
                    _resumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
        IsFinished = true;
        Owner.ForgetRoutine(this);
    }
}

/// <summary>Waits the given number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    private double _until = double.NaN;

    public float Seconds { get; } = seconds;

    internal void Begin() => _until = Time.TimeSinceStart + Seconds;

    public bool KeepWaiting => double.IsNaN(_until) || Time.TimeSinceStart < _until;
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}
