namespace PlankRacers.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time and the slopes (value per unit time) on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A function of one variable given by keys, evaluated as a cubic Hermite spline between neighbouring keys
/// and held at the first and last key's value outside them. An infinite tangent makes a step (the left key's
/// value is held up to the next key). Used for difficulty curves over [0, 1] and values over a particle's life.
/// Each copy of an object gets its own curve.
/// </summary>
[CopiedByValue]
public sealed class Curve
{
    private readonly List<CurveKey> keys;

    public Curve() { keys = new List<CurveKey>(); }

    public Curve(params CurveKey[] keys)
    {
        this.keys = new List<CurveKey>(keys.Length);
        foreach (var k in keys) AddKey(k);
    }

    public int Count => keys.Count;
    public IReadOnlyList<CurveKey> Keys => keys;
    public CurveKey this[int index] => keys[index];

    /// <summary>Adds a key with flat tangents; returns its index in time order.</summary>
    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    /// <summary>Adds a key, replacing any key at the same time; returns its index in time order.</summary>
    public int AddKey(CurveKey key)
    {
        if (!float.IsFinite(key.Time) || float.IsNaN(key.Value)) throw new ArgumentException($"A curve key needs a finite time and a value, got ({key.Time}, {key.Value}).", nameof(key));
        int i = 0;
        while (i < keys.Count && keys[i].Time < key.Time) i++;
        if (i < keys.Count && keys[i].Time == key.Time) keys[i] = key;
        else keys.Insert(i, key);
        return i;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index in time order.</summary>
    public int MoveKey(int index, CurveKey key)
    {
        keys.RemoveAt(index);
        return AddKey(key);
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (float.IsNaN(time)) time = 0f;
        var first = keys[0];
        if (n == 1 || time <= first.Time) return first.Value;
        var last = keys[n - 1];
        if (time >= last.Time) return last.Value;

        // Binary search for the segment [lo, lo + 1] holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>The value <paramref name="value"/> from t0 to t1 (and everywhere).</summary>
    public static Curve Constant(float t0, float t1, float value) =>
        t0 == t1 ? new Curve(new CurveKey(t0, value)) : new Curve(new CurveKey(t0, value), new CurveKey(t1, value));

    /// <summary>A smooth step from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        t0 == t1 ? new Curve(new CurveKey(t0, v1)) : new Curve(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public override string ToString() => $"Curve({keys.Count} keys)";
}
