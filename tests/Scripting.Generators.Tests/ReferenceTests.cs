/*
 * Checks the API reference text that the generator embeds in its output as a string constant. The
 * source holds one example of each kind of member the listing treats differently; the test runs
 * the generator, takes the text out of the generated code with Reference and compares it whole, so
 * order, spacing and blank lines count too.
 */
namespace Scripting.Generators.Tests;

public sealed class ReferenceTests
{
    /// <summary>
    /// Secret must not appear in the listing. The List&lt;string&gt; field Seen is what brings in
    /// the collection section at the end, though that type is not exported here.
    /// </summary>
    private const string Source = """
        using System.Collections.Generic;
        using Scripting;
        namespace Sample
        {
            /// <summary>Ways to <c>greet</c>.</summary>
            [ScriptExport]
            public enum Tone { Warm = 1, Cold = -2 }

            /// <summary>
            /// Greets people,
            /// politely.
            /// </summary>
            [ScriptExport]
            public class Greeter
            {
                /// <summary>How many greetings, in total.</summary>
                public static int Count;
                public const string Word = "hi";
                public string Name { get; set; } = "";
                public int Id { get; }
                public List<string> Seen = new();

                public Greeter(string name) { Name = name; }

                /// <summary>Greets <paramref name="who"/> in the <see cref="Tone"/> given.</summary>
                public string Greet(string who, Tone tone = Tone.Warm) => who;
                public static bool TryParse(string text, out int value) { value = 0; return false; }
                public static int Sum(params int[] values) => 0;
                public int this[string key] { get => 0; set { } }
                [ScriptHidden] public void Secret() { }
            }
        }
        """;

    [Fact]
    public void Each_member_is_one_line_as_scripts_call_it_with_its_summary()
    {
        var run = GeneratorRun.Of(Source);
        Assert.Empty(run.CompileErrors);

        // Types are sorted, so Greeter precedes Tone despite being declared later, and static
        // methods come before instance ones. An out parameter becomes a second result, an optional
        // one is bracketed, params turns into "...values", and an instance method is called with a
        // colon. Summaries lose their tags and line breaks.
        Assert.Equal("""
            ## CS.Sample.Greeter

            Greets people, politely.

            - `CS.Sample.Greeter.Count → int` (read/write) — How many greetings, in total.
            - `CS.Sample.Greeter.Word → string` (read-only)
            - `CS.Sample.Greeter.Name → string` (instance, read/write)
            - `CS.Sample.Greeter.Id → int` (instance, read-only)
            - `CS.Sample.Greeter.Seen → List<string>` (instance, read/write)
            - `CS.Sample.Greeter(name: string) → Greeter`
            - `CS.Sample.Greeter.TryParse(text: string) → bool, int`
            - `CS.Sample.Greeter.Sum(...values: int) → int`
            - `CS.Sample.Greeter:Greet(who: string, [tone: Tone]) → string` — Greets who in the Tone given.
            - `CS.Sample.Greeter[key: string] → int` (instance)
            - `CS.Sample.Greeter[key: string] = value: int` (instance)

            ## CS.Sample.Tone

            Ways to greet.

            - `CS.Sample.Tone.Warm = 1`
            - `CS.Sample.Tone.Cold = -2`

            ## System.Collections.Generic.List<string> (collection)

            - `System.Collections.Generic.List<string>.Count → int`, `#c`
            - `System.Collections.Generic.List<string>[index: int] → string` (0-based)
            - `pairs(System.Collections.Generic.List<string>) → index: int, item: string`

            """.ReplaceLineEndings("\n"), Reference(run));
    }

    /// <summary>
    /// Takes what lies between the first @" and the last "; of the generated file, then turns
    /// doubled quotes back into single ones, as a verbatim string writes each quote twice. It
    /// relies on the reference being the first such string there.
    /// </summary>
    private static string Reference(GeneratorRun run)
    {
        string source = run.Generated("ScriptApiReference.g.cs");
        int start = source.IndexOf("@\"", StringComparison.Ordinal) + 2;
        return source[start..source.LastIndexOf("\";", StringComparison.Ordinal)].Replace("\"\"", "\"");
    }
}
