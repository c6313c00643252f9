namespace Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components, assets.
/// A destroyed object stays reachable from C# and scripts but reads as destroyed.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the engine has destroyed the object.</summary>
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{_name} ({GetType().Name})";
}
