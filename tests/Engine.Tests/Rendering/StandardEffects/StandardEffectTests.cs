/*
 * Each test attaches an effect component to the camera the constructor makes in a fresh world,
 * calls Frame, and then checks the blits recorded for that frame. Effects with several passes are
 * checked as a chain: the texture one blit writes must be the source or a shader value of a later
 * one, and a null destination stands for the screen. Frame also checks that temporary textures
 * balance, so a test gets that check with each frame it runs. World and Screen are static, so the
 * constructor sets them up and Dispose resets both.
 */
using System.Numerics;

namespace Engine.Tests.Rendering.StandardEffects;

/// <summary>
/// The standard camera effects on a 1280 × 720 main camera, read from the headless backend's records of each frame:
/// which shader passes they draw with, with which values, and that every temporary image goes back.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class StandardEffectTests : IDisposable
{
    private readonly Camera _camera;

    public StandardEffectTests()
    {
        // The world is emptied before the camera is made, so a test starts with this camera and
        // whatever it adds itself.
        World.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        _camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    public void Dispose()
    {
        World.Reset();
        Screen.Reset();
    }

    private static HeadlessBackend Backend => Graphics.Headless;

    /// <summary>
    /// Steps the world by one frame and checks its temporary textures. The two sets compare which
    /// textures were taken and released, but a texture taken twice counts once in them; the held
    /// count covers that case, since it must be back at zero.
    /// </summary>
    private static void Frame()
    {
        World.Step(1 / 30f);
        Assert.Equal(0, RenderTexture.HeldTemporaryCount);
        var taken = Backend.Records.OfType<TemporaryTaken>().Select(t => t.Texture).ToHashSet();
        Assert.Equal(taken, Backend.Records.OfType<TemporaryReleased>().Select(t => t.Texture).ToHashSet());
    }

    /// <summary>
    /// The last column is the text the test builds from the blit: keys in ordinal order, without
    /// _MainTex, each value written by Show. Contrast 1.2 and saturation 0.5, for example, arrive
    /// packed into one vector as _Grading=(1.2, 0.5, 0, 0).
    /// </summary>
    public static TheoryData<Type, string, string> SinglePassEffects => new()
    {
        { typeof(TonemappingColorGrading), "StandardEffects/Tonemapping", "_Exposure=1.5 _Grading=(1.2, 0.5, 0, 0) _Tint=(1, 0.5, 0.25, 1)" },
        { typeof(Antialiasing), "StandardEffects/Antialiasing", "_Edge=(0.03125, 0.125, 0.125, 0)" },
        { typeof(VignetteAndChromaticAberration), "StandardEffects/Vignette", "_ChromaticAberration=2 _Intensity=0.6 _Smoothness=(0.35, 0, 0, 0)" },
    };

    [Theory]
    [MemberData(nameof(SinglePassEffects))]
    public void A_single_pass_effect_draws_the_camera_image_to_the_screen_through_its_shader_with_its_settings(Type effect, string shader, string values)
    {
        var component = _camera.SceneObject.AddComponent(effect);
        // Antialiasing has no case, so its row pins the component's default values. The vignette
        // sets only Intensity, so the 2 and the 0.35 in its row are defaults too; changing a
        // default means changing the row.
        switch (component)
        {
            case TonemappingColorGrading t:
                (t.Exposure, t.Contrast, t.Saturation, t.Tint) = (1.5f, 1.2f, 0.5f, new Color(1, 0.5f, 0.25f, 1));
                break;
            case VignetteAndChromaticAberration v:
                v.Intensity = 0.6f;
                break;
        }
        Frame();

        var blit = Assert.Single(Backend.Blits);
        Assert.Equal((shader, 0, null), (blit.ShaderName, blit.Pass, blit.Destination));
        // Sorting makes the text independent of the order in which the effect sets its values.
        // _MainTex is dropped because it holds the source image, not a setting.
        Assert.Equal(values, string.Join(" ", blit.Values.Where(v => v.Key != "_MainTex").OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={Show(v.Value)}")));
        Assert.Equal(1, Shader.Find(shader).PassCount);
    }

    /// <summary>
    /// Anything that is not a float is written as a four-part vector, so texture values have to be
    /// filtered out before the call. The invariant culture keeps the decimal point on machines that
    /// write a comma.
    /// </summary>
    private static string Show(ShaderValue v) => v.Kind == ShaderValueKind.Float
        ? v.Float.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : $"({string.Join(", ", new[] { v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W }.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture)))})";

    [Fact]
    public void A_switched_off_effect_is_left_out_and_without_shaders_an_effect_copies_the_image()
    {
        var vignette = _camera.SceneObject.AddComponent<VignetteAndChromaticAberration>();
        vignette.Enabled = false;
        Frame();
        // A disabled effect leaves no blit at all, not even a plain copy.
        Assert.Empty(Backend.Blits);

        vignette.Enabled = true;
        Backend.SupportsShaders = false;
        Frame();
        var copy = Assert.Single(Backend.Blits);
        // Without shader support the blit is still made, but with no material, so the image
        // reaches the screen unchanged.
        Assert.Null(copy.Material);
    }

    [Fact]
    public void Sun_shafts_mask_the_bright_parts_at_quarter_size_blur_them_towards_the_sun_and_screen_them_over_the_image()
    {
        var shafts = _camera.SceneObject.AddComponent<SunShafts>();
        shafts.BlurIterations = 3;
        var sun = new SceneObject("Sun").Transform;
        // The sun is placed by projecting a chosen viewport point into the world at depth 50. The
        // effect has to project it back, so _SunPosition must begin with the same 0.25 and 0.75.
        sun.Position = _camera.ViewportToWorldPoint(new Vector3(0.25f, 0.75f, 50));
        shafts.Sun = sun;
        Frame();

        var blits = Backend.Blits.ToList();
        // Pass 0 makes the mask, pass 1 runs once for each of the three blur iterations, and pass
        // 2 composites.
        Assert.Equal([0, 1, 1, 1, 2], blits.Select(b => b.Pass));
        Assert.All(blits, b => Assert.Equal("StandardEffects/SunShafts", b.ShaderName));
        // A quarter of 1280 × 720 is 320 × 180. The fifth blit, to the screen, is left out of this
        // check.
        Assert.Equal([(320, 180), (320, 180), (320, 180), (320, 180)], blits.Take(4).Select(b => (b.DestinationWidth, b.DestinationHeight)));
        // The step grows by 0.05 with each iteration; the tolerance absorbs float rounding in
        // 0.15.
        Assert.Equal([0.05f, 0.1f, 0.15f], blits.Skip(1).Take(3).Select(b => b.Values["_BlurStep"].Vector.X), new FloatNear(1e-6f));
        for (int i = 1; i < 4; i++) Assert.Same(blits[i - 1].Destination, blits[i].Source);
        var composite = blits[4];
        Assert.Same(blits[3].Destination, composite.Values["_ShaftsTex"].Texture);
        // The composite reads the same camera image that the mask was made from, with the last
        // blur result bound beside it as _ShaftsTex.
        Assert.Same(blits[0].Source, composite.Source);
        Assert.Null(composite.Destination);
        var at = composite.Values["_SunPosition"].Vector;
        Assert.Equal(new Vector3(0.25f, 0.75f, 0.75f), new Vector3(at.X, at.Y, at.Z), new Vector3Near(1e-4f));
    }

    [Fact]
    public void Motion_blur_mixes_each_frame_with_the_picture_accumulated_before_and_starts_afresh_after_being_switched_off()
    {
        var blur = _camera.SceneObject.AddComponent<MotionBlur>();
        Frame();

        // The first frame seeds the accumulation with itself, then mixes; the mix is what the screen shows.
        var first = Backend.Blits.ToList();
        // A plain copy is recorded with no shader name and pass -1. The three blits are therefore
        // the copy that seeds the accumulation, the mix, and the copy of the mix to the screen.
        Assert.Equal([(null, -1), ("StandardEffects/MotionBlur", 0), (null, -1)], first.Select(b => (b.ShaderName, b.Pass)));
        var seeded = first[0].Destination!;
        Assert.Same(seeded, first[1].Values["_AccumTex"].Texture);
        Assert.Equal(0.8f, first[1].Values["_BlurAmount"].Float);
        var mixed = first[1].Destination!;
        Assert.Same(mixed, first[2].Source);
        Assert.Null(first[2].Destination);
        Assert.Same(mixed, blur.Accumulated);

        // Later frames mix with the last mix, writing the other image: two images in turn, nothing new.
        Frame();
        var second = Backend.Blits.ToList();
        // Two blits instead of three show that the seeding copy is gone: only the mix and the copy
        // to the screen remain.
        Assert.Equal(2, second.Count);
        Assert.Same(mixed, second[0].Values["_AccumTex"].Texture);
        Assert.Same(seeded, second[0].Destination);
        Frame();
        Assert.Same(seeded, Backend.Blits.First().Values["_AccumTex"].Texture);
        Assert.Same(mixed, Backend.Blits.First().Destination);

        blur.Enabled = false;
        // Both images are destroyed as soon as the component is disabled, before another frame
        // runs. Switching it on again therefore has nothing to mix with, and the next frame is
        // back to three blits.
        Assert.True(seeded.IsDestroyed && mixed.IsDestroyed);
        Assert.Null(blur.Accumulated);
        blur.Enabled = true;
        Frame();
        Assert.Equal(3, Backend.Blits.Count());

        // A picture of another size starts the accumulation again at that size.
        Screen.Width = 640;
        Frame();
        // The third blit is the seeding copy again: the 1280 wide accumulation no longer fits the
        // 640 wide picture and is replaced.
        Assert.Equal(3, Backend.Blits.Count());
        Assert.Equal(640, blur.Accumulated!.Width);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// the hash is the same for every value.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance bounds the straight distance between the points, so errors in the three
        /// components count together.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
