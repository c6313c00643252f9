namespace Engine;

/// <summary>
/// A GPU program found by name, with one or more passes. Its GLSL is ours (see <see cref="ShaderSource"/>);
/// the backend compiles a pass when it is first drawn with. Global shader values set here reach every
/// shader that declares a uniform of that name, unless a material sets its own.
/// </summary>
public sealed class Shader : EngineObject
{
    private Shader(ShaderSource source)
    {
        Source = source;
        Name = source.Name;
    }

    public ShaderSource Source { get; }

    public int PassCount => Source.Passes.Count;

    /// <summary>False once a pass failed to compile on this device, or when the device cannot run shaders.</summary>
    public bool IsSupported => !CompileFailed && Graphics.Backend.SupportsShaders;

    /// <summary>Set by the backend when a pass does not compile (it logs the shader's name and the compiler's message).</summary>
    public bool CompileFailed { get; set; }

    /// <summary>
    /// The shader of that name; the same object for the whole run. Throws <see cref="KeyNotFoundException"/>
    /// when no source has the name, and <see cref="FormatException"/> when its source has no pass.
    /// </summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = Rendering.State;
        if (state.Shaders.TryGetValue(name, out var shader)) return shader;
        var text = state.AddedSources.GetValueOrDefault(name) ?? ShaderSource.ReadBuiltIn(name)
            ?? throw new KeyNotFoundException($"No shader is named '{name}': its source would be Shaders/{name}.glsl in the engine's rendering folder. Known shaders: {string.Join(", ", ShaderSource.BuiltInNames().Concat(state.AddedSources.Keys).Order())}.");
        shader = new Shader(ShaderSource.Parse(name, text));
        state.Shaders[name] = shader;
        return shader;
    }

    /// <summary>
    /// Adds a shader source for this run under a name (a game's own shader); a later <see cref="Find"/> compiles it. Throws
    /// <see cref="ArgumentException"/> for the name of a built-in shader, which cannot be replaced.
    /// </summary>
    public static void AddSource(string name, string glsl)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ShaderSource.IsBuiltIn(name))
            throw new ArgumentException($"The shader '{name}' is built into the engine and cannot be replaced; add the game's own shader under a name of its own.");
        ShaderSource.Parse(name, glsl);
        var state = Rendering.State;
        state.AddedSources[name] = glsl;
        state.Shaders.Remove(name);
    }

    /// <summary>The identifier of a property name, the same for every shader and material of the process.</summary>
    public static int PropertyToID(string name) => ShaderProperty.ToId(name);

    /// <summary>The property name of an identifier from <see cref="PropertyToID"/>.</summary>
    public static string PropertyName(int id) => ShaderProperty.NameOf(id);

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(id, value);

    public static void SetGlobalVector(string name, System.Numerics.Vector4 value) => Globals.SetVector(PropertyToID(name), value);

    public static void SetGlobalColor(string name, Color value) => Globals.SetColor(PropertyToID(name), value);

    public static void SetGlobalMatrix(string name, System.Numerics.Matrix4x4 value) => Globals.SetMatrix(PropertyToID(name), value);

    public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(PropertyToID(name), value);

    public static float GetGlobalFloat(string name) => Globals.GetFloat(PropertyToID(name));

    public static System.Numerics.Vector4 GetGlobalVector(string name) => Globals.GetVector(PropertyToID(name));

    public static Color GetGlobalColor(string name) => Globals.GetColor(PropertyToID(name));

    public static System.Numerics.Matrix4x4 GetGlobalMatrix(string name) => Globals.GetMatrix(PropertyToID(name));

    public static Texture? GetGlobalTexture(string name) => Globals.GetTexture(PropertyToID(name));

    /// <summary>Turns a keyword on for every shader (a material's own keywords add to these).</summary>
    public static void EnableKeyword(string keyword)
    {
        if (Rendering.State.GlobalKeywords.Add(keyword)) Rendering.State.GlobalKeywordVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        if (Rendering.State.GlobalKeywords.Remove(keyword)) Rendering.State.GlobalKeywordVersion++;
    }

    public static bool IsKeywordEnabled(string keyword) => Rendering.State.GlobalKeywords.Contains(keyword);

    /// <summary>The keywords on for every shader.</summary>
    public static IReadOnlyCollection<string> GlobalKeywords => Rendering.State.GlobalKeywords;

    /// <summary>Counts changes of <see cref="GlobalKeywords"/>, so a backend picks compiled variants again only after one.</summary>
    public static int GlobalKeywordVersion => Rendering.State.GlobalKeywordVersion;

    /// <summary>The run's global shader values.</summary>
    public static ShaderValues Globals => Rendering.State.Globals;

    internal override void DestroyNow() => MarkDestroyed();
}

/// <summary>Property names and their identifiers; identifiers are stable for the process, like interned strings.</summary>
internal static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new();
    private static readonly List<string> Names = new();

    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Ids) return id >= 0 && id < Names.Count ? Names[id] : $"#{id}";
    }
}
