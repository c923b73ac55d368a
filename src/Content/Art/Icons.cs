using PlankRacers.Engine;

namespace PlankRacers.Content.Art;

/// <summary>The pictures of the screens: the coin, environment badges and a soft dot.</summary>
internal static class Icons
{
    private static readonly Color Clear = new(1, 1, 1, 0);

    /// <summary>A gold coin with a rim, an embossed plank mark and a shine.</summary>
    public static Sprite Coin() => Paint.Sprite("Coin", 96, (u, v) =>
    {
        float d = Paint.Circle(u, v, 0.5f, 0.5f, 0.46f);
        if (d < -0.02f) return Clear;
        var rim = Color.FromHex("#E0A100");
        var face = Color.FromHex("#FFD23F");
        var c = Paint.Mix(rim, face, Paint.Inside(d - 0.07f, 0.02f));
        // A plank mark across the face.
        float bar = MathF.Min(0.14f - MathF.Abs(v - 0.5f), 0.24f - MathF.Abs(u - 0.5f));
        c = Paint.Over(c, Color.FromHex("#F2A900"), Paint.Inside(bar, 0.02f));
        // Shine at the top left.
        float shine = Paint.Circle(u, v, 0.36f, 0.3f, 0.09f);
        c = Paint.Over(c, new Color(1, 1, 1, 0.7f), Paint.Inside(shine, 0.04f));
        return c.WithAlpha(Paint.Inside(d, 0.02f));
    });

    /// <summary>A round badge: sky above a landscape of <paramref name="land"/> with a peak of
    /// <paramref name="peak"/> and a sun; each environment has its own colours.</summary>
    public static Sprite Badge(string name, Color sky, Color land, Color peak, Color sun, bool snowCap) => Paint.Sprite(name, 128, (u, v) =>
    {
        float d = Paint.Circle(u, v, 0.5f, 0.5f, 0.47f);
        if (d < -0.02f) return Clear;
        var c = Paint.Mix(sky, Color.White, v * 0.25f);
        c = Paint.Over(c, sun, Paint.Inside(Paint.Circle(u, v, 0.68f, 0.32f, 0.11f), 0.015f));
        // A mountain: a triangle whose top sits at (0.42, 0.3).
        float mountain = 0.3f + MathF.Abs(u - 0.42f) * 1.25f;
        float inMountain = Paint.Inside(v - mountain, 0.012f);
        c = Paint.Over(c, peak, inMountain);
        if (snowCap) c = Paint.Over(c, Color.White, inMountain * Paint.Inside(0.45f - v, 0.012f));
        // Rolling ground in front.
        float hill = 0.66f + 0.05f * MathF.Sin(u * 9f);
        c = Paint.Over(c, land, Paint.Inside(v - hill, 0.012f));
        // White ring.
        c = Paint.Over(c, Color.White, Paint.Inside(0.045f - MathF.Abs(d - 0.02f), 0.012f));
        return c.WithAlpha(Paint.Inside(d, 0.02f));
    });

    /// <summary>A white disc with a soft edge (level dots, round buttons).</summary>
    public static Sprite Dot() => Paint.Sprite("Dot", 64, (u, v) =>
        new Color(1, 1, 1, Paint.Inside(Paint.Circle(u, v, 0.5f, 0.5f, 0.46f), 0.03f)));
}
