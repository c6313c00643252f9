using Engine;

/// <summary>
/// A grey-scale screen filter: the image drawn through <see cref="curShader"/> with "_LuminosityAmount" =
/// <see cref="grayScaleAmount"/> (0 leaves the colours, 1 is fully grey). Without a shader the image passes unchanged.
/// </summary>
public class GrayScreen : Behaviour, IImageEffect
{
    public const string DefaultShaderName = "Custom/GrayScreen";

    private static readonly int LuminosityAmountId = Shader.PropertyToID("_LuminosityAmount");

    public Shader? curShader;
    public float grayScaleAmount = 1f;
    private Material? curMaterial;

    /// <summary>The material made from <see cref="curShader"/> on first use.</summary>
    public Material? material
    {
        get
        {
            if (curShader is null) return null;
            if (curMaterial is null || curMaterial.Shader != curShader) curMaterial = new Material(curShader) { Name = "GrayScreen (effect)" };
            return curMaterial;
        }
    }

    protected override void Start()
    {
        if (!Graphics.Backend.SupportsShaders || curShader is { IsSupported: false })
        {
            HostLog.Warning($"{this} is disabled: this device cannot run its shader.");
            Enabled = false;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is not { } m)
        {
            Graphics.Blit(source, destination);
            return;
        }
        m.SetFloat(LuminosityAmountId, grayScaleAmount);
        Graphics.Blit(source, destination, m);
    }

    protected override void OnDisable()
    {
        if (curMaterial is null) return;
        EngineObject.DestroyImmediate(curMaterial);
        curMaterial = null;
    }
}
