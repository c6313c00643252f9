/*
 * Collects the problems that must stop a game build, as a list that is empty when the game passes.
 * Run first compiles the scripts through SyntaxErrors, then reads the scene and object files of
 * scenes/ and bundles/, where UnknownComponents parses each file and Walk descends its object
 * tree. Problems are gathered instead of thrown, so one run reports them together; BuildCommand
 * turns a non-empty list into a ContentException before it deletes or writes output.
 */
using System.Text;
using System.Text.Json;
using Scripting;

namespace Content;

/// <summary>
/// Checks of a game folder before it is built: every script compiles as Lua text, and every scene and
/// bundle object names component types the player has. Problems read "path: message", the path
/// relative to the game folder.
/// </summary>
internal static class GameChecks
{
    /// <summary>Where the player's component types live: the engine and the shell.</summary>
    private static readonly System.Reflection.Assembly[] ComponentAssemblies = [typeof(Engine.Component).Assembly, typeof(CsStart).Assembly];

    public static List<string> Run(string game)
    {
        var problems = new List<string>();
        problems.AddRange(SyntaxErrors(game));
        foreach (var folder in new[] { "scenes", "bundles" })
        {
            // Either folder may be absent. The lua folder may not: SyntaxErrors enumerates it
            // without a check, and that throws when it is missing.
            var dir = Path.Combine(game, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                if (file.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".object.json", StringComparison.OrdinalIgnoreCase))
                    problems.AddRange(UnknownComponents(file, Relative(game, file)));
        }
        return problems;
    }

    /// <summary>Compiles every lua/**.lua with Lua itself (text mode, nothing run); Lua's messages cite the source path and line.</summary>
    public static List<string> SyntaxErrors(string game)
    {
        var errors = new List<string>();
        var lua = Path.Combine(game, "lua");
        using var env = new LuaEnv();
        // On success load returns the function and no second value, so err is nil; on failure err
        // is the message. The "@" prefix makes Lua treat the name as a file name in its messages,
        // and mode "t" refuses precompiled chunks. The compiled function belongs to env, so it
        // must be called before env is disposed.
        var compile = (ScriptFunction)env.DoString("""
            return function(text, name)
                local _, err = load(text, "@" .. name, "t")
                return err
            end
            """, "=content-check")[0]!;
        foreach (var file in Directory.EnumerateFiles(lua, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            // The pattern matches only when the first result is a string, so the nil of a script
            // that compiles adds nothing.
            if (compile.Call(text, Relative(game, file)) is [string error, ..]) errors.Add(error);
        }
        return errors;
    }

    private static IEnumerable<string> UnknownComponents(string file, string relative)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted here, though strict JSON forbids both.
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // A file that does not parse yields this single problem, and the remaining files are
            // still checked.
            return [$"{relative}: not valid JSON: {e.Message}"];
        }
        using (doc)
        {
            // Filled completely before the document is disposed. A lazy iterator here would read
            // elements of a disposed document.
            var problems = new List<string>();
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("objects", out var objects))
                Walk(objects, "", relative, problems);
            return problems;
        }
    }

    /// <summary>
    /// Recurses through children, extending the path by one name at each level: a child Title of a
    /// root object Menu is reported as Menu/Title. An object without a string name shows as "?".
    /// </summary>
    private static void Walk(JsonElement objects, string parentPath, string file, List<string> problems)
    {
        if (objects.ValueKind != JsonValueKind.Array) return;
        foreach (var obj in objects.EnumerateArray())
        {
            if (obj.ValueKind != JsonValueKind.Object) continue;
            var name = obj.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";
            var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            if (obj.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
                foreach (var c in components.EnumerateArray())
                {
                    var type = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
                    if (!IsComponentType(type))
                        problems.Add($"{file}: object {path}: unknown component type '{type}' (a component's full name, such as Engine.UI.Text; see docs/scripting-api.md)");
                }
            if (obj.TryGetProperty("children", out var children)) Walk(children, path, file, problems);
        }
    }

    /// <summary>
    /// The name must match exactly, case and namespace included. Abstract types and
    /// Engine.Component itself are refused, since IsSubclassOf is false for the type itself.
    /// </summary>
    private static bool IsComponentType(string fullName) =>
        ComponentAssemblies.Any(a => a.GetType(fullName, throwOnError: false) is { IsAbstract: false } t && t.IsSubclassOf(typeof(Engine.Component)));

    private static string Relative(string game, string file) => Path.GetRelativePath(game, file).Replace('\\', '/');
}
