namespace Engine;

/// <summary>
/// What draws a frame: the desktop backend on the GPU, or the headless backend that records what would be
/// drawn. The engine's render step calls it in this order each frame: BeginFrame, then for each camera in
/// depth order DrawCamera, DrawCanvases of the canvases it draws (when there are any) and the blits of its
/// post-processing, then DrawCanvases of the overlay canvases and EndFrame.
/// </summary>
public interface IRenderBackend
{
    bool SupportsShaders { get; }

    bool SupportsFormat(RenderTextureFormat format);

    /// <summary>The longest side, in pixels, of a texture or render texture the device makes.</summary>
    int MaxTextureSize => HeadlessBackend.DefaultMaxTextureSize;

    void BeginFrame();

    /// <summary>Clears as the camera says and draws the renderers (already culled and sorted) into target, or the screen when null.</summary>
    void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Renderer> renderers, IReadOnlyList<Projector> projectors);

    /// <summary>Draws source over the whole of destination (the screen when null) through a pass of material; without a material, copies.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Draws the canvases of a camera into its picture (target, or the screen when null); with no camera, the overlay canvases over the screen.</summary>
    void DrawCanvases(Camera? camera, RenderTexture? target);

    void EndFrame();

    /// <summary>Frees the GPU side of a render texture, if it has one.</summary>
    void Release(RenderTexture texture);
}
