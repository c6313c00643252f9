/*
 * Checks how the sound manager and the small components around it start, silence, replace and
 * clean up sounds. The constructor resets the world, then attaches a log sink and a device that
 * records voice calls; Dispose detaches the sink and resets the world again. A test usually builds
 * objects with Source, calls the manager through Sound and moves time on with Frames. It then
 * reads the source's own properties, counts surviving objects by name with Count, or searches the
 * device's call list for what was started and in which order.
 */
using System.Numerics;
using Engine;
using Kov;
using Scripting;
using Wraper;
using static System.FormattableString;

namespace Shell.Tests.Presentation;

/// <summary>The sound Part on the headless engine: frames of 0.1 s, sources on a device that writes down its calls.</summary>
[Collection(RunContextCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Frame counts in the tests follow from this step: a 0.55 s clip is still inside its length
    /// after five frames and past it after six.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly MemoryLogSink _log = new();
    private readonly Device _device = new();

    public SoundManagerTests()
    {
        // The world, the log and the audio output are static, so each test begins by clearing what
        // an earlier one may have left.
        World.Reset();
        HostLog.AddSink(_log);
        AudioOutput.Device = _device;
    }

    public void Dispose()
    {
        // The log is static and would go on feeding this sink after the test has ended.
        HostLog.RemoveSink(_log);
        World.Reset();
    }

    /// <summary>
    /// Instance is asked for at each use rather than kept in a field, so no test holds on to a
    /// manager from a world that has been reset.
    /// </summary>
    private static SoundManager Sound => SoundManager.Instance;

    /// <summary>A mono 8 kHz WAV clip of silence.</summary>
    private static AudioClip Clip(double seconds, string name = "clip")
    {
        // At 8000 frames a second, 0.55 s gives 4400 frames and 8800 data bytes. Rounding keeps a
        // product that lands just under a whole number from losing a frame.
        int frames = (int)Math.Round(seconds * 8000);
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        // The RIFF size counts what follows it: 4 bytes of "WAVE", 24 of the format chunk and 8 of
        // the data header make 36, plus two bytes per frame.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // The casts to short matter: those header fields are two bytes wide, and a plain int would
        // write four and shift everything after it. The byte rate of 16000 is 8000 frames of 2
        // bytes.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        w.Flush();
        return AudioClip.FromBytes(name, s.ToArray());
    }

    private static AudioSource Source(string name, double seconds = 1)
    {
        // Object and clip get the same name, so Count finds the object and the device log finds
        // its voice under one word.
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = Clip(seconds, name);
        return source;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Frame);
    }

    /// <summary>
    /// The match is exact, so "sfx" and its copy "sfx(Clone)" are counted apart, and an object
    /// already destroyed does not count.
    /// </summary>
    private static int Count(string name) => World.AllObjects.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void The_settings_start_as_the_Part_gives_them()
    {
        var s = Sound;
        Assert.Equal((true, true, 0.3f, 1f, 0.3f), (s.MusicOn, s.SfxOn, s.MusicVolume, s.SfxVolume, s.AmbientVolume));
        Assert.Null(s.backgroundMusic);
        Assert.Equal("_sm_dont_SoundManager", s.SceneObject.Name);
    }

    [Fact]
    public void Music_switched_off_plays_silent_and_switching_on_raises_it_without_a_restart()
    {
        // The switch goes off before the source is handed over, so the zero volume checked below
        // must be set by PlayBackgroundMusic itself.
        Sound.OnMusic(false);
        var music = Source("music", 5);
        Sound.PlayBackgroundMusic(music);
        Frames(3);
        Assert.Equal((true, true, 0f), (music.IsPlaying, music.Loop, music.Volume));

        Sound.MusicVolume = 0.8f; // a field write changes nothing playing
        Assert.Equal(0f, music.Volume);
        Sound.OnMusic(true);

        Assert.Equal((0.8f, true), (music.Volume, Sound.MusicOn));
        // The three frames before the switch make 0.3 s; a restart would have put the position
        // back to 0. The tolerance absorbs the rounding of adding 0.1f.
        Assert.Equal(0.3f, music.Time, 4);
        Assert.Equal(1, _device.Calls.Count(c => c == "music: Start"));
    }

    [Fact]
    public void New_background_music_stops_the_old_and_takes_the_volume_then_current()
    {
        var first = Source("first");
        Sound.PlayBackgroundMusic(first);
        // The new volume reaches only the source handed over afterwards: the first stays at 0.3
        // and the second starts at 0.6.
        Sound.MusicVolume = 0.6f;
        Assert.Equal(0.3f, first.Volume);

        var second = Source("second");
        Sound.PlayBackgroundMusic(second);

        Assert.Equal((false, true, 0.6f), (first.IsPlaying, second.IsPlaying, second.Volume));
        Assert.Same(second, Sound.backgroundMusic);
        Sound.StopBackgroundMusic();
        // Stopping ends the playback but leaves the slot filled, so backgroundMusic still returns
        // the second source.
        Assert.Equal((false, second), (second.IsPlaying, Sound.backgroundMusic));
    }

    [Fact]
    public void Effects_off_silence_the_ambient_sound_and_a_new_one_starts_at_zero()
    {
        var wind = Source("wind");
        Sound.PlayAmbientSound(wind);
        Assert.Equal(0.3f, wind.Volume);

        // The ambient sound obeys the effects switch, which takes its volume to zero and leaves it
        // playing.
        Sound.OnSound(false);
        Assert.Equal((0f, true), (wind.Volume, wind.IsPlaying));

        var rain = Source("rain");
        Sound.PlayAmbientSound(rain);
        Assert.Equal((false, true, 0f, true), (wind.IsPlaying, rain.IsPlaying, rain.Volume, rain.Loop));

        // Switching on gives the ambient source AmbientVolume, 0.3, and not SfxVolume, which is 1
        // here.
        Sound.OnSound(true);
        Assert.Equal(0.3f, rain.Volume);
        Sound.StopAmbientSound();
        Assert.False(rain.IsPlaying);
    }

    [Fact]
    public void Stop_operations_on_empty_slots_do_nothing()
    {
        // Nothing has been played, so both slots are empty. The calls must get by without a
        // source, and the two switches must still record their new state.
        Sound.StopBackgroundMusic();
        Sound.StopAmbientSound();
        Sound.OnMusic(false);
        Sound.OnSound(false);
        Assert.Equal((false, false), (Sound.MusicOn, Sound.SfxOn));
    }

    [Fact]
    public void With_effects_off_no_one_shot_plays_and_PlaySound_consumes_its_object()
    {
        // Writing the field is enough for one-shots, because they look at SfxOn when they are
        // called.
        Sound.SfxOn = false;
        var sfx = Source("sfx");
        var consumed = Source("consumed");

        Assert.Null(Sound.PlaySound2(sfx, Vector3.Zero, 1));
        Assert.Null(Sound.PlaySoundNotDestory(sfx, Vector3.Zero, 1));
        Assert.Null(Sound.PlayAudio(sfx.Clip, Vector3.Zero, 1));
        Assert.Null(Sound.PlaySound(consumed, Vector3.Zero, 1));
        // PlaySound gives up its object even when it plays nothing; the frame lets that
        // destruction take effect before the check.
        Frames(1);

        Assert.False(sfx.IsPlaying);
        Assert.Equal((0, 0, 1), (Count("sfx(Clone)"), Count("TempAudio"), Count("sfx")));
        Assert.True(consumed.SceneObject.IsDestroyed);
        Assert.DoesNotContain(_device.Calls, c => c.EndsWith(": Start"));
    }

    [Fact]
    public void PlaySound2_plays_copies_and_leaves_the_configured_source_untouched()
    {
        var sfx = Source("hit", 0.55);
        sfx.Volume = 0.9f;
        Sound.SfxVolume = 0.7f;

        var a = Sound.PlaySound2(sfx, new Vector3(1, 2, 3), 1)!;
        var b = Sound.PlaySound2(sfx, new Vector3(4, 5, 6), 1.5f)!;

        Assert.Equal((false, 0.9f), (sfx.IsPlaying, sfx.Volume));
        Assert.NotSame(a.SceneObject, b.SceneObject);
        Assert.Equal((new Vector3(1, 2, 3), 0.7f, 1f, true), (a.Transform.Position, a.Volume, a.Pitch, a.IsPlaying));
        Assert.Equal((sfx.Clip, 1.5f), (b.Clip, b.Pitch));
        Frames(5);
        // After 0.5 s both copies are still there, although at pitch 1.5 the second has sounded
        // out after about 0.37 s: a copy's life follows the clip's length, not its pitch.
        Assert.Equal(2, Count("hit(Clone)"));
        Frames(1);
        Assert.Equal((0, 1), (Count("hit(Clone)"), Count("hit")));
    }

    [Fact]
    public void PlaySound_plays_the_object_in_place_then_destroys_it_and_NotDestory_keeps_it()
    {
        var once = Source("once", 0.25);
        var kept = Source("kept", 0.25);

        // Same shows that both methods hand back the very source they were given, moved into
        // place, where PlaySound2 would return a copy.
        Assert.Same(once, Sound.PlaySound(once, new Vector3(7, 0, 0), 1));
        Assert.Same(kept, Sound.PlaySoundNotDestory(kept, new Vector3(0, 7, 0), 1));
        Assert.Equal((new Vector3(7, 0, 0), true, 1f), (once.Transform.Position, once.IsPlaying, once.Volume));
        Assert.Equal((new Vector3(0, 7, 0), true), (kept.Transform.Position, kept.IsPlaying));
        // 0.4 s is well past the 0.25 s clips, so the only difference left is whether the method
        // destroys its object.
        Frames(4);

        Assert.True(once.SceneObject.IsDestroyed);
        Assert.False(kept.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // the sound ends at 1 s, the object stays its 2 s
    [InlineData(0.5f)] // the object goes at 2 s, cutting the sound short
    public void A_two_second_clip_leaves_TempAudio_for_two_seconds_whatever_the_pitch(float pitch)
    {
        var played = Sound.PlayAudio(Clip(2, "boom"), new Vector3(0, 0, 9), pitch)!;

        Assert.Equal(("TempAudio", new Vector3(0, 0, 9), pitch, true), (played.SceneObject.Name, played.Transform.Position, played.Pitch, played.IsPlaying));
        // 19 frames reach 1.9 s and two more reach 2.1 s, so the check steps over 2.0 s, where
        // rounding could decide the result.
        Frames(19);
        Assert.Equal(1, Count("TempAudio"));
        Frames(2);
        Assert.Equal(0, Count("TempAudio"));
    }

    [Fact]
    public void A_pitch_other_than_one_is_set_after_playing_starts()
    {
        Sound.PlayAudio(Clip(1, "p"), Vector3.Zero, 1.25f);
        Sound.PlayAudio(Clip(1, "q"), Vector3.Zero, 1f);

        var p = _device.Calls.Where(c => c.StartsWith("p: ")).ToList();
        // IndexOf gives -1 for an absent entry, so the comparison also fails when the pitch was
        // never set.
        Assert.True(p.IndexOf("p: Start") < p.IndexOf("p: pitch 1.25"));
        Assert.Equal(1, _device.Calls.Count(c => c.StartsWith("q: pitch"))); // only the start's own pitch 1
    }

    [Fact]
    public void A_missing_clip_or_source_is_reported_and_nothing_is_left_behind()
    {
        Assert.Null(Sound.PlayAudio(null, Vector3.Zero, 1));
        Assert.Null(Sound.PlaySound2(null, Vector3.Zero, 1));
        // A source without a clip is not refused like a null one: it is copied, a warning is
        // logged, and the copy is gone after one frame.
        var silent = new SceneObject("silent").AddComponent<AudioSource>();
        var copy = Sound.PlaySound2(silent, Vector3.Zero, 1)!;
        Frames(1);

        Assert.Equal(0, Count("TempAudio"));
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.False(silent.SceneObject.IsDestroyed);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("SoundManager.PlayAudio: the clip is missing"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("SoundManager.PlaySound2: the audio source is missing"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("the clip is missing; nothing plays"));
    }

    /// <summary>
    /// Each row holds an index into the sources a, b, c, then the name the interface should pick
    /// and the name the wrapper should pick.
    /// </summary>
    public static TheoryData<int, string, string> Picks => new()
    {
        { 7, "c", "a" }, // past the end: the interface takes the last, the wrapper the first
        { -3, "a", "a" },
        { 1, "b", "b" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_two_array_components_clamp_differently(int index, string interfacePicks, string waperPicks)
    {
        var host = new SceneObject("host");
        // AudiosInterface.Play takes no position, so its copy is expected at the host's, which is
        // kept away from the origin to make that visible.
        host.Transform.Position = new Vector3(3, 3, 3);
        var sources = new[] { Source("a"), Source("b"), Source("c") };
        var iface = host.AddComponent<AudiosInterface>();
        iface.audios = sources;
        var waper = host.AddComponent<AudiosWaper>();
        waper.source = sources;

        iface.Play(index);
        // Single relies on this being the only copy so far; the second lookup has to leave it out
        // by reference, since both copies may share a name.
        var fromInterface = World.AllObjects.Single(o => o.Name.EndsWith("(Clone)"));
        waper.Play(index, new Vector3(8, 8, 8), 1);
        var fromWaper = World.AllObjects.Single(o => o.Name.EndsWith("(Clone)") && o != fromInterface);

        Assert.Equal((interfacePicks + "(Clone)", new Vector3(3, 3, 3)), (fromInterface.Name, fromInterface.Transform.Position));
        Assert.Equal((waperPicks + "(Clone)", new Vector3(8, 8, 8)), (fromWaper.Name, fromWaper.Transform.Position));
    }

    [Fact]
    public void The_components_do_nothing_without_a_live_source_and_AudioWaper_consumes_its_own()
    {
        var host = new SceneObject("host");
        var gone = Source("gone");
        // Immediate destruction makes the source dead already at the call, with no frame run in
        // between.
        EngineObject.DestroyImmediate(gone.SceneObject);
        host.AddComponent<AudioInterface>().Play();
        host.AddComponent<AudiosInterface>().Play(0);
        var empty = host.AddComponent<AudiosWaper>();
        empty.source = [];
        empty.Play(0, Vector3.Zero, 1);
        host.AddComponent<AudioWaper>().source = gone;
        host.GetComponent<AudioWaper>()!.Play(Vector3.Zero, 1);
        Assert.DoesNotContain(_device.Calls, c => c.EndsWith(": Start"));

        // The 0.15 s clip ends within the second frame, after which the component's own source
        // object must be gone.
        var own = Source("own", 0.15);
        var waper = new SceneObject("w").AddComponent<AudioWaper>();
        waper.source = own;
        waper.Play(new Vector3(1, 0, 0), 1);
        Assert.Equal((true, new Vector3(1, 0, 0)), (own.IsPlaying, own.Transform.Position));
        Frames(2);
        Assert.True(own.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Scripts_flip_the_switches_and_play_through_the_manager()
    {
        using var env = new LuaEnv();
        var music = Source("music");
        var speaker = new SceneObject("speaker").AddComponent<AudioInterface>();
        speaker.audio = Source("click");
        env.SetGlobal("music", music);
        env.SetGlobal("speaker", speaker);
        env.SetGlobal("clip", Clip(1, "pop"));

        // The script's values trace the switches: the music drops from 0.3 to 0, the temporary
        // source takes SfxVolume 0.5, and the last PlayAudio returns nil because SfxOn is false by
        // then.
        var results = env.DoString("""
            local sm = CS.Kov.SoundManager.Instance
            sm:PlayBackgroundMusic(music)
            sm:OnMusic(false)
            sm.SfxVolume = 0.5
            speaker:Play()
            local temp = sm:PlayAudio(clip, CS.System.Numerics.Vector3(1, 2, 3), 1)
            sm.SfxOn = false
            return music.Volume, sm.MusicOn, temp.Volume, temp.Transform.Position.Y, sm:PlayAudio(clip, CS.System.Numerics.Vector3(), 1)
            """);

        // Numbers may come back from Lua boxed as different types, so they are turned into double
        // before comparing; nil passes through as null.
        Assert.Equal([0.0, false, 0.5, 2.0, null], results.Select(r => r is float or double or long ? Convert.ToDouble(r) : r));
        Assert.Equal(1, Count("click(Clone)"));
    }

    private sealed class Device : IAudioDevice
    {
        /// <summary>
        /// All voices append to this one list, so it keeps the order of calls across clips as well
        /// as within one.
        /// </summary>
        public readonly List<string> Calls = new();

        public IAudioVoice OpenVoice(AudioClip clip) => new Voice(Calls, clip.Name);

        public void SetMasterVolume(float volume) { }

        public void Dispose() { }

        private sealed class Voice(List<string> calls, string clip) : IAudioVoice
        {
            public void Start() => calls.Add($"{clip}: Start");
            public void Stop() => calls.Add($"{clip}: Stop");
            public void Pause() { }
            public void Resume() { }
            /// <summary>
            /// Invariant formatting keeps the decimal point, so a search for "p: pitch 1.25" works
            /// under any culture.
            /// </summary>
            public void SetVolume(float volume) => calls.Add(Invariant($"{clip}: volume {volume}"));
            public void SetPitch(float pitch) => calls.Add(Invariant($"{clip}: pitch {pitch}"));
            public void Update() { }
            public void Dispose() { }
        }
    }
}
