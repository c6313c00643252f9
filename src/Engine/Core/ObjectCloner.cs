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

    /// <summary>
    /// Copies the objects of the tree, each after its children and with its components added after theirs; the
    /// walk keeps its own stack, so a tree of any depth fits the native one.
    /// </summary>
    private static SceneObject CreateTree(SceneObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // Each entry: an object being copied, its copy, and the index of the next child to copy.
        var pending = new Stack<(SceneObject Source, SceneObject Copy, int Next)>();
        pending.Push((source, CreateObject(source, map, pairs), 0));
        while (true)
        {
            var (from, copy, next) = pending.Pop();
            var children = from.Transform.ChildList;
            if (next < children.Count)
            {
                pending.Push((from, copy, next + 1));
                var child = children[next].SceneObject;
                pending.Push((child, CreateObject(child, map, pairs), 0));
                continue;
            }
            foreach (var c in from.Components)
            {
                if (c is Transform || c.IsDestroyed) continue;
                var cc = copy.AddComponent(c.GetType());
                map[c] = cc;
                pairs.Add((c, cc));
            }
            if (!pending.TryPeek(out var parent)) return copy;
            copy.Transform.SetParent(parent.Copy.Transform, false);
            copy.SetActive(from.ActiveSelf);
        }
    }

    private static SceneObject CreateObject(SceneObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, source.Transform is RectTransform);
        copy.SetActive(false);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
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
            // World placement follows from the local values; reading it walks every ancestor.
            if (p.DeclaringType == typeof(Transform) && p.Name is nameof(Transform.Position) or nameof(Transform.Rotation)) continue;
            if (p.Name == nameof(Behaviour.Enabled) && from is Behaviour) continue;
            p.SetValue(to, Remap(p.GetValue(from), map));
        }
        if (from is Behaviour fb && to is Behaviour tb) tb.Enabled = fb.Enabled;
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map) =>
        value is EngineObject eo && map.TryGetValue(eo, out var copy) ? copy : value;
}
