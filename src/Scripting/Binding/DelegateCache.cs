namespace Scripting.Binding;

/// <summary>
/// The delegates made for Lua functions, by the function's identity and the delegate type. An entry
/// holds its delegate weakly: the delegate holds the function, so while the delegate lives the
/// function's address is its own, and once the delegate is gone nothing here keeps the function.
/// </summary>
internal sealed unsafe class DelegateCache
{
    private const int FirstSweep = 64;

    private readonly Dictionary<(IntPtr Function, Type Type), WeakReference<Delegate>> _entries = new();
    private int _sweepAt = FirstSweep;

    public TDelegate? Find<TDelegate>(void* function) where TDelegate : Delegate =>
        _entries.TryGetValue(((IntPtr)function, typeof(TDelegate)), out var weak) && weak.TryGetTarget(out var d) ? (TDelegate)d : null;

    public TDelegate Add<TDelegate>(void* function, TDelegate made) where TDelegate : Delegate
    {
        var key = ((IntPtr)function, typeof(TDelegate));
        if (_entries.TryGetValue(key, out var weak))
        {
            weak.SetTarget(made);
            return made;
        }
        if (_entries.Count >= _sweepAt) Sweep();
        _entries[key] = new WeakReference<Delegate>(made);
        return made;
    }

    /// <summary>Drops entries whose delegate is gone; runs when the table has doubled since the last sweep.</summary>
    private void Sweep()
    {
        foreach (var (key, weak) in _entries)
            if (!weak.TryGetTarget(out _)) _entries.Remove(key);
        _sweepAt = Math.Max(FirstSweep, _entries.Count * 2);
    }
}
