using PlankRacers.Engine;

namespace PlankRacers.Content.Sounds;

/// <summary>
/// The music: a 32-second loop at 120 beats a minute (16 bars) in C major, with drums, a bouncing
/// bass, offbeat chord stabs, a bell arpeggio and a short tune in the second half of each eight bars,
/// so it stays light across many levels. It is mixed into a wrapping buffer: whatever rings past the
/// end sounds at the start, so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const float Beat = 0.5f;
    private const int Bars = 16;

    /// <summary>Length of the loop in seconds.</summary>
    public const float Length = Bars * 4 * Beat;

    // Each bar's chord as MIDI notes, root first.
    private static readonly int[][] Chords =
    {
        C, G, Am, F, C, G, F, G,
        F, G, Em, Am, F, G, C, C,
    };
    private static int[] C => new[] { 48, 52, 55 };
    private static int[] G => new[] { 43, 47, 50 };
    private static int[] Am => new[] { 45, 48, 52 };
    private static int[] F => new[] { 41, 45, 48 };
    private static int[] Em => new[] { 40, 43, 47 };

    // The tune: (bar, beat in the bar, MIDI note, beats held).
    private static readonly (int Bar, float At, int Note, float Hold)[] Tune =
    {
        (4, 0f, 76, 1f), (4, 1f, 79, 0.5f), (4, 1.5f, 81, 0.5f), (4, 2f, 79, 1f), (4, 3f, 76, 0.5f), (4, 3.5f, 74, 0.5f),
        (5, 0f, 74, 0.5f), (5, 0.5f, 76, 0.5f), (5, 1f, 74, 1f), (5, 2f, 71, 1.5f), (5, 3.5f, 67, 0.5f),
        (6, 0f, 69, 0.5f), (6, 0.5f, 72, 0.5f), (6, 1f, 77, 1f), (6, 2f, 76, 0.5f), (6, 2.5f, 72, 0.5f), (6, 3f, 69, 1f),
        (7, 0f, 71, 0.5f), (7, 0.5f, 74, 0.5f), (7, 1f, 79, 1.5f), (7, 2.5f, 77, 0.5f), (7, 3f, 74, 1f),
        (12, 0f, 84, 1f), (12, 1f, 81, 0.5f), (12, 1.5f, 79, 0.5f), (12, 2f, 77, 1f), (12, 3f, 81, 1f),
        (13, 0f, 79, 1.5f), (13, 1.5f, 74, 0.5f), (13, 2f, 71, 0.5f), (13, 2.5f, 74, 0.5f), (13, 3f, 79, 1f),
        (14, 0f, 76, 0.5f), (14, 0.5f, 79, 0.5f), (14, 1f, 84, 1f), (14, 2f, 83, 0.5f), (14, 2.5f, 79, 0.5f), (14, 3f, 76, 1f),
        (15, 0f, 74, 0.5f), (15, 0.5f, 76, 0.5f), (15, 1f, 72, 2.5f),
    };

    /// <summary>Mixes the loop (about 1.4 million samples).</summary>
    public static AudioClip Make()
    {
        var s = new Synth(Length, wrap: true);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * Beat;
            var chord = Chords[bar];
            Drums(s, bar, t0);
            Bass(s, chord, t0);
            // Offbeat stabs, lighter in the first four bars so the loop opens gently.
            float stab = bar < 4 ? 0.05f : 0.07f;
            for (int e = 1; e < 8; e += 2)
                foreach (var n in chord) s.Tone(t0 + e * Beat * 0.5f, 0.2f, Hz(n + 12), stab, decay: 14f, bright: 0.5f, attack: 0.006f);
            // Bell arpeggio up the chord on the eighths where the tune rests.
            bool tune = bar is >= 4 and <= 7 or >= 12;
            if (!tune)
                for (int e = 0; e < 8; e++)
                {
                    int n = chord[e % 3] + 24 + (e >= 4 ? 12 : 0) * (bar & 1);
                    s.Tone(t0 + e * Beat * 0.5f, 0.3f, Hz(n), 0.045f, decay: 10f);
                    s.Tone(t0 + e * Beat * 0.5f, 0.3f, Hz(n) * 2.76f, 0.012f, decay: 20f);
                }
        }
        foreach (var (bar, at, note, hold) in Tune)
        {
            float start = (bar * 4 + at) * Beat, len = hold * Beat + 0.12f;
            s.Tone(start, len, Hz(note), 0.11f, decay: 2.2f, bright: 0.55f, attack: 0.012f);
            // A soft octave above makes it sing.
            s.Tone(start, len, Hz(note + 12), 0.025f, decay: 3f, attack: 0.02f);
        }
        return new AudioClip("Music", s.Level(0.3f).Samples, Synth.Rate);
    }

    private static void Drums(Synth s, int bar, float t0)
    {
        // Kick on one and three, with a pickup before three every other bar.
        foreach (float b in bar % 2 == 1 ? new[] { 0f, 1.5f, 2f } : new[] { 0f, 2f })
            s.Sweep(t0 + b * Beat, 0.28f, 130f, 42f, 0.5f, decay: 12f);
        // Clap on two and four: a noise burst with a body tone.
        foreach (float b in new[] { 1f, 3f })
        {
            s.Noise(t0 + b * Beat, 0.18f, 0.28f, 100 + bar * 4 + (int)b, decay: 22f, low: 0.6f, high: 0.08f);
            s.Tone(t0 + b * Beat, 0.08f, 190f, 0.12f, decay: 40f);
        }
        // Hats on every eighth, the offbeats a little louder; an open hat closes each four bars.
        for (int e = 0; e < 8; e++)
        {
            bool open = bar % 4 == 3 && e == 7;
            s.Noise(t0 + e * Beat * 0.5f, open ? 0.25f : 0.05f, e % 2 == 1 ? 0.11f : 0.07f, 300 + bar * 8 + e, decay: open ? 10f : 70f, low: 1f, high: 0.6f);
        }
        // A snare roll leads back into the top of the loop.
        if (bar == Bars - 1)
            for (int k = 0; k < 4; k++)
                s.Noise(t0 + (3f + k * 0.25f) * Beat, 0.1f, 0.1f + k * 0.04f, 500 + k, decay: 30f, low: 0.6f, high: 0.08f);
    }

    private static void Bass(Synth s, int[] chord, float t0)
    {
        int root = chord[0] - 12, fifth = chord[2] - 12;
        // Eighth steps: root, -, root, fifth, root, -, octave, fifth.
        (int Step, int Note)[] line = { (0, root), (2, root), (3, fifth), (4, root), (6, root + 12), (7, fifth) };
        foreach (var (step, note) in line)
        {
            float at = t0 + step * Beat * 0.5f;
            s.Tone(at, 0.24f, Hz(note), 0.3f, decay: 6f, bright: 0.35f, attack: 0.005f);
            s.Tone(at, 0.24f, Hz(note) * 2f, 0.06f, decay: 10f);
        }
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
