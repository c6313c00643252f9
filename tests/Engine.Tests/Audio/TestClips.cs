using System.Runtime.CompilerServices;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Sound files for the audio tests: WAV files written here, and a small OGG Vorbis file kept beside this one.</summary>
public static class TestClips
{
    /// <summary>A PCM WAV file of silence; extraChunk, when given, goes between the format and the data chunks.</summary>
    public static byte[] Wav(int frequency, int channels, int bits, int frames, byte[]? extraChunk = null, int? declaredDataBytes = null)
    {
        int blockAlign = channels * bits / 8;
        int dataBytes = frames * blockAlign;
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bits);
        if (extraChunk is not null) w.Write(extraChunk);
        w.Write("data"u8);
        w.Write(declaredDataBytes ?? dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = s.ToArray();
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A chunk of an odd size, which a WAV file pads with one byte.</summary>
    public static byte[] OddListChunk()
    {
        var body = Encoding.ASCII.GetBytes("INFOxyz"); // 7 bytes
        return [.. "LIST"u8, .. BitConverter.GetBytes(body.Length), .. body, 0];
    }

    /// <summary>A clip of silence lasting the seconds at 8,000 frames a second.</summary>
    public static AudioClip Seconds(double seconds, string name = "clip") =>
        AudioClip.FromBytes(name, Wav(8000, 1, 16, (int)Math.Round(seconds * 8000)));

    /// <summary>1.5 seconds of a 440 Hz tone, mono, 8,000 Hz, OGG Vorbis (made with oggenc).</summary>
    public static string OggTonePath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "tone-1.5s.ogg");
}
