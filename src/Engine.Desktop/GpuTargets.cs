using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU side of render textures: a framebuffer with a colour texture of the texture's format and, when it
/// has depth bits, a depth buffer. A depth-format texture samples as its depth. Made when first drawn into or
/// sampled, freed on release through the window's <see cref="GpuObjects"/>.
/// </summary>
internal sealed unsafe class GpuTargets(GpuObjects gpuObjects) : IDisposable
{
    private readonly Dictionary<RenderTexture, Target> _targets = new();
    private readonly List<RenderTexture> _dead = new();

    /// <summary>The GL names of a target; a depth buffer that is not sampled is a render buffer, whose names are not texture names.</summary>
    internal readonly record struct Target(uint Framebuffer, uint Color, uint Depth, uint Sampled, GpuObject Entry);

    public Target Get(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target)) return target;
        target = Create(texture);
        _targets[texture] = target;
        return target;
    }

    public void Release(RenderTexture texture)
    {
        if (!_targets.Remove(texture, out var target)) return;
        gpuObjects.Free(target.Entry, () =>
        {
            Rlgl.UnloadTexture(target.Color);
            // Unloading the framebuffer frees its depth attachment too, render buffer or texture.
            Rlgl.UnloadFramebuffer(target.Framebuffer);
        });
    }

    /// <summary>Frees the targets of destroyed textures.</summary>
    public void ReleaseDestroyed()
    {
        foreach (var texture in _targets.Keys)
            if (texture.IsDestroyed) _dead.Add(texture);
        foreach (var texture in _dead) Release(texture);
        _dead.Clear();
    }

    private Target Create(RenderTexture texture)
    {
        int w = texture.Width, h = texture.Height;
        var format = texture.Format switch
        {
            RenderTextureFormat.RGB565 => PixelFormat.UncompressedR5G6B5,
            RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        uint color = Rlgl.LoadTexture(null, w, h, format, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depth = 0;
        bool depthTexture = texture.Format == RenderTextureFormat.Depth;
        if (depthTexture || texture.DepthBits > 0)
        {
            depth = Rlgl.LoadTextureDepth(w, h, !depthTexture);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth,
                depthTexture ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(framebuffer))
            HostLog.Error($"The render texture '{texture.Name}' ({texture.Descriptor}) could not be made on this GPU; what is drawn into it is lost.");
        Rlgl.DisableFramebuffer();
        uint sampled = depthTexture ? depth : color;
        Sampling.Apply(sampled, texture);
        var entry = gpuObjects.Add(GpuKind.RenderTexture, texture.Name, color, depthTexture ? depth : 0);
        return new Target(framebuffer, color, depth, sampled, entry);
    }

    public void Dispose()
    {
        foreach (var texture in _targets.Keys.ToList()) Release(texture);
    }
}

/// <summary>Sets a GPU texture's filter and wrap from the engine texture's settings.</summary>
internal static class Sampling
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, Anisotropy = 0x3000;
    private const int Nearest = 0x2600, Linear = 0x2601, Repeat = 0x2901, ClampToEdge = 0x812F;

    public static void Apply(uint id, Texture texture)
    {
        int filter = texture.FilterMode == FilterMode.Point ? Nearest : Linear;
        Rlgl.TextureParameters(id, MinFilter, filter);
        Rlgl.TextureParameters(id, MagFilter, filter);
        int wrap = texture.WrapMode == TextureWrapMode.Clamp ? ClampToEdge : Repeat;
        Rlgl.TextureParameters(id, WrapS, wrap);
        Rlgl.TextureParameters(id, WrapT, wrap);
        // Levels of 1 or less send nothing and leave the GPU texture's anisotropy as it was.
        if (texture.AnisoLevel > 1) Rlgl.TextureParameters(id, Anisotropy, texture.AnisoLevel);
    }
}
