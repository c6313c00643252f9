namespace Shell.Tests.Boot;

/// <summary>
/// docs/scripting-api.md is the generator's reference of what scripts can reach; a change to the
/// surface without the file fails here, so every such change shows in review.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class ScriptingApiReferenceTests
{
    private const string WriteVariable = "SCRIPTING_API_WRITE";
    private const string Regenerate = WriteVariable + "=1 dotnet test tests/Shell.Tests --filter " + nameof(ScriptingApiReferenceTests);

    private const string Header = $"""
        # Scripting API

        Everything scripts can reach through `CS`, one line per member, grouped by type. The binding generator writes
        these lines from the members it binds, with the summary of each member's documentation; do not edit by hand.
        Regenerate with `{Regenerate}`.

        Reading a line:

        - `CS.T.M(a: int) → bool` is a static call; `CS.T:M(a: int)` is called on an object of T as `obj:M(1)`;
          `CS.T(args) → T` constructs one.
        - `[a: int]` may be left out; `...a: int` takes any number of values; out and ref parameters come back as
          further results after the method's own.
        - Fields and properties show their type and whether scripts can set them; `instance` ones are read on an
          object (`obj.Name`). Enum members show their value.
        - A C# list, array, dictionary, stack or queue that a member hands over is read in Lua as the C# collection:
          `c.Count` (`a.Length` for arrays) and `#c`; `list[i]` and `array[i]` with C#'s 0-based index (an index out of
          range is an error); `dict[key]` (nil for a missing key) and `dict:ContainsKey(key)`; `pairs(c)` visits
          (index, item) from index 0 for lists, arrays, stacks and queues in C#'s order, and (key, value) for
          dictionaries. `ipairs` does not fit C# lists: it starts at index 1, skipping the first item, and ends
          with an out-of-range error; use `pairs` or `for i = 0, list.Count - 1`. A dictionary key named like a
          member (`Count`) reads the member: use `dict:ContainsKey` and `pairs`. Collections are read-only from
          scripts.
        - A parameter, field or property of an array, list or dictionary type also takes a Lua table: a sequence
          (items 1 to `#t`) for arrays and lists, a table of pairs for dictionaries, or the C# collection itself. The table
          is copied into a new C# collection when it is handed over, so later changes to the table do not reach it;
          reading the member back gives that C# collection, read as above (`obj.items[0]` is the table's first item).
          An item of the wrong type is an error naming it. A `...a: T` parameter takes its values one by one or as
          one table, except where the values may be tables themselves (`...a: any`).
        - Events show as two methods, `obj:add_E(f)` and `obj:remove_E(f)`; the same function removes what it added.


        """;

    [Fact]
    public void The_checked_in_reference_matches_what_scripts_can_reach()
    {
        string expected = Header.ReplaceLineEndings("\n") + Generated();
        string path = Path.Combine(RepositoryRoot(), "docs", "scripting-api.md");
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") File.WriteAllText(path, expected);

        string actual = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        Assert.True(actual == expected,
            $"docs/scripting-api.md differs from what scripts can reach{FirstDifference(actual, expected)}\nRegenerate it with: {Regenerate}");
    }

    /// <summary>The reference of every assembly with script-visible types.</summary>
    private static string Generated()
    {
        var sections = new[] { typeof(Scripting.LuaEnv).Assembly, typeof(CsMain).Assembly }
            .Select(a => a.GetType("Scripting.Generated.ScriptApiReference")?.GetField("Markdown")?.GetRawConstantValue() as string)
            .Where(text => text is not null);
        return string.Join("\n", sections);
    }

    private static string FirstDifference(string actual, string expected)
    {
        string[] a = actual.Split('\n'), e = expected.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, e.Length); i++)
        {
            string? x = i < a.Length ? a[i] : null, y = i < e.Length ? e[i] : null;
            if (x != y) return $" from line {i + 1}:\n  file:     {x ?? "(end of file)"}\n  surface:  {y ?? "(end of surface)"}";
        }
        return "";
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LuaShell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("LuaShell.slnx not found above " + AppContext.BaseDirectory);
    }
}
