using Engine;

/// <summary>
/// A glow from a reduced copy of the screen: a bright pass at the screen's size / <see cref="DownSample"/>, a blur
/// down to half of that and back, then a composite over the source. Its material's passes: 0 bright pass, 1 blur,
/// 2 composite of "_BloomTex" over the source.
/// </summary>
public class SimpleBloom : PostEffectBase, IImageEffect
{
    public int DownSample = 4;
    public float BloomAmount = 1f;
    public float BlurAmount = 2f;
    public float FadeAmount = 0.2f;
    public Material? material;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        int downSample = Math.Max(DownSample, 1);
        int w = Math.Max(Screen.Width / downSample, 2), h = Math.Max(Screen.Height / downSample, 2);
        BloomChain.Run(source, source, destination, material, w, h, source.Format, BlurAmount, FadeAmount, BloomAmount);
    }
}
