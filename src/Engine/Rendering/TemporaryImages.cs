/*
 * Lends render images out by moving each between a held list and a free list. Get reuses a free
 * image or makes one, and Release puts it back stamped with the frame counter. EndFrame must run
 * once per frame, as only it advances the counter by which free images age.
 */
namespace Engine;

/// <summary>
/// The pool of temporary render images: get by description, release within the frame. Free images not asked
/// for during <see cref="KeepFrames"/> frames are destroyed.
/// </summary>
internal sealed class TemporaryImages
{
    private const int KeepFrames = 15;

    private readonly List<(RenderTexture Texture, int LastUsed)> _free = new();
    private readonly List<RenderTexture> _held = new();
    private int _frame;

    public int HeldCount => _held.Count;

    public RenderTexture Get(RenderTextureDescriptor description)
    {
        RenderTexture? texture = null;
        for (int i = 0; i < _free.Count; i++)
        {
            // Only an equal descriptor matches; a reused image is not cleared here, so callers
            // should draw over all of it.
            if (_free[i].Texture.Descriptor != description) continue;
            texture = _free[i].Texture;
            _free.RemoveAt(i);
            break;
        }
        texture ??= new RenderTexture(description) { Name = $"Temporary {description}", IsTemporary = true };
        _held.Add(texture);
        if (Rendering.Recording) Rendering.Record(new TemporaryTaken(texture));
        return texture;
    }

    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // Removal doubles as the ownership check, so releasing an image that EndFrame already took
        // back throws too.
        if (!_held.Remove(texture))
            throw new InvalidOperationException(texture.IsTemporary
                ? $"The temporary image '{texture.Name}' was released twice; release each image taken once."
                : $"The render texture '{texture.Name}' is not a temporary image; only images from GetTemporary go back to the pool.");
        _free.Add((texture, _frame));
        if (Rendering.Recording) Rendering.Record(new TemporaryReleased(texture));
    }

    /// <summary>Ends a frame: images still held are reported and taken back; long-unused free images are destroyed.</summary>
    public int EndFrame()
    {
        int leaked = _held.Count;
        if (leaked > 0)
        {
            HostLog.Error($"{leaked} temporary image(s) were not released by the end of the frame (first: '{_held[0].Name}'); every GetTemporary needs a ReleaseTemporary in the same frame. They were taken back.");
            // Stamped before the counter advances, so these age like images released this frame.
            foreach (var texture in _held) _free.Add((texture, _frame));
            _held.Clear();
        }
        _frame++;
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            // An image released in frame 10 survives the end of frame 24 (25 - 10 = 15) and is
            // destroyed at the end of frame 25 (16).
            if (_frame - _free[i].LastUsed <= KeepFrames) continue;
            EngineObject.DestroyImmediate(_free[i].Texture);
            _free.RemoveAt(i);
        }
        return leaked;
    }
}
