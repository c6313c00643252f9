using System.Reflection;
using System.Runtime.CompilerServices;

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
    private static readonly HashSet<Assembly> InitialisedAssemblies = new();
    private static bool _assembliesLoaded = WatchAssemblyLoads();

    /// <summary>Any assembly that loads may bring bindings; those loaded already count as new.</summary>
    private static bool WatchAssemblyLoads()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _assembliesLoaded = true;
        return true;
    }

    /// <summary>Whether an assembly has loaded since the last <see cref="RegisterLoadedAssemblies"/>.</summary>
    internal static bool HasNewAssemblies => _assembliesLoaded;

    /// <summary>Runs the generated registration of every loaded assembly that uses the binding layer.</summary>
    internal static void RegisterLoadedAssemblies()
    {
        string self = typeof(ScriptRegistry).Assembly.GetName().Name!;
        lock (InitialisedAssemblies)
        {
            if (!_assembliesLoaded) return;
            _assembliesLoaded = false;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || !InitialisedAssemblies.Add(asm)) continue;
                if (asm.GetReferencedAssemblies().Any(a => a.Name == self))
                    RuntimeHelpers.RunModuleConstructor(asm.ManifestModule.ModuleHandle);
            }
        }
    }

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
