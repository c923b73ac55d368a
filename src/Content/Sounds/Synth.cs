namespace PlankRacers.Content.Sounds;

/// <summary>
/// A mono sample buffer that voices are mixed into. A looping buffer wraps what runs past its end
/// round to its start, so a loop's tails carry over its seam and the loop point cannot click.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    public Synth(float seconds, bool wrap = false)
    {
        Samples = new float[(int)(seconds * Rate)];
        Wrap = wrap;
    }

    public float[] Samples { get; }
    public bool Wrap { get; }

    private void Add(int index, float value)
    {
        if (Wrap) index %= Samples.Length;
        else if (index >= Samples.Length) return;
        Samples[index] += value;
    }

    /// <summary>A tone of <paramref name="hz"/> with a short attack and an exponential decay (per second),
    /// faded out over its last 10 ms. <paramref name="bright"/> adds odd harmonics (0 = pure sine).</summary>
    public void Tone(float start, float length, float hz, float gain, float decay = 0f, float bright = 0f, float attack = 0.004f)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        // A rotating phasor and a per-sample decay factor: no sine or exponential per sample.
        double w = Math.Tau * hz / Rate, cw = Math.Cos(w), sw = Math.Sin(w);
        double c = 1, sn = 0;
        float fall = decay > 0f ? MathF.Exp(-decay / Rate) : 1f, level = 1f;
        float invAttack = 1f / (attack * Rate), fadeOut = 0.01f * Rate;
        for (int i = 0; i < count; i++)
        {
            float env = MathF.Min(1f, i * invAttack) * (decay > 0f ? level : 1f - i / (float)count) * MathF.Min(1f, (count - i) / fadeOut);
            level *= fall;
            float x = (float)sn;
            float v = x;
            // Third and fifth harmonics from the fundamental (sin 3x and sin 5x as polynomials of sin x).
            if (bright > 0f)
            {
                float x2 = x * x;
                float s3 = x * (3f - 4f * x2), s5 = x * (5f - 20f * x2 + 16f * x2 * x2);
                v += bright * (s3 / 3f + s5 / 5f * 0.6f);
            }
            Add(from + i, v * gain * env);
            (c, sn) = (c * cw - sn * sw, sn * cw + c * sw);
        }
    }

    /// <summary>A sine gliding from one pitch to another (exponentially, as the ear hears pitch).</summary>
    public void Sweep(float start, float length, float fromHz, float toHz, float gain, float decay = 0f, float bright = 0f)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float hz = fromHz * MathF.Pow(toHz / fromHz, t / length);
            phase += MathF.Tau * hz / Rate;
            float env = MathF.Min(1f, t / 0.004f) * (decay > 0f ? MathF.Exp(-t * decay) : 1f - t / length) * MathF.Min(1f, (length - t) / 0.01f);
            float v = (float)Math.Sin(phase);
            if (bright > 0f) v += bright * (float)Math.Sin(phase * 2) * 0.5f;
            Add(from + i, v * gain * env);
        }
    }

    /// <summary>Filtered noise from a fixed seed (the same every build). <paramref name="low"/> and
    /// <paramref name="high"/> are one-pole smoothing factors in (0, 1]: 1 passes everything; the band
    /// kept is the low-passed noise minus its more strongly low-passed copy.</summary>
    public void Noise(float start, float length, float gain, int seed, float decay = 0f, float low = 1f, float high = 0f, float attack = 0.002f)
    {
        uint state = (uint)seed * 2654435761u + 1u;
        int from = (int)(start * Rate), count = (int)(length * Rate);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state & 0xFFFFFF) / (float)0x800000 - 1f;
            lp += (white - lp) * low;
            lp2 += (lp - lp2) * high;
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / attack) * (decay > 0f ? MathF.Exp(-t * decay) : 1f - t / length) * MathF.Min(1f, (length - t) / 0.005f);
            Add(from + i, (lp - lp2) * gain * env);
        }
    }

    /// <summary>Scales the buffer so its loudest 50 ms reach <paramref name="loudness"/> RMS, then
    /// rounds off peaks softly so nothing passes <see cref="SoundLevels.PeakLimit"/>.</summary>
    public Synth Level(float loudness)
    {
        float rms = SoundLevels.LoudestWindowRms(Samples, Rate);
        float k = rms > 1e-6f ? loudness / rms : 1f;
        const float knee = 0.7f, limit = SoundLevels.PeakLimit;
        for (int i = 0; i < Samples.Length; i++)
        {
            float v = Samples[i] * k, a = MathF.Abs(v);
            if (a > knee) v = MathF.Sign(v) * (knee + (limit - knee) * MathF.Tanh((a - knee) / (limit - knee)));
            Samples[i] = v;
        }
        return this;
    }
}
