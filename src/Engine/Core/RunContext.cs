using Engine.UI;

namespace Engine;

/// <summary>
/// Everything one run owns: the engine's per-subsystem state, a slot per upper-layer type (the shell's
/// singletons, the Lua environment) and the resources to close when the run ends. The boot begins a
/// context; restart, quit and the end of a test drop it whole with <see cref="Begin"/> or <see cref="End"/>.
/// The engine's static services (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, ...)
/// forward to <see cref="Current"/>.
/// </summary>
public sealed class RunContext
{
    private static int _slotCount;

    /// <summary>The run the static services forward to.</summary>
    public static RunContext Current { get; private set; } = new();

    private object?[] _slots = new object?[Math.Max(8, Volatile.Read(ref _slotCount))];
    private readonly object _slotsLock = new();
    private readonly List<IDisposable> _owned = new();
    private bool _ended;

    internal readonly WorldState World = new();
    internal readonly TimeState Time = new();
    internal readonly InputState Input = new();
    internal readonly ScreenState Screen = new();
    internal readonly SceneState Scenes = new();
    internal readonly ApplicationState Application = new();
    internal readonly UIState UI = new();
    internal readonly BundleState Bundles = new();
    internal readonly DebugDrawState DebugDraw = new();
    internal readonly WebState Web = new();
    internal readonly AudioState Audio = new();
    internal readonly TweenState Tweens = new();
    internal readonly PhysicsState Physics = new();

    private RunContext()
    {
    }

    /// <summary>Drops the current run whole and makes a fresh one current.</summary>
    public static RunContext Begin()
    {
        Current.End();
        Current = new RunContext();
        return Current;
    }

    /// <summary>
    /// Makes a fresh run current and returns the one that was, still running, so that a run that fails to start
    /// can give way to it again (<see cref="Resume"/>) or, once started, replace it (<see cref="Drop"/>).
    /// </summary>
    public static RunContext BeginBeside()
    {
        var kept = Current;
        Current = new RunContext();
        return kept;
    }

    /// <summary>Ends the current run and makes a run kept by <see cref="BeginBeside"/> current again.</summary>
    public static void Resume(RunContext kept)
    {
        var ending = Current;
        try
        {
            ending.End();
        }
        finally
        {
            Current = kept;
        }
    }

    /// <summary>Ends a run kept by <see cref="BeginBeside"/>; it is current while its destroy hooks run.</summary>
    public static void Drop(RunContext kept)
    {
        var current = Current;
        Current = kept;
        try
        {
            kept.End();
        }
        finally
        {
            Current = current;
        }
    }

    /// <summary>True once the run has been dropped.</summary>
    public bool HasEnded => _ended;

    /// <summary>
    /// Ends the run: destroys every scene object (their destroy hooks run), then disposes what the run owns,
    /// latest first. The context is not reused; <see cref="Begin"/> makes the next one.
    /// </summary>
    public void End()
    {
        if (_ended) return;
        _ended = true;
        Web.Cancel.Cancel();
        World.DestroyAll();
        List<Exception>? errors = null;
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            try
            {
                _owned[i].Dispose();
            }
            catch (Exception e)
            {
                (errors ??= new()).Add(e);
            }
        }
        _owned.Clear();
        lock (_slotsLock) Array.Clear(_slots);
        if (errors is not null) throw new AggregateException("Closing the run's resources failed.", errors);
    }

    /// <summary>Closes the resource when the run ends; returns it. Main thread only.</summary>
    public T Own<T>(T resource) where T : IDisposable
    {
        if (_ended) throw new ObjectDisposedException(nameof(RunContext), "This run has ended; begin a new one.");
        _owned.Add(resource);
        return resource;
    }

    /// <summary>Stops owning a resource closed before the run ends.</summary>
    public void Disown(IDisposable resource) => _owned.Remove(resource);

    /// <summary>The run's value of a type, or null.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        var slots = Volatile.Read(ref _slots);
        return i < slots.Length ? (T?)slots[i] : null;
    }

    /// <summary>Sets or clears the run's value of a type.</summary>
    public void Set<T>(T? value) where T : class
    {
        int i = Slot<T>.Index;
        lock (_slotsLock)
        {
            if (i >= _slots.Length)
            {
                var grown = new object?[Math.Max(i + 1, _slots.Length * 2)];
                _slots.CopyTo(grown, 0);
                Volatile.Write(ref _slots, grown);
            }
            _slots[i] = value;
        }
    }

    /// <summary>The run's value of a type, made on first use; made once even when several threads ask at once.</summary>
    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (Get<T>() is { } value) return value;
        lock (_slotsLock)
        {
            if (Get<T>() is { } made) return made;
            value = create();
            Set(value);
            return value;
        }
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
