namespace Scripting.Binding;

/// <summary>
/// Process-wide list of the generated bindings of all loaded assemblies.
/// Generated registration tables add themselves here when their assembly is initialised.
/// </summary>
public static class ScriptRegistry
{
    private static readonly object Gate = new();
    private static readonly List<TypeBinding> Bindings = new();
    private static readonly Dictionary<string, int> ByPath = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, int> ByType = new();
    private static readonly HashSet<string> Namespaces = new(StringComparer.Ordinal);

    /// <summary>Adds bindings; a type already registered by another assembly keeps its first binding.</summary>
    public static void Register(params TypeBinding[] bindings)
    {
        lock (Gate)
        {
            foreach (var b in bindings)
            {
                if (ByType.ContainsKey(b.Type) || ByPath.ContainsKey(b.Path)) continue;
                int id = Bindings.Count;
                Bindings.Add(b);
                ByPath.Add(b.Path, id);
                ByType.Add(b.Type, id);
                if (b.Path.AsSpan().IndexOfAny(" <[") >= 0) continue; // delegate invokers and collection views: no name for scripts
                for (int dot = b.Path.IndexOf('.'); dot > 0; dot = b.Path.IndexOf('.', dot + 1))
                    Namespaces.Add(b.Path[..dot]);
            }
        }
    }

    internal static TypeBinding Get(int id)
    {
        lock (Gate) return Bindings[id];
    }

    /// <summary>Binding id of a dotted path, -2 when the path is only a namespace, -1 when unknown.</summary>
    internal static int Resolve(string path)
    {
        lock (Gate)
        {
            if (ByPath.TryGetValue(path, out int id)) return id;
            return Namespaces.Contains(path) ? -2 : -1;
        }
    }

    /// <summary>Binding id of the type itself, its nearest exported base type, or else an exported interface; -1 when none.</summary>
    internal static int FindForType(Type type)
    {
        lock (Gate)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (ByType.TryGetValue(t, out int id)) return id;
            foreach (var i in type.GetInterfaces())
                if (ByType.TryGetValue(i, out int id)) return id;
            return -1;
        }
    }
}
