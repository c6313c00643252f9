namespace Engine;

/// <summary>A part of a scene object. Its name is the object's name.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public new string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    /// <summary>Runs once, when the component is added to an object (or when the object first becomes active).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    internal virtual void OnActiveChanged(bool activeInHierarchy) { }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform)
        {
            SceneObject.DestroyNowInternal();
            return;
        }
        SceneObject.RemoveComponent(this);
    }

    internal void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (this is Behaviour b) b.ShutDown();
        try
        {
            if (_awoken) OnDestroy();
        }
        finally
        {
            MarkDestroyed();
        }
    }

    internal bool _awoken;

    public override string ToString() => $"{(_sceneObject?.Name ?? "")} ({GetType().Name})";
}
