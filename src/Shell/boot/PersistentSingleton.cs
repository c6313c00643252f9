using Engine;

namespace Core;

/// <summary>
/// A manager that exists once, as a component on its own scene object named "_sm_dont_" + the
/// class name, and survives scene loads. Derived classes that override <see cref="Awake"/> call the base first.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>, new()
{
    private static T? Current
    {
        get => RunContext.Current.Get<T>();
        set => RunContext.Current.Set(value);
    }

    /// <summary>The scene object name prefix of persistent managers.</summary>
    public const string ObjectPrefix = "_sm_dont_";

    public static T Instance
    {
        get
        {
            var instance = Current;
            if (instance is not null && !instance.IsDestroyed) return instance;
            Current = null;
            var existing = World.FindComponent<T>();
            if (existing is not null && !existing.IsDestroyed)
            {
                Current = existing;
            }
            else
            {
                var go = new SceneObject(ObjectPrefix + typeof(T).Name);
                go.AddComponent<T>();
            }
            return Current!;
        }
    }

    /// <summary>True when the manager exists, without creating it.</summary>
    public static bool HasInstance => Current is { IsDestroyed: false };

    /// <summary>Creation hook: the first copy becomes the instance and persists; a later copy destroys its object.</summary>
    protected override void Awake()
    {
        var instance = Current;
        if (instance is null || instance.IsDestroyed)
        {
            Current = (T)this;
            DontDestroyOnLoad(SceneObject);
        }
        else if (instance != this)
        {
            Destroy(SceneObject);
        }
    }

    /// <summary>Resets the manager's state; derived managers replace it.</summary>
    public virtual void clearInfo()
    {
        XDebug.Log("PersistentSingleton virtual clearInfo: " + ObjectPrefix + typeof(T).Name);
    }
}
