using Engine;

/// <summary>
/// An after-image screen filter: each frame is drawn through the material with the previous frame's image as
/// "_GhostTex", so that what moves leaves a fading trace.
/// </summary>
public class CRTEffect : ImageEffectBase
{
    private static readonly int GhostTexId = Shader.PropertyToID("_GhostTex");

    /// <summary>Kept for the scripts; the effect does not use it.</summary>
    public float ghostDelayTimeSec = 1f;

    [Scripting.ScriptHidden] public float ghostDelayTimeSecCounter;

    /// <summary>A copy of the previous frame's image.</summary>
    [Scripting.ScriptHidden] public RenderTexture? ghostTex;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (ghostTex is not null) material?.SetTexture(GhostTexId, ghostTex);
        base.OnRenderImage(source, destination);
        // The copy outlives the frame, so it is a texture of its own rather than a temporary image (those go back
        // to the pool at the end of each frame); it is made again only when the image's description changes.
        if (ghostTex is not null && ghostTex.Descriptor != source.Descriptor)
        {
            EngineObject.DestroyImmediate(ghostTex);
            ghostTex = null;
        }
        ghostTex ??= new RenderTexture(source.Descriptor) { Name = "CRT ghost" };
        Graphics.Blit(source, ghostTex);
    }

    protected override void OnDestroy()
    {
        if (ghostTex is not null) EngineObject.DestroyImmediate(ghostTex);
        ghostTex = null;
    }
}
