using System.Numerics;
using Engine;

/// <summary>How <see cref="AdvBloomEffect"/> lays its glow over the image; each value's name is its shader keyword.</summary>
public enum BloomType
{
    _BLOOM_TYPE_ADDITIVE = 0,
    _BLOOM_TYPE_SCREEN = 1,
    _BLOOM_TYPE_DEBUG = 2,
}

/// <summary>
/// A glow of adjustable spread: a bright pass at the image's size / <see cref="divisor"/>, then
/// <see cref="iteration"/> rounds of horizontal and vertical blur, each wider than the last, and a composite by
/// <see cref="bloomType"/>. Material passes: 0 bright pass, 1 horizontal blur, 2 vertical blur, 3 composite.
/// </summary>
public class AdvBloomEffect : ImageEffectBase
{
    public const string BloomColorKeyword = "_BLOOM_COLOR";

    /// <summary>Each bloom type's shader keyword.</summary>
    public static readonly IReadOnlyDictionary<BloomType, string> BloomTypes =
        Enum.GetValues<BloomType>().ToDictionary(t => t, t => t.ToString());

    public BloomType bloomType = BloomType._BLOOM_TYPE_ADDITIVE;
    public bool coloredBloom;
    public Color bloomColor = Color.White;
    public float threshold = 1f;
    public float intensity = 1f;
    public float size = 1f;
    public int divisor = 3;
    public int iteration = 5;

    private int _bloomColorId, _parameterId, _bloomTexId;

    protected override void Start()
    {
        base.Start();
        _bloomColorId = Shader.PropertyToID("_BloomColor");
        _parameterId = Shader.PropertyToID("_Parameter");
        _bloomTexId = Shader.PropertyToID("_BloomTex");
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var keyword = BloomTypes[bloomType];
        material.EnableKeyword(keyword);
        if (coloredBloom)
        {
            material.EnableKeyword(BloomColorKeyword);
            material.SetColor(_bloomColorId, bloomColor);
        }
        else
        {
            material.DisableKeyword(BloomColorKeyword);
        }

        int d = Math.Max(divisor, 1);
        var description = new RenderTextureDescriptor(Math.Max(source.Width / d, 1), Math.Max(source.Height / d, 1), source.Format, source.DepthBits);
        var a = RenderTexture.GetTemporary(description);
        var b = RenderTexture.GetTemporary(description);
        material.SetVector(_parameterId, new Vector4(threshold, intensity, size, 0));
        Graphics.Blit(source, a, material, 0);
        for (int i = 1; i <= iteration; i++)
        {
            Graphics.Blit(a, b, material, 1);
            Graphics.Blit(b, a, material, 2);
            material.SetVector(_parameterId, new Vector4(threshold, intensity, size + i, 0));
        }
        material.SetTexture(_bloomTexId, a);
        Graphics.Blit(source, destination, material, 3);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
        material.DisableKeyword(keyword);
    }
}
