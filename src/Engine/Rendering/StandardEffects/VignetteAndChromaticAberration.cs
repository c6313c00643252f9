using System.Numerics;

namespace Engine;

/// <summary>
/// Darkens the picture towards its corners and splits red from blue along the line from the centre, more the further
/// out, as a lens does.
/// </summary>
public sealed class VignetteAndChromaticAberration : StandardEffect
{
    private static readonly int IntensityId = Shader.PropertyToID("_Intensity");
    private static readonly int AberrationId = Shader.PropertyToID("_ChromaticAberration");
    private static readonly int SmoothnessId = Shader.PropertyToID("_Smoothness");

    /// <summary>How much darker the corners are: 0 not at all, 1 black.</summary>
    public float Intensity { get; set; } = 0.375f;

    /// <summary>Red and blue apart at the corners, in pixels.</summary>
    public float ChromaticAberration { get; set; } = 2f;

    /// <summary>Where the darkening starts, as a share of the distance from the centre to a corner.</summary>
    public float DarkeningStart { get; set; } = 0.35f;

    protected override string ShaderName => "StandardEffects/Vignette";

    protected override void Render(RenderTexture source, RenderTexture? destination, Material material)
    {
        material.SetFloat(IntensityId, Intensity);
        material.SetFloat(AberrationId, ChromaticAberration);
        material.SetVector(SmoothnessId, new Vector4(DarkeningStart, 0, 0, 0));
        Graphics.Blit(source, destination, material, 0);
    }
}
