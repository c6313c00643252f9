namespace Engine;

/// <summary>
/// A material's shader properties by name. Only the float and colour properties that fades drive are held so far;
/// an unset property reads as 0 (black and transparent for a colour).
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();

    public Material(string name = "") => Name = name;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public Color GetColor(string name) => _colors.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => _colors[name] = value;

    internal override void DestroyNow() => MarkDestroyed();
}
