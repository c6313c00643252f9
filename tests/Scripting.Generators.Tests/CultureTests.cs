/*
 * Runs the generator on one source under the invariant culture and again under a local one, and
 * requires the same generated text. Negative numbers in the source matter: formatted with a
 * culture's own minus sign, -1 would no longer be valid C#.
 */
using System.Globalization;

namespace Scripting.Generators.Tests;

public sealed class CultureTests
{
    private const string Source = """
        using Scripting;
        [assembly: ScriptExportType(typeof(Sample.Level))]
        namespace Sample
        {
            public enum Level { Low = -1, High = 1 }

            [ScriptExport]
            public static class Api
            {
                public static int Pick(int a, int b = -1, params int[] rest) => a;
                public static Level Of(Level l) => l;
            }
        }
        """;

    [Theory]
    [InlineData("sv-SE")] // a Unicode minus sign
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Generated_code_compiles_and_is_the_same_whatever_the_machines_language(string culture)
    {
        var invariant = Run(CultureInfo.InvariantCulture);
        var local = Run(CultureInfo.GetCultureInfo(culture));

        Assert.Empty(local.CompileErrors);
        Assert.Equal(Texts(invariant), Texts(local));
    }

    private static GeneratorRun Run(CultureInfo culture)
    {
        // The generator finishes inside Of, so the culture can be put back on return; finally also
        // restores it if the run throws, keeping it from leaking into other tests.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try { return GeneratorRun.Of(Source); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Skips the first tree, which is the input source; the rest are generated.
    /// </summary>
    private static string[] Texts(GeneratorRun run) => run.Output.SyntaxTrees.Skip(1).Select(t => t.ToString()).ToArray();
}
