using System.Numerics;
using Engine;

/// <summary>
/// A heat-haze distortion of the parts of the picture covered by mask objects. A child camera "DistortCamera"
/// draws the objects on layer <see cref="MaskLayer"/> (whose materials use <see cref="maskObjShader"/>, which writes
/// how strongly each pixel bends) into a texture at the screen's size / <see cref="downSample"/>; the composite then
/// shifts each masked pixel of the image by a scrolling noise (<see cref="NoiseTexture"/>, or a noise of its own
/// without one) times <see cref="DistortStrength"/>, the noise moving at <see cref="DistortTimeFactor"/>.
/// </summary>
public class DistortEffect : Behaviour, IImageEffect
{
    public const string ShaderName = "Custom/Distort";
    public const string MaskShaderName = "Custom/DistortMask";
    public const string MaskCameraName = "DistortCamera";

    /// <summary>The layer of the objects that mark where the picture bends.</summary>
    public const int MaskLayer = 30;

    private static readonly int NoiseTexId = Shader.PropertyToID("_NoiseTex");
    private static readonly int MaskTexId = Shader.PropertyToID("_MaskTex");
    private static readonly int DistortId = Shader.PropertyToID("_Distort");

    public float DistortTimeFactor = 0.15f;
    public float DistortStrength = 0.02f;
    public Texture? NoiseTexture;
    public Shader? maskObjShader;
    public int downSample = 4;

    private Camera? _maskCamera;
    private RenderTexture? _maskTexture;
    private Material? _material;

    protected override void Start()
    {
        maskObjShader ??= Shader.Find(MaskShaderName);
        var shader = Shader.Find(ShaderName);
        if (!Graphics.Backend.SupportsShaders || !shader.IsSupported)
        {
            HostLog.Warning($"{this} is disabled: this device cannot run the shader '{shader.Name}'.");
            Enabled = false;
            return;
        }
        _material = new Material(shader) { Name = "Distort (effect)" };
        SetUp();
    }

    protected override void OnEnable()
    {
        // The first enabling comes before Start, which sets up; later ones set up here.
        if (_material is not null) SetUp();
    }

    private void SetUp()
    {
        if (GetComponent<Camera>() is not { } main) return;
        int d = Math.Max(downSample, 1);
        _maskTexture ??= new RenderTexture(Math.Max(Screen.Width / d, 2), Math.Max(Screen.Height / d, 2)) { Name = "Distort mask" };
        _maskCamera = ChildCamera.Create(main, MaskCameraName, 1 << MaskLayer, _maskTexture);
    }

    protected override void OnDisable()
    {
        ChildCamera.Remove(_maskCamera);
        _maskCamera = null;
    }

    protected override void OnDestroy()
    {
        ChildCamera.Remove(_maskCamera);
        if (_maskTexture is not null) EngineObject.DestroyImmediate(_maskTexture);
        if (_material is not null) EngineObject.DestroyImmediate(_material);
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (_material is null || _maskTexture is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        _material.SetTexture(MaskTexId, _maskTexture);
        _material.SetTexture(NoiseTexId, NoiseTexture);
        // x: how far the noise has scrolled, y: the strength, z: 1 when a noise texture is set.
        _material.SetVector(DistortId, new Vector4((float)(Time.TimeSinceStart * DistortTimeFactor % 1.0), DistortStrength, NoiseTexture is null ? 0 : 1, 0));
        Graphics.Blit(source, destination, _material, 0);
    }
}
