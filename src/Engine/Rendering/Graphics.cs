namespace Engine;

/// <summary>Drawing calls outside the scene: blits through materials, and the device's culling state.</summary>
public static class Graphics
{
    /// <summary>The run's backend: the window's when one is attached, else the headless recorder.</summary>
    public static IRenderBackend Backend => World.Renderer ?? Rendering.State.Headless;

    /// <summary>The headless backend of this run, with what it recorded.</summary>
    public static HeadlessBackend Headless => Rendering.State.Headless;

    /// <summary>The longest side, in pixels, of a texture or render texture the device makes; larger ones are refused when made.</summary>
    public static int MaxTextureSize => Backend.MaxTextureSize;

    /// <summary>True while back faces are drawn instead of front faces (a mirrored projection needs it).</summary>
    public static bool InvertCulling { get => Rendering.State.InvertCulling; set => Rendering.State.InvertCulling = value; }

    /// <summary>Copies source into destination (the screen when null).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Draws source into destination (the screen when null) through the material, "_MainTex" being the source:
    /// one pass, or every pass in order when pass is -1. Throws <see cref="ArgumentOutOfRangeException"/> for a pass the shader lacks.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (material?.Shader is { } shader && pass >= shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), $"The shader '{shader.Name}' has {shader.PassCount} pass(es); there is no pass {pass}.");
        var backend = Backend;
        if (material?.Shader is null || pass >= 0)
        {
            backend.Blit(source, destination, material, pass);
            return;
        }
        for (int p = 0; p < material.PassCount; p++) backend.Blit(source, destination, material, p);
    }
}
