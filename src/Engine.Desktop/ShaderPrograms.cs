using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU programs of the engine's shaders: one per shader, pass and keyword set, compiled on first use from
/// the shader's own vertex stage (or ours) and the pass's fragment code. A pass that fails to compile is logged with the shader's
/// name, the pass and the compiler's message (its line numbers are those of the shader's source file), the
/// shader is marked unsupported, and draws with it fall back to the plain copy or unlit program.
/// </summary>
internal sealed unsafe class ShaderPrograms(GpuObjects gpuObjects) : IDisposable
{
    public const string VertexSource = "#version 330\n" + VertexInterface + "\n" + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorldPos = vertexPosition;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What a shader's own vertex stage is given, and must write.
    private const string VertexInterface = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        """;

    private const string FragmentInputs = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        out vec4 finalColor;
        """;

    private static readonly int MainTexTexelSizeId = Engine.Shader.PropertyToID("_MainTex_TexelSize");
    private static readonly int MainTexStId = Engine.Shader.PropertyToID("_MainTex_ST");
    private static readonly int ColorId = Engine.Shader.PropertyToID("_Color");
    private static readonly int TimeId = Engine.Shader.PropertyToID("_Time");

    private readonly Dictionary<(Engine.Shader Shader, int Pass, string Keywords), GpuProgram?> _programs = new();
    private readonly Dictionary<Material, (int KeywordVersion, int GlobalVersion, string Keywords)> _variants = new();
    private readonly StringBuilder _keywords = new();
    private readonly List<(string[] Words, string Key)> _keywordSets = new();

    /// <summary>The program for a pass of a material's shader with its keywords, or null when it does not compile.</summary>
    public GpuProgram? For(Material material, int pass)
    {
        var shader = material.Shader!;
        if (!_variants.TryGetValue(material, out var variant) || variant.KeywordVersion != material.KeywordVersion || variant.GlobalVersion != Engine.Shader.GlobalKeywordVersion)
        {
            variant = (material.KeywordVersion, Engine.Shader.GlobalKeywordVersion, KeywordKey(material));
            _variants[material] = variant;
        }
        var key = (shader, pass, variant.Keywords);
        if (!_programs.TryGetValue(key, out var program))
        {
            program = Compile(shader, pass, variant.Keywords);
            _programs[key] = program;
        }
        return program;
    }

    /// <summary>Sets the program's uniforms: defaults, then global values, then the material's; textures take sampler slots after the main one.</summary>
    public void Apply(GpuProgram program, Material? material, Texture? mainTexture, Func<Texture, uint> textureId)
    {
        Rlgl.EnableShader(program.Gpu.Id);
        program.Set(ColorId, new System.Numerics.Vector4(1, 1, 1, 1));
        program.Set(MainTexStId, new System.Numerics.Vector4(1, 1, 0, 0));
        float t = (float)Time.TimeSinceStart;
        program.Set(TimeId, new System.Numerics.Vector4(t / 20, t, t * 2, t * 3));
        if (mainTexture is not null)
            program.Set(MainTexTexelSizeId, new System.Numerics.Vector4(1f / mainTexture.Width, 1f / mainTexture.Height, mainTexture.Width, mainTexture.Height));
        ApplyValues(program, Engine.Shader.Globals, textureId);
        if (material is not null) ApplyValues(program, material.Values, textureId);
    }

    private static void ApplyValues(GpuProgram program, ShaderValues values, Func<Texture, uint> textureId)
    {
        for (int i = 0; i < values.Count; i++)
        {
            var value = values.ValueAt(i);
            int id = values.IdAt(i);
            switch (value.Kind)
            {
                case ShaderValueKind.Float:
                    program.Set(id, value.Float);
                    break;
                case ShaderValueKind.Matrix:
                    program.Set(id, value.Matrix);
                    break;
                case ShaderValueKind.Texture:
                    if (value.Texture is { } texture && EngineObject.IsAlive(texture) && program.Location(id) is var loc and >= 0 && id != MainTexId)
                        Rlgl.SetUniformSampler(loc, textureId(texture));
                    break;
                default:
                    program.Set(id, value.Vector);
                    break;
            }
        }
    }

    private static readonly int MainTexId = Engine.Shader.PropertyToID("_MainTex");

    /// <summary>
    /// The material's keywords and the global ones, sorted and joined. Each set seen is kept with its key, so that
    /// keywords switched on and off every frame find their key again without building it.
    /// </summary>
    private string KeywordKey(Material material)
    {
        int union = material.Keywords.Count;
        if (Engine.Shader.GlobalKeywords.Count > 0)
            foreach (var k in Engine.Shader.GlobalKeywords)
                if (!material.IsKeywordEnabled(k)) union++;
        foreach (var (words, key) in _keywordSets)
            if (words.Length == union && AllEnabled(words, material)) return key;

        var sorted = Engine.Shader.GlobalKeywords.Concat(material.Keywords).Distinct().Order(StringComparer.Ordinal).ToArray();
        _keywords.Clear();
        foreach (var k in sorted) _keywords.Append(k).Append(' ');
        var made = _keywords.ToString();
        _keywordSets.Add((sorted, made));
        return made;
    }

    private static bool AllEnabled(string[] words, Material material)
    {
        foreach (var w in words)
            if (!material.IsKeywordEnabled(w) && !Engine.Shader.IsKeywordEnabled(w)) return false;
        return true;
    }

    private GpuProgram? Compile(Engine.Shader shader, int pass, string keywords)
    {
        var source = shader.Source;
        var fragment = Preamble(keywords, pass).Append(FragmentInputs).Append("\n#line 1\n").Append(source.Common)
            .Append("\n#line ").Append(source.PassLines[pass]).Append('\n').Append(source.Passes[pass]).Append('\n');
        var vertex = source.Vertex is null
            ? VertexSource
            : Preamble(keywords, pass).Append(VertexInterface).Append("\n#line 1\n").Append(source.Common)
                .Append("\n#line ").Append(source.VertexLine).Append('\n').Append(source.Vertex).Append('\n').ToString();
        var messages = RaylibLog.BeginCapture();
        Raylib_cs.Shader gpu;
        try
        {
            gpu = Raylib.LoadShaderFromMemory(vertex, fragment.ToString());
        }
        finally
        {
            RaylibLog.EndCapture();
        }
        if (gpu.Id != 0 && gpu.Id != Rlgl.GetShaderIdDefault())
            return new GpuProgram(gpu, gpuObjects.Add(GpuKind.ShaderProgram, $"{shader.Name} pass {pass}{(keywords.Length > 0 ? " " + keywords.Trim() : "")}"));
        shader.CompileFailed = true;
        var compiler = messages.Where(m => m.Contains("error", StringComparison.OrdinalIgnoreCase) || m.Contains("Compile", StringComparison.Ordinal));
        HostLog.Error($"The shader '{shader.Name}' pass {pass} did not compile{(keywords.Length > 0 ? $" (keywords {keywords.Trim()})" : "")}; the compiler said: {string.Join(" | ", compiler)}. Line numbers are those of Shaders/{shader.Name}.glsl.");
        return null;
    }

    /// <summary>The version line, the keyword defines and PASS, the pass's index, so that a shared vertex stage can tell the passes apart.</summary>
    private static StringBuilder Preamble(string keywords, int pass)
    {
        var code = new StringBuilder("#version 330\n").Append("#define PASS ").Append(pass).Append('\n');
        foreach (var k in keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries)) code.Append("#define ").Append(k).Append('\n');
        return code;
    }

    /// <summary>Forgets the variants chosen for destroyed materials.</summary>
    public void ForgetDestroyed()
    {
        foreach (var material in _variants.Keys.Where(m => m.IsDestroyed).ToList()) _variants.Remove(material);
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
            if (program is not null) gpuObjects.Free(program.Entry, () => Raylib.UnloadShader(program.Gpu));
        _programs.Clear();
    }
}

/// <summary>A compiled program and the uniform locations of property identifiers (-1: the program has no such uniform).</summary>
internal sealed unsafe class GpuProgram(Raylib_cs.Shader gpu, GpuObject entry)
{
    private readonly Dictionary<int, int> _locations = new();

    public Raylib_cs.Shader Gpu { get; } = gpu;

    public GpuObject Entry { get; } = entry;

    public int Location(int id)
    {
        if (_locations.TryGetValue(id, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(Gpu, Engine.Shader.PropertyName(id));
        _locations[id] = loc;
        return loc;
    }

    public void Set(int id, float value)
    {
        int loc = Location(id);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(int id, System.Numerics.Vector4 value)
    {
        int loc = Location(id);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>A matrix reaches GLSL so that M * v applies it to a column vector: the transpose of the System.Numerics layout.</summary>
    public void Set(int id, System.Numerics.Matrix4x4 value)
    {
        int loc = Location(id);
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, System.Numerics.Matrix4x4.Transpose(value));
    }
}
