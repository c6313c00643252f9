namespace Engine.Gestures;

/// <summary>
/// Listeners of a gesture, called in the order they were added: those set up with the scene first, then those
/// added at run time. A listener that throws is reported to <see cref="World.ErrorReporter"/> and the rest still run.
/// </summary>
public sealed class GestureEvent<T>
{
    private Action<T>[] _persistent = [];
    private Action<T>[] _runtime = [];

    /// <summary>Listeners set up with the scene and the run-time ones together.</summary>
    public int ListenerCount => _persistent.Length + _runtime.Length;

    /// <summary>Adds a listener that belongs to the scene's set-up: <see cref="RemoveAllListeners"/> leaves it.</summary>
    public void AddPersistentListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent = [.. _persistent, listener];
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime = [.. _runtime, listener];
    }

    /// <summary>Removes the last added occurrence of a run-time listener.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_runtime, listener);
        if (i >= 0) _runtime = [.. _runtime.AsSpan(0, i), .. _runtime.AsSpan(i + 1)];
    }

    /// <summary>Removes every listener added at run time; the scene's own stay.</summary>
    public void RemoveAllListeners() => _runtime = [];

    public void Invoke(T value)
    {
        Call(_persistent, value);
        Call(_runtime, value);
    }

    private static void Call(Action<T>[] listeners, T value)
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
        }
    }
}
