using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Scripting.Generators;

/// <summary>A public member the binding leaves out, and why; reported as a build warning.</summary>
internal sealed class Skip : System.IEquatable<Skip>
{
    private readonly string? _file;
    private readonly TextSpan _span;
    private readonly LinePositionSpan _lines;

    public Skip(string subject, string reason, ISymbol where)
    {
        Subject = subject;
        Reason = reason;
        var location = where.Locations.FirstOrDefault(l => l.IsInSource);
        if (location is null) return;
        _file = location.SourceTree?.FilePath;
        _span = location.SourceSpan;
        _lines = location.GetLineSpan().Span;
    }

    /// <summary>Dotted name of the type, and of the member when it is one.</summary>
    public string Subject { get; }

    public string Reason { get; }

    public Location Location => _file is null ? Location.None : Location.Create(_file, _span, _lines);

    public bool Equals(Skip? other) =>
        other is not null && Subject == other.Subject && Reason == other.Reason && _file == other._file && _span == other._span;

    public override bool Equals(object? obj) => Equals(obj as Skip);
    public override int GetHashCode() => Subject.GetHashCode() ^ Reason.GetHashCode();
}
