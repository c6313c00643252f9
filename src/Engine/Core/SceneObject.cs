namespace Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a transform in the hierarchy and a list of components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultName = "New Object";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject() : this(null, false) { }

    public SceneObject(string? name) : this(name, false) { }

    /// <summary>Creates an object; a UI object gets a <see cref="RectTransform"/>.</summary>
    public SceneObject(string? name, bool isUI)
    {
        Name = name ?? DefaultName;
        Transform = isUI ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = SceneManager.ActiveSceneOrCreate();
        Scene.AddRoot(this);
        _activeInHierarchy = true;
        World.Register(this);
    }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene whose root list holds this object's root.</summary>
    public Scene Scene { get; internal set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && !IsDestroyed && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (now && !c._awoken) AwakeComponent(c);
            else c.OnActiveChanged(now);
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour b) World.Register(b);
        if (_activeInHierarchy) AwakeComponent(component);
        return component;
    }

    private static void AwakeComponent(Component c)
    {
        c._awoken = true;
        c.Awake();
        if (!c.IsDestroyed && c.SceneObject is { IsDestroyed: false } go && go.ActiveInHierarchy)
            c.OnActiveChanged(true);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component component)
    {
        component.DestroyComponent();
        _components.Remove(component);
    }

    internal void MarkPersistent()
    {
        var root = Transform.Root.SceneObject;
        if (root.Scene == SceneManager.PersistentScene) return;
        root.Scene.RemoveRoot(root);
        SceneManager.PersistentScene.AddRoot(root);
        root.SetSceneRecursive(SceneManager.PersistentScene);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList) child.SceneObject.SetSceneRecursive(scene);
    }

    internal override void DestroyNow() => DestroyNowInternal();

    internal void DestroyNowInternal()
    {
        if (IsDestroyed) return;
        // Children first, so that each sees its parent still alive while it shuts down.
        var children = Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroyNowInternal();
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyComponent();
        _activeInHierarchy = false;
        Transform.DetachFromParent();
        Scene.RemoveRoot(this);
        MarkDestroyed();
        World.Unregister(this);
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => World.FindObject(name);

    /// <summary>The first active component of the type in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.FindComponent<T>();

    /// <summary>Copies an object with its children and components (public fields and settable properties are copied).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent);

    public override string ToString() => $"{Name} (SceneObject)";
}
