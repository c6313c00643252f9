namespace Engine;

/// <summary>A loaded scene: a name, its build index (-1 when not from the build list) and its root objects.</summary>
public sealed class Scene
{
    private readonly SlotList<SceneObject, SceneObject.RootSlot> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots.Items;

    internal void AddRoot(SceneObject go) => _roots.Add(go);

    internal void RemoveRoot(SceneObject go) => _roots.Remove(go);

    internal int RootIndex(SceneObject go) => _roots.IndexOf(go);

    internal void DestroyAll()
    {
        var roots = _roots.Items.ToArray();
        for (int i = roots.Length - 1; i >= 0; i--) roots[i].DestroyNowInternal();
        _roots.Clear();
    }

    public override string ToString() => Name;
}
