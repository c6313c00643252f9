using Engine;

/// <summary>
/// A glow around what a second camera sees: the child camera "BloomCamera" renders only the
/// <see cref="renderLayer"/> layers into a texture at the screen's size / <see cref="DownSample"/>, just before
/// the main camera; that texture is bright-passed, blurred and composited over the main camera's image
/// (material passes as in <see cref="SimpleBloom"/>).
/// </summary>
public class BloomEffect : PostEffectBase, IImageEffect
{
    public const string BloomCameraName = "BloomCamera";

    public int DownSample = 4;
    public float BloomAmount = 1f;
    public float BlurAmount = 2f;
    public float FadeAmount = 0.2f;
    public Material? material;
    public int renderLayer;

    [Scripting.ScriptHidden] public Camera? mainCamera;
    [Scripting.ScriptHidden] public Camera? bloomCamera;
    [Scripting.ScriptHidden] public RenderTexture? renderTexture;

    protected override void Start() => SetUp();

    protected override void OnEnable()
    {
        // The first enabling comes before Start, which sets up; later ones set up here.
        if (mainCamera is null) return;
        SetUp();
    }

    private void SetUp()
    {
        mainCamera = GetComponent<Camera>();
        if (mainCamera is null) return;
        int downSample = Math.Max(DownSample, 1);
        renderTexture ??= new RenderTexture(Math.Max(Screen.Width / downSample, 2), Math.Max(Screen.Height / downSample, 2)) { Name = "Bloom layers" };
        bloomCamera = ChildCamera.Create(mainCamera, BloomCameraName, renderLayer, renderTexture);
        bloomCamera.Enabled = true;
    }

    protected override void OnDisable()
    {
        ChildCamera.Remove(bloomCamera);
        bloomCamera = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (renderTexture is not null) EngineObject.DestroyImmediate(renderTexture);
        renderTexture = null;
        ChildCamera.Remove(bloomCamera);
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is null || renderTexture is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        BloomChain.Run(renderTexture, source, destination, material, renderTexture.Width, renderTexture.Height,
            renderTexture.Format, BlurAmount, FadeAmount, BloomAmount);
    }
}
