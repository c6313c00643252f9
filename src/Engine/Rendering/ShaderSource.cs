using System.Reflection;

namespace Engine;

/// <summary>
/// A shader's GLSL as written: code shared by every pass, then one fragment shader per pass. A source file
/// starts each pass with a line "#pass"; what stands before the first pass goes in front of every pass.
/// A pass is a GLSL 330 fragment shader whose main() writes finalColor; the backend adds the version line,
/// the keyword defines and the standard inputs (see docs/guide.md, "Shaders"). A line "#vertex" before the
/// first pass starts the shader's own vertex stage, used by every pass in place of the engine's: a GLSL 330
/// vertex shader, up to the first pass, to which the backend adds the version line, the keyword defines, the
/// vertex inputs, "mvp" and the outputs the passes read.
/// </summary>
public sealed class ShaderSource
{
    public const string PassMarker = "#pass";
    public const string VertexMarker = "#vertex";

    private ShaderSource(string name, string common, string? vertex, int vertexLine, IReadOnlyList<string> passes, IReadOnlyList<int> passLines)
    {
        Name = name;
        Common = common;
        Vertex = vertex;
        VertexLine = vertexLine;
        Passes = passes;
        PassLines = passLines;
    }

    public string Name { get; }

    /// <summary>Code in front of the first pass (and of the vertex stage).</summary>
    public string Common { get; }

    /// <summary>The shader's own vertex stage, or null for the engine's.</summary>
    public string? Vertex { get; }

    /// <summary>The line of the source file on which the vertex stage begins (1-based).</summary>
    public int VertexLine { get; }

    /// <summary>Each pass's code, in order.</summary>
    public IReadOnlyList<string> Passes { get; }

    /// <summary>The line of the source file on which each pass's code begins (1-based), for compiler messages.</summary>
    public IReadOnlyList<int> PassLines { get; }

    /// <summary>
    /// Splits a source into its vertex stage and passes; throws <see cref="FormatException"/> naming the shader when
    /// it has no pass, or a vertex stage that is not the only one or comes after a pass.
    /// </summary>
    public static ShaderSource Parse(string name, string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var common = new List<string>();
        var passes = new List<string>();
        var passLines = new List<int>();
        List<string>? vertex = null;
        int vertexLine = 0;
        List<string>? current = null;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimStart();
            if (line.StartsWith(VertexMarker, StringComparison.Ordinal))
            {
                if (vertex is not null || current is not null)
                    throw new FormatException($"The shader '{name}' has a second vertex stage or one after a pass (line {i + 1}): write one \"{VertexMarker}\" section, before the first \"{PassMarker}\".");
                vertex = new List<string>();
                vertexLine = i + 2;
                continue;
            }
            if (line.StartsWith(PassMarker, StringComparison.Ordinal))
            {
                if (current is not null) passes.Add(string.Join('\n', current));
                current = new List<string>();
                passLines.Add(i + 2);
                continue;
            }
            (current ?? vertex ?? common).Add(lines[i]);
        }
        if (current is null)
            throw new FormatException($"The shader '{name}' has no pass: start each pass of its source with a line \"{PassMarker}\".");
        passes.Add(string.Join('\n', current));
        return new ShaderSource(name, string.Join('\n', common), vertex is null ? null : string.Join('\n', vertex), vertexLine, passes, passLines);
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
