namespace Engine.UI;

/// <summary>A list of actions called together, in the order they were added.</summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last added occurrence of the listener; nothing happens when it was never added.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener. Listeners added or removed meanwhile take effect from the next call.</summary>
    public void Invoke()
    {
        var listeners = _listeners;
        foreach (var listener in listeners) listener();
    }
}
