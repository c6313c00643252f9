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

    private int _rootSlot = -1, _worldSlot = -1;

    /// <summary>The object's place in its scene's root list.</summary>
    internal struct RootSlot : ISlot<SceneObject>
    {
        public static ref int Of(SceneObject go) => ref go._rootSlot;
    }

    /// <summary>The object's place in the world's list of live objects.</summary>
    internal struct WorldSlot : ISlot<SceneObject>
    {
        public static ref int Of(SceneObject go) => ref go._worldSlot;
    }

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

    // Objects whose children are still to be refreshed, each with the index of its next child: the walk
    // keeps its own stack, so a hierarchy of any depth fits the native one. A component's handler may switch
    // other objects; that refresh works above the entries of the one that called it.
    private static readonly List<(SceneObject Obj, int Next)> RefreshStack = new();

    /// <summary>Brings the hierarchy flags of this object and its descendants up to date, parents before children.</summary>
    internal void RefreshActive()
    {
        if (!RefreshSelf() || Transform.ChildList.Count == 0) return;
        int bottom = RefreshStack.Count;
        RefreshStack.Add((this, 0));
        try
        {
            while (RefreshStack.Count > bottom)
            {
                int top = RefreshStack.Count - 1;
                var (obj, next) = RefreshStack[top];
                var children = obj.Transform.ChildList;
                if (next >= children.Count)
                {
                    RefreshStack.RemoveAt(top);
                    continue;
                }
                RefreshStack[top] = (obj, next + 1);
                var child = children[next].SceneObject;
                if (child.RefreshSelf() && child.Transform.ChildList.Count > 0) RefreshStack.Add((child, 0));
            }
        }
        finally
        {
            RefreshStack.RemoveRange(bottom, RefreshStack.Count - bottom);
        }
    }

    /// <summary>Sets this object's hierarchy flag and tells its components; false when the flag did not change.</summary>
    private bool RefreshSelf()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && !IsDestroyed && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == _activeInHierarchy) return false;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (now && !c._awoken) AwakeComponent(c);
            else c.OnActiveChanged(now);
        }
        return true;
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

    /// <summary>The live components of the type on this object; the form for a type known at run time (a script's class).</summary>
    public List<Component> GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) list.Add(c);
        return list;
    }

    /// <summary>The first component of the type on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null || Transform.ChildList.Count == 0) return own;
        foreach (var go in Subtree(includeInactive))
        {
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Subtree(includeInactive))
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or any descendant, depth first.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        foreach (var go in Subtree(includeInactive))
        {
            var found = go.GetComponent(type);
            if (found is not null) return found;
        }
        return null;
    }

    public List<Component> GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var list = new List<Component>();
        foreach (var go in Subtree(includeInactive))
            foreach (var c in go._components)
                if (type.IsInstanceOfType(c) && !c.IsDestroyed) list.Add(c);
        return list;
    }

    /// <summary>This object and its descendants in scene order (depth first), skipping inactive branches unless asked.</summary>
    private IEnumerable<SceneObject> Subtree(bool includeInactive)
    {
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.TryPop(out var go))
        {
            if (!includeInactive && !go._activeInHierarchy) continue;
            yield return go;
            var children = go.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) pending.Push(children[i].SceneObject);
        }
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
        root.SetSceneOfTree(SceneManager.PersistentScene);
    }

    internal void SetSceneOfTree(Scene scene)
    {
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.TryPop(out var go))
        {
            go.Scene = scene;
            foreach (var child in go.Transform.ChildList) pending.Push(child.SceneObject);
        }
    }

    internal override void DestroyNow() => DestroyNowInternal();

    /// <summary>
    /// Destroys this object and its descendants, children first (last child first), so that each sees its parent
    /// still alive while it shuts down. The walk keeps its own stack, so a hierarchy of any depth fits the native one.
    /// </summary>
    internal void DestroyNowInternal()
    {
        if (IsDestroyed) return;
        if (Transform.ChildList.Count == 0)
        {
            DestroySelf();
            return;
        }
        // Each entry: an object and the index of the next child to destroy before it.
        var pending = new Stack<(SceneObject Obj, int Next)>();
        pending.Push((this, Transform.ChildList.Count - 1));
        while (pending.TryPop(out var entry))
        {
            var (go, next) = entry;
            var children = go.Transform.ChildList;
            next = Math.Min(next, children.Count - 1); // a handler may have taken children away
            if (next < 0)
            {
                go.DestroySelf();
                continue;
            }
            pending.Push((go, next - 1));
            var child = children[next].SceneObject;
            if (!child.IsDestroyed) pending.Push((child, child.Transform.ChildList.Count - 1));
        }
    }

    private void DestroySelf()
    {
        if (IsDestroyed) return;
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

    /// <summary>The first active component of the type in the loaded scenes, or null.</summary>
    public static Component? FindObjectOfType(Type type)
    {
        foreach (var go in World.AllObjects)
            if (go.ActiveInHierarchy && go.GetComponent(type) is { } c) return c;
        return null;
    }

    /// <summary>Copies an object with its children and components (public fields and settable properties are copied).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent);

    public override string ToString() => $"{Name} (SceneObject)";
}
