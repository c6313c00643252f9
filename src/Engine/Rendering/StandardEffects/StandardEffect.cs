namespace Engine;

/// <summary>
/// A camera screen effect drawn through one of the engine's shaders, made on first use. Where the device cannot run
/// the shader, the image is copied as it is.
/// </summary>
public abstract class StandardEffect : Behaviour, IImageEffect
{
    private Material? _material;

    /// <summary>The shader's name, "StandardEffects/...".</summary>
    protected abstract string ShaderName { get; }

    /// <summary>The effect's material, with the effect's values as of its last image.</summary>
    public Material Material => _material ??= new Material(Shader.Find(ShaderName)) { Name = GetType().Name };

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!Material.Shader!.IsSupported)
        {
            Graphics.Blit(source, destination);
            return;
        }
        Render(source, destination, Material);
    }

    protected abstract void Render(RenderTexture source, RenderTexture? destination, Material material);

    protected internal override void OnDestroy()
    {
        if (_material is not null) DestroyImmediate(_material);
        _material = null;
    }
}
