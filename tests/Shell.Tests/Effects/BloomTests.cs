/*
 * Runs each bloom component on the fixture's 1280 × 720 camera and checks the draws it caused. A
 * test adds the component, sets its fields, calls Frame and then reads the backend's records:
 * which passes ran, from which image into which, with which material values and keywords. The
 * records cover the last frame only, so whatever a test wants from a frame is read before the next
 * one. Frame itself also fails on errors and on temporary images that were not given back.
 */
using System.Numerics;
using Engine;

namespace Shell.Tests.Effects;

/// <summary>The four blooms' chains of passes and temporary images, read from the headless backend.</summary>
[Collection(RunContextCollection.Name)]
public sealed class BloomTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// camera, log and reset world.
    /// </summary>
    private readonly EffectFixture _run = new();

    public void Dispose() => _run.Dispose();

    private static string Names(IEnumerable<BlitRecord> blits) => string.Join(" ", blits.Select(b => $"{b.Source.Name}>{b.Destination?.Name ?? "screen"}"));

    [Fact]
    public void SimpleBloom_at_1280x720_with_down_sample_4_bright_passes_into_320x180_blurs_through_160x90_and_composites_onto_the_screen()
    {
        var bloom = _run.Camera.SceneObject.AddComponent<SimpleBloom>();
        bloom.material = new Material(Shader.Find("Custom/SimpleBloom"));
        bloom.BlurAmount = 3;
        bloom.FadeAmount = 0.3f;
        bloom.BloomAmount = 1.5f;
        _run.Frame();

        // 1280 / 4 by 720 / 4 gives 320 × 180 for the bright pass; the blur goes down to half of
        // that and back up to it.
        Assert.Equal([(320, 180), (160, 90), (320, 180)], _run.TemporarySizes());
        var blits = _run.BlitsWith(bloom.material);
        // Pass 1 runs twice, once into the smaller image and once back into the larger one.
        Assert.Equal([0, 1, 1, 2], blits.Select(b => b.Pass));
        var (bright, down, up, composite) = (blits[0], blits[1], blits[2], blits[3]);
        Assert.Same(bright.Destination, down.Source);
        Assert.Same(down.Destination, up.Source);
        // The composite reads the untouched camera image as its source; the glow reaches it
        // separately, as _BloomTex.
        Assert.Same(bright.Source, composite.Source);
        Assert.Null(composite.Destination);
        // The shader gets 1.5 here, not the 3 set in BlurAmount.
        Assert.Equal(1.5f, bright.Values["_BlurAmount"].Float);
        Assert.Equal(0.3f, bright.Values["_FadeAmount"].Float);
        // Each record keeps the values as they were at its own blit, so a texture set later does
        // not show up here.
        Assert.False(up.Values.ContainsKey("_BloomTex"), "the glow is set only for the composite");
        Assert.Same(up.Destination, composite.Values["_BloomTex"].Texture);
        Assert.Equal(1.5f, composite.Values["_BloomAmount"].Float);
    }

    [Fact]
    public void SimpleBloom_sizes_its_images_from_the_screen_by_down_sample()
    {
        var bloom = _run.Camera.SceneObject.AddComponent<SimpleBloom>();
        bloom.material = new Material(Shader.Find("Custom/SimpleBloom"));
        bloom.DownSample = 2;
        _run.Frame();
        // Halving the screen gives 640 × 360, and the blur halves that once more to 320 × 180.
        Assert.Equal([(640, 360), (320, 180), (640, 360)], _run.TemporarySizes());
    }

    /// <summary>
    /// The settings differ from one another so that each can be recognised in the packed _Parameter
    /// vector: threshold 0.7 in x, intensity 1.2 in y and size 2 in z.
    /// </summary>
    private AdvBloomEffect NewAdvBloom(int iteration)
    {
        var bloom = _run.Camera.SceneObject.AddComponent<AdvBloomEffect>();
        bloom.material = new Material(Shader.Find("Custom/AdvBloom"));
        bloom.iteration = iteration;
        bloom.size = 2;
        bloom.threshold = 0.7f;
        bloom.intensity = 1.2f;
        return bloom;
    }

    [Fact]
    public void AdvBloomEffect_with_no_iteration_runs_the_bright_pass_and_the_composite_only()
    {
        var bloom = NewAdvBloom(0);
        _run.Frame();

        var blits = _run.BlitsWith(bloom.material!);
        // Passes 1 and 2 are the blur pair of a round, so zero rounds leave only 0 and 3.
        Assert.Equal([0, 3], blits.Select(b => b.Pass));
        Assert.Equal(new Vector4(0.7f, 1.2f, 2, 0), blits[1].Values["_Parameter"].Vector);
        // The source divided by 3 (1280 × 720 gives 426 × 240), twice.
        Assert.Equal([(426, 240), (426, 240)], _run.TemporarySizes());
    }

    [Fact]
    public void AdvBloomEffect_blurs_each_round_wider_and_composites_with_the_keywords_of_its_type()
    {
        var bloom = NewAdvBloom(5);
        bloom.bloomType = BloomType._BLOOM_TYPE_SCREEN;
        bloom.coloredBloom = true;
        bloom.bloomColor = Color.Red;
        _run.Frame();

        var blits = _run.BlitsWith(bloom.material!);
        // Five rounds of the pair 1, 2 stand between the bright pass and the composite, twelve
        // blits in all.
        Assert.Equal([0, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 3], blits.Select(b => b.Pass));
        // Round i blurs with size + (i − 1); the composite sees size + 5.
        Assert.Equal([2, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7], blits.Select(b => b.Values["_Parameter"].Vector.Z));
        var composite = blits[^1];
        // The composite must take the result of the last round; an earlier image would lose the
        // widest blur.
        Assert.Same(blits[^2].Destination, composite.Values["_BloomTex"].Texture);
        Assert.Equal(Color.Red, composite.Values["_BloomColor"].Color);
        // Keywords are sorted because the order in which they were switched on does not matter.
        Assert.Equal(["_BLOOM_COLOR", "_BLOOM_TYPE_SCREEN"], composite.Keywords.Order());
        // After the frame the type keyword is off the material again, though the composite saw it.
        // Left on, it would pile up with another type's keyword once bloomType changes.
        Assert.Equal(["_BLOOM_COLOR"], bloom.material!.Keywords);

        // The colour keyword does stay on the material between frames, so switching coloredBloom
        // off has to remove it in the next one.
        bloom.coloredBloom = false;
        _run.Frame();
        Assert.Equal(["_BLOOM_TYPE_SCREEN"], _run.BlitsWith(bloom.material!)[^1].Keywords);
    }

    [Fact]
    public void AdvBloomEffect_without_a_material_its_device_can_run_disables_itself_and_the_image_passes_unchanged()
    {
        // The material is deliberately left unset; the first frame finds that out, warns and
        // disables the component.
        var bloom = _run.Camera.SceneObject.AddComponent<AdvBloomEffect>();
        _run.Frame();

        Assert.False(bloom.Enabled);
        Assert.Contains(_run.Warnings, w => w.Contains("AdvBloomEffect") && w.Contains("material"));
        _run.Frame();
        Assert.Empty(_run.Backend.Blits);
        // With the effect off, the camera draws straight to the screen, which a null target stands
        // for, and needs no blit.
        Assert.Null(Assert.Single(_run.Backend.CameraPasses).Target);
    }

    /// <summary>
    /// Sets no material: this component finds its shader and makes the material itself.
    /// </summary>
    private MoblieBloom NewMobileBloom()
    {
        var bloom = _run.Camera.SceneObject.AddComponent<MoblieBloom>();
        bloom.threshold = 0.3f;
        bloom.intensity = 0.5f;
        bloom.BlurSize = 2;
        bloom.colorMix = Color.Green;
        return bloom;
    }

    [Fact]
    public void MoblieBloom_finds_its_shader_and_runs_four_passes_at_a_quarter_size_in_16_bit_colour()
    {
        var bloom = NewMobileBloom();
        _run.Frame();

        Assert.Equal("Custom/MobileBloom", bloom.BloomShader!.Name);
        var blits = _run.BlitsWith(bloom.BloomMaterial!);
        Assert.Equal([0, 1, 2, 3], blits.Select(b => b.Pass));
        // Passes 0 to 2 each take one image of 1280 / 4 by 720 / 4; pass 3 goes to the screen and
        // takes none.
        Assert.Equal([(320, 180), (320, 180), (320, 180)], _run.TemporarySizes());
        // The fourth blit is left out because its destination is null.
        Assert.All(blits.Take(3), b => Assert.Equal((RenderTextureFormat.RGB565, FilterMode.Bilinear), (b.Destination!.Format, b.Destination.FilterMode)));
        // BlurSize 2 and threshold 0.3 do not appear as such: the effect converts settings before
        // packing them, so a changed formula shows here.
        Assert.Equal(new Vector4(3, 0, 0.5f, 0.5f), blits[0].Values["_Parameter"].Vector);
        Assert.Equal(Color.Green, blits[0].Values["_ColorMix"].Color);
        // The last pass joins two images: the blurred result of pass 2 as _Bloom and the original
        // camera image as its source.
        Assert.Same(blits[2].Destination, blits[3].Values["_Bloom"].Texture);
        Assert.Same(blits[0].Source, blits[3].Source);
        Assert.Null(blits[3].Destination);
    }

    [Fact]
    public void MoblieBloom_takes_the_default_format_on_a_device_without_16_bit_colour()
    {
        // The format is declared missing before the component exists, so the device already lacks
        // it whenever the effect makes its choice.
        _run.Backend.MissingFormats.Add(RenderTextureFormat.RGB565);
        var bloom = NewMobileBloom();
        _run.Frame();
        Assert.Equal(RenderTextureFormat.Default, bloom.rtFormat);
        Assert.All(_run.BlitsWith(bloom.BloomMaterial!).Take(3), b => Assert.Equal(RenderTextureFormat.Default, b.Destination!.Format));
    }

    /// <summary>
    /// Either setting at zero is enough to skip the bloom, so each case zeroes one and keeps the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.3f, 0f)]
    public void MoblieBloom_with_no_threshold_or_no_intensity_copies_the_image_and_sets_nothing(float threshold, float intensity)
    {
        var bloom = NewMobileBloom();
        bloom.threshold = threshold;
        bloom.intensity = intensity;
        _run.Frame();

        var effectBlits = _run.Backend.Blits.ToList();
        // One blit without a material is the plain copy to the screen; without it the camera's
        // image would never arrive there.
        var copy = Assert.Single(effectBlits);
        Assert.Null(copy.Material);
        Assert.Null(copy.Destination);
        // The material exists but holds no values, so the effect must decide to skip before it
        // sets any.
        Assert.Equal(0, bloom.BloomMaterial!.Values.Count);
        Assert.Empty(_run.TemporarySizes());
    }

    [Fact]
    public void MoblieBloom_destroys_its_material_when_disabled_and_makes_a_new_one_when_enabled_again()
    {
        var bloom = NewMobileBloom();
        _run.Frame();
        var first = bloom.BloomMaterial!;

        // The material is checked with no frame in between, so disabling must destroy it at once.
        bloom.Enabled = false;
        Assert.True(first.IsDestroyed);
        bloom.Enabled = true;
        _run.Frame();
        Assert.NotSame(first, bloom.BloomMaterial);
        Assert.Equal(4, _run.BlitsWith(bloom.BloomMaterial!).Count);
    }

    [Fact]
    public void MoblieBloom_on_a_device_without_shaders_disables_itself()
    {
        // Set before the component is added, so that the shader check fails from the start.
        _run.Backend.SupportsShaders = false;
        var bloom = NewMobileBloom();
        _run.Frame();
        Assert.False(bloom.Enabled);
        Assert.Contains(_run.Warnings, w => w.Contains("Custom/MobileBloom"));
    }

    /// <summary>
    /// Looks at direct children only and finds them by name. The query is lazy, so each use reads
    /// the hierarchy as it is at that moment.
    /// </summary>
    private static IEnumerable<SceneObject> BloomCameras(Camera main) =>
        Enumerable.Range(0, main.Transform.ChildCount).Select(i => main.Transform.GetChild(i).SceneObject).Where(o => o.Name == "BloomCamera");

    [Fact]
    public void BloomEffect_renders_its_layers_from_a_child_camera_and_composites_their_glow_over_the_main_image()
    {
        // These values are unlike one another so that the comparison below shows each one being
        // copied to the bloom camera.
        _run.Camera.Depth = 2;
        _run.Camera.FieldOfView = 40;
        _run.Camera.Orthographic = true;
        _run.Camera.OrthographicSize = 3;
        var bloom = _run.Camera.SceneObject.AddComponent<BloomEffect>();
        bloom.material = new Material(Shader.Find("Custom/SimpleBloom"));
        bloom.renderLayer = 1 << 8;
        _run.Frame();

        var child = Assert.Single(BloomCameras(_run.Camera));
        var camera = child.GetComponent<Camera>()!;
        // Depth is the one lens setting not copied as is: 2 − 1 = 1 makes the bloom camera draw
        // before the main one. The mask 1 << 8 limits it to layer 8, over a fully transparent
        // background.
        Assert.Equal((1f, 40f, true, 3f, 1 << 8, CameraClearFlags.SolidColor, new Color(0, 0, 0, 0)),
            (camera.Depth, camera.FieldOfView, camera.Orthographic, camera.OrthographicSize, camera.CullingMask, camera.ClearFlags, camera.BackgroundColor));
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Same(bloom.renderTexture, camera.TargetTexture);
        Assert.Equal((320, 180, 0), (bloom.renderTexture!.Width, bloom.renderTexture.Height, bloom.renderTexture.DepthBits));

        var passes = _run.Backend.CameraPasses.ToList();
        // The bloom camera has to come first, because the main camera's effect reads the image it
        // has just drawn.
        Assert.Equal([camera, _run.Camera], passes.Select(p => p.Camera));
        var blits = _run.BlitsWith(bloom.material);
        Assert.Equal([0, 1, 1, 2], blits.Select(b => b.Pass));
        // The bright pass reads the bloom camera's image, so only the chosen layers glow; the
        // composite still starts from the main image.
        Assert.Same(bloom.renderTexture, blits[0].Source);
        // The bloom camera's own target is not among the temporaries, since the component keeps it
        // rather than taking it for the frame.
        Assert.Equal([(320, 180), (160, 90), (320, 180)], _run.TemporarySizes());
        Assert.NotSame(bloom.renderTexture, blits[3].Source);
        Assert.Null(blits[3].Destination);
    }

    [Fact]
    public void Disabling_BloomEffect_removes_the_bloom_camera_and_enabling_it_again_creates_a_new_one()
    {
        var bloom = _run.Camera.SceneObject.AddComponent<BloomEffect>();
        bloom.material = new Material(Shader.Find("Custom/SimpleBloom"));
        _run.Frame();
        var first = Assert.Single(BloomCameras(_run.Camera));

        bloom.Enabled = false;
        // Checked before any frame runs: the camera must go as soon as the component is disabled,
        // or it would still draw in the next frame.
        Assert.Empty(BloomCameras(_run.Camera));
        Assert.True(first.IsDestroyed);
        _run.Frame();
        Assert.Equal([_run.Camera], _run.Backend.CameraPasses.Select(p => p.Camera));

        bloom.Enabled = true;
        // Enabling makes the new camera at once too, without waiting for a frame.
        var second = Assert.Single(BloomCameras(_run.Camera));
        Assert.NotSame(first, second);
        _run.Frame();
        Assert.Equal(2, _run.Backend.CameraPasses.Count());

        // Destroy may take effect only during the frame, so the check waits for one.
        EngineObject.Destroy(bloom);
        _run.Frame();
        Assert.Empty(BloomCameras(_run.Camera));
        // The "is null" test looks at the reference itself: the field must be cleared, not merely
        // point to a destroyed image.
        Assert.True(bloom.renderTexture is null);
    }
}
