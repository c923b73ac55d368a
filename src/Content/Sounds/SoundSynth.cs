using PlankRacers.Engine;

namespace PlankRacers.Content.Sounds;

/// <summary>The game's sound effects, synthesized at start-up: soft sine tones with short envelopes.</summary>
internal static class SoundSynth
{
    private const int Rate = 44100;

    /// <summary>Three short beeps a second apart and a higher, longer one on "GO" at 3 s.</summary>
    public static AudioClip CountDown()
    {
        var s = new float[(int)(Rate * 3.6f)];
        for (int i = 0; i < 3; i++) Tone(s, i * 1f, 0.16f, 660f, 0.5f);
        Tone(s, 3f, 0.45f, 990f, 0.55f);
        Tone(s, 3f, 0.45f, 1485f, 0.15f);
        return new AudioClip("CountDown", s, Rate);
    }

    /// <summary>A bright two-note chime.</summary>
    public static AudioClip CoinCollect()
    {
        var s = new float[(int)(Rate * 0.32f)];
        Tone(s, 0f, 0.09f, 1318.5f, 0.35f, decay: 30f);
        Tone(s, 0.06f, 0.26f, 1760f, 0.4f, decay: 14f);
        Tone(s, 0.06f, 0.26f, 3520f, 0.08f, decay: 20f);
        return new AudioClip("CoinCollect", s, Rate);
    }

    /// <summary>A quick rising blip: a plank picked up.</summary>
    public static AudioClip StackCollect()
    {
        var s = new float[(int)(Rate * 0.12f)];
        Sweep(s, 0f, 0.1f, 520f, 880f, 0.3f);
        return new AudioClip("StackCollect", s, Rate);
    }

    /// <summary>A short wooden knock: a plank laid.</summary>
    public static AudioClip PlatformDrop()
    {
        var s = new float[(int)(Rate * 0.09f)];
        Tone(s, 0f, 0.08f, 180f, 0.45f, decay: 55f);
        Tone(s, 0f, 0.05f, 410f, 0.2f, decay: 80f);
        Noise(s, 0f, 0.02f, 0.15f, 7);
        return new AudioClip("PlatformDrop", s, Rate);
    }

    /// <summary>A soft thud: one footstep.</summary>
    public static AudioClip FootStep()
    {
        var s = new float[(int)(Rate * 0.06f)];
        Tone(s, 0f, 0.05f, 95f, 0.25f, decay: 70f);
        Noise(s, 0f, 0.03f, 0.06f, 3);
        return new AudioClip("FootStep", s, Rate);
    }

    /// <summary>A falling whoosh: a racer drowns.</summary>
    public static AudioClip Drown()
    {
        var s = new float[(int)(Rate * 0.5f)];
        Sweep(s, 0f, 0.45f, 700f, 160f, 0.3f);
        Noise(s, 0.05f, 0.4f, 0.12f, 11);
        return new AudioClip("Drown", s, Rate);
    }

    /// <summary>A bump with a bright tail: the player pushed a rival.</summary>
    public static AudioClip Push()
    {
        var s = new float[(int)(Rate * 0.25f)];
        Tone(s, 0f, 0.1f, 140f, 0.5f, decay: 30f);
        Sweep(s, 0.03f, 0.2f, 600f, 1200f, 0.2f);
        return new AudioClip("Push", s, Rate);
    }

    /// <summary>A rising three-note fanfare: the bonus run ends.</summary>
    public static AudioClip Finish()
    {
        var s = new float[(int)(Rate * 0.8f)];
        Tone(s, 0f, 0.18f, 784f, 0.35f, decay: 8f);
        Tone(s, 0.15f, 0.18f, 988f, 0.35f, decay: 8f);
        Tone(s, 0.3f, 0.5f, 1175f, 0.4f, decay: 5f);
        return new AudioClip("Finish", s, Rate);
    }

    // Adds a sine whose pitch glides from one frequency to another, fading out.
    private static void Sweep(float[] buffer, float start, float length, float fromHz, float toHz, float gain)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = fromHz + (toHz - fromHz) * (t / length);
            phase += MathF.Tau * hz / Rate;
            float env = MathF.Min(1f, t / 0.004f) * (1f - t / length);
            buffer[from + i] = Math.Clamp(buffer[from + i] + (float)Math.Sin(phase) * gain * env, -1f, 1f);
        }
    }

    // Adds fading white noise from a fixed seed, so every build sounds the same.
    private static void Noise(float[] buffer, float start, float length, float gain, int seed)
    {
        var rnd = new Random(seed);
        int from = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            float env = 1f - i / (float)count;
            buffer[from + i] = Math.Clamp(buffer[from + i] + (float)(rnd.NextDouble() * 2 - 1) * gain * env, -1f, 1f);
        }
    }

    // Adds a sine tone with a 5 ms attack and an exponential (or linear-out) decay.
    private static void Tone(float[] buffer, float start, float length, float hz, float gain, float decay = 0f)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            float t = i / (float)Rate;
            float attack = MathF.Min(1f, t / 0.005f);
            float release = decay > 0f ? MathF.Exp(-t * decay) : 1f - t / length;
            float tail = MathF.Min(1f, (length - t) / 0.01f);
            float v = MathF.Sin(MathF.Tau * hz * t) * gain * attack * release * tail;
            buffer[from + i] = Math.Clamp(buffer[from + i] + v, -1f, 1f);
        }
    }
}
