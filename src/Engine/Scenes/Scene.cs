namespace Engine;

/// <summary>A loaded scene: a name, its build index (-1 when not from the build list) and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(SceneObject go) => _roots.Remove(go);

    internal int RootIndex(SceneObject go) => _roots.IndexOf(go);

    internal void DestroyAll()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) _roots[i].DestroyNowInternal();
        _roots.Clear();
    }

    public override string ToString() => Name;
}
