using System.Numerics;

namespace Engine;

/// <summary>
/// Tone mapping and colour grading: the picture times <see cref="Exposure"/> through the ACES filmic curve, then
/// <see cref="Contrast"/> about mid grey, <see cref="Saturation"/> and a multiplying <see cref="Tint"/>.
/// </summary>
public sealed class TonemappingColorGrading : StandardEffect
{
    private static readonly int ExposureId = Shader.PropertyToID("_Exposure");
    private static readonly int GradingId = Shader.PropertyToID("_Grading");
    private static readonly int TintId = Shader.PropertyToID("_Tint");

    public float Exposure { get; set; } = 1f;

    /// <summary>1 leaves the contrast; below 1 flattens towards mid grey, above 1 steepens.</summary>
    public float Contrast { get; set; } = 1f;

    /// <summary>1 leaves the colours; 0 is grey.</summary>
    public float Saturation { get; set; } = 1f;

    public Color Tint { get; set; } = new(1, 1, 1, 1);

    protected override string ShaderName => "StandardEffects/Tonemapping";

    protected override void Render(RenderTexture source, RenderTexture? destination, Material material)
    {
        material.SetFloat(ExposureId, Exposure);
        material.SetVector(GradingId, new Vector4(Contrast, Saturation, 0, 0));
        material.SetColor(TintId, Tint);
        Graphics.Blit(source, destination, material, 0);
    }
}
