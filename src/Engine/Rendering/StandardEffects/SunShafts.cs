using System.Numerics;

namespace Engine;

/// <summary>
/// Sun shafts: what is brighter than <see cref="Threshold"/> near the sun streams out from it in rays, added over
/// the picture. The bright parts are taken into a quarter-size image, blurred radially towards the sun
/// <see cref="BlurIterations"/> times, and screened over the picture tinted by <see cref="SunColor"/>.
/// </summary>
public sealed class SunShafts : StandardEffect
{
    private const int MaskPass = 0, RadialBlurPass = 1, CompositePass = 2;

    private static readonly int SunPositionId = Shader.PropertyToID("_SunPosition");
    private static readonly int SunColorId = Shader.PropertyToID("_SunColor");
    private static readonly int BlurStepId = Shader.PropertyToID("_BlurStep");
    private static readonly int ThresholdId = Shader.PropertyToID("_Threshold");
    private static readonly int IntensityId = Shader.PropertyToID("_Intensity");
    private static readonly int ShaftsId = Shader.PropertyToID("_ShaftsTex");

    /// <summary>The sun; when set, its place on the camera's picture is used instead of <see cref="SunScreenPosition"/>.</summary>
    public Transform? Sun { get; set; }

    /// <summary>Where the sun is on the picture, as fractions of it ((0.5, 0.5) is the middle).</summary>
    public Vector2 SunScreenPosition { get; set; } = new(0.5f, 0.5f);

    public Color SunColor { get; set; } = new(1f, 0.92f, 0.7f, 1f);

    /// <summary>Brightness (of the brightest channel) below which nothing casts shafts.</summary>
    public float Threshold { get; set; } = 0.7f;

    /// <summary>How far from the sun the shafts start, as a fraction of the picture.</summary>
    public float MaxRadius { get; set; } = 0.75f;

    public float Intensity { get; set; } = 1.2f;

    /// <summary>Each blur tap's step towards the sun, as a share of the way there.</summary>
    public float BlurRadius { get; set; } = 0.05f;

    public int BlurIterations { get; set; } = 2;

    protected override string ShaderName => "StandardEffects/SunShafts";

    protected override void Render(RenderTexture source, RenderTexture? destination, Material material)
    {
        var sun = SunScreenPosition;
        if (Sun is { IsDestroyed: false } s && GetComponent<Camera>() is { } camera)
        {
            var v = camera.WorldToViewportPoint(s.Position);
            sun = new Vector2(v.X, v.Y);
        }
        material.SetVector(SunPositionId, new Vector4(sun, MaxRadius, 0));
        material.SetColor(SunColorId, SunColor);
        material.SetFloat(ThresholdId, Threshold);
        material.SetFloat(IntensityId, Intensity);

        int w = Math.Max(1, source.Width / 4), h = Math.Max(1, source.Height / 4);
        var shafts = RenderTexture.GetTemporary(w, h);
        Graphics.Blit(source, shafts, material, MaskPass);
        // Each round blurs further: its step grows with the round, so that the rays lengthen.
        for (int i = 0; i < Math.Max(1, BlurIterations); i++)
        {
            material.SetVector(BlurStepId, new Vector4(BlurRadius * (i + 1), 0, 0, 0));
            var blurred = RenderTexture.GetTemporary(w, h);
            Graphics.Blit(shafts, blurred, material, RadialBlurPass);
            RenderTexture.ReleaseTemporary(shafts);
            shafts = blurred;
        }
        material.SetTexture(ShaftsId, shafts);
        Graphics.Blit(source, destination, material, CompositePass);
        RenderTexture.ReleaseTemporary(shafts);
    }
}
