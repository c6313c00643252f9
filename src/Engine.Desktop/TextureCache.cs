using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of the engine's textures: uploaded when first drawn, again after a change, released once
/// destroyed. Rows go up bottom first, as OpenGL and render textures have them, so that texture coordinate
/// (0, 0) is an image's bottom-left corner whatever its kind.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture2D, (Raylib_cs.Texture2D Gpu, int Version)> _uploaded = new();
    private readonly List<Texture2D> _released = new();
    private byte[] _flipped = [];

    public Raylib_cs.Texture2D Get(Texture2D texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            fixed (byte* pixels = BottomUp(texture)) Raylib.UpdateTexture(entry.Gpu, pixels);
            _uploaded[texture] = (entry.Gpu, texture.Version);
            return entry.Gpu;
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
        _uploaded[texture] = (gpu, texture.Version);
        return gpu;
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
            Raylib.UnloadTexture(_uploaded[texture].Gpu);
            _uploaded.Remove(texture);
        }
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
