namespace Engine;

/// <summary>The encoding of a sound file, told by its first bytes.</summary>
public enum AudioFileFormat
{
    Wav,
    Ogg,
}

/// <summary>
/// A loaded sound: the encoded file and what its header says (rate, channels, length). The length is known
/// without an audio device. Short clips are decoded whole when played; long ones (music) are streamed.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Clips longer than this many seconds stream from their file instead of being decoded whole.</summary>
    public const float StreamAboveSeconds = 10f;

    private readonly byte[] _file;

    private AudioClip(string name, byte[] file, AudioFileInfo info)
    {
        Name = name;
        _file = file;
        Format = info.Format;
        Frequency = info.Frequency;
        Channels = info.Channels;
        Samples = info.Samples;
    }

    public AudioFileFormat Format { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Samples { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)((double)Samples / Frequency);

    /// <summary>True for a clip that plays streamed (see <see cref="StreamAboveSeconds"/>).</summary>
    public bool IsStreamed => Length > StreamAboveSeconds;

    /// <summary>A copy of the encoded file, for the audio device.</summary>
    public byte[] CopyFile() => (byte[])_file.Clone();

    /// <summary>Reads a WAV or OGG Vorbis file; throws <see cref="InvalidDataException"/> when it is neither or is damaged.</summary>
    public static AudioClip FromBytes(string name, byte[] file) => new(name, file, AudioFileInfo.Read(name, file));

    /// <summary>Reads a WAV or OGG Vorbis file from disk; the clip is named after the file without its extension.</summary>
    public static AudioClip Load(string path)
    {
        if (!System.IO.File.Exists(path))
            throw new FileNotFoundException($"The sound file {path} does not exist; check the name and that the file was shipped.", path);
        return FromBytes(Path.GetFileNameWithoutExtension(path), System.IO.File.ReadAllBytes(path));
    }

    internal override void DestroyNow() => MarkDestroyed();

    public override string ToString() => $"{Name} (AudioClip)";
}
