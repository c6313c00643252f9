/*
 * Runs the generator over one sample source and checks the LUAGEN002 warnings about public members
 * that scripts will not see. GeneratorRun.Of yields the generator's diagnostics and the compile
 * errors; one test compares the whole set of messages, the other checks where a warning points.
 * Both read the same Source, so an edit there can affect either.
 */
namespace Scripting.Generators.Tests;

public sealed class NotBoundTests
{
    /// <summary>
    /// Members that must be reported stand beside ones that must not, so a missing and a surplus
    /// warning both fail. Line positions count as well: Make&lt;T&gt; has to stay on the tenth
    /// line.
    /// </summary>
    private const string Source = """
        using System;
        using Scripting;
        [assembly: ScriptExportType(typeof(Sample.Listed), Hidden = new[] { nameof(Sample.Listed.Raw) })]
        namespace Sample
        {
            [ScriptExport]
            public class Api
            {
                public event Action? Changed;
                public T Make<T>() where T : new() => new T();
                public object Find(Type type) => type;
                public T Find<T>() => default!;                  // C#'s shorthand for Find(typeof(T)): not reported
                public int Sum(ReadOnlySpan<int> values) => values.Length;
                public Span<byte> Buffer => default;
                public ref int Slot => ref _slot;
                public static Api operator &(Api a, Api b) => a;
                public static bool operator ==(Api a, Api b) => true;
                public static bool operator !=(Api a, Api b) => false; // Lua derives ~= from __eq: not reported
                [ScriptHidden] public int Hidden(ReadOnlySpan<int> values) => 0;
                public int Fine(int x) => x;
                public int Total(int[] values) => values.Length;
                public int Total(ReadOnlySpan<int> values) => values.Length; // beside the array form: not reported
                public event SpanHandler? Spanned;
                private int _slot;
                public override bool Equals(object? o) => true;
                public override int GetHashCode() => 0;
            }

            [ScriptExport]
            public class Box<T> { public T? Value; }

            public delegate void SpanHandler(ReadOnlySpan<int> values);

            public class Listed
            {
                public int Raw(ReadOnlySpan<byte> bytes) => bytes.Length; // hidden by the export's list: not reported
                public int Ok() => 1;
            }
        }
        """;

    [Fact]
    public void Every_public_member_left_out_is_a_warning_naming_it_and_why()
    {
        var run = GeneratorRun.Of(Source);

        // Ordinal sorting makes the comparison independent of the order of reporting; it puts
        // op_BitwiseAnd after the capitalised names, as the expected list does.
        var reported = run.GeneratorDiagnostics.Where(d => d.Id == "LUAGEN002").Select(d => d.GetMessage()).Order(StringComparer.Ordinal).ToArray();
        string[] expected =
        [
            "Sample.Api.Buffer is not visible to scripts: its type Span<byte> cannot cross to Lua",
            "Sample.Api.Make is not visible to scripts: a generic method needs type arguments, which Lua cannot give",
            "Sample.Api.Slot is not visible to scripts: it returns by reference",
            "Sample.Api.Spanned is not visible to scripts: its listener type SpanHandler cannot cross from Lua",
            "Sample.Api.Sum is not visible to scripts: parameter values of type ReadOnlySpan<int> cannot cross from Lua",
            "Sample.Api.op_BitwiseAnd is not visible to scripts: Lua has no metamethod for this operator",
            "Sample.Box is not visible to scripts: a generic type has no binding of its own (its closed uses cross as objects)",
        ];
        // Each message is cut before its closing hint. One without "; mark it" gives index -1 and
        // makes the slice throw, so the hint itself is required too.
        Assert.Equal(expected, reported.Select(m => m[..m.IndexOf("; mark it", StringComparison.Ordinal)]));
        // This covers diagnostics of every id, not just the LUAGEN002 ones picked out above.
        Assert.All(run.GeneratorDiagnostics, d => Assert.Equal(Microsoft.CodeAnalysis.DiagnosticSeverity.Warning, d.Severity));
        Assert.Empty(run.CompileErrors);
    }

    [Fact]
    public void A_warning_points_at_the_member_in_source()
    {
        var run = GeneratorRun.Of(Source);

        // The space after Make ends the name, so a longer name with the same start cannot match;
        // Single fails on none or several.
        var make = run.GeneratorDiagnostics.Single(d => d.GetMessage().StartsWith("Sample.Api.Make ", StringComparison.Ordinal));
        var line = make.Location.GetLineSpan();
        Assert.Equal(9, line.StartLinePosition.Line); // zero-based: the line declaring Make<T>
    }
}
