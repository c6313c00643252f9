/*
 * Steps the engine's world by hand in frames of 0.1 s and checks when an AudioSource plays,
 * pauses, loops and ends. Where the calls to the sound device matter, a RecordingAudioDevice is
 * installed before Play and its list of calls is compared. World, log sinks and the audio device
 * are static state, so the class belongs to a shared collection, and the constructor and Dispose
 * reset the world and add or remove the log sink around each test.
 */
namespace Engine.Tests.Audio;

/// <summary>Sources keep time on their own clock: the silent device gives the same timing as a real one. Frames are 0.1 s.</summary>
[Collection(RunContextCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly MemoryLogSink _log = new();

    public AudioSourceTests()
    {
        World.Reset();
        HostLog.AddSink(_log);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
    }

    private static AudioSource Source(AudioClip? clip)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Frame);
    }

    /// <summary>
    /// Playing time is length over pitch: 0.55 / 2 = 0.275 s, which passes during frame 3. At half
    /// speed it is 1.1 s, so the end falls on the edge of frame 11; the clip must still play there
    /// and be over after frame 12.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)] // 0.55 s: heard through frame 5, over at frame 6
    [InlineData(2f, 2)] // twice as fast: over at frame 3
    [InlineData(0.5f, 11)]
    public void A_clip_plays_for_its_length_over_the_pitch(float pitch, int framesPlaying)
    {
        var source = Source(TestClips.Seconds(0.55));
        source.Pitch = pitch;
        source.Play();

        Frames(framesPlaying);
        Assert.True(source.IsPlaying);
        Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Calls Play from inside a frame's update, where the other tests call it between frames.
    /// </summary>
    private sealed class PlaysOnFirstFrame : Behaviour
    {
        public AudioSource? Target;

        protected override void Update()
        {
            if (Time.FrameCount == 1) Target!.Play();
        }
    }

    [Fact]
    public void The_frame_a_clip_starts_in_is_not_counted_and_game_time_scale_does_not_slow_it()
    {
        // Being updated first, the script starts the source before the source's own update in that
        // frame, which must then not add the frame's 0.1 s.
        var starter = new SceneObject("script").AddComponent<PlaysOnFirstFrame>(); // updates before the source
        starter.Target = Source(TestClips.Seconds(0.55));
        Time.TimeScale = 0f;

        Frames(1);
        Assert.Equal((true, 0f), (starter.Target.IsPlaying, starter.Target.Time));
        Frames(1);
        Assert.Equal(0.1f, starter.Target.Time, 4);
        // One counted frame plus five makes 0.6 s, past the clip's 0.55 s, although the time scale
        // is 0.
        Frames(5);
        Assert.False(starter.Target.IsPlaying);
    }

    [Fact]
    public void Looping_wraps_the_time_and_restarts_the_voice()
    {
        var device = new RecordingAudioDevice();
        AudioOutput.Device = device;
        var source = Source(TestClips.Seconds(0.25, "loop"));
        source.Loop = true;
        source.Play();

        // Three frames make 0.3 s. The clip wraps at 0.25 s, which leaves 0.05 s and a second
        // Start on the device.
        Frames(3);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.Time, 3);
        Assert.Equal(2, device.Calls.Count(c => c == "loop: Start"));
    }

    [Fact]
    public void Pause_holds_the_time_stop_resets_it()
    {
        var device = new RecordingAudioDevice();
        AudioOutput.Device = device;
        var source = Source(TestClips.Seconds(1, "c"));
        source.Play();
        Frames(2);

        source.Pause();
        // Twenty frames are 2 s, longer than the 1 s clip, so a clock that ran on during the pause
        // would have ended it. After UnPause the time goes on from 0.2 s and three frames bring it
        // to 0.5 s.
        Frames(20);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 4);

        source.UnPause();
        Frames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);

        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.Time));
        Assert.Equal(["c: Pause", "c: Resume", "c: Stop"], device.Calls.Where(c => c is "c: Pause" or "c: Resume" or "c: Stop"));
    }

    [Fact]
    public void Volume_and_pitch_reach_a_playing_voice_at_once_and_volume_is_clamped()
    {
        var device = new RecordingAudioDevice();
        AudioOutput.Device = device;
        var source = Source(TestClips.Seconds(1, "c"));
        source.Play();
        // Drops the calls made by starting, so the exact list below holds only what the two
        // setters send.
        device.Calls.Clear();

        source.Volume = 1.7f;
        source.Pitch = -2f;

        Assert.Equal((1f, 0f), (source.Volume, source.Pitch));
        Assert.Equal(["c: volume 1", "c: pitch 0"], device.Calls);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_keep_the_source_playing_until_they_end()
    {
        var device = new RecordingAudioDevice();
        AudioOutput.Device = device;
        var source = Source(TestClips.Seconds(0.15, "main"));
        source.Volume = 0.5f;
        source.Play();
        // The shot's volume is the source's times its own scale: 0.5 * 0.5 = 0.25, the value
        // looked for below.
        source.PlayOneShot(TestClips.Seconds(0.35, "shot"), 0.5f);
        source.PlayOneShot(TestClips.Seconds(0.35, "shot"));

        // After 0.2 s the 0.15 s clip is over but the 0.35 s shots are not; after 0.4 s they are
        // too, and each has closed its voice.
        Frames(2);
        Assert.True(source.IsPlaying); // the clip has ended, the one-shots have not
        Frames(2);
        Assert.False(source.IsPlaying);
        Assert.Contains("shot: volume 0.25", device.Calls);
        Assert.Equal(2, device.Calls.Count(c => c == "shot: close"));
    }

    [Fact]
    public void A_missing_or_destroyed_clip_warns_and_plays_nothing()
    {
        var source = Source(null);
        source.Play();
        var destroyed = TestClips.Seconds(1, "gone");
        // The reference stays non-null after the destruction, so this takes another path than the
        // null clip above and gets its own wording in the warning.
        EngineObject.DestroyImmediate(destroyed);
        source.PlayOneShot(destroyed);

        Assert.False(source.IsPlaying);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("AudioSource.Play on 'speaker': the clip is missing"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("AudioSource.PlayOneShot on 'speaker': the clip is destroyed"));
    }

    [Fact]
    public void Switching_the_object_off_stops_it_and_an_inactive_source_does_not_start()
    {
        var source = Source(TestClips.Seconds(1));
        source.Play();

        // Deactivation must stop the running clip at once, with no frame stepped in between. The
        // second Play is then refused with a log line.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(_log.Lines, l => l.Message.Contains("inactive; nothing plays"));
    }

    [Fact]
    public void A_copy_keeps_the_settings_but_not_the_playing()
    {
        var source = Source(TestClips.Seconds(1));
        (source.Volume, source.Pitch, source.Loop) = (0.4f, 1.5f, true);
        // The source is playing when it is copied, so the false expected for the copy shows that
        // the playing state is not carried over.
        source.Play();

        var copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;

        Assert.Equal((source.Clip, 0.4f, 1.5f, true, false), (copy.Clip, copy.Volume, copy.Pitch, copy.Loop, copy.IsPlaying));
    }

    [Fact]
    public void A_delayed_destruction_waits_the_seconds_of_game_time()
    {
        var go = new SceneObject("temp");
        EngineObject.Destroy(go, 0.25f);

        // Two frames are 0.2 s, short of the 0.25 s delay; the third brings 0.3 s and the object
        // goes.
        Frames(2);
        Assert.False(go.IsDestroyed);
        Frames(1);
        Assert.True(go.IsDestroyed);
    }
}
