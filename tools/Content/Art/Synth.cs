using System.Buffers.Binary;

namespace Content.Art;

/// <summary>
/// A mono sound of a fixed length built by adding tones and noise bursts, each with an attack and an
/// exponential decay; written as 16-bit PCM WAV.
/// </summary>
internal sealed class Synth(double seconds)
{
    public const int SampleRate = 22050;

    private readonly float[] samples = new float[(int)Math.Round(seconds * SampleRate)];
    private uint noiseState = 0x9E3779B9u;

    public enum Wave { Sine, Square, Triangle, Saw }

    public int Length => samples.Length;

    /// <summary>Adds a tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public void Tone(double start, double duration, double from, double to, Wave wave, float volume, double attack = 0.005, double decay = 0)
    {
        double phase = 0;
        Each(start, duration, attack, decay, (t, share) =>
        {
            phase += (from + (to - from) * share) / SampleRate;
            double p = phase - Math.Floor(phase);
            return volume * wave switch
            {
                Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
                Wave.Square => p < 0.5 ? 0.6f : -0.6f,
                Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
                _ => (float)(2 * p - 1) * 0.7f,
            };
        });
    }

    public void Tone(double start, double duration, double hz, Wave wave, float volume, double attack = 0.005, double decay = 0) =>
        Tone(start, duration, hz, hz, wave, volume, attack, decay);

    /// <summary>Adds white noise smoothed by a one-pole low-pass; <paramref name="smoothing"/> 0 keeps it white, near 1 makes it a rumble.</summary>
    public void Noise(double start, double duration, float volume, float smoothing, double attack = 0.002, double decay = 0)
    {
        float last = 0;
        Each(start, duration, attack, decay, (_, _) =>
        {
            noiseState ^= noiseState << 13;
            noiseState ^= noiseState >> 17;
            noiseState ^= noiseState << 5;
            float white = noiseState / (float)uint.MaxValue * 2 - 1;
            last = last * smoothing + white * (1 - smoothing);
            return volume * last;
        });
    }

    /// <summary>The frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static double Note(int semitonesFromA4) => 440 * Math.Pow(2, semitonesFromA4 / 12.0);

    /// <summary>Adds a voice over [start, start + duration): its sample at each step, scaled by the envelope.
    /// The decay is the time to fall to a tenth (0: hold until a short fade at the end).</summary>
    private void Each(double start, double duration, double attack, double decay, Func<double, double, float> voice)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(duration * SampleRate);
        int fade = Math.Min(count, SampleRate / 200);
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            double t = (double)i / SampleRate;
            double envelope = Math.Min(1, t / attack) * (decay > 0 ? Math.Pow(0.1, t / decay) : 1) * Math.Min(1, (double)(count - i) / fade);
            float value = voice(t, (double)i / count);
            samples[first + i] += (float)(value * envelope);
        }
    }

    /// <summary>The sound as a WAV file: RIFF, a 16-byte PCM format chunk, then 16-bit samples, clipped to full scale.</summary>
    public byte[] ToWav()
    {
        const int headerSize = 44;
        int dataBytes = samples.Length * 2;
        var file = new byte[headerSize + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1, 1) * short.MaxValue));
        return file;
    }
}
