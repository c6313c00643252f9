using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Scripting.Generators;

/// <summary>Writes the glue class of one exported type.</summary>
internal sealed partial class GlueWriter
{
    private const string Api = "global::Scripting.Binding.LuaApi";
    private const string Kind = "global::Scripting.Binding.LuaMemberKind";

    private static readonly Dictionary<string, (string Meta, string Op, bool Unary)> Operators = new()
    {
        ["op_Addition"] = ("__add", "+", false),
        ["op_Subtraction"] = ("__sub", "-", false),
        ["op_Multiply"] = ("__mul", "*", false),
        ["op_Division"] = ("__div", "/", false),
        ["op_Modulus"] = ("__mod", "%", false),
        ["op_UnaryNegation"] = ("__unm", "-", true),
        ["op_Equality"] = ("__eq", "==", false),
        ["op_LessThan"] = ("__lt", "<", false),
        ["op_LessThanOrEqual"] = ("__le", "<=", false),
    };

    /// <summary>Operators Lua derives from others: a ~= b from __eq, a > b from __lt, a >= b from __le.</summary>
    private static readonly HashSet<string> DerivedByLua = new() { "op_Inequality", "op_GreaterThan", "op_GreaterThanOrEqual" };

    private readonly ITypeSymbol _type;
    private readonly string _typeName, _path;
    private readonly StringBuilder _functions = new();
    private readonly List<string> _members = new();
    private readonly HashSet<INamedTypeSymbol> _delegates = new(SymbolEqualityComparer.Default);
    private readonly List<Skip> _skips = new();
    private readonly List<string> _reference = new();
    private readonly Definitions _definitions;
    private int _count;

    private readonly HashSet<ITypeSymbol> _listed;

    /// <summary>Members the assembly's export of this type keeps from scripts (its <c>Hidden</c> list).</summary>
    private readonly HashSet<string> _hidden = new();

    private GlueWriter(ITypeSymbol type, string path, HashSet<ITypeSymbol> listed)
    {
        _type = type;
        _path = path;
        _listed = listed;
        _definitions = new Definitions(path, t => t is INamedTypeSymbol n && IsExported(n, listed));
        _typeName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
    }

    /// <summary>A member name as C# source, escaped when it is a keyword.</summary>
    private static string Id(string name) =>
        Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None ? "@" + name : name;

    /// <summary>A number as C# source: invariant, so the machine's language cannot change the generated code.</summary>
    internal static string N(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Sanitize(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) sb.Append(char.IsLetterOrDigit(c) || c == '_' ? c : '_');
        return sb.ToString();
    }

    /// <summary>
    /// The glue of <paramref name="type"/>, followed by an invoker for each delegate type its members
    /// hand to scripts (so calling such a delegate from Lua needs no reflection either).
    /// </summary>
    public static EquatableArray<GlueFile> Write(INamedTypeSymbol type, Compilation compilation)
    {
        string ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() : "";
        var names = new List<string>();
        for (var t = type; t is not null; t = t.ContainingType) names.Insert(0, t.Name);
        string path = (ns.Length == 0 ? "" : ns + ".") + string.Join(".", names);
        string? unbindable =
            type.IsGenericType ? "a generic type has no binding of its own (its closed uses cross as objects)"
            : type.IsRefLikeType ? "a ref struct cannot be held by Lua"
            : type.TypeKind == TypeKind.Delegate ? "delegate types are bound where members hand them over"
            : !compilation.IsSymbolAccessibleWithin(type, compilation.Assembly) ? "the type is not accessible to the generated glue"
            : null;
        if (unbindable is not null)
            return new EquatableArray<GlueFile>(ImmutableArray.Create(new GlueFile(path + ".Lua.g.cs", "", ns, "", skips: ImmutableArray.Create(new Skip(path, unbindable, type)))));
        var listed = new HashSet<ITypeSymbol>(BindingGenerator.ListedTypes(compilation), SymbolEqualityComparer.Default);
        var writer = new GlueWriter(type, path, listed);
        writer._hidden.UnionWith(BindingGenerator.HiddenMembers(compilation, type));
        var files = ImmutableArray.CreateBuilder<GlueFile>();
        files.Add(Guarded(path + ".Lua.g.cs", ns, "Lua_" + Sanitize(path), writer, glueClass => writer.Emit(glueClass, listed)));
        foreach (var d in writer._delegates)
        {
            if (!compilation.IsSymbolAccessibleWithin(d, compilation.Assembly)) continue;
            string display = d.ToDisplayString().TrimEnd('?');
            var invoker = new GlueWriter(d, "delegate " + display, listed);
            string name = Sanitize(display);
            files.Add(Guarded("Delegate." + name + ".Lua.g.cs", "", "LuaDelegate_" + name, invoker, invoker.EmitDelegate));
        }
        foreach (var c in writer._collections)
        {
            if (!compilation.IsSymbolAccessibleWithin(c, compilation.Assembly) || ForCollection(c, out var kind) is not { } view) continue;
            string name = Sanitize(view._path);
            files.Add(Guarded("Collection." + name + ".Lua.g.cs", "", "LuaCollection_" + name, view, glueClass => view.EmitCollection(glueClass, kind)));
        }
        return new EquatableArray<GlueFile>(files.ToImmutable());
    }

    private static GlueFile Guarded(string hintName, string ns, string glueClass, GlueWriter writer, System.Func<string, string> emit)
    {
        try
        {
            string source = emit(glueClass);
            return new GlueFile(hintName, source, ns, glueClass, skips: writer._skips.ToImmutableArray(), reference: writer.ReferenceSection(), definitions: writer.DefinitionSection());
        }
        catch (System.Exception e)
        {
            // one type the writer cannot handle must not take every other binding down with it
            return new GlueFile(hintName, "", ns, glueClass, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A delegate's glue: only <c>__call</c>, invoking it with converted arguments.</summary>
    private string EmitDelegate(string glueClass)
    {
        AddGroup("__call", LuaMemberKind.Metamethod, Shape.Instance, new List<IMethodSymbol> { ((INamedTypeSymbol)_type).DelegateInvokeMethod! });
        return Source(glueClass, "null");
    }

    private string Emit(string glueClass, HashSet<ITypeSymbol> listed)
    {
        string enumValues = "null";
        if (_type.TypeKind == TypeKind.Enum)
        {
            var fields = _type.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue).ToList();
            var values = fields.Select(f => $"new(\"{f.Name}\", {ConstantAsLong(f.ConstantValue)})");
            foreach (var f in fields)
            {
                Line($"CS.{_path}.{f.Name} = {ConstantAsLong(f.ConstantValue).TrimEnd('L')}", f);
                _definitions.EnumMember(f.Name, Reference.Summary(f));
            }
            enumValues = "new global::System.Collections.Generic.KeyValuePair<string, long>[] { " + string.Join(", ", values) + " }";
        }
        else
        {
            AddMembers(listed);
        }
        return Source(glueClass, enumValues);
    }

    private string Source(string glueClass, string enumValues)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable CS0612, CS0618");
        sb.AppendLine("namespace Scripting.Generated");
        sb.AppendLine("{");
        sb.AppendLine($"    /// <summary>Lua glue of {_path}.</summary>");
        sb.AppendLine($"    internal static unsafe class {glueClass}");
        sb.AppendLine("    {");
        sb.Append(_functions);
        sb.AppendLine($"        public static readonly global::Scripting.Binding.TypeBinding Binding = new global::Scripting.Binding.TypeBinding(");
        sb.AppendLine($"            typeof({_typeName}), \"{_path}\", new global::Scripting.Binding.LuaMember[]");
        sb.AppendLine("            {");
        foreach (var m in _members) sb.AppendLine("                " + m + ",");
        sb.AppendLine($"            }}, {enumValues});");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    /// <summary>One line of the reference: the call as a script writes it, then the summary of its documentation.</summary>
    private void Line(string call, ISymbol documented, string tags = "")
    {
        string summary = Reference.Summary(documented);
        _reference.Add("- `" + call + "`" + (tags.Length > 0 ? " (" + tags + ")" : "") + (summary.Length > 0 ? " — " + summary : ""));
    }

    /// <summary>The type's section of the reference; empty for glue that scripts cannot name.</summary>
    private string ReferenceSection()
    {
        if (_path.StartsWith("delegate ", System.StringComparison.Ordinal)) return "";
        var sb = new StringBuilder();
        if (KindOf(_type, out _, out _) != CollectionKind.None)
        {
            sb.Append("## ").Append(_path).Append(" (collection)\n\n");
            foreach (string line in _reference) sb.Append(line).Append('\n');
            return sb.ToString();
        }
        sb.Append("## CS.").Append(_path).Append('\n');
        string summary = Reference.Summary(_type);
        if (summary.Length > 0) sb.Append('\n').Append(summary).Append('\n');
        sb.Append('\n');
        foreach (string line in _reference) sb.Append(line).Append('\n');
        return sb.ToString();
    }

    /// <summary>The type's definitions for the Lua language server; empty for delegates and collection views, which scripts cannot name.</summary>
    private string DefinitionSection()
    {
        if (_path.StartsWith("delegate ", System.StringComparison.Ordinal) || KindOf(_type, out _, out _) != CollectionKind.None) return "";
        INamedTypeSymbol? bound = _type.BaseType;
        while (bound is not null && !IsRoot(bound) && !IsExported(bound, _listed)) bound = bound.BaseType;
        return _definitions.Section(Reference.Summary(_type), bound is null || IsRoot(bound) ? null : bound);
    }

    /// <summary>
    /// Reports a member left out. Members of the base library's types (listed for the part scripts
    /// can use, such as vectors) are left out quietly: no attribute can be added to them.
    /// </summary>
    private void NotBound(ISymbol member, string reason)
    {
        if (Conversion.FullName(member.ContainingType).StartsWith("System.", System.StringComparison.Ordinal)) return;
        _skips.Add(new Skip(_path + "." + member.Name, reason, member));
    }

    private static string ConstantAsLong(object? value) => value switch
    {
        ulong u => N(unchecked((long)u)) + "L",
        null => "0L",
        _ => N(System.Convert.ToInt64(value, CultureInfo.InvariantCulture)) + "L",
    };

    // ---------- collecting members ----------

    private void AddMembers(HashSet<ITypeSymbol> listed)
    {
        var instanceMethods = new Dictionary<string, List<IMethodSymbol>>();
        var staticMethods = new Dictionary<string, List<IMethodSymbol>>();
        var operators = new Dictionary<string, List<IMethodSymbol>>();
        var indexGetters = new List<IMethodSymbol>();
        var indexSetters = new List<IMethodSymbol>();
        var seenProperties = new HashSet<string>();
        var seenSignatures = new HashSet<string>();

        for (var t = (INamedTypeSymbol?)_type; t is not null && !IsRoot(t); t = t.BaseType)
        {
            if (!SymbolEqualityComparer.Default.Equals(t, _type) && IsExported(t, listed)) break; // its own binding serves
            foreach (var member in t.GetMembers())
            {
                if (member.DeclaredAccessibility != Accessibility.Public || IsHiddenOrObsolete(member) || _hidden.Contains(member.Name)) continue;
                if (!member.CanBeReferencedByName && member is not IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } and not IPropertySymbol { IsIndexer: true })
                    continue;
                if (member.IsStatic && (member.IsAbstract || member.IsVirtual))
                {
                    NotBound(member, "a static abstract or virtual member needs a type argument to call");
                    continue;
                }
                switch (member)
                {
                    case IMethodSymbol m when m.MethodKind == MethodKind.Ordinary:
                        if (OverridesObject(m)) continue; // ToString, Equals and GetHashCode serve C#; __tostring and __eq serve Lua
                        if (m.IsGenericMethod)
                        {
                            // the generic form of a method that also takes its type as an argument is C#'s shorthand
                            if (!t.GetMembers(m.Name).Any(o => o is IMethodSymbol { IsGenericMethod: false }))
                                NotBound(m, "a generic method needs type arguments, which Lua cannot give");
                            continue;
                        }
                        if (m.ReturnsByRef || m.ReturnsByRefReadonly)
                        {
                            NotBound(m, "it returns by reference");
                            continue;
                        }
                        if (!seenSignatures.Add((m.IsStatic ? "s:" : "i:") + m.Name + "(" + string.Join(",", m.Parameters.Select(p => p.Type.ToDisplayString())) + ")")) continue;
                        Group(m.IsStatic ? staticMethods : instanceMethods, m.Name).Add(m);
                        break;
                    case IMethodSymbol m when m.MethodKind == MethodKind.UserDefinedOperator && Operators.ContainsKey(m.Name):
                        Group(operators, m.Name).Add(m);
                        break;
                    case IMethodSymbol m when m.MethodKind == MethodKind.UserDefinedOperator && !DerivedByLua.Contains(m.Name):
                        NotBound(m, "Lua has no metamethod for this operator");
                        break;
                    case IEventSymbol e:
                        AddEvent(e);
                        break;
                    case IPropertySymbol p when p.IsIndexer:
                        if (p.ReturnsByRef || p.ReturnsByRefReadonly) NotBound(p, "it returns by reference");
                        else if (p.GetMethod is { DeclaredAccessibility: Accessibility.Public } ig) indexGetters.Add(ig);
                        if (p.SetMethod is { DeclaredAccessibility: Accessibility.Public } iset) indexSetters.Add(iset);
                        break;
                    case IPropertySymbol p:
                        if (!seenProperties.Add(p.Name)) continue;
                        if (p.ReturnsByRef || p.ReturnsByRefReadonly) NotBound(p, "it returns by reference");
                        else AddProperty(p);
                        break;
                    case IFieldSymbol f:
                        if (f.IsImplicitlyDeclared || !seenProperties.Add(f.Name)) continue;
                        AddField(f);
                        break;
                }
            }
        }

        if (!_type.IsAbstract && !_type.IsStatic && _type.TypeKind is TypeKind.Class or TypeKind.Struct)
        {
            bool hasRequired = _type.GetMembers().Any(m => m is IPropertySymbol { IsRequired: true } or IFieldSymbol { IsRequired: true });
            var ctors = ((INamedTypeSymbol)_type).InstanceConstructors.Where(c => c.DeclaredAccessibility == Accessibility.Public && !IsHiddenOrObsolete(c)
                && (!hasRequired || c.GetAttributes().Any(a => a.AttributeClass?.Name == "SetsRequiredMembersAttribute"))).ToList();
            if (ctors.Count > 0) AddGroup("__call", LuaMemberKind.Constructor, Shape.Constructor, ctors);
        }
        foreach (var g in staticMethods) AddGroup(g.Key, LuaMemberKind.StaticMethod, Shape.Static, g.Value);
        foreach (var g in instanceMethods) AddGroup(g.Key, LuaMemberKind.Method, Shape.Instance, g.Value);
        foreach (var g in operators)
        {
            var op = Operators[g.Key];
            AddGroup(op.Meta, LuaMemberKind.Metamethod, op.Unary ? Shape.UnaryOperator : Shape.Operator, g.Value);
        }
        if (indexGetters.Count > 0) AddGroup("this[]", LuaMemberKind.IndexGetter, Shape.IndexGet, indexGetters);
        if (indexSetters.Count > 0) AddGroup("this[]", LuaMemberKind.IndexSetter, Shape.IndexSet, indexSetters);
    }

    private static List<IMethodSymbol> Group(Dictionary<string, List<IMethodSymbol>> groups, string name)
    {
        if (!groups.TryGetValue(name, out var list)) groups[name] = list = new List<IMethodSymbol>();
        return list;
    }

    private static bool IsRoot(INamedTypeSymbol t) =>
        t.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType or SpecialType.System_Enum;

    private static bool IsExported(INamedTypeSymbol t, HashSet<ITypeSymbol> listed) =>
        listed.Contains(t) || t.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == BindingGenerator.ExportAttribute);

    private static bool IsHiddenOrObsolete(ISymbol s) => s.GetAttributes().Any(a =>
        a.AttributeClass?.ToDisplayString() is BindingGenerator.HiddenAttribute or "System.ObsoleteAttribute");

    private static bool OverridesObject(IMethodSymbol m)
    {
        var root = m;
        while (root.OverriddenMethod is { } o) root = o;
        return root.ContainingType.SpecialType == SpecialType.System_Object;
    }

    // ---------- properties and fields ----------

    /// <summary>Delegate types handed to scripts get an invoker of their own.</summary>
    private void NoteDelegate(ITypeSymbol type)
    {
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Delegate } d && Conversion.For(d) is not null) _delegates.Add(d);
    }

    private void AddProperty(IPropertySymbol p)
    {
        var conv = Conversion.For(p.Type);
        if (conv is null)
        {
            NotBound(p, $"its type {Reference.TypeName(p.Type)} cannot cross to Lua");
            return;
        }
        Note(p.Type);
        bool gets = p.GetMethod is { DeclaredAccessibility: Accessibility.Public };
        bool sets = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
        ValueLine(p, p.Type, p.IsStatic, gets, sets);
        string owner = p.IsStatic ? _typeName : "self";
        if (p.GetMethod is { DeclaredAccessibility: Accessibility.Public })
        {
            string body = p.Name == "IsDestroyed" && Conversion.FullName(p.ContainingType) == "Engine.EngineObject"
                ? $"{Api}.PushBoolean(L, {Api}.SelfIsDestroyed(L));"
                : SelfLine(p.IsStatic) + conv.Push($"{owner}.{Id(p.Name)}");
            AddFunction(p.Name, p.IsStatic ? LuaMemberKind.StaticGetter : LuaMemberKind.Getter, p.IsStatic ? 0 : 1, 1, body + " return 1;");
        }
        if (p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false })
            AddSetter(p.Name, p.IsStatic, conv);
    }

    /// <summary>An event as C#'s own accessors, <c>add_E(f)</c> and <c>remove_E(f)</c>: the same function removes the listener it added.</summary>
    private void AddEvent(IEventSymbol e)
    {
        var conv = Conversion.For(e.Type);
        if (conv is null || e.Type.TypeKind != TypeKind.Delegate)
        {
            NotBound(e, $"its listener type {Reference.TypeName(e.Type)} cannot cross from Lua");
            return;
        }
        NoteDelegate(e.Type);
        string owner = e.IsStatic ? _typeName : "self";
        string index = e.IsStatic ? "1" : "2";
        var kind = e.IsStatic ? LuaMemberKind.StaticMethod : LuaMemberKind.Method;
        string parameters = e.IsStatic ? "listener" : "self,listener";
        foreach (var (accessor, op, method) in new[] { ("add_", "+=", e.AddMethod), ("remove_", "-=", e.RemoveMethod) })
        {
            string call = e.IsStatic ? $"CS.{_path}.{accessor}{e.Name}" : $"CS.{_path}:{accessor}{e.Name}";
            Line($"{call}(listener: {Reference.TypeName(e.Type)})", e);
            if (method is not null) _definitions.Method(accessor + e.Name, e.IsStatic, method);
            AddFunction(accessor + e.Name, kind, e.IsStatic ? 1 : 2, 0,
                SelfLine(e.IsStatic) + $"{Api}.NotNil(L, {index}, \"function\"); {owner}.{Id(e.Name)} {op} {conv.Read(index)}; return 0;", parameters);
        }
    }

    private void AddField(IFieldSymbol f)
    {
        var conv = Conversion.For(f.Type);
        if (conv is null)
        {
            NotBound(f, $"its type {Reference.TypeName(f.Type)} cannot cross to Lua");
            return;
        }
        Note(f.Type);
        bool isStatic = f.IsStatic || f.IsConst;
        ValueLine(f, f.Type, isStatic, gets: true, sets: !f.IsReadOnly && !f.IsConst);
        string owner = isStatic ? _typeName : "self";
        AddFunction(f.Name, isStatic ? LuaMemberKind.StaticGetter : LuaMemberKind.Getter, isStatic ? 0 : 1, 1,
            SelfLine(isStatic) + conv.Push($"{owner}.{Id(f.Name)}") + " return 1;");
        if (!f.IsReadOnly && !f.IsConst) AddSetter(f.Name, isStatic, conv);
    }

    private void ValueLine(ISymbol member, ITypeSymbol type, bool isStatic, bool gets, bool sets)
    {
        string access = gets && sets ? "read/write" : gets ? "read-only" : "write-only";
        Line($"CS.{_path}.{member.Name} → {Reference.TypeName(type)}", member, isStatic ? access : "instance, " + access);
        _definitions.Field(member.Name, type, Reference.Summary(member));
    }

    private void AddSetter(string name, bool isStatic, Conversion conv)
    {
        string owner = isStatic ? _typeName : "self";
        string body = SelfLine(isStatic) + $"{owner}.{Id(name)} = {conv.Read(isStatic ? "1" : "2")};" + WriteBack(isStatic) + " return 0;";
        AddFunction(name, isStatic ? LuaMemberKind.StaticSetter : LuaMemberKind.Setter, isStatic ? 1 : 2, 0, body, isStatic ? "value" : "self,value");
    }

    private string SelfLine(bool isStatic)
    {
        if (isStatic) return "";
        return _type.IsValueType
            ? $"var self = {Api}.GetSelfValue<{_typeName}>(L); "
            : $"var self = {Api}.GetSelf<{_typeName}>(L); ";
    }

    private string WriteBack(bool isStatic) => !isStatic && _type.IsValueType ? $" {Api}.SetSelfValue(L, self);" : "";

    /// <param name="parameters">Names of the Lua arguments in stack order, comma-separated, when one call shape serves;
    /// they let a failure name the argument a C# exception speaks of.</param>
    private void AddFunction(string luaName, LuaMemberKind kind, int arity, int results, string body, string? parameters = null)
    {
        string fn = "F" + N(_count++) + "_" + Sanitize(luaName);
        _functions.AppendLine("        [global::System.Runtime.InteropServices.UnmanagedCallersOnly]");
        _functions.AppendLine($"        private static int {fn}(nint L)");
        _functions.AppendLine("        {");
        _functions.AppendLine("            try");
        _functions.AppendLine("            {");
        foreach (string line in body.TrimEnd().Split('\n'))
            _functions.AppendLine("                " + line.TrimEnd('\r'));
        _functions.AppendLine("            }");
        _functions.AppendLine($"            catch (global::System.Exception e) {{ return {Api}.Fail(L, e, \"{MemberName(luaName, kind)}\", {(parameters is null ? "null" : "\"" + parameters + "\"")}); }}");
        _functions.AppendLine("        }");
        _functions.AppendLine();
        _members.Add($"new(\"{luaName}\", {Kind}.{kind}, (nint)(delegate* unmanaged<nint, int>)&{fn}, {N(arity)}, {N(results)})");
    }

    /// <summary>The member as error messages name it.</summary>
    private string MemberName(string luaName, LuaMemberKind kind) => kind switch
    {
        LuaMemberKind.Constructor => _path,
        LuaMemberKind.IndexGetter or LuaMemberKind.IndexSetter => _path + "[]",
        _ => _path + "." + luaName,
    };

    // ---------- methods, constructors, operators, indexers ----------

    private enum Shape { Static, Instance, Constructor, Operator, UnaryOperator, IndexGet, IndexSet }

    /// <summary>One way to call a method: its first <see cref="Count"/> parameters, or all with a params tail.</summary>
    private sealed class Candidate
    {
        public IMethodSymbol Method = null!;
        public int Count;
        public bool ParamsTail;
        public List<(IParameterSymbol Param, Conversion Conv)> Params = new();
        public int LuaInputs;
        public int Results;
        public int Rank;
    }

    private void AddGroup(string luaName, LuaMemberKind kind, Shape shape, List<IMethodSymbol> methods)
    {
        int offset = shape is Shape.Instance or Shape.Constructor or Shape.IndexGet or Shape.IndexSet ? 1 : 0;
        var candidates = new List<Candidate>();
        foreach (var m in methods)
        {
            string? why = WhyNotBindable(m);
            if (why is not null)
            {
                // beside an overload scripts can call, this one is C#'s convenience (a span beside an array)
                bool served = methods.Any(o => WhyNotBindable(o) is null);
                if (shape != Shape.IndexSet && !served) NotBound(shape == Shape.IndexGet ? m.AssociatedSymbol ?? m : m, why);
                continue;
            }
            candidates.AddRange(Expand(m));
            ReferenceLine(luaName, shape, m);
        }
        if (candidates.Count == 0) return;
        foreach (var c in candidates)
        {
            Note(c.Method.ReturnType);
            foreach (var (p, _) in c.Params)
            {
                NoteDelegate(p.Type);
                if (p.RefKind is RefKind.Out or RefKind.Ref) NoteCollection(p.Type); // only what comes back to Lua
            }
        }
        candidates = candidates.OrderBy(c => c.ParamsTail ? 1 : 0).ThenBy(c => c.Rank).ToList();

        string display = _path + (shape == Shape.Constructor ? "" : "." + luaName);
        var body = new StringBuilder();
        bool single = candidates.Count == 1 && !candidates[0].ParamsTail && shape != Shape.UnaryOperator;
        if (single)
        {
            body.Append(CallBody(candidates[0], shape, offset, ""));
        }
        else
        {
            body.AppendLine($"int n = {Api}.Top(L);");
            foreach (var c in candidates)
            {
                var cond = new List<string>();
                int fixedInputs = c.LuaInputs - (c.ParamsTail ? 1 : 0);
                if (shape == Shape.UnaryOperator) cond.Add("n >= " + N(offset + c.LuaInputs));
                else if (c.ParamsTail) cond.Add("n >= " + N(offset + fixedInputs));
                else cond.Add("n == " + N(offset + c.LuaInputs));
                int li = offset;
                foreach (var (p, conv) in c.Params)
                {
                    if (p.RefKind == RefKind.Out || (c.ParamsTail && p.IsParams)) continue;
                    li++;
                    string check = conv.Check(N(li));
                    if (check != "true") cond.Add(check);
                }
                body.AppendLine($"if ({string.Join(" && ", cond)})");
                body.AppendLine("{");
                body.Append(CallBody(c, shape, offset, "    "));
                body.AppendLine("}");
            }
            body.Append($"throw {Api}.NoOverload(L, \"{display}\", {N(offset + 1)});");
        }
        int arity = single ? offset + candidates[0].LuaInputs : -1;
        int results = single ? candidates[0].Results : 0;
        AddFunction(luaName, kind, arity, results, body.ToString(), single ? ArgumentNames(candidates[0], offset) : null);
    }

    private static string ArgumentNames(Candidate c, int offset)
    {
        var names = new List<string>();
        if (offset > 0) names.Add("self");
        foreach (var (p, _) in c.Params)
            if (p.RefKind != RefKind.Out) names.Add(p.Name);
        return string.Join(",", names);
    }

    /// <summary>
    /// A parameter declared as never null (a non-nullable reference in code with nullable annotations) refuses nil
    /// before the call, so the script hears which argument was missing. Values of type object take nil: Lua's nil is a value.
    /// </summary>
    private static bool RefusesNil(IParameterSymbol p) =>
        p.Type.IsReferenceType && p.NullableAnnotation == NullableAnnotation.NotAnnotated && p.Type.SpecialType != SpecialType.System_Object
        && !(p.HasExplicitDefaultValue && p.ExplicitDefaultValue is null);

    /// <summary>What a script must pass, in Lua's words.</summary>
    private static string LuaTypeName(ITypeSymbol type) => type switch
    {
        { SpecialType: SpecialType.System_String } or IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte } => "string",
        { TypeKind: TypeKind.Delegate } => "function",
        _ => Conversion.FullName(type) switch
        {
            "Scripting.ScriptFunction" => "function",
            "Scripting.LuaTable" => "table",
            "System.Type" => "class table",
            _ => Reference.TypeName(type),
        },
    };

    /// <summary>Why a method cannot be called from Lua; null when it can.</summary>
    private static string? WhyNotBindable(IMethodSymbol m)
    {
        foreach (var p in m.Parameters)
        {
            if (p.RefKind == RefKind.RefReadOnlyParameter) return $"parameter {p.Name} is ref readonly";
            if (Conversion.For(p.Type) is null) return $"parameter {p.Name} of type {Reference.TypeName(p.Type)} cannot cross from Lua";
        }
        if (!m.ReturnsVoid && m.MethodKind != MethodKind.Constructor && Conversion.For(m.ReturnType) is null)
            return $"its result of type {Reference.TypeName(m.ReturnType)} cannot cross to Lua";
        return null;
    }

    private void ReferenceLine(string luaName, Shape shape, IMethodSymbol m)
    {
        if (_path.StartsWith("delegate ", System.StringComparison.Ordinal)) return;
        switch (shape)
        {
            case Shape.Constructor: _definitions.Constructor(m); break;
            case Shape.Static: _definitions.Method(luaName, isStatic: true, m); break;
            case Shape.Instance: _definitions.Method(luaName, isStatic: false, m); break;
            case Shape.IndexGet: _definitions.Index(m); break;
            case Shape.IndexSet: break;
            default: _definitions.Operator(luaName, m, shape == Shape.UnaryOperator); break;
        }
        switch (shape)
        {
            case Shape.Constructor: Line(Reference.Call("CS." + _path, m, isConstructor: true), m); break;
            case Shape.Static: Line(Reference.Call($"CS.{_path}.{luaName}", m, isConstructor: false), m); break;
            case Shape.Instance: Line(Reference.Call($"CS.{_path}:{luaName}", m, isConstructor: false), m); break;
            case Shape.IndexGet: Line(Reference.Call($"CS.{_path}[", m, isConstructor: false), m.AssociatedSymbol ?? m, "instance"); break;
            case Shape.IndexSet:
                var value = m.Parameters[m.Parameters.Length - 1];
                var keys = m.Parameters.Take(m.Parameters.Length - 1).Select(p => p.Name + ": " + Reference.TypeName(p.Type));
                Line($"CS.{_path}[{string.Join(", ", keys)}] = {value.Name}: {Reference.TypeName(value.Type)}", m.AssociatedSymbol ?? m, "instance");
                break;
            default: Line(Reference.Call($"CS.{_path}.{luaName}", m, isConstructor: false), m); break;
        }
    }

    private IEnumerable<Candidate> Expand(IMethodSymbol m)
    {
        var convs = new List<(IParameterSymbol, Conversion)>();
        foreach (var p in m.Parameters) convs.Add((p, TakesTableAsItem(p) ? Conversion.Object(p.Type) : Conversion.For(p.Type)!));

        int full = convs.Count;
        int min = full;
        while (min > 0 && convs[min - 1].Item1.IsOptional && !convs[min - 1].Item1.IsParams) min--;
        for (int count = full; count >= min; count--)
            yield return MakeCandidate(m, convs, count, paramsTail: false)!;
        // the plain form (an array passed as one argument) was added above; this is the expanded form
        if (full > 0 && convs[full - 1].Item1 is { IsParams: true, Type: IArrayTypeSymbol { ElementType.SpecialType: not SpecialType.System_Byte } })
            if (MakeCandidate(m, convs, full, paramsTail: true) is { } expanded) yield return expanded;
    }

    /// <summary>
    /// A params array of values that may be tables themselves: a lone table argument is one item (the expanded
    /// form), as in C#, so the plain form takes only a C# array.
    /// </summary>
    private static bool TakesTableAsItem(IParameterSymbol p) =>
        p is { IsParams: true, Type: IArrayTypeSymbol { ElementType: var item } }
        && (item.SpecialType == SpecialType.System_Object || Conversion.FullName(item) == "Scripting.LuaTable");

    private static Candidate? MakeCandidate(IMethodSymbol m, List<(IParameterSymbol, Conversion)> convs, int count, bool paramsTail)
    {
        var c = new Candidate { Method = m, Count = count, ParamsTail = paramsTail };
        for (int i = 0; i < count; i++)
        {
            var (p, conv) = convs[i];
            if (p.IsParams && paramsTail)
            {
                var element = Conversion.For(((IArrayTypeSymbol)p.Type).ElementType);
                if (element is null) return null;
                conv = element;
            }
            c.Params.Add((p, conv));
            if (p.RefKind != RefKind.Out) c.LuaInputs++;
            if (p.RefKind is RefKind.Out or RefKind.Ref) c.Results++;
            c.Rank += conv.Rank;
        }
        if (!m.ReturnsVoid || m.MethodKind == MethodKind.Constructor) c.Results++;
        return c;
    }

    private string CallBody(Candidate c, Shape shape, int offset, string indent)
    {
        var sb = new StringBuilder();
        bool isStatic = shape is Shape.Static or Shape.Operator or Shape.UnaryOperator or Shape.Constructor;
        if (!isStatic) sb.AppendLine(indent + SelfLine(false).Trim());
        var args = new List<string>();
        var outputs = new List<(string Name, Conversion Conv)>();
        int li = offset;
        for (int i = 0; i < c.Params.Count; i++)
        {
            var (p, conv) = c.Params[i];
            string local = "a" + i;
            string typeName = p.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            if (p.RefKind == RefKind.Out)
            {
                sb.AppendLine($"{indent}{typeName} {local};");
                args.Add("out " + local);
                outputs.Add((local, conv));
                continue;
            }
            if (c.ParamsTail && p.IsParams)
            {
                string element = ((IArrayTypeSymbol)p.Type).ElementType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                sb.AppendLine($"{indent}var {local} = new {element}[global::System.Math.Max(0, {Api}.Top(L) - {N(li)})];");
                sb.AppendLine($"{indent}for (int i = 0; i < {local}.Length; i++) {local}[i] = {conv.Read(N(li + 1) + " + i")};");
                args.Add(local);
                continue;
            }
            li++;
            if (shape is not (Shape.Operator or Shape.UnaryOperator) && RefusesNil(p)) sb.AppendLine($"{indent}{Api}.NotNil(L, {N(li)}, \"{LuaTypeName(p.Type)}\");");
            sb.AppendLine($"{indent}{typeName} {local} = {conv.Read(N(li))};");
            if (p.RefKind == RefKind.Ref)
            {
                args.Add("ref " + local);
                outputs.Add((local, conv));
            }
            else args.Add(local);
        }

        string call = shape switch
        {
            Shape.Constructor => $"new {_typeName}({string.Join(", ", args)})",
            Shape.Static => $"{_typeName}.{Id(c.Method.Name)}({string.Join(", ", args)})",
            Shape.Instance => $"self.{Id(c.Method.Name)}({string.Join(", ", args)})",
            Shape.Operator => $"({args[0]} {Operators[c.Method.Name].Op} {args[1]})",
            Shape.UnaryOperator => $"({Operators[c.Method.Name].Op}{args[0]})",
            Shape.IndexGet => $"self[{string.Join(", ", args)}]",
            _ => $"self[{string.Join(", ", args.Take(args.Count - 1))}] = {args[args.Count - 1]}",
        };
        bool returns = shape == Shape.Constructor || (!c.Method.ReturnsVoid && shape != Shape.IndexSet);
        if (returns)
        {
            sb.AppendLine($"{indent}var r = {call};");
            if (!isStatic && _type.IsValueType) sb.AppendLine(indent + WriteBack(false).Trim());
            var conv = shape == Shape.Constructor ? Conversion.For(_type)! : Conversion.For(c.Method.ReturnType)!;
            sb.AppendLine(indent + conv.Push("r"));
        }
        else
        {
            sb.AppendLine($"{indent}{call};");
            if (!isStatic && _type.IsValueType) sb.AppendLine(indent + WriteBack(false).Trim());
        }
        foreach (var (name, conv) in outputs) sb.AppendLine(indent + conv.Push(name));
        sb.AppendLine($"{indent}return {N(c.Results)};");
        return sb.ToString();
    }
}

/// <summary>Mirror of the runtime's member kinds, by value.</summary>
internal enum LuaMemberKind
{
    Method = 0, Getter = 1, Setter = 2, StaticMethod = 3, StaticGetter = 4, StaticSetter = 5,
    Constructor = 6, Metamethod = 7, IndexGetter = 8, IndexSetter = 9,
}
