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
