/*
 * Holds what a shader needs for a draw: the shader itself, a store of property values and a set of
 * keywords. Each name-based accessor turns its name into an identifier and goes to the same store
 * as its identifier twin, so both see one value. Colour, main texture, offset and scale are
 * shortcuts over fixed entries of that store. Keywords live apart from the values, with a counter
 * that moves when they change.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A shader with its property values (float, vector, colour, matrix, texture; by name or by identifier from
/// <see cref="Shader.PropertyToID"/>) and its keywords. An unset property reads as 0 (black and transparent
/// for a colour); a material without a shader only holds values.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// These identifiers are looked up once for the type, so the shortcut properties skip the name
    /// lookup on each access.
    /// </summary>
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    private readonly HashSet<string> _keywords = new();

    public Material(string name = "") => Name = name;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of another material: its shader, values and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        // Copies values and keywords only, which is why the shader and name are assigned
        // separately above.
        CopyPropertiesFrom(source);
    }

    /// <summary>
    /// Assigning another shader leaves values, keywords and KeywordVersion as they were, so that
    /// counter alone does not reveal a shader change.
    /// </summary>
    public Shader? Shader { get; set; }

    public ShaderValues Values { get; } = new();

    /// <summary>
    /// Exposes the live set, not a snapshot: later keyword changes show through it.
    /// </summary>
    public IReadOnlyCollection<string> Keywords => _keywords;

    public int PassCount => Shader?.PassCount ?? 0;

    public Color Color { get => GetColor(ColorId); set => SetColor(ColorId, value); }

    public Texture? MainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    /// <summary>The main texture's offset (xy of "_MainTex_ST", its zw being the scale).</summary>
    public Vector2 MainTextureOffset
    {
        get
        {
            var st = MainTextureSt;
            return new Vector2(st.Z, st.W);
        }
        set
        {
            var st = MainTextureSt;
            // Writes all four components, carrying the scale over. With nothing set, an offset of
            // (0.5, 0) stores (1, 1, 0.5, 0).
            SetVector(MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    public Vector2 MainTextureScale
    {
        get
        {
            var st = MainTextureSt;
            return new Vector2(st.X, st.Y);
        }
        set
        {
            var st = MainTextureSt;
            SetVector(MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    /// <summary>
    /// X and Y are the scale, Z and W the offset. TryGet tells unset from stored, so an unset entry
    /// gives scale 1 and offset 0; a plain GetVector would give scale 0.
    /// </summary>
    private Vector4 MainTextureSt => Values.TryGet(MainTexStId, out var v) ? v.Vector : new Vector4(1, 1, 0, 0);

    public bool HasProperty(string name) => Values.Has(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Values.Has(id);

    public float GetFloat(string name) => Values.GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => Values.GetFloat(id);

    public void SetFloat(string name, float value) => Values.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Values.SetFloat(id, value);

    /// <summary>
    /// Stored as a float, so integers beyond 16,777,216 in magnitude may be rounded: 16,777,217
    /// becomes 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    public Vector4 GetVector(string name) => Values.GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => Values.GetVector(id);

    public void SetVector(string name, Vector4 value) => Values.SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Values.SetVector(id, value);

    public Color GetColor(string name) => Values.GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => Values.GetColor(id);

    public void SetColor(string name, Color value) => Values.SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Values.SetColor(id, value);

    public Matrix4x4 GetMatrix(string name) => Values.GetMatrix(Shader.PropertyToID(name));

    public Matrix4x4 GetMatrix(int id) => Values.GetMatrix(id);

    public void SetMatrix(string name, Matrix4x4 value) => Values.SetMatrix(Shader.PropertyToID(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Values.SetMatrix(id, value);

    public Texture? GetTexture(string name) => Values.GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => Values.GetTexture(id);

    public void SetTexture(string name, Texture? value) => Values.SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value) => Values.SetTexture(id, value);

    /// <summary>Turns a keyword on: the shader is compiled with it defined.</summary>
    public void EnableKeyword(string keyword)
    {
        // Add returns false for a keyword already on, so repeating the call leaves the version
        // alone.
        if (_keywords.Add(keyword)) KeywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) KeywordVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Counts keyword changes, so a backend picks the compiled variant again only after one.</summary>
    public int KeywordVersion { get; private set; }

    public void CopyPropertiesFrom(Material source)
    {
        Values.CopyFrom(source.Values);
        _keywords.Clear();
        _keywords.UnionWith(source._keywords);
        // Moves even when both keyword sets were equal, since the old set is replaced without
        // comparing.
        KeywordVersion++;
    }

    internal override void DestroyNow() => MarkDestroyed();
}
