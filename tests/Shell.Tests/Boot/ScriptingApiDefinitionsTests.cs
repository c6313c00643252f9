using Scripting.Modules;

namespace Shell.Tests.Boot;

/// <summary>
/// docs/scripting-api.lua is the generator's definitions of what scripts can reach, for the Lua language server;
/// a change to the surface without the file fails here, as for docs/scripting-api.md.
/// </summary>
public sealed class ScriptingApiDefinitionsTests
{
    private const string WriteVariable = "SCRIPTING_API_WRITE";
    private const string Regenerate = WriteVariable + "=1 dotnet test tests/Shell.Tests --filter " + nameof(ScriptingApiDefinitionsTests);

    private const string Header = $$"""
        ---@meta
        -- What scripts can reach, as definitions for the Lua language server: put this file in the game folder (or
        -- in the server's workspace.library) and the editor completes and checks CS.* calls. The binding generator
        -- writes it with the binding; do not edit by hand. Regenerate with `{{Regenerate}}`.
        -- The built-in modules are the classes rapidjson and pb: annotate their require as
        --   local rapidjson = require "rapidjson" ---@type rapidjson

        ---@class CS
        CS = {}


        """;

    private static string Expected() =>
        Header.ReplaceLineEndings("\n") + ModuleDefinitions.Lua.ReplaceLineEndings("\n") + "\n" + string.Join("\n", Generated("ScriptApiDefinitions", "Lua"));

    [Fact]
    public void The_checked_in_definitions_match_what_scripts_can_reach()
    {
        string expected = Expected();
        string path = Path.Combine(RepositoryRoot(), "docs", "scripting-api.lua");
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") File.WriteAllText(path, expected);

        string actual = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        Assert.True(actual == expected, $"docs/scripting-api.lua differs from what scripts can reach.\nRegenerate it with: {Regenerate}");
    }

    [Fact]
    public void The_definitions_run_as_Lua_and_define_every_type_of_the_reference()
    {
        var types = Generated("ScriptApiReference", "Markdown").SelectMany(md => md.Split('\n'))
            .Where(line => line.StartsWith("## CS.", StringComparison.Ordinal)).Select(line => line[3..]).ToList();
        Assert.Contains("CS.Engine.SceneObject", types);

        using var lua = new KeraLua.Lua(openLibs: true);
        Assert.True(lua.DoString(Expected()) == false, lua.ToString(-1));
        var missing = types.Where(path =>
        {
            lua.DoString($"return {path} ~= nil and type({path}) == 'table'");
            bool found = lua.ToBoolean(-1);
            lua.Pop(1);
            return !found;
        }).ToList();
        Assert.Empty(missing);

        Assert.True(lua.DoString("return type(CS.Engine.SceneObject.Find), type(CS.Engine.SceneObject.AddComponent)") == false, lua.ToString(-1));
        Assert.Equal(["function", "function"], new[] { lua.ToString(-2), lua.ToString(-1) });
    }

    private static IEnumerable<string> Generated(string className, string field) =>
        new[] { typeof(Scripting.LuaEnv).Assembly, typeof(CsMain).Assembly }
            .Select(a => a.GetType("Scripting.Generated." + className)?.GetField(field)?.GetRawConstantValue() as string)
            .Where(text => text is not null)!;

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LuaShell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("LuaShell.slnx not found above " + AppContext.BaseDirectory);
    }
}
