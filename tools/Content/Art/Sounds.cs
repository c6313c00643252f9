using static Content.Art.Synth;

namespace Content.Art;

/// <summary>The game's sound effects and its two music loops, synthesised from tones and noise.</summary>
internal static class Sounds
{
    public static void Coin(Synth s)
    {
        s.Tone(0, 0.07, Note(14), Wave.Square, 0.25f, decay: 0.1);
        s.Tone(0.07, 0.18, Note(19), Wave.Square, 0.25f, decay: 0.12);
    }

    public static void Step(Synth s) => s.Noise(0, 0.08, 0.5f, 0.6f, decay: 0.03);

    public static void Hit(Synth s)
    {
        s.Noise(0, 0.2, 0.45f, 0.3f, decay: 0.08);
        s.Tone(0, 0.35, 160, 60, Wave.Sine, 0.7f, decay: 0.15);
    }

    public static void Trap(Synth s)
    {
        s.Tone(0, 0.45, 600, 120, Wave.Saw, 0.4f, decay: 0.2);
        s.Noise(0, 0.15, 0.3f, 0.1f, decay: 0.05);
    }

    /// <summary>The prize wheel's tick, played about every 45 degrees of its turn.</summary>
    public static void Tick(Synth s)
    {
        s.Tone(0, 0.04, 1800, Wave.Square, 0.25f, attack: 0.001, decay: 0.01);
        s.Noise(0, 0.01, 0.25f, 0, attack: 0.0005);
    }

    public static void Click(Synth s) => s.Tone(0, 0.1, 660, 880, Wave.Triangle, 0.4f, decay: 0.05);

    public static void Win(Synth s)
    {
        int[] notes = [3, 7, 10, 15];
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.12, i == notes.Length - 1 ? 0.8 : 0.3, Note(notes[i]), Wave.Square, 0.2f, decay: i == notes.Length - 1 ? 0.5 : 0.2);
    }

    public static void Lose(Synth s)
    {
        int[] notes = [-2, -5, -9];
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.25, 0.4, Note(notes[i]), Wave.Triangle, 0.4f, decay: 0.3);
    }

    /// <summary>Eight seconds in C major at 120 beats a minute (C, Am, F, G), ending on the beat it starts from, to loop.</summary>
    public static void LobbyMusic(Synth s) =>
        Loop(s, chords: [[-9, -5, -2], [0, 3, 7], [-4, 0, 3], [-2, 2, 5]], lead: Wave.Triangle, drums: false);

    /// <summary>Eight seconds in A minor at 120 beats a minute (Am, F, C, G) with a kick and hats, to loop.</summary>
    public static void LevelMusic(Synth s) =>
        Loop(s, chords: [[0, 3, 7], [-4, 0, 3], [-9, -5, -2], [-2, 2, 5]], lead: Wave.Square, drums: true);

    /// <summary>Four bars of four beats, one chord a bar: a bass note on each beat and an arpeggio in eighths over it.</summary>
    private static void Loop(Synth s, int[][] chords, Wave lead, bool drums)
    {
        const double beat = 0.5;
        int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            double start = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                s.Tone(start + b * beat, beat * 0.9, Note(chord[0] - 24), Wave.Triangle, 0.35f, decay: 0.6);
                if (drums)
                {
                    s.Tone(start + b * beat, 0.15, 120, 40, Wave.Sine, 0.6f, attack: 0.001, decay: 0.08);
                    s.Noise(start + (b + 0.5) * beat, 0.05, 0.12f, 0, decay: 0.02);
                }
            }
            for (int e = 0; e < 8; e++)
                s.Tone(start + e * beat / 2, beat / 2 * 0.95, Note(chord[pattern[e]] + 12), lead, 0.12f, decay: 0.3);
        }
    }
}
