/*
 * Steps FadeWaper's fades of material floats, colours, images and the camera vortex frame by
 * frame, and reads the faded property back. A fade writes its first value inside the call, and the
 * frames that _runner steps move it on, so tests check once before the first step and again after
 * later ones. Fades to a target stop just short of it, while FadeColor and FadeColorImage start on
 * their second colour and land exactly on the first. World.Reset runs before and after each test.
 */
using Engine;
using Engine.UI;
using Scripting;

namespace Shell.Tests.Presentation;

[Collection(RunContextCollection.Name)]
public sealed class FadeWaperTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that check the last value before the end swap in a runner with
    /// 17 ms frames. The replacement is made inside the test, after the constructor's reset and
    /// before any fade starts.
    /// </summary>
    private HeadlessRunner _runner = new(1f / 60f);

    public FadeWaperTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>Runs frames and records what the read gives after the call and after each frame.</summary>
    private List<T> Record<T>(Func<T> read, int frames)
    {
        // Reading before the first step puts the value written by the call at index 0, so seen[i]
        // is the value after i frames and the list holds frames + 1 entries.
        var seen = new List<T> { read() };
        for (int i = 0; i < frames; i++)
        {
            _runner.Step();
            seen.Add(read());
        }
        return seen;
    }

    [Fact]
    public void A_float_fade_writes_the_start_at_the_call_then_rises_smoothly_and_stops_just_below_the_end()
    {
        // Frames of 17 ms: with frames of exactly 1/60 s the sixtieth step sums to 0.99999994, whose eased value
        // rounds to 1 in single precision.
        _runner = new HeadlessRunner(0.017f);
        var material = new Material("m");
        FadeWaper.Instance.FadeToFloat(material, "_Amount", 1f, 0f, 1f);
        var seen = Record(() => material.GetFloat("_Amount"), 70);

        Assert.Equal(0f, seen[0]);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"value fell at frame {i}");
        // A linear fade would already be at 0.017 after one 17 ms frame.
        Assert.True(seen[1] < 0.002f, "the ease starts slowly");
        float last = seen[^1];
        Assert.InRange(last, 0.999f, 0.9999f);
        // Frame 58 is at 58 x 0.017 = 0.986 s and frame 59 at 1.003 s, past the duration, so the
        // last write comes at frame 58. IndexOf gives the first place of the final value, which
        // shows that frames 59 to 70 changed nothing.
        Assert.Equal(58, seen.IndexOf(last));
    }

    [Fact]
    public void Colour_fades_to_run_forwards_and_the_reversing_ones_run_back_and_end_on_the_source_exactly()
    {
        var toColor = new Material("to");
        var back = new Material("back");
        var image = new SceneObject("img", true).AddComponent<Image>();
        var fades = FadeWaper.Instance;
        fades.FadeToColor(toColor, "_Color", 0.5f, new Color32(255, 0, 0, 255), new Color32(0, 0, 51, 0));
        fades.FadeColor(back, "_Color", 0.5f, Color.Red, Color.Blue);
        fades.FadeColorImage(image, 0.5f, Color.Red, Color.Blue);

        var first = (toColor.GetColor("_Color"), back.GetColor("_Color"), image.Color);
        Assert.Equal((Color.Red, Color.Blue, Color.Blue), first);
        // 15 frames of 1/60 s are 0.25 s, half of the 0.5 s fade, where the eased value is also
        // about one half. Red to (0, 0, 51/255 = 0.2, 0) then gives red 0.5, blue 0.1 and alpha
        // 0.5.
        _runner.Run(15);
        var middle = back.GetColor("_Color");
        Assert.Equal(0.5f, middle.R, 2);
        Assert.Equal(0.5f, middle.B, 2);
        Assert.Equal(middle, image.Color);
        Assert.Equal(new Color(0.5f, 0, 0.1f, 0.5f), toColor.GetColor("_Color"), (a, b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 0.02f);

        // Frame 35 is at about 0.58 s, so the 0.5 s fades are over and these are their final
        // values.
        _runner.Run(20);
        Assert.Equal(Color.Red, back.GetColor("_Color"));
        Assert.Equal(Color.Red, image.Color);
        var end = toColor.GetColor("_Color");
        Assert.NotEqual(new Color(0, 0, 0.2f, 0), end);
        Assert.True(end.R < 0.01f && end.B > 0.19f);
    }

    [Fact]
    public void A_fade_of_no_time_writes_the_start_at_the_call_and_ends_on_the_next_frame()
    {
        var material = new Material("m");
        var image = new SceneObject("img", true).AddComponent<Image>();
        FadeWaper.Instance.FadeToFloat(material, "_F", 0f, 2f, 9f);
        FadeWaper.Instance.FadeColorImage(image, 0f, Color.Green, Color.Blue);
        Assert.Equal((2f, Color.Blue), (material.GetFloat("_F"), image.Color));

        // The step tells the two kinds apart: the float fade never writes its end value of 9,
        // while the reversing image fade lands on its source, green.
        _runner.Step();
        Assert.Equal((2f, Color.Green), (material.GetFloat("_F"), image.Color));
        // A marker value outside the fade's range: if the fade were still running, one of the next
        // frames would overwrite it.
        material.SetFloat("_F", -1);
        _runner.Run(3);
        Assert.Equal(-1f, material.GetFloat("_F"));
    }

    [Fact]
    public void A_fade_of_a_missing_thing_does_nothing_and_one_whose_thing_is_destroyed_stops_silently()
    {
        var errors = new List<Exception>();
        World.ErrorReporter = errors.Add;
        var gone = new Material("gone");
        // The variable still holds a reference after this, so the case differs from the null one
        // below. The later read of 0 shows that the start value of 5 was not written.
        EngineObject.DestroyImmediate(gone);
        FadeWaper.Instance.FadeToFloat(gone, "_F", 1f, 5f, 6f);
        FadeWaper.Instance.FadeToFloat(null, "_F", 1f, 5f, 6f);
        FadeWaper.Instance.FadeColorImage(null, 1f, Color.Red, Color.Blue);
        Assert.Equal(0f, gone.GetFloat("_F"));

        var image = new SceneObject("img", true).AddComponent<Image>();
        FadeWaper.Instance.FadeColorImage(image, 1f, Color.Red, Color.Blue);
        _runner.Run(10);
        EngineObject.Destroy(image.SceneObject);
        _runner.Step();
        var atDestroy = image.Color;
        // With the 11 frames before, this reaches about 1.5 s, past the fade's 1 s. A fade that
        // was still running would have ended on red by then.
        _runner.Run(80);
        Assert.Equal(atDestroy, image.Color);
        Assert.NotEqual(Color.Red, image.Color);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_vortex_fade_drives_the_angle_of_the_cameras_vortex_and_a_camera_without_one_is_left_alone()
    {
        _runner = new HeadlessRunner(0.017f); // see the float fade above: exact 1/60 s frames round the last step to the end
        var plain = new SceneObject("plain").AddComponent<Camera>();
        FadeWaper.Instance.FadeCameraVortex(plain, 1f, 0f, 90f);
        FadeWaper.Instance.FadeCameraVortex(null, 1f, 0f, 90f);
        Assert.Null(plain.GetComponent<VortexEffect>());

        var camera = new SceneObject("camera").AddComponent<Camera>();
        var vortex = camera.SceneObject.AddComponent<VortexEffect>();
        // An angle away from both ends of the fade, so that reading 0 at index 0 proves the call
        // itself wrote the start.
        vortex.Angle = 45f;
        FadeWaper.Instance.FadeCameraVortex(camera, 1f, 0f, 90f);
        var seen = Record(() => vortex.Angle, 70);

        Assert.Equal(0f, seen[0]);
        Assert.InRange(seen[30], 44f, 48f); // half way through the time, about half way through the eased angle
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"angle fell at frame {i}");
        Assert.InRange(seen[^1], 89f, 90f);
        Assert.NotEqual(90f, seen[^1]);
    }

    [Fact]
    public void Fades_stop_with_the_fade_object_and_several_fades_of_one_property_do_not_cancel_each_other()
    {
        var material = new Material("m");
        FadeWaper.Instance.FadeToFloat(material, "_F", 1f, 0f, 10f);
        // The first fade can only give 0 to 10, so a value of 100 or more after the frames means
        // that the later fade's write is the one that stands.
        FadeWaper.Instance.FadeToFloat(material, "_F", 2f, 100f, 200f);
        _runner.Run(30);
        Assert.InRange(material.GetFloat("_F"), 100f, 200f);

        // Both fades have time left here, 0.5 s and 1.5 s, so the marker survives only because the
        // inactive object no longer drives them.
        FadeWaper.Instance.SceneObject.SetActive(false);
        material.SetFloat("_F", -1);
        _runner.Run(5);
        Assert.Equal(-1f, material.GetFloat("_F"));
    }

    [Fact]
    public void Scripts_start_fades_on_the_singleton()
    {
        using var env = new LuaEnv();
        var material = (Material)env.DoString("""
            local m = CS.Engine.Material("screen")
            CS.FadeWaper.Instance:FadeToColor(m, "_Tint", 1, CS.Engine.Color32(0, 255, 0, 255), CS.Engine.Color32(0, 0, 255, 255))
            return m
            """)[0]!;
        Assert.Equal(Color.Green, material.GetColor("_Tint"));
        // Half of the one-second fade from green to blue, so both channels should be near 0.5.
        _runner.Run(30);
        Assert.True(material.GetColor("_Tint") is { G: > 0.3f and < 0.7f, B: > 0.3f and < 0.7f });
    }
}
