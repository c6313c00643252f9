using Engine;

namespace Kov;

/// <summary>A component that exists once in the current scene and goes away with it.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var run = RunContext.Current;
            var instance = run.Get<T>();
            if (instance is null || instance.IsDestroyed)
            {
                instance = World.FindComponent<T>();
                if (instance is null || instance.IsDestroyed)
                {
                    var go = new SceneObject();
                    instance = go.AddComponent<T>();
                }
                run.Set(instance);
            }
            return instance;
        }
    }

    /// <summary>Creation hook: a later copy replaces an earlier one.</summary>
    protected override void Awake() => RunContext.Current.Set((T)this);
}

/// <summary>A plain object created on first use.</summary>
public abstract class SingletonClass<T> where T : class, new()
{
    /// <summary>The run's object, made on first use.</summary>
    public static T Instance => RunContext.Current.Get<T>() ?? Create();

    private static T Create()
    {
        var instance = new T();
        RunContext.Current.Set(instance);
        return instance;
    }
}
