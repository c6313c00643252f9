using System.Numerics;

namespace Engine;

/// <summary>What kind of value a shader property holds.</summary>
public enum ShaderValueKind
{
    Float,
    Vector,
    Color,
    Matrix,
    Texture,
}

/// <summary>One shader property's value.</summary>
public readonly record struct ShaderValue(ShaderValueKind Kind, Vector4 Vector, Matrix4x4 Matrix, Texture? Texture)
{
    public float Float => Vector.X;

    public Color Color => new(Vector.X, Vector.Y, Vector.Z, Vector.W);

    public override string ToString() => Kind switch
    {
        ShaderValueKind.Float => Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ShaderValueKind.Matrix => Matrix.ToString(),
        ShaderValueKind.Texture => Texture?.Name ?? "none",
        _ => Vector.ToString(),
    };
}

/// <summary>
/// Shader property values by identifier (see <see cref="Shader.PropertyToID"/>). An unset property reads as
/// 0, the zero vector, transparent black, the identity matrix or no texture. Values set are kept in the order
/// first set, so a backend applies them without allocating.
/// </summary>
public sealed class ShaderValues
{
    private readonly Dictionary<int, int> _index = new();
    private readonly List<int> _ids = new();
    private readonly List<ShaderValue> _values = new();

    public int Count => _ids.Count;

    /// <summary>Counts changes, so a backend can tell whether values need uploading again.</summary>
    public int Version { get; private set; }

    public int IdAt(int i) => _ids[i];

    public ShaderValue ValueAt(int i) => _values[i];

    public bool Has(int id) => _index.ContainsKey(id);

    public bool TryGet(int id, out ShaderValue value)
    {
        if (_index.TryGetValue(id, out int i))
        {
            value = _values[i];
            return true;
        }
        value = default;
        return false;
    }

    public void SetFloat(int id, float value) => Set(id, new ShaderValue(ShaderValueKind.Float, new Vector4(value, 0, 0, 0), Matrix4x4.Identity, null));

    public void SetVector(int id, Vector4 value) => Set(id, new ShaderValue(ShaderValueKind.Vector, value, Matrix4x4.Identity, null));

    public void SetColor(int id, Color value) => Set(id, new ShaderValue(ShaderValueKind.Color, new Vector4(value.R, value.G, value.B, value.A), Matrix4x4.Identity, null));

    public void SetMatrix(int id, Matrix4x4 value) => Set(id, new ShaderValue(ShaderValueKind.Matrix, default, value, null));

    public void SetTexture(int id, Texture? value) => Set(id, new ShaderValue(ShaderValueKind.Texture, default, Matrix4x4.Identity, value));

    public float GetFloat(int id) => TryGet(id, out var v) ? v.Float : 0f;

    public Vector4 GetVector(int id) => TryGet(id, out var v) ? v.Vector : Vector4.Zero;

    public Color GetColor(int id) => TryGet(id, out var v) ? v.Color : default;

    public Matrix4x4 GetMatrix(int id) => TryGet(id, out var v) ? v.Matrix : Matrix4x4.Identity;

    public Texture? GetTexture(int id) => TryGet(id, out var v) ? v.Texture : null;

    /// <summary>Makes these values a copy of the other's.</summary>
    public void CopyFrom(ShaderValues other)
    {
        _index.Clear();
        _ids.Clear();
        _values.Clear();
        for (int i = 0; i < other.Count; i++) Set(other._ids[i], other._values[i]);
    }

    /// <summary>Name and value of each property, for records and messages.</summary>
    public Dictionary<string, ShaderValue> ToDictionary()
    {
        var named = new Dictionary<string, ShaderValue>(_ids.Count);
        for (int i = 0; i < _ids.Count; i++) named[ShaderProperty.NameOf(_ids[i])] = _values[i];
        return named;
    }

    private void Set(int id, ShaderValue value)
    {
        if (_index.TryGetValue(id, out int i)) _values[i] = value;
        else
        {
            _index[id] = _ids.Count;
            _ids.Add(id);
            _values.Add(value);
        }
        Version++;
    }
}
