using System.Numerics;
using Engine;

/// <summary>Mirrors its camera's picture left to right: a projection scaled by −1 on x, with back-face culling inverted while it renders.</summary>
public class MirrorCamera : Behaviour, ICameraNotices
{
    [Scripting.ScriptHidden] public Camera? camera;

    protected override void Awake() => camera = GetComponent<Camera>();

    public void OnPreCull()
    {
        if (camera is null) return;
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        // Row vectors: the scale applies to camera space first, then the projection.
        camera.ProjectionMatrix = Matrix4x4.CreateScale(-1, 1, 1) * camera.ProjectionMatrix;
    }

    public void OnPreRender() => Graphics.InvertCulling = true;

    public void OnPostRender() => Graphics.InvertCulling = false;

    // Switched off, the camera goes back to its own matrices, or the last flip would stay.
    protected override void OnDisable()
    {
        camera?.ResetWorldToCameraMatrix();
        camera?.ResetProjectionMatrix();
    }
}
