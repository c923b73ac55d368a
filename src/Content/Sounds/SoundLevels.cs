namespace PlankRacers.Content.Sounds;

/// <summary>Level measurements of a clip, used to keep the sound set balanced.</summary>
public static class SoundLevels
{
    /// <summary>No synthesized sample goes past this, leaving headroom for overlapping effects.</summary>
    public const float PeakLimit = 0.95f;

    /// <summary>Largest absolute sample.</summary>
    public static float Peak(float[] samples)
    {
        float p = 0f;
        foreach (var s in samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>RMS of the whole clip.</summary>
    public static float Rms(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>RMS of the loudest 50 ms of the clip (in 10 ms hops): how loud a short effect sounds,
    /// unaffected by the silence around it.</summary>
    public static float LoudestWindowRms(float[] samples, int rate)
    {
        int window = Math.Max(1, rate / 20), hop = Math.Max(1, rate / 100);
        if (samples.Length <= window) return Rms(samples);
        double best = 0;
        for (int start = 0; start + window <= samples.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += samples[i] * (double)samples[i];
            best = Math.Max(best, sum / window);
        }
        return (float)Math.Sqrt(best);
    }

    /// <summary>Decibels of a linear level.</summary>
    public static float Db(float level) => 20f * MathF.Log10(MathF.Max(level, 1e-9f));
}
