using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of the engine's textures: uploaded when first drawn, again after a change, freed through the window's
/// <see cref="GpuObjects"/> once destroyed. Rows go up bottom first, as OpenGL and render textures have them, so that
/// texture coordinate (0, 0) is an image's bottom-left corner whatever its kind.
/// </summary>
internal sealed unsafe class TextureCache(GpuObjects gpuObjects) : IDisposable
{
    private readonly Dictionary<Texture2D, (Raylib_cs.Texture2D Gpu, int Version, GpuObject Entry)> _uploaded = new();
    private readonly List<Texture2D> _released = new();
    // Destroyed textures already warned about, held weakly: what no picture shows any more goes.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, object?> _warned = new();
    private byte[] _flipped = [];

    /// <summary>
    /// The GL texture a picture draws with: raylib's white texture without a sprite; 0, to draw nothing, when its sprite
    /// or the sprite's texture was destroyed (warned about once, naming the texture and the picture's object).
    /// </summary>
    public uint SpriteTexture(Sprite? sprite, string shownBy)
    {
        if (sprite is null) return Rlgl.GetTextureIdDefault();
        if (EngineObject.IsAlive(sprite) && EngineObject.IsAlive(sprite.Texture)) return Get(sprite.Texture);
        return Destroyed(sprite.Texture, shownBy);
    }

    /// <summary>0 for a destroyed texture that something still draws with, warned about once.</summary>
    public uint Destroyed(Texture texture, string shownBy)
    {
        if (_warned.TryAdd(texture, null))
            HostLog.Warning($"The texture '{texture.Name}' was destroyed while '{shownBy}' still shows it; it shows nothing until it is given a live texture.");
        return 0;
    }

    /// <summary>The GL texture of a live texture, uploaded or brought up to date first.</summary>
    public uint Get(Texture2D texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (!gpuObjects.Usable(entry.Entry)) return 0;
            if (entry.Version == texture.Version) return entry.Gpu.Id;
            // Draws already batched show the old pixels: send them before the texture changes.
            Rlgl.DrawRenderBatchActive();
            fixed (byte* pixels = BottomUp(texture)) Raylib.UpdateTexture(entry.Gpu, pixels);
            _uploaded[texture] = (entry.Gpu, texture.Version, entry.Entry);
            return entry.Gpu.Id;
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* pixels = BottomUp(texture))
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Sampling.Apply(gpu.Id, texture);
        _uploaded[texture] = (gpu, texture.Version, gpuObjects.Add(GpuKind.Texture, texture.Name, gpu.Id));
        return gpu.Id;
    }

    private byte[] BottomUp(Texture2D texture)
    {
        int row = texture.Width * 4, size = row * texture.Height;
        if (_flipped.Length < size) _flipped = new byte[size];
        for (int y = 0; y < texture.Height; y++)
            Buffer.BlockCopy(texture.Pixels, y * row, _flipped, (texture.Height - 1 - y) * row, row);
        return _flipped;
    }

    /// <summary>Frees the GPU copies of destroyed textures.</summary>
    public void ReleaseDestroyed()
    {
        foreach (var texture in _uploaded.Keys)
            if (texture.IsDestroyed) _released.Add(texture);
        foreach (var texture in _released)
        {
            Free(_uploaded[texture]);
            _uploaded.Remove(texture);
        }
        _released.Clear();
    }

    private void Free((Raylib_cs.Texture2D Gpu, int Version, GpuObject Entry) uploaded) =>
        gpuObjects.Free(uploaded.Entry, () => Raylib.UnloadTexture(uploaded.Gpu));

    public void Dispose()
    {
        foreach (var uploaded in _uploaded.Values) Free(uploaded);
        _uploaded.Clear();
    }
}
