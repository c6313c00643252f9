using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a scene object tree: transforms, components and their public fields and settable
/// properties. References to objects or components inside the copied tree point to the copies.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject template, Transform? parent)
    {
        if (template.IsDestroyed) throw new InvalidOperationException("Cannot copy a destroyed object.");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CreateTree(template, map, pairs);
        root.Name = template.Name + "(Clone)";
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        foreach (var (from, to) in pairs) CopyMembers(from, to, map);
        root.SetActive(template.ActiveSelf);
        return root;
    }

    private static SceneObject CreateTree(SceneObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, source.Transform is RectTransform);
        copy.SetActive(false);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
        foreach (var child in source.Transform.ChildList)
        {
            var childCopy = CreateTree(child.SceneObject, map, pairs);
            childCopy.Transform.SetParent(copy.Transform, false);
            childCopy.SetActive(child.SceneObject.ActiveSelf);
        }
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = copy.AddComponent(c.GetType());
            map[c] = cc;
            pairs.Add((c, cc));
        }
        return copy;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var type = from.GetType();
        foreach (var f in type.GetFields(flags))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
        foreach (var p in type.GetProperties(flags))
        {
            if (!p.CanRead || !p.CanWrite || p.GetSetMethod() is null || p.GetIndexParameters().Length > 0) continue;
            if (p.DeclaringType == typeof(EngineObject) || p.DeclaringType == typeof(Component)) continue;
            if (p.Name == nameof(Behaviour.Enabled) && from is Behaviour) continue;
            p.SetValue(to, Remap(p.GetValue(from), map));
        }
        if (from is Behaviour fb && to is Behaviour tb) tb.Enabled = fb.Enabled;
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map) =>
        value is EngineObject eo && map.TryGetValue(eo, out var copy) ? copy : value;
}
