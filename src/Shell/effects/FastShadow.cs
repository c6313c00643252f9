using Engine;

namespace FastShadow;

/// <summary>
/// A cheap shadow: this object's camera renders the shadow casters into a texture, and its projector throws that
/// texture, tinted by <see cref="ShadowColor"/>, onto the receiving layers ("_Color" and "_MainTex" of the
/// projector's material). It configures both in its first frame and then disables itself; they keep working.
/// </summary>
public class FastShadow : Behaviour
{
    public float Size = 5f;
    public float Depth = 20f;
    public Texture? shadowTexture;
    public int CameraLayerMask = -1;
    public int ProjectorLayerMask = -1;
    public Color ShadowColor = new(0, 0, 0, 0.5f);
    public Camera? sCamera;
    public Projector? sProjector;
    public RenderTexture? sRenderTexture;
    public Material? sMaterial;
    public bool orthographic = true;

    protected override void Start() => SetPara();

    protected override void Update() => Enabled = false;

    /// <summary>Configures the camera and the projector from the fields.</summary>
    public void SetPara()
    {
        sCamera ??= GetComponent<Camera>();
        if (sCamera is not null)
        {
            sCamera.ClearFlags = CameraClearFlags.SolidColor;
            sCamera.BackgroundColor = new Color(0, 0, 0, 0);
            sCamera.CullingMask = CameraLayerMask;
            sCamera.Orthographic = orthographic;
            sCamera.OrthographicSize = Size;
            sCamera.NearClipPlane = 0.01f;
            sCamera.FarClipPlane = Depth;
            sCamera.Rect = new Rect(0, 0, 1, 1);
            sCamera.Depth = -10;
            // The engine's cameras always render forward, without occlusion culling or high dynamic range.
            sCamera.TargetTexture = sRenderTexture;
        }
        Texture? texture = shadowTexture ?? sRenderTexture;
        if (texture is null) return;
        texture.WrapMode = TextureWrapMode.Clamp;
        texture.FilterMode = FilterMode.Bilinear;
        texture.AnisoLevel = 0;
        sProjector ??= GetComponent<Projector>();
        if (sProjector is null) return;
        sProjector.Orthographic = orthographic;
        sProjector.OrthographicSize = Size;
        sProjector.NearClipPlane = 0.01f;
        sProjector.FarClipPlane = Depth;
        sProjector.AspectRatio = 1;
        sProjector.IgnoreLayers = ~ProjectorLayerMask;
        sMaterial ??= sProjector.Material;
        if (sMaterial is null) return;
        sMaterial.SetColor("_Color", ShadowColor);
        sMaterial.SetTexture("_MainTex", texture);
    }
}
