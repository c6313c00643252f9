using System.Numerics;
using Engine;

/// <summary>
/// A cheap glow for mobile devices: a bright pass, two blurs and a composite at a quarter of the image's size,
/// through the shader "Custom/MobileBloom" (passes: 0 bright pass, 1 horizontal blur, 2 vertical blur,
/// 3 composite of "_Bloom" over the source).
/// </summary>
public class MoblieBloom : Behaviour, IImageEffect
{
    public const string ShaderName = "Custom/MobileBloom";

    private static readonly int ColorMixId = Shader.PropertyToID("_ColorMix");
    private static readonly int ParameterId = Shader.PropertyToID("_Parameter");
    private static readonly int BloomId = Shader.PropertyToID("_Bloom");

    public Shader? BloomShader;
    public Color colorMix = new(1, 1, 1, 1);
    public float threshold = 0.25f;
    public float intensity = 0.75f;
    public float BlurSize = 1f;

    /// <summary>Made from the shader at start; destroyed when the effect is disabled.</summary>
    [Scripting.ScriptHidden] public Material? BloomMaterial;

    [Scripting.ScriptHidden] public RenderTextureFormat rtFormat = RenderTextureFormat.Default;

    protected override void Start()
    {
        BloomShader ??= Shader.Find(ShaderName);
        if (!Graphics.Backend.SupportsShaders || !BloomShader.IsSupported)
        {
            HostLog.Warning($"{this} is disabled: this device cannot run the shader '{BloomShader.Name}'.");
            Enabled = false;
            return;
        }
        rtFormat = RenderTexture.SupportsFormat(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.Default;
        BloomMaterial ??= new Material(BloomShader) { Name = "MobileBloom (effect)" };
    }

    protected override void OnEnable()
    {
        // Enabled again after a disable destroyed it: make it anew.
        if (BloomShader is not null && BloomMaterial is null && BloomShader.IsSupported) BloomMaterial = new Material(BloomShader) { Name = "MobileBloom (effect)" };
    }

    protected override void OnDisable()
    {
        if (BloomMaterial is null) return;
        EngineObject.DestroyImmediate(BloomMaterial);
        BloomMaterial = null;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (threshold == 0 || intensity == 0 || BloomMaterial is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var material = BloomMaterial;
        material.SetColor(ColorMixId, colorMix);
        material.SetVector(ParameterId, new Vector4(BlurSize * 1.5f, 0, intensity, 0.8f - threshold));

        // At least one texel: an image under 4 pixels still blooms.
        int w = Math.Max(source.Width / 4, 1), h = Math.Max(source.Height / 4, 1);
        var a = RenderTexture.GetTemporary(w, h, 0, rtFormat, FilterMode.Bilinear);
        Graphics.Blit(source, a, material, 0);
        var b = RenderTexture.GetTemporary(w, h, 0, rtFormat, FilterMode.Bilinear);
        Graphics.Blit(a, b, material, 1);
        RenderTexture.ReleaseTemporary(a);
        var c = RenderTexture.GetTemporary(w, h, 0, rtFormat, FilterMode.Bilinear);
        Graphics.Blit(b, c, material, 2);
        material.SetTexture(BloomId, c);
        Graphics.Blit(source, destination, material, 3);
        RenderTexture.ReleaseTemporary(c);
        RenderTexture.ReleaseTemporary(b);
    }
}
