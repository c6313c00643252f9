namespace Engine.UI;

/// <summary>A list of actions called together, in the order they were added.</summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];
    private int _count;
    // Calls under way over _listeners: a change while there are any goes to a fresh copy, so that those calls go on
    // over the listeners they began with; otherwise it is made in place and an add costs the same however many there are.
    private int _readers;

    public int ListenerCount => _count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_readers > 0 || _count == _listeners.Length) Reallocate(Math.Max(4, _count == _listeners.Length ? _count * 2 : _listeners.Length));
        _listeners[_count++] = listener;
    }

    /// <summary>Removes the last added occurrence of the listener; nothing happens when it was never added.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _count == 0 ? -1 : Array.LastIndexOf(_listeners, listener, _count - 1, _count);
        if (i < 0) return;
        if (_readers > 0) Reallocate(_listeners.Length);
        Array.Copy(_listeners, i + 1, _listeners, i, _count - i - 1);
        _listeners[--_count] = null!;
    }

    public void RemoveAllListeners()
    {
        _listeners = [];
        _count = 0;
        _readers = 0;
    }

    /// <summary>Calls every listener. Listeners added or removed meanwhile take effect from the next call.</summary>
    public void Invoke()
    {
        var listeners = _listeners;
        int count = _count;
        _readers++;
        try
        {
            for (int i = 0; i < count; i++) listeners[i]();
        }
        finally
        {
            if (listeners == _listeners) _readers--;
        }
    }

    private void Reallocate(int capacity)
    {
        var copy = new Action[capacity];
        Array.Copy(_listeners, copy, _count);
        _listeners = copy;
        _readers = 0;
    }
}
