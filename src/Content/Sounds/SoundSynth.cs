using PlankRacers.Engine;

namespace PlankRacers.Content.Sounds;

/// <summary>
/// The game's sound effects, synthesized at start-up. Each is levelled to the same loudness of its
/// loudest 50 ms (<see cref="Loudness"/>), so their balance is set by the volumes of their events alone.
/// </summary>
internal static class SoundSynth
{
    /// <summary>RMS of every effect's loudest 50 ms before its event volume.</summary>
    public const float Loudness = 0.25f;

    /// <summary>Three short beeps a second apart and a higher, longer one on "GO" at 3 s.</summary>
    public static AudioClip CountDown()
    {
        var s = new Synth(3.6f);
        for (int i = 0; i < 3; i++)
        {
            s.Tone(i, 0.18f, 660f, 0.5f, decay: 6f, bright: 0.25f);
            s.Tone(i, 0.18f, 1320f, 0.12f, decay: 12f);
        }
        s.Tone(3f, 0.5f, 990f, 0.5f, decay: 3f, bright: 0.25f);
        s.Tone(3f, 0.5f, 1485f, 0.18f, decay: 4f);
        s.Tone(3f, 0.5f, 1980f, 0.08f, decay: 6f);
        return Clip("CountDown", s);
    }

    /// <summary>A bright two-note bell: a coin collected.</summary>
    public static AudioClip CoinCollect()
    {
        var s = new Synth(0.4f);
        Bell(s, 0f, 0.1f, 1318.5f, 0.3f, 30f);
        Bell(s, 0.07f, 0.33f, 1975.5f, 0.4f, 11f);
        return Clip("CoinCollect", s);
    }

    /// <summary>A quick rising pluck with a wooden tick: a plank picked up.</summary>
    public static AudioClip StackCollect()
    {
        var s = new Synth(0.16f);
        s.Sweep(0f, 0.14f, 520f, 1040f, 0.4f, decay: 18f, bright: 0.3f);
        s.Noise(0f, 0.02f, 0.25f, 5, decay: 120f, low: 0.5f, high: 0.1f);
        return Clip("StackCollect", s);
    }

    /// <summary>A short hollow wooden knock: a plank laid.</summary>
    public static AudioClip PlatformDrop()
    {
        var s = new Synth(0.14f);
        s.Sweep(0f, 0.12f, 240f, 170f, 0.5f, decay: 38f);
        s.Tone(0f, 0.06f, 620f, 0.18f, decay: 70f);
        s.Noise(0f, 0.03f, 0.5f, 7, decay: 110f, low: 0.35f, high: 0.05f);
        return Clip("PlatformDrop", s);
    }

    /// <summary>A soft thud with a little scuff: one footstep.</summary>
    public static AudioClip FootStep()
    {
        var s = new Synth(0.08f);
        s.Sweep(0f, 0.07f, 130f, 70f, 0.5f, decay: 50f);
        s.Noise(0f, 0.05f, 0.35f, 3, decay: 70f, low: 0.12f, high: 0.02f);
        return Clip("FootStep", s);
    }

    /// <summary>A splash, a falling cry and bubbles: a racer falls in the water.</summary>
    public static AudioClip Drown()
    {
        var s = new Synth(0.7f);
        s.Noise(0f, 0.45f, 0.8f, 11, decay: 7f, low: 0.25f, high: 0.01f, attack: 0.01f);
        s.Noise(0f, 0.12f, 0.5f, 12, decay: 25f, low: 0.8f, high: 0.2f);
        s.Sweep(0f, 0.4f, 620f, 180f, 0.22f, decay: 4f, bright: 0.4f);
        var rnd = new Random(17);
        for (int i = 0; i < 7; i++)
        {
            float at = 0.18f + i * 0.065f + (float)rnd.NextDouble() * 0.02f;
            float hz = 380f + (float)rnd.NextDouble() * 420f;
            s.Sweep(at, 0.05f, hz, hz * 1.9f, 0.18f * (1f - i / 9f), decay: 40f);
        }
        return Clip("Drown", s);
    }

    /// <summary>A punchy bump, a whoosh and a bright zip: the player knocked a rival out.</summary>
    public static AudioClip Push()
    {
        var s = new Synth(0.32f);
        s.Sweep(0f, 0.16f, 220f, 70f, 0.6f, decay: 20f);
        s.Noise(0f, 0.25f, 0.35f, 9, decay: 12f, low: 0.4f, high: 0.04f, attack: 0.02f);
        s.Sweep(0.04f, 0.2f, 600f, 1500f, 0.18f, decay: 9f, bright: 0.5f);
        return Clip("Push", s);
    }

    /// <summary>A rising major arpeggio that lands on a held chord: the race is won.</summary>
    public static AudioClip Finish()
    {
        var s = new Synth(1.2f);
        float[] notes = { 523.25f, 659.25f, 783.99f };
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.1f, 0.25f, notes[i], 0.3f, decay: 8f, bright: 0.4f);
        foreach (var hz in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
            s.Tone(0.3f, 0.9f, hz, 0.16f, decay: 3f, bright: 0.3f, attack: 0.01f);
        Bell(s, 0.3f, 0.8f, 2093f, 0.08f, 5f);
        return Clip("Finish", s);
    }

    /// <summary>A rising three-note bell chime: a multiplier stand reached.</summary>
    public static AudioClip StandChime()
    {
        var s = new Synth(0.55f);
        float[] notes = { 783.99f, 987.77f, 1174.66f };
        for (int n = 0; n < notes.Length; n++) Bell(s, n * 0.07f, 0.55f - n * 0.07f, notes[n], 0.3f, 9f);
        return Clip("StandChime", s);
    }

    // A bell: the note with two inharmonic partials that die away faster.
    private static void Bell(Synth s, float start, float length, float hz, float gain, float decay)
    {
        s.Tone(start, length, hz, gain, decay);
        s.Tone(start, length, hz * 2.76f, gain * 0.3f, decay * 1.8f);
        s.Tone(start, length, hz * 5.4f, gain * 0.12f, decay * 3f);
    }

    private static AudioClip Clip(string name, Synth s) => new(name, s.Level(Loudness).Samples, Synth.Rate);
}
