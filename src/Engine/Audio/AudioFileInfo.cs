/*
 * Tells a sound's format from its leading bytes and works out its rate, channel count and length
 * in sample frames. Read picks the parser: ReadWav walks the chunks itself and never decodes
 * audio, while ReadOgg asks NVorbis. Both use Damaged to build an exception that names the sound.
 */
using System.Buffers.Binary;
using System.Text;
using NVorbis;

namespace Engine;

/// <summary>What a sound file's header says. WAV is read from its RIFF chunks; OGG Vorbis through NVorbis.</summary>
internal readonly record struct AudioFileInfo(AudioFileFormat Format, int Frequency, int Channels, long Samples)
{
    public static AudioFileInfo Read(string name, byte[] file)
    {
        var span = file.AsSpan();
        // The length test comes first so the slices stay in range; bytes 4 to 7, the RIFF size,
        // are not checked.
        if (span.Length >= 12 && span[..4].SequenceEqual("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8)) return ReadWav(name, span);
        if (span.Length >= 4 && span[..4].SequenceEqual("OggS"u8)) return ReadOgg(name, file);
        throw Damaged(name, "it is neither a WAV nor an OGG Vorbis file");
    }

    private static AudioFileInfo ReadWav(string name, ReadOnlySpan<byte> file)
    {
        int channels = 0, frequency = 0, blockAlign = 0;
        int at = 12;
        // A chunk needs its full 8-byte header to be read; fewer trailing bytes end the walk.
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) throw Damaged(name, "its format chunk is cut short");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 12)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // These stay 0 until a format chunk is read, so this enforces its place before the
                // data and keeps the division below from dividing by zero.
                if (channels <= 0 || frequency <= 0 || blockAlign <= 0) throw Damaged(name, "it has no valid format chunk before its data");
                long bytes = Math.Min(size, file.Length - body); // a cut-off file plays what it holds
                // One block holds a sample for every channel: 600 bytes at a blockAlign of 4 give
                // 150 frames.
                return new AudioFileInfo(AudioFileFormat.Wav, frequency, channels, bytes / blockAlign);
            }
            // Chunks are padded to even length: a 5-byte body at 20 puts the next header at 26.
            // The sum is a long, capped at the file's end before the cast, so a huge size cannot
            // overflow.
            at = (int)Math.Min(file.Length, body + size + (size & 1));
        }
        throw Damaged(name, "it has no data chunk");
    }

    private static AudioFileInfo ReadOgg(string name, byte[] file)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            // The catch filter lets this exception through, so its message is not wrapped twice.
            if (reader.SampleRate <= 0 || reader.Channels <= 0) throw Damaged(name, "its Vorbis header is invalid");
            return new AudioFileInfo(AudioFileFormat.Ogg, reader.SampleRate, reader.Channels, Math.Max(0, reader.TotalSamples));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw Damaged(name, "it is not a readable OGG Vorbis stream (" + e.Message + ")");
        }
    }

    private static InvalidDataException Damaged(string name, string why) =>
        new($"The sound '{name}' cannot be loaded: {why}. Save it as a WAV or OGG Vorbis file.");
}
