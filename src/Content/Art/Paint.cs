using System.Collections.Concurrent;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Art;

/// <summary>Small helpers for painting textures in code: value noise, smooth edges, colour mixing.</summary>
internal static class Paint
{
    /// <summary>A repeatable pseudo-random value in [0, 1] for an integer lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in [0, 1] that tiles every <paramref name="period"/> cells.</summary>
    public static float Noise(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int i) => ((i % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return MathX.Lerp(MathX.Lerp(a, b, fx), MathX.Lerp(c, d, fx), fy);
    }

    /// <summary>Two octaves of <see cref="Noise"/>.</summary>
    public static float Fbm(float u, float v, int period, int seed) =>
        Noise(u, v, period, seed) * 0.65f + Noise(u, v, period * 2, seed + 7) * 0.35f;

    /// <summary>1 inside, 0 outside, with an edge <paramref name="soft"/> wide (signed distance in).</summary>
    public static float Inside(float distanceInside, float soft) => MathX.Clamp01(distanceInside / soft + 0.5f);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> by its alpha times <paramref name="cover"/>.</summary>
    public static Color Over(Color under, Color top, float cover)
    {
        float a = MathX.Clamp01(top.A * cover);
        return new Color(under.R + (top.R - under.R) * a, under.G + (top.G - under.G) * a, under.B + (top.B - under.B) * a,
            under.A + (1f - under.A) * a);
    }

    /// <summary>Distance inside a circle at (cx, cy) of radius r (negative outside), in texture units.</summary>
    public static float Circle(float u, float v, float cx, float cy, float r) => r - Vector2.Distance(new Vector2(u, v), new Vector2(cx, cy));

    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> painted = new();

    /// <summary>The picture under <paramref name="key"/>, painted by <paramref name="paint"/> the first time
    /// anyone asks and shared after that: screens rebuilt at every level load ask for the same pictures,
    /// and painting them again cost more than the rest of a load. Painters are pure, so one key is one picture.</summary>
    public static Sprite Once(string key, Func<Sprite> paint) =>
        painted.GetOrAdd(key, static (_, p) => new Lazy<Sprite>(p), paint).Value;

    /// <summary>Makes a square sprite of <paramref name="size"/> pixels from a painter; clamped, smooth.</summary>
    public static Sprite Sprite(string name, int size, Func<float, float, Color> paint)
    {
        var tex = new Texture(name, size, size) { Repeat = false }.Fill(paint);
        return new Sprite(name, tex);
    }
}
