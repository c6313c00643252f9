namespace Engine;

/// <summary>
/// What draws a frame: the desktop backend on the GPU, or the headless backend that records what would be
/// drawn. The engine's render step calls it in this order each frame: BeginFrame, then for each camera in
/// depth order DrawCamera and the blits of its post-processing, then DrawCanvases and EndFrame.
/// </summary>
public interface IRenderBackend
{
    bool SupportsShaders { get; }

    bool SupportsFormat(RenderTextureFormat format);

    void BeginFrame();

    /// <summary>Clears as the camera says and draws the renderers (already culled and sorted) into target, or the screen when null.</summary>
    void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Renderer> renderers, IReadOnlyList<Projector> projectors);

    /// <summary>Draws source over the whole of destination (the screen when null) through a pass of material; without a material, copies.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass);

    void DrawCanvases();

    void EndFrame();

    /// <summary>Frees the GPU side of a render texture, if it has one.</summary>
    void Release(RenderTexture texture);
}
