/*
 * Builds bundles from sound files and object templates through BundleFixture, loads them back and
 * checks what ends up in the Clip field of an AudioSource. xUnit makes a new instance, and so a
 * new fixture, for each test, and Dispose releases it. Sources have to be written before Build,
 * and Build has to run before Load.
 */
using Engine.Tests.Bundles;

namespace Engine.Tests.Audio;

[Collection(RunContextCollection.Name)]
public sealed class BundledClipTests : IDisposable
{
    private readonly BundleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The clip is named without folder or extension, so "tone" finds tone.ogg in the template's
    /// own bundle.
    /// </summary>
    private static string Speaker(string name, string clip) => BundleFixture.Template(name,
        $$"""[ { "type": "Engine.AudioSource", "fields": { "Clip": { "asset": "{{clip}}" }, "Volume": 0.5 } } ]""");

    [Fact]
    public void A_sound_file_in_a_bundle_fills_clip_fields_with_one_clip()
    {
        _f.Write("ui/sfx/tone.ogg", File.ReadAllBytes(TestClips.OggTonePath()))
          .Write("ui/sfx/A.object.json", Speaker("A", "tone"))
          .Write("ui/sfx/B.object.json", Speaker("B", "tone"))
          .Build();
        var bundle = _f.Load("ui/sfx.ab")!;

        var a = ((SceneObject)bundle.LoadAsset("A")!).GetComponent<AudioSource>()!;
        var b = ((SceneObject)bundle.LoadAsset("B")!).GetComponent<AudioSource>()!;

        Assert.Equal(("tone", 1.5f), (a.Clip!.Name, MathF.Round(a.Clip.Length, 2)));
        Assert.Same(a.Clip, b.Clip);
        Assert.Equal(0.5f, a.Volume);
    }

    [Fact]
    public void A_damaged_sound_file_leaves_the_field_empty_with_a_clear_warning_and_the_template_loads()
    {
        // Build accepts these bytes without throwing; the bad clip costs only its own field, and
        // Volume is still set.
        _f.Write("ui/sfx/broken.wav", "RIFF but not really"u8.ToArray())
          .Write("ui/sfx/A.object.json", Speaker("A", "broken"))
          .Build();

        var a = ((SceneObject)_f.Load("ui/sfx.ab")!.LoadAsset("A")!).GetComponent<AudioSource>()!;

        Assert.Null(a.Clip);
        Assert.Equal(0.5f, a.Volume);
        Assert.Contains(_f.Log.Lines, l => l.Message.Contains("The sound 'broken' cannot be loaded"));
    }
}
