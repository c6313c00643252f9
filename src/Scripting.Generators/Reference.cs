using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Scripting.Generators;

/// <summary>
/// Lines of the scripts' API reference: one per member as scripts call it, with the first line of the
/// member's XML summary. Written from the same members the glue binds, so the two cannot disagree.
/// </summary>
internal static class Reference
{
    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.MinimallyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    public static string TypeName(ITypeSymbol type) => type.ToDisplayString(TypeFormat);

    /// <summary>A method, constructor, operator or indexer line; out and ref parameters come back after the result.</summary>
    public static string Call(string prefix, IMethodSymbol m, bool isConstructor, ITypeSymbol? constructed = null)
    {
        var inputs = new List<string>();
        var results = new List<string>();
        if (isConstructor) results.Add(TypeName(constructed ?? m.ContainingType));
        else if (!m.ReturnsVoid) results.Add(TypeName(m.ReturnType));
        foreach (var p in m.Parameters)
        {
            if (p.RefKind is RefKind.Out or RefKind.Ref) results.Add(TypeName(p.Type));
            if (p.RefKind == RefKind.Out) continue;
            string text = p.IsParams && p.Type is IArrayTypeSymbol a
                ? "..." + p.Name + ": " + TypeName(a.ElementType)
                : p.Name + ": " + TypeName(p.Type);
            if (p.IsOptional) text = "[" + text + "]";
            inputs.Add(text);
        }
        string open = prefix.EndsWith("[", System.StringComparison.Ordinal) ? "" : "(";
        string close = open.Length == 0 ? "]" : ")";
        return prefix + open + string.Join(", ", inputs) + close + (results.Count > 0 ? " → " + string.Join(", ", results) : "");
    }

    /// <summary>The first sentence-line of a symbol's &lt;summary&gt;, or empty text.</summary>
    public static string Summary(ISymbol symbol)
    {
        string? xml = symbol.GetDocumentationCommentXml();
        if (string.IsNullOrWhiteSpace(xml)) xml = FromSource(symbol);
        if (string.IsNullOrWhiteSpace(xml)) return "";
        try
        {
            var summary = XElement.Parse("<r>" + xml + "</r>").Descendants("summary").FirstOrDefault();
            if (summary is null) return "";
            var sb = new StringBuilder();
            foreach (var node in summary.Nodes()) AppendText(sb, node);
            string text = Regex.Replace(sb.ToString(), @"\s+", " ").Trim();
            return text;
        }
        catch (System.Xml.XmlException)
        {
            return "";
        }
    }

    private static void AppendText(StringBuilder sb, XNode node)
    {
        switch (node)
        {
            case XText t: sb.Append(t.Value); break;
            case XElement e when e.Name.LocalName is "see" or "seealso" or "paramref" or "typeparamref":
                string? target = (string?)e.Attribute("cref") ?? (string?)e.Attribute("name") ?? (string?)e.Attribute("langword");
                if (e.Nodes().Any()) foreach (var n in e.Nodes()) AppendText(sb, n);
                else if (target is not null) sb.Append(ShortCref(target));
                break;
            case XElement e:
                foreach (var n in e.Nodes()) AppendText(sb, n);
                break;
        }
    }

    private static string ShortCref(string cref)
    {
        int colon = cref.IndexOf(':');
        if (colon == 1) cref = cref.Substring(2);
        int paren = cref.IndexOf('(');
        if (paren >= 0) cref = cref.Substring(0, paren);
        int dot = cref.LastIndexOf('.');
        return dot >= 0 ? cref.Substring(dot + 1) : cref;
    }

    /// <summary>
    /// The doc comment of a source symbol read from its "///" lines, for compilations that do not
    /// parse documentation comments (no documentation file is written).
    /// </summary>
    private static string FromSource(ISymbol symbol)
    {
        var reference = symbol.DeclaringSyntaxReferences.FirstOrDefault();
        if (reference is null) return "";
        SyntaxNode node = reference.GetSyntax();
        if (node is VariableDeclaratorSyntax { Parent.Parent: { } field }) node = field;
        var sb = new StringBuilder();
        foreach (var trivia in node.GetLeadingTrivia())
        {
            if (trivia.IsKind(SyntaxKind.SingleLineDocumentationCommentTrivia))
            {
                foreach (string line in trivia.ToFullString().Split('\n')) sb.AppendLine(StripSlashes(line));
            }
            else if (trivia.IsKind(SyntaxKind.SingleLineCommentTrivia))
            {
                string text = trivia.ToString();
                if (text.StartsWith("///", System.StringComparison.Ordinal)) sb.AppendLine(text.Substring(3));
                else sb.Clear(); // an ordinary comment ends the doc comment above it
            }
        }
        return sb.ToString();
    }

    private static string StripSlashes(string line)
    {
        string t = line.TrimStart();
        return t.StartsWith("///", System.StringComparison.Ordinal) ? t.Substring(3) : t;
    }
}
