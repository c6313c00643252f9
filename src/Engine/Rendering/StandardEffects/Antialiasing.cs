using System.Numerics;

namespace Engine;

/// <summary>Fast approximate anti-aliasing: pixels on a luminance edge are blended along the edge.</summary>
public sealed class Antialiasing : StandardEffect
{
    private static readonly int EdgeId = Shader.PropertyToID("_Edge");

    /// <summary>Luminance spreads below this are never edges (dark areas stay sharp).</summary>
    public float EdgeThresholdMin { get; set; } = 1f / 32f;

    /// <summary>An edge is a spread of at least this share of the brightest neighbour.</summary>
    public float EdgeThreshold { get; set; } = 1f / 8f;

    /// <summary>How much a bright neighbourhood shortens the blend along the edge.</summary>
    public float DirectionReduce { get; set; } = 1f / 8f;

    protected override string ShaderName => "StandardEffects/Antialiasing";

    protected override void Render(RenderTexture source, RenderTexture? destination, Material material)
    {
        material.SetVector(EdgeId, new Vector4(EdgeThresholdMin, EdgeThreshold, DirectionReduce, 0));
        Graphics.Blit(source, destination, material, 0);
    }
}
