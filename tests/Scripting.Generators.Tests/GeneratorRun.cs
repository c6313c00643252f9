/*
 * Compiles a source text in memory with the binding generator applied and keeps the result for
 * tests to inspect. Of is the only way to get an instance: it parses the source, runs the
 * generator and stores the enlarged compilation with the generator's diagnostics. Nothing is
 * written to disk or executed.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Scripting.Generators;

namespace Scripting.Generators.Tests;

/// <summary>Runs the binding generator over a source text and compiles the result.</summary>
internal sealed class GeneratorRun
{
    /// <summary>
    /// Built once from the assemblies loaded at that moment. The Scripting assembly is added by
    /// name in case it is not loaded yet, and DistinctBy drops the repeat if it is. Assemblies
    /// without a file cannot be referenced this way.
    /// </summary>
    private static readonly MetadataReference[] References = AppDomain.CurrentDomain.GetAssemblies()
        .Append(typeof(Scripting.ScriptExportAttribute).Assembly)
        .Where(a => !a.IsDynamic && a.Location.Length > 0)
        .DistinctBy(a => a.Location)
        .Select(a => (MetadataReference)MetadataReference.CreateFromFile(a.Location))
        .ToArray();

    private GeneratorRun(Compilation output, ImmutableArray<Diagnostic> generatorDiagnostics)
    {
        Output = output;
        GeneratorDiagnostics = generatorDiagnostics;
    }

    public Compilation Output { get; }

    /// <summary>What the generator reported.</summary>
    public ImmutableArray<Diagnostic> GeneratorDiagnostics { get; }

    /// <summary>Errors of the compilation with the generated files added.</summary>
    public IEnumerable<Diagnostic> CompileErrors =>
        Output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error);

    public static GeneratorRun Of(string source)
    {
        // Shared with the driver, because trees of one compilation must agree on language version.
        // Doc comments are parsed so that summaries can be read.
        var parse = new CSharpParseOptions(LanguageVersion.Latest, DocumentationMode.Parse);
        var compilation = CSharpCompilation.Create("Subject",
            [CSharpSyntaxTree.ParseText(source, parse)],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create([new BindingGenerator().AsSourceGenerator()], parseOptions: parse);
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return new GeneratorRun(output, diagnostics);
    }

    /// <summary>
    /// Matches the end of the path, since Roslyn puts the generator's folders before the file name;
    /// fails unless exactly one tree matches.
    /// </summary>
    public string Generated(string hintNameEnd) =>
        Output.SyntaxTrees.Single(t => t.FilePath.EndsWith(hintNameEnd, StringComparison.Ordinal)).ToString();
}
