/*
 * Collects annotation text while GlueWriter gathers a type's members, then renders it in one go.
 * Fields, enum members, constructors, indexers and operators become finished lines as soon as they
 * are reported, whereas methods stay symbols, grouped by name and staticness, because a stub
 * depends on its whole overload group. Section joins both and must come last, since a member
 * reported after it is missing from the returned text. LuaType translates C# types for the other
 * methods.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Scripting.Generators;

/// <summary>
/// One type's part of the scripts' definitions for the Lua language server: a <c>---@class</c> with
/// its fields, constructors and operators, then a stub function per method with <c>---@param</c> and
/// <c>---@return</c>. Fed from the same members the glue binds, beside the reference lines.
/// </summary>
internal sealed class Definitions
{
    private static readonly Dictionary<string, string> OperatorNames = new()
    {
        ["__add"] = "add", ["__sub"] = "sub", ["__mul"] = "mul", ["__div"] = "div", ["__mod"] = "mod", ["__unm"] = "unm",
    };

    private readonly string _path;
    private readonly System.Func<ITypeSymbol, bool> _isBound;
    private readonly List<string> _classLines = new();
    private readonly List<(string Name, bool IsStatic, List<IMethodSymbol> Overloads)> _methods = new();

    public Definitions(string path, System.Func<ITypeSymbol, bool> isBound)
    {
        _path = path;
        _isBound = isBound;
    }

    public void Field(string name, ITypeSymbol type, string summary) =>
        _classLines.Add($"---@field {name} {LuaType(type)}{Comment(summary)}");

    public void EnumMember(string name, string summary) => _classLines.Add($"---@field {name} integer{Comment(summary)}");

    /// <summary>
    /// A constructor is a call on the class table itself, so no self is listed and the class name
    /// is the result: (int hp) on Game.Unit gives fun(hp: integer): CS.Game.Unit.
    /// </summary>
    public void Constructor(IMethodSymbol m) => _classLines.Add($"---@overload fun({Params(m, self: null)}): {ClassName(_path)}");

    public void Index(IMethodSymbol getter) =>
        _classLines.Add($"---@field [{LuaType(getter.Parameters[0].Type)}] {LuaType(getter.ReturnType)}");

    public void Operator(string luaName, IMethodSymbol m, bool unary)
    {
        if (!OperatorNames.TryGetValue(luaName, out var op)) return; // comparisons give booleans, which the server knows
        // A binary C# operator is static with its left operand at index 0, so the right one is at
        // 1. A unary operator has no index 1, which is why the flag is tested first.
        string operand = unary ? "" : "(" + LuaType(m.Parameters[1].Type) + ")";
        _classLines.Add($"---@operator {op}{operand}: {LuaType(m.ReturnType)}");
    }

    public void Method(string luaName, bool isStatic, IMethodSymbol m)
    {
        // Tuples are values, so a failed search returns one whose list is null. A found tuple is a
        // copy, but its list is the stored one, so adding to it extends the group.
        var group = _methods.FirstOrDefault(g => g.Name == luaName && g.IsStatic == isStatic);
        if (group.Overloads is null) _methods.Add((luaName, isStatic, new List<IMethodSymbol> { m }));
        else group.Overloads.Add(m);
    }

    /// <summary>The type's definitions; <paramref name="baseType"/> is the bound type it inherits members from, if any.</summary>
    public string Section(string summary, ITypeSymbol? baseType)
    {
        var sb = new StringBuilder();
        if (summary.Length > 0) sb.Append("--- ").Append(summary).Append('\n');
        sb.Append("---@class ").Append(ClassName(_path));
        if (baseType is not null) sb.Append(": ").Append(LuaType(baseType));
        sb.Append('\n');
        foreach (string line in _classLines) sb.Append(line).Append('\n');
        // The annotation lines must sit directly above this assignment, with no blank line
        // between, for the server to tie the class to the table.
        sb.Append("CS.").Append(_path).Append(" = {}\n\n");
        foreach (var (name, isStatic, overloads) in _methods)
        {
            var first = overloads[0];
            string summaryLine = Reference.Summary(first);
            if (summaryLine.Length > 0) sb.Append("--- ").Append(summaryLine).Append('\n');
            // An out parameter takes nothing from the script and appears among the results
            // instead; a ref parameter appears in both.
            foreach (var p in first.Parameters.Where(p => p.RefKind != RefKind.Out))
                sb.Append("---@param ").Append(ParamName(p)).Append(p.IsOptional ? "? " : " ").Append(ParamType(p)).Append('\n');
            foreach (string r in Results(first)) sb.Append("---@return ").Append(r).Append('\n');
            // The colon in a stub's name implies self, but a fun(...) type has no such form, so
            // instance overloads list it explicitly.
            foreach (var other in overloads.Skip(1))
                sb.Append("---@overload fun(").Append(Params(other, isStatic ? null : ClassName(_path))).Append(')').Append(ReturnText(other)).Append('\n');
            string args = string.Join(", ", first.Parameters.Where(p => p.RefKind != RefKind.Out).Select(ParamName));
            sb.Append("function CS.").Append(_path).Append(isStatic ? "." : ":").Append(name).Append('(').Append(args).Append(") end\n\n");
        }
        return sb.ToString();
    }

    private static string Comment(string summary) => summary.Length > 0 ? " " + summary : "";

    private static string ClassName(string path) => "CS." + path;

    /// <summary>
    /// A params parameter is Lua's vararg. A reserved word of either language gets an underscore,
    /// so "end" becomes "end_"; a bare Lua keyword would make the stub a syntax error.
    /// </summary>
    private static string ParamName(IParameterSymbol p) =>
        p.IsParams ? "..." : Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(p.Name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None || LuaKeywords.Contains(p.Name) ? p.Name + "_" : p.Name;

    private static readonly HashSet<string> LuaKeywords = new()
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    /// <summary>
    /// With params int[] a script passes separate integers, so the element type is documented, not
    /// the array.
    /// </summary>
    private string ParamType(IParameterSymbol p) => p.IsParams && p.Type is IArrayTypeSymbol a ? LuaType(a.ElementType) : LuaType(p.Type);

    private string Params(IMethodSymbol m, string? self)
    {
        var parts = new List<string>();
        if (self is not null) parts.Add("self: " + self);
        foreach (var p in m.Parameters.Where(p => p.RefKind != RefKind.Out))
            parts.Add(ParamName(p) + (p.IsOptional ? "?" : "") + ": " + ParamType(p));
        return string.Join(", ", parts);
    }

    /// <summary>
    /// The order matches the one in which GlueWriter.CallBody pushes values: the return value, then
    /// out and ref parameters as declared. bool TryGet(string key, out int v) yields boolean,
    /// integer.
    /// </summary>
    private IEnumerable<string> Results(IMethodSymbol m)
    {
        if (!m.ReturnsVoid) yield return LuaType(m.ReturnType);
        foreach (var p in m.Parameters)
            if (p.RefKind is RefKind.Out or RefKind.Ref) yield return LuaType(p.Type);
    }

    private string ReturnText(IMethodSymbol m)
    {
        var results = Results(m).ToList();
        return results.Count == 0 ? "" : ": " + string.Join(", ", results);
    }

    /// <summary>The language server's name for what a value of <paramref name="type"/> is in Lua.</summary>
    public string LuaType(ITypeSymbol type)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_String: case SpecialType.System_Char: return "string";
            case SpecialType.System_Boolean: return "boolean";
            case SpecialType.System_SByte: case SpecialType.System_Byte: case SpecialType.System_Int16: case SpecialType.System_UInt16:
            case SpecialType.System_Int32: case SpecialType.System_UInt32: case SpecialType.System_Int64: case SpecialType.System_UInt64:
                return "integer";
            case SpecialType.System_Single: case SpecialType.System_Double: case SpecialType.System_Decimal: return "number";
            case SpecialType.System_Object: return "any";
        }
        if (type is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte }) return "string";
        // A nullable reference type is displayed with a trailing question mark, which would spoil
        // the match.
        switch (type.ToDisplayString().TrimEnd('?'))
        {
            case "Scripting.ScriptFunction": return "function";
            case "Scripting.LuaTable": return "table";
        }
        if (type.TypeKind == TypeKind.Enum) return "integer";
        // Nullable and delegate types may be generic, so both are tested before the last check,
        // which leaves remaining generic types as "any". int? gives "integer?" and Func<int, bool>
        // gives "fun(arg: integer): boolean".
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            return LuaType(nullable.TypeArguments[0]) + "?";
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Delegate, DelegateInvokeMethod: { } invoke })
            return "fun(" + string.Join(", ", invoke.Parameters.Select(p => ParamName(p) + ": " + LuaType(p.Type))) + ")" + ReturnText(invoke);
        if (type is INamedTypeSymbol named && !named.IsGenericType && _isBound(named)) return ClassName(PathOf(named));
        return "any";
    }

    /// <summary>
    /// Must build the same path as GlueWriter.Write, or references would name a class that no
    /// section declares. Inner nested in Outer in namespace Game gives Game.Outer.Inner.
    /// </summary>
    private static string PathOf(INamedTypeSymbol type)
    {
        var names = new List<string>();
        for (var t = type; t is not null; t = t.ContainingType) names.Insert(0, t.Name);
        string ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + string.Join(".", names);
    }
}
