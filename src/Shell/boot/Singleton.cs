using Engine;

namespace Kov;

/// <summary>A component that exists once in the current scene and goes away with it.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = World.FindComponent<T>();
                if (_instance is null || _instance.IsDestroyed)
                {
                    var go = new SceneObject();
                    _instance = go.AddComponent<T>();
                }
            }
            return _instance;
        }
    }

    /// <summary>Creation hook: a later copy replaces an earlier one.</summary>
    protected override void Awake() => _instance = (T)this;
}

/// <summary>A plain object created on first use.</summary>
public abstract class SingletonClass<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();
}
