using Engine;

/// <summary>The chain <see cref="SimpleBloom"/> and <see cref="BloomEffect"/> share: bright pass, blur down and up, composite.</summary>
internal static class BloomChain
{
    private static readonly int BloomAmountId = Shader.PropertyToID("_BloomAmount");
    private static readonly int BlurAmountId = Shader.PropertyToID("_BlurAmount");
    private static readonly int FadeAmountId = Shader.PropertyToID("_FadeAmount");
    private static readonly int BloomTexId = Shader.PropertyToID("_BloomTex");

    /// <summary>Bright-passes glowSource into w × h, blurs it to half that and back, and composites it over source into destination.</summary>
    public static void Run(RenderTexture glowSource, RenderTexture source, RenderTexture? destination, Material material, int w, int h,
        RenderTextureFormat format, float blurAmount, float fadeAmount, float bloomAmount)
    {
        material.SetFloat(BlurAmountId, blurAmount * 0.5f);
        material.SetFloat(FadeAmountId, fadeAmount);
        var a = RenderTexture.GetTemporary(w, h, 0, format);
        Graphics.Blit(glowSource, a, material, 0);
        var b = RenderTexture.GetTemporary(w / 2, h / 2, 0, format);
        Graphics.Blit(a, b, material, 1);
        RenderTexture.ReleaseTemporary(a);
        var c = RenderTexture.GetTemporary(w, h, 0, format);
        Graphics.Blit(b, c, material, 1);
        RenderTexture.ReleaseTemporary(b);
        material.SetFloat(BloomAmountId, bloomAmount);
        material.SetTexture(BloomTexId, c);
        Graphics.Blit(source, destination, material, 2);
        RenderTexture.ReleaseTemporary(c);
    }
}
