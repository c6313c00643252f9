using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Scripting.Generators;

/// <summary>
/// Writes the Lua glue of every type marked [ScriptExport] and of every type named by
/// [assembly: ScriptExportType(typeof(T))]: one file per type, and per namespace one
/// registration table that adds the bindings to the runtime registry when the assembly loads.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    internal const string ExportAttribute = "Scripting.ScriptExportAttribute";
    internal const string ExportTypeAttribute = "Scripting.ScriptExportTypeAttribute";
    internal const string HiddenAttribute = "Scripting.ScriptHiddenAttribute";

#pragma warning disable RS2008 // two diagnostics, no release tracking files
    private static readonly DiagnosticDescriptor WriterFailed = new(
        "LUAGEN001", "Script binding not generated", "No script binding was generated for {0}: {1}",
        "Scripting", DiagnosticSeverity.Warning, isEnabledByDefault: true);

    internal static readonly DiagnosticDescriptor NotBound = new(
        "LUAGEN002", "Member not visible to scripts", "{0} is not visible to scripts: {1}; mark it [ScriptHidden] (for a type of another assembly, name it in the Hidden list of its ScriptExportType) if it is meant for C# only",
        "Scripting", DiagnosticSeverity.Warning, isEnabledByDefault: true);
#pragma warning restore RS2008

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var marked = context.SyntaxProvider.ForAttributeWithMetadataName(
            ExportAttribute,
            static (node, _) => node is BaseTypeDeclarationSyntax,
            static (ctx, _) => GlueWriter.Write((INamedTypeSymbol)ctx.TargetSymbol, ctx.SemanticModel.Compilation));

        var listed = context.CompilationProvider.Select(static (compilation, _) =>
        {
            var files = ImmutableArray.CreateBuilder<GlueFile>();
            foreach (var type in ListedTypes(compilation)) files.AddRange(GlueWriter.Write(type, compilation).Items);
            return new EquatableArray<GlueFile>(files.ToImmutable());
        });

        context.RegisterSourceOutput(marked.Collect().Combine(listed), static (spc, pair) =>
        {
            var seen = new HashSet<string>();
            var byNamespace = new SortedDictionary<string, List<string>>(System.StringComparer.Ordinal);
            var reference = new SortedDictionary<string, string>(System.StringComparer.Ordinal);
            var definitions = new SortedDictionary<string, string>(System.StringComparer.Ordinal);
            foreach (var file in pair.Left.SelectMany(files => files.Items).Concat(pair.Right.Items))
            {
                if (!seen.Add(file.HintName)) continue;
                foreach (var skip in file.Skips.Items)
                    spc.ReportDiagnostic(Diagnostic.Create(NotBound, skip.Location, skip.Subject, skip.Reason));
                if (file.Reference.Length > 0) reference[ReferenceOrder(file.HintName)] = file.Reference;
                if (file.Definitions.Length > 0) definitions[ReferenceOrder(file.HintName)] = file.Definitions;
                if (file.Source.Length == 0 && file.Error is null) continue; // nothing bound
                if (file.Error is not null)
                {
                    spc.ReportDiagnostic(Diagnostic.Create(WriterFailed, Location.None, file.HintName, file.Error));
                    continue;
                }
                spc.AddSource(file.HintName, SourceText.From(file.Source, Encoding.UTF8));
                if (!byNamespace.TryGetValue(file.Namespace, out var list)) byNamespace[file.Namespace] = list = new List<string>();
                list.Add(file.GlueClass);
            }
            foreach (var entry in byNamespace)
                spc.AddSource(Registration.HintName(entry.Key), SourceText.From(Registration.Write(entry.Key, entry.Value), Encoding.UTF8));
            if (reference.Count > 0)
                spc.AddSource("ScriptApiReference.g.cs", SourceText.From(Registration.WriteReference(reference.Values), Encoding.UTF8));
            if (definitions.Count > 0)
                spc.AddSource("ScriptApiDefinitions.g.cs", SourceText.From(Registration.WriteDefinitions(definitions), Encoding.UTF8));
        });
    }

    /// <summary>Types by their dotted path (a nested type after its container), collection views last.</summary>
    private static string ReferenceOrder(string hintName)
    {
        string path = hintName.Substring(0, hintName.Length - ".Lua.g.cs".Length);
        return path.StartsWith("Collection.", System.StringComparison.Ordinal) ? "\uffff" + path : path;
    }

    /// <summary>The <c>Hidden</c> names of the assembly's exports of <paramref name="type"/>.</summary>
    internal static IEnumerable<string> HiddenMembers(Compilation compilation, INamedTypeSymbol type)
    {
        foreach (var attr in compilation.Assembly.GetAttributes())
        {
            if (attr.AttributeClass?.ToDisplayString() != ExportTypeAttribute || attr.ConstructorArguments.Length != 1
                || !SymbolEqualityComparer.Default.Equals(attr.ConstructorArguments[0].Value as INamedTypeSymbol, type))
                continue;
            foreach (var named in attr.NamedArguments)
                if (named.Key == "Hidden" && !named.Value.IsNull)
                    foreach (var name in named.Value.Values)
                        if (name.Value is string s) yield return s;
        }
    }

    internal static IEnumerable<INamedTypeSymbol> ListedTypes(Compilation compilation)
    {
        foreach (var attr in compilation.Assembly.GetAttributes())
        {
            if (attr.AttributeClass?.ToDisplayString() != ExportTypeAttribute) continue;
            if (attr.ConstructorArguments.Length == 1 && attr.ConstructorArguments[0].Value is INamedTypeSymbol t) yield return t;
        }
    }
}

/// <summary>The generated source of one type, the members it leaves out and its part of the API reference.</summary>
internal sealed class GlueFile : System.IEquatable<GlueFile>
{
    public GlueFile(string hintName, string source, string ns, string glueClass, string? error = null,
        ImmutableArray<Skip> skips = default, string reference = "", string definitions = "")
    {
        HintName = hintName;
        Source = source;
        Namespace = ns;
        GlueClass = glueClass;
        Error = error;
        Skips = new EquatableArray<Skip>(skips.IsDefault ? ImmutableArray<Skip>.Empty : skips);
        Reference = reference;
        Definitions = definitions;
    }

    /// <summary>Why no glue could be written; null when it was.</summary>
    public string? Error { get; }

    public string HintName { get; }
    public string Source { get; }
    public string Namespace { get; }
    public string GlueClass { get; }
    public EquatableArray<Skip> Skips { get; }

    /// <summary>The type's section of the API reference (Markdown); empty for glue scripts cannot name.</summary>
    public string Reference { get; }

    /// <summary>The type's definitions for the Lua language server; empty for glue scripts cannot name.</summary>
    public string Definitions { get; }

    public bool Equals(GlueFile? other) =>
        other is not null && HintName == other.HintName && Source == other.Source && Namespace == other.Namespace && Error == other.Error
        && Skips.Equals(other.Skips) && Reference == other.Reference && Definitions == other.Definitions;

    public override bool Equals(object? obj) => Equals(obj as GlueFile);
    public override int GetHashCode() => HintName.GetHashCode() ^ Source.GetHashCode();
}

/// <summary>An immutable array compared by its items, so the pipeline can cache on it.</summary>
internal readonly struct EquatableArray<T> : System.IEquatable<EquatableArray<T>> where T : System.IEquatable<T>
{
    public EquatableArray(ImmutableArray<T> items) => Items = items;

    public ImmutableArray<T> Items { get; }

    public bool Equals(EquatableArray<T> other) => Items.SequenceEqual(other.Items);
    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);
    public override int GetHashCode() => Items.Length;
}

internal static class Registration
{
    /// <summary>The reference of every script-visible type of the assembly, as one constant.</summary>
    public static string WriteReference(IEnumerable<string> sections)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("namespace Scripting.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>What scripts can call in this assembly, one line per member (Markdown), written with its binding.</summary>");
        sb.AppendLine("    internal static class ScriptApiReference");
        sb.AppendLine("    {");
        string text = string.Join("\n", sections);
        sb.AppendLine("        public const string Markdown = @\"" + text.Replace("\"", "\"\"") + "\";");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    /// <summary>
    /// The language server's definitions of every script-visible type of the assembly, as one constant:
    /// the namespace tables first (each only if no other assembly made it), then the types by path.
    /// </summary>
    public static string WriteDefinitions(SortedDictionary<string, string> byPath)
    {
        var types = new HashSet<string>(byPath.Keys);
        var namespaces = new SortedSet<string>(System.StringComparer.Ordinal);
        foreach (string path in byPath.Keys)
            for (int dot = path.IndexOf('.'); dot > 0; dot = path.IndexOf('.', dot + 1))
                if (!types.Contains(path.Substring(0, dot))) namespaces.Add(path.Substring(0, dot));
        var text = new StringBuilder();
        foreach (string ns in namespaces) text.Append("CS.").Append(ns).Append(" = CS.").Append(ns).Append(" or {}\n");
        text.Append('\n');
        text.Append(string.Join("", byPath.Values));
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("namespace Scripting.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>What scripts can call in this assembly, as definitions for the Lua language server, written with its binding.</summary>");
        sb.AppendLine("    internal static class ScriptApiDefinitions");
        sb.AppendLine("    {");
        sb.AppendLine("        public const string Lua = @\"" + text.ToString().Replace("\"", "\"\"") + "\";");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    public static string HintName(string ns) => (ns.Length == 0 ? "global" : ns) + ".Lua.Registration.g.cs";

    public static string Write(string ns, List<string> glueClasses)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#pragma warning disable CA2255");
        sb.AppendLine("namespace Scripting.Generated");
        sb.AppendLine("{");
        sb.AppendLine($"    /// <summary>The script-visible types of namespace '{ns}' in this assembly.</summary>");
        sb.AppendLine($"    internal static class LuaRegistration_{GlueWriter.Sanitize(ns.Length == 0 ? "global" : ns)}");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register() => global::Scripting.Binding.ScriptRegistry.Register(");
        for (int i = 0; i < glueClasses.Count; i++)
            sb.AppendLine($"            {glueClasses[i]}.Binding{(i < glueClasses.Count - 1 ? "," : ");")}");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }
}
