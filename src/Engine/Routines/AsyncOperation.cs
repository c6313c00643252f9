namespace Engine;

/// <summary>
/// An operation that completes over frames (a scene load, a file read, a bundle load).
/// Routines can wait for it; <see cref="Completed"/> runs on the main thread when it is done.
/// </summary>
public class AsyncOperation : IYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; protected set; }

    public bool KeepWaiting => !IsDone;

    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    protected internal void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
    }
}
