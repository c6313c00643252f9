using System.Reflection;

namespace Engine;

/// <summary>
/// A shader's GLSL as written: code shared by every pass, then one fragment shader per pass. A source file
/// starts each pass with a line "#pass"; what stands before the first pass goes in front of every pass.
/// A pass is a GLSL 330 fragment shader whose main() writes finalColor; the backend adds the version line,
/// the keyword defines and the standard inputs (see docs/guide.md, "Shaders").
/// </summary>
public sealed class ShaderSource
{
    public const string PassMarker = "#pass";

    private ShaderSource(string name, string common, IReadOnlyList<string> passes, IReadOnlyList<int> passLines)
    {
        Name = name;
        Common = common;
        Passes = passes;
        PassLines = passLines;
    }

    public string Name { get; }

    /// <summary>Code in front of the first pass.</summary>
    public string Common { get; }

    /// <summary>Each pass's code, in order.</summary>
    public IReadOnlyList<string> Passes { get; }

    /// <summary>The line of the source file on which each pass's code begins (1-based), for compiler messages.</summary>
    public IReadOnlyList<int> PassLines { get; }

    /// <summary>Splits a source into its passes; throws <see cref="FormatException"/> naming the shader when it has none.</summary>
    public static ShaderSource Parse(string name, string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var common = new List<string>();
        var passes = new List<string>();
        var passLines = new List<int>();
        List<string>? current = null;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].TrimStart().StartsWith(PassMarker, StringComparison.Ordinal))
            {
                if (current is not null) passes.Add(string.Join('\n', current));
                current = new List<string>();
                passLines.Add(i + 2);
                continue;
            }
            (current ?? common).Add(lines[i]);
        }
        if (current is null)
            throw new FormatException($"The shader '{name}' has no pass: start each pass of its source with a line \"{PassMarker}\".");
        passes.Add(string.Join('\n', current));
        return new ShaderSource(name, string.Join('\n', common), passes, passLines);
    }

    /// <summary>
    /// The sources shipped with the engine: every file "Shaders/&lt;name&gt;.glsl" under src/Engine/Rendering, the
    /// shader's name being its path below Shaders without the extension ("Shaders/Custom/MobileBloom.glsl" is
    /// "Custom/MobileBloom").
    /// </summary>
    internal static string? ReadBuiltIn(string name)
    {
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream(ResourcePrefix + name + ".glsl");
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    internal static bool IsBuiltIn(string name) =>
        typeof(ShaderSource).Assembly.GetManifestResourceInfo(ResourcePrefix + name + ".glsl") is not null;

    internal static IEnumerable<string> BuiltInNames()
    {
        foreach (var resource in typeof(ShaderSource).Assembly.GetManifestResourceNames())
            if (resource.StartsWith(ResourcePrefix, StringComparison.Ordinal) && resource.EndsWith(".glsl", StringComparison.Ordinal))
                yield return resource[ResourcePrefix.Length..^".glsl".Length];
    }

    internal const string ResourcePrefix = "Shaders/";
}
