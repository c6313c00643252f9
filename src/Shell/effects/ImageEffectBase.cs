using Engine;

/// <summary>
/// A camera's image effect drawn through <see cref="material"/>. At start it disables itself unless the material
/// exists and the device runs its shader; its default step draws the source into the destination with every pass
/// of the material.
/// </summary>
public abstract class ImageEffectBase : Behaviour, IImageEffect
{
    public Material? material;

    protected override void Start()
    {
        if (!Graphics.Backend.SupportsShaders || material?.Shader is not { IsSupported: true })
        {
            HostLog.Warning($"{this} is disabled: it needs a material whose shader this device can run.");
            Enabled = false;
        }
    }

    public virtual void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, material);
}
