/*
 * Decides which assets must stay by reading the public fields and properties of live components
 * through reflection. InUse first collects what objects outside the candidates' trees refer to,
 * then follows the candidate templates it found into their own trees until no new one turns up.
 * OwningCandidate tells the two kinds of object apart, AddReferences reads one object's
 * components, and ReadersOf caches, per component type, the getters worth calling.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Finds which of a set of assets the components of live objects still refer to.</summary>
internal static class AssetReferences
{
    /// <summary>
    /// Filled on demand by ReadersOf and shared by the whole process, so it is read and written
    /// only under its own lock.
    /// </summary>
    private static readonly Dictionary<Type, Func<object, object?>[]> Readers = new();

    /// <summary>
    /// The candidates referred to by objects outside the candidates' own trees; a template that is
    /// referred to keeps, in turn, what its own tree refers to.
    /// </summary>
    public static HashSet<EngineObject> InUse(IReadOnlyList<SceneObject> objects, IReadOnlyList<EngineObject> candidates)
    {
        var candidateSet = new HashSet<EngineObject>(candidates, ReferenceEqualityComparer.Instance);
        var found = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (var go in objects)
            if (!go.IsDestroyed && OwningCandidate(go, candidateSet) is null) AddReferences(go, found);
        var expanded = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        bool grew = true;
        while (grew)
        {
            grew = false;
            // Add lets each template be expanded once, which ends the loop even when two templates
            // refer to each other. ToArray is needed because the body adds to found, which must
            // not change while it is enumerated.
            foreach (var template in found.OfType<SceneObject>().Where(t => candidateSet.Contains(t) && expanded.Add(t)).ToArray())
            {
                foreach (var go in objects)
                    if (!go.IsDestroyed && OwningCandidate(go, candidateSet) == template) AddReferences(go, found);
                grew = true;
            }
        }
        found.IntersectWith(candidateSet);
        return found;
    }

    private static SceneObject? OwningCandidate(SceneObject go, HashSet<EngineObject> candidates)
    {
        // The walk starts at the object itself, so a template's root belongs to its own tree and a
        // reference to itself does not keep it.
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
            if (candidates.Contains(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static void AddReferences(SceneObject go, HashSet<EngineObject> into)
    {
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            foreach (var read in ReadersOf(c.GetType()))
            {
                switch (read(c))
                {
                    case EngineObject eo:
                        into.Add(eo);
                        break;
                    case IEnumerable items and not string:
                        foreach (var item in items)
                            if (item is EngineObject e) into.Add(e);
                        break;
                }
            }
        }
    }

    private static Func<object, object?>[] ReadersOf(Type type)
    {
        lock (Readers)
        {
            if (Readers.TryGetValue(type, out var cached)) return cached;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            var list = new List<Func<object, object?>>();
            foreach (var f in type.GetFields(flags))
                if (MayHoldAssets(f.FieldType)) list.Add(f.GetValue);
            foreach (var p in type.GetProperties(flags))
            {
                if (!p.CanRead || p.GetIndexParameters().Length > 0 || !MayHoldAssets(p.PropertyType)) continue;
                if (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(EngineObject)) continue;
                list.Add(p.GetValue);
            }
            return Readers[type] = list.ToArray();
        }
    }

    /// <summary>
    /// Admits asset types, plain object, and collections that could contain either: a list of int
    /// or an array of string is refused, while a non-generic collection passes because its item
    /// type is unknown until it is read.
    /// </summary>
    private static bool MayHoldAssets(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object) ||
        (t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t) &&
         (t.IsArray ? MayHoldAssets(t.GetElementType()!) : !t.IsGenericType || t.GetGenericArguments().Any(MayHoldAssets)));
}
