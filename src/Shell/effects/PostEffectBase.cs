using Engine;

/// <summary>
/// A camera's post effect with a shader of its own: <see cref="ShaderMaterial"/> makes a material from
/// <see cref="shader"/> on first use and keeps it.
/// </summary>
public abstract class PostEffectBase : Behaviour
{
    public Shader? shader;
    protected Material? _material;

    /// <summary>The material made from <see cref="shader"/> (null without a shader, or when the device cannot run it).</summary>
    protected Material? ShaderMaterial
    {
        get
        {
            if (shader is null || !shader.IsSupported) return null;
            if (_material is null || _material.Shader != shader) _material = new Material(shader) { Name = shader.Name + " (effect)" };
            return _material;
        }
    }

    protected override void OnDestroy()
    {
        if (_material is not null) EngineObject.DestroyImmediate(_material);
    }
}
