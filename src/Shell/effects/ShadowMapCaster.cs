using System.Numerics;
using Engine;

/// <summary>
/// Renders a depth map from this object's light-like camera, before every other camera, and publishes it with the
/// matrix that maps world positions into it: the global shader values "_ShadowMatrix", "_ShadowTex" and
/// "_ShadowBias", which receiving shaders sample.
/// </summary>
public class ShadowMapCaster : Behaviour, ICameraNotices
{
    public const int MinimumSize = 16;

    /// <summary>Maps −1..1 to 0..1 on every axis (row vectors: the translation is the last row).</summary>
    private static readonly Matrix4x4 ClipToTexture = new(
        0.5f, 0, 0, 0,
        0, 0.5f, 0, 0,
        0, 0, 0.5f, 0,
        0.5f, 0.5f, 0.5f, 1);

    /// <summary>Edge of the square depth map in texels; at least <see cref="MinimumSize"/> is made.</summary>
    public int targetSize = 512;
    public float shadowBias = 0.005f;
    [Scripting.ScriptHidden] public Camera? cam;
    [Scripting.ScriptHidden] public RenderTexture? depthTarget;

    protected override void OnEnable() => OnValidate();

    /// <summary>Sets the camera up and makes the depth map when there is none of the size asked for; called when enabled and after a setting changes.</summary>
    public void OnValidate()
    {
        if (cam is null)
        {
            cam = GetComponent<Camera>();
            if (cam is null) return;
            cam.Depth = -1000;
        }
        int edge = Math.Max(targetSize, MinimumSize);
        if (depthTarget is not null && depthTarget.Width == edge) return;
        if (depthTarget is not null) EngineObject.DestroyImmediate(depthTarget);
        depthTarget = new RenderTexture(edge, edge, 16, RenderTextureFormat.Depth)
        {
            Name = "Shadow map",
            Linear = true,
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
            UseMipMap = false,
        };
        cam.TargetTexture = depthTarget;
    }

    /// <summary>Takes a change of <see cref="targetSize"/> made since the last frame.</summary>
    public void OnPreCull()
    {
        if (depthTarget is null || depthTarget.Width != Math.Max(targetSize, MinimumSize)) OnValidate();
    }

    public void OnPostRender()
    {
        if (cam is null || depthTarget is null) return;
        Shader.SetGlobalMatrix("_ShadowMatrix", ShadowMatrix(cam.WorldToCameraMatrix, cam.ProjectionMatrix));
        Shader.SetGlobalTexture("_ShadowTex", depthTarget);
        Shader.SetGlobalFloat("_ShadowBias", shadowBias);
    }

    /// <summary>World to depth-map space: B × P × V of column vectors, which with row vectors reads V × P × B.</summary>
    internal static Matrix4x4 ShadowMatrix(Matrix4x4 worldToCamera, Matrix4x4 projection) => worldToCamera * projection * ClipToTexture;

    protected override void OnDestroy()
    {
        if (depthTarget is not null) EngineObject.DestroyImmediate(depthTarget);
        depthTarget = null;
    }
}
