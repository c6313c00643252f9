namespace Engine;

/// <summary>
/// Told by the render step about the camera on its object, while the component is enabled: before the
/// camera culls, just before it renders and just after.
/// </summary>
public interface ICameraNotices
{
    void OnPreCull() { }

    void OnPreRender() { }

    void OnPostRender() { }
}

/// <summary>
/// A post-processing step on a camera's object. After the camera has drawn, each enabled step receives the
/// image so far as source and writes the destination; steps run in component order, the last one writing the
/// camera's target (null: the screen).
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
