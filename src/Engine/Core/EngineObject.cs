namespace Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components, assets.
/// A destroyed object stays reachable from C# and scripts but reads as destroyed.
/// </summary>
public abstract class EngineObject
{
    private static int _lastInstanceId;
    private int _instanceId;
    private string _name = "";

    /// <summary>A number that no other object of the process has; given on first request.</summary>
    public int GetInstanceID()
    {
        if (_instanceId == 0) Interlocked.CompareExchange(ref _instanceId, Interlocked.Increment(ref _lastInstanceId), 0);
        return _instanceId;
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the engine has destroyed the object.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsDestroyPending { get; set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys a scene object or component at the end of the frame in which the seconds of game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (seconds <= 0) Destroy(obj);
        else if (obj is not null && !obj.IsDestroyed) World.AddPolled(new DelayedDestroy(obj, Time.TimeSinceStart + seconds));
    }

    /// <summary>Destroys a scene object or component at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Keeps a scene object (or the object of a component) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        go?.MarkPersistent();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{_name} ({GetType().Name})";
}
