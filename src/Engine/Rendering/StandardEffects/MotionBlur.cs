namespace Engine;

/// <summary>
/// Motion blur by accumulation: each frame is mixed with the frames before it, which keep the share
/// <see cref="BlurAmount"/>, so that what moves leaves a fading smear. The accumulated picture is kept in two images
/// of the effect's own (read one, write the other), made again when the picture's size changes and dropped when the
/// effect is switched off, so that it starts afresh when switched on.
/// </summary>
public sealed class MotionBlur : StandardEffect
{
    private static readonly int AccumId = Shader.PropertyToID("_AccumTex");
    private static readonly int BlurAmountId = Shader.PropertyToID("_BlurAmount");

    private RenderTexture? _accumulated;
    private RenderTexture? _next;

    /// <summary>The share of the frames before in each picture, 0 (no blur) to 0.95.</summary>
    public float BlurAmount { get; set; } = 0.8f;

    /// <summary>The picture accumulated so far, or null before the first frame.</summary>
    public RenderTexture? Accumulated => _accumulated;

    protected override string ShaderName => "StandardEffects/MotionBlur";

    protected override void Render(RenderTexture source, RenderTexture? destination, Material material)
    {
        if (_accumulated is null || _accumulated.Descriptor != source.Descriptor)
        {
            DropImages();
            _accumulated = new RenderTexture(source.Descriptor) { Name = "MotionBlur accumulated" };
            _next = new RenderTexture(source.Descriptor) { Name = "MotionBlur next" };
            Graphics.Blit(source, _accumulated);
        }
        material.SetTexture(AccumId, _accumulated);
        material.SetFloat(BlurAmountId, BlurAmount);
        Graphics.Blit(source, _next!, material, 0);
        (_accumulated, _next) = (_next, _accumulated);
        Graphics.Blit(_accumulated!, destination);
    }

    protected internal override void OnDisable() => DropImages();

    protected internal override void OnDestroy()
    {
        DropImages();
        base.OnDestroy();
    }

    private void DropImages()
    {
        if (_accumulated is not null) DestroyImmediate(_accumulated);
        if (_next is not null) DestroyImmediate(_next);
        _accumulated = _next = null;
    }
}
