using System.Collections.Concurrent;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// Character materials, one per colour and finish, shared by every look (and every runtime: materials are
/// plain data). 27 looks draw with a few dozen materials, so the renderer batches parts across racers.
/// </summary>
public static class Palette
{
    private static readonly ConcurrentDictionary<(Color, Finish), Material> Cache = new();

    /// <summary>Number of distinct materials made so far.</summary>
    public static int CachedCount => Cache.Count;

    /// <summary>The shared material of a colour and finish.</summary>
    public static Material Of(Color color, Finish finish = Finish.Matte) =>
        Cache.GetOrAdd((color, finish), static key => Make(key.Item1, key.Item2));

    private static Material Make(Color c, Finish finish)
    {
        var (r, g, b, _) = c.ToBytes();
        var m = new Material($"Character {finish} #{r:X2}{g:X2}{b:X2}", c);
        switch (finish)
        {
            case Finish.Shiny:
                // A faint self-light keeps metal and gold bright on the shaded side.
                m.Emission = c * 0.18f;
                break;
            case Finish.Glow:
                m.Emission = c * 0.85f;
                break;
            case Finish.Flat:
                m.Lit = false;
                break;
            case Finish.Glass:
                m.Color = c.WithAlpha(MathF.Min(c.A, 0.35f));
                m.Emission = c * 0.1f;
                m.Transparent = true;
                break;
        }
        return m;
    }
}

/// <summary>How a character part's material takes the light.</summary>
public enum Finish
{
    /// <summary>Ordinary lit surface.</summary>
    Matte,
    /// <summary>Lit, with a little self-light (metal, gold, plastic).</summary>
    Shiny,
    /// <summary>Gives off its own light (visors, gems, neon trims).</summary>
    Glow,
    /// <summary>Unlit flat colour (eyes).</summary>
    Flat,
    /// <summary>See-through tinted glass (helmet domes, lenses).</summary>
    Glass,
}
