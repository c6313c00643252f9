/*
 * Checks how AudioClip reads sound files from bytes or from a path, without playing them. Valid
 * WAV and OGG data must give the right format, rate, channel count and length, and the length
 * decides whether a clip is streamed. Damaged data and missing files must raise exceptions whose
 * messages name the clip or path and, for damaged data, the cause and the remedy.
 */
namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Samples are counted per channel: 22050 stereo samples at 44100 Hz last 0.5 s, not 0.25 s.
    /// The cut-off case declares 1,000,000 data bytes but holds 800 samples, and the held ones
    /// decide the length.
    /// </summary>
    public static TheoryData<string, byte[], int, int, long> Wavs => new()
    {
        { "mono 16-bit", TestClips.Wav(8000, 1, 16, 12000), 8000, 1, 12000 },
        { "stereo 16-bit, a padded chunk before the data", TestClips.Wav(44100, 2, 16, 22050, TestClips.OddListChunk()), 44100, 2, 22050 },
        { "mono 8-bit", TestClips.Wav(11025, 1, 8, 5000), 11025, 1, 5000 },
        { "data chunk cut off: plays what it holds", TestClips.Wav(8000, 1, 16, 800, declaredDataBytes: 1_000_000), 8000, 1, 800 },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void A_wav_header_gives_rate_channels_and_length(string _, byte[] file, int frequency, int channels, long samples)
    {
        var clip = AudioClip.FromBytes("w", file);

        Assert.Equal((AudioFileFormat.Wav, frequency, channels, samples), (clip.Format, clip.Frequency, clip.Channels, clip.Samples));
        Assert.Equal((float)samples / frequency, clip.Length, 5);
    }

    [Fact]
    public void An_ogg_file_is_measured_without_an_audio_device()
    {
        var clip = AudioClip.Load(TestClips.OggTonePath());

        Assert.Equal(("tone-1.5s", AudioFileFormat.Ogg, 8000, 1), (clip.Name, clip.Format, clip.Frequency, clip.Channels));
        Assert.Equal(1.5f, clip.Length, 2);
        Assert.False(clip.IsStreamed);
    }

    [Fact]
    public void Clips_longer_than_the_threshold_stream()
    {
        Assert.False(TestClips.Seconds(AudioClip.StreamAboveSeconds).IsStreamed);
        // The threshold is exclusive: a clip of just that length is not streamed, one a second
        // longer is.
        Assert.True(TestClips.Seconds(AudioClip.StreamAboveSeconds + 1).IsStreamed);
    }

    /// <summary>
    /// Slicing at 36 bytes keeps the 12-byte RIFF header and the 24-byte format chunk and drops the
    /// data chunk. The Ogg case has the right first four bytes, so it is taken for Ogg and fails
    /// only when it is read as a stream.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "text", "hello, not a sound"u8.ToArray(), "neither a WAV nor an OGG Vorbis file" },
        { "no data chunk", TestClips.Wav(8000, 1, 16, 10)[..36], "no data chunk" },
        { "data before its format", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "data"u8, 4, 0, 0, 0, 1, 2, 3, 4], "no valid format chunk" },
        { "an Ogg page of garbage", [.. "OggS"u8, .. new byte[60]], "not a readable OGG Vorbis stream" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_what_is_wrong_and_what_to_do(string _, byte[] file, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("boom", file));

        Assert.Contains("'boom'", e.Message);
        Assert.Contains(why, e.Message);
        Assert.Contains("Save it as a WAV or OGG Vorbis file", e.Message);
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        // The new GUID makes a folder name that does not exist, so the load fails whatever the
        // temporary folder holds.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "jump.ogg");

        var e = Assert.Throws<FileNotFoundException>(() => AudioClip.Load(path));

        Assert.Contains(path, e.Message);
    }
}
