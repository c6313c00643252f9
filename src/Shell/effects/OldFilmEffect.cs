using System.Numerics;
using Engine;

/// <summary>
/// An old-film screen filter through <see cref="oldFilmShader"/> ("Custom/OldFilm" when not set): sepia toning by
/// <see cref="oldFilmEffectAmount"/>, a darkened border (<see cref="vignetteTexture"/>, or a round one without it)
/// by <see cref="vignetteAmount"/>, scratches and dust scrolling at their speeds, and a flicker of brightness drawn
/// each frame between <see cref="randomValueMin"/> and <see cref="randomValueMax"/>.
/// </summary>
public class OldFilmEffect : Behaviour, IImageEffect
{
    public const string DefaultShaderName = "Custom/OldFilm";

    private static readonly int AmountId = Shader.PropertyToID("_OldFilmEffectAmount");
    private static readonly int SepiaId = Shader.PropertyToID("_SepiaColor");
    private static readonly int VignetteTexId = Shader.PropertyToID("_VignetteTex");
    private static readonly int VignetteAmountId = Shader.PropertyToID("_VignetteAmount");
    private static readonly int ScratchesTexId = Shader.PropertyToID("_ScratchesTex");
    private static readonly int DustTexId = Shader.PropertyToID("_DustTex");
    private static readonly int LayersId = Shader.PropertyToID("_Layers");
    private static readonly int ScratchesOffsetId = Shader.PropertyToID("_ScratchesOffset");
    private static readonly int DustOffsetId = Shader.PropertyToID("_DustOffset");
    private static readonly int RandomValueId = Shader.PropertyToID("_RandomValue");

    public Shader? oldFilmShader;
    public float oldFilmEffectAmount = 1f;
    public Color sepiaColor = new(0.44f, 0.26f, 0.08f, 1f);
    public Texture? vignetteTexture;
    public float vignetteAmount = 1f;
    public Texture? scratchesTexture;
    public float scratchesXSpeed = 10f;
    public float scratchesYSpeed = 10f;
    public Texture? dustTexture;
    public float dustXSpeed = 10f;
    public float dustYSpeed = 10f;
    public float randomValueMin = 0.9f;
    public float randomValueMax = 1f;

    private Material? _material;
    private readonly Random _flicker = new();

    protected override void Start()
    {
        oldFilmShader ??= Shader.Find(DefaultShaderName);
        if (!Graphics.Backend.SupportsShaders || !oldFilmShader.IsSupported)
        {
            HostLog.Warning($"{this} is disabled: this device cannot run the shader '{oldFilmShader.Name}'.");
            Enabled = false;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (oldFilmShader is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        if (_material is null || _material.Shader != oldFilmShader) _material = new Material(oldFilmShader) { Name = "OldFilm (effect)" };
        var m = _material;
        float t = (float)Time.TimeSinceStart;
        float random = randomValueMin + (float)_flicker.NextDouble() * (randomValueMax - randomValueMin);
        m.SetFloat(AmountId, oldFilmEffectAmount);
        m.SetColor(SepiaId, sepiaColor);
        m.SetFloat(VignetteAmountId, vignetteAmount);
        m.SetTexture(VignetteTexId, vignetteTexture);
        m.SetTexture(ScratchesTexId, scratchesTexture);
        m.SetTexture(DustTexId, dustTexture);
        // Which of the three textures are set: a missing one leaves its layer out.
        m.SetVector(LayersId, new Vector4(vignetteTexture is null ? 0 : 1, scratchesTexture is null ? 0 : 1, dustTexture is null ? 0 : 1, 0));
        // Scratches sway sideways and run down the film; dust sways on both axes. Speeds are in hundredths of the image per second.
        float sway = MathF.Sin(t);
        m.SetVector(ScratchesOffsetId, new Vector4(scratchesXSpeed * 0.01f * sway % 1, scratchesYSpeed * 0.01f * t % 1, 0, 0));
        m.SetVector(DustOffsetId, new Vector4(dustXSpeed * 0.01f * sway % 1, dustYSpeed * 0.01f * MathF.Cos(t) % 1, 0, 0));
        m.SetFloat(RandomValueId, random);
        Graphics.Blit(source, destination, m);
    }

    protected override void OnDisable()
    {
        if (_material is null) return;
        EngineObject.DestroyImmediate(_material);
        _material = null;
    }
}
