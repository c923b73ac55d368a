namespace PlankRacers.Engine;

/// <summary>One stop of a <see cref="Gradient"/>: a colour at a position in [0, 1].</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// Colours along [0, 1], blended linearly between stops and held outside them; used for a particle's
/// colour over its life. Each copy of an object gets its own gradient.
/// </summary>
[CopiedByValue]
public sealed class Gradient
{
    private readonly List<GradientKey> keys = new();

    public Gradient() { }

    public Gradient(params GradientKey[] keys)
    {
        foreach (var k in keys) AddKey(k.Time, k.Color);
    }

    public int Count => keys.Count;
    public IReadOnlyList<GradientKey> Keys => keys;

    /// <summary>Adds a stop, replacing any stop at the same position.</summary>
    public void AddKey(float time, Color color)
    {
        if (!float.IsFinite(time)) throw new ArgumentException($"A gradient stop needs a finite position, got {time}.", nameof(time));
        int i = 0;
        while (i < keys.Count && keys[i].Time < time) i++;
        var key = new GradientKey(time, color);
        if (i < keys.Count && keys[i].Time == time) keys[i] = key;
        else keys.Insert(i, key);
    }

    /// <summary>The colour at <paramref name="t"/>; white for a gradient without stops.</summary>
    public Color Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        if (t >= keys[n - 1].Time) return keys[n - 1].Color;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        return Color.Lerp(a.Color, b.Color, (t - a.Time) / (b.Time - a.Time));
    }

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static Gradient Blend(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>A colour whose alpha fades from full to zero over the life.</summary>
    public static Gradient FadeOut(Color color) => Blend(color, color.WithAlpha(0f));
}
