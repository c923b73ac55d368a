/*
 * Paints the twelve badge sprites that RivalSetup hands to the race core as its name-tag pictures.
 * Make walks the Badges table and gives Paint a per-pixel function, which builds the disc, lays
 * the emblem over it and cuts the round outline through alpha. The emblem functions are pure maths
 * on a point, with y pointing up. Each table name is also part of the key given to Paint.Once, so
 * names must stay distinct.
 */
using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;

namespace PlankRacers.Content.Rivals;

/// <summary>
/// The small round badges beside a computer racer's name: a bright disc with a white emblem, each a
/// different colour and shape so that racers are told apart at a glance. Painted in code.
/// </summary>
public static class NameTagPictures
{
    public const int Size = 64;

    /// <summary>
    /// The value need not be a true distance: its sign decides the shape and its slope near zero
    /// the softness of the edge, which is why some emblems end in a scale factor.
    /// </summary>
    private delegate float Emblem(float x, float y);

    // Each emblem is a signed distance inside its shape (positive inside) over a centred square [-1, 1]².
    private static readonly (string Name, string Colour, Emblem Shape)[] Badges =
    {
        ("Star", "#FF5A5F", Star),
        ("Heart", "#FF7AB6", Heart),
        ("Bolt", "#FFB400", Bolt),
        ("Wave", "#2D9CDB", Wave),
        ("Sun", "#F2994A", Sun),
        ("Moon", "#6C5CE7", Moon),
        ("Leaf", "#27AE60", Leaf),
        ("Drop", "#00B8D4", Drop),
        ("Diamond", "#E84393", Diamond),
        ("Cross", "#EB5757", Cross),
        ("Ring", "#8E44AD", Ring),
        ("Arrow", "#16A085", Arrow),
    };

    /// <summary>Number of distinct pictures.</summary>
    public static int Count => Badges.Length;

    /// <summary>Every badge, in a new list each call (the pictures are painted once and shared).</summary>
    public static List<Sprite> Make()
    {
        var list = new List<Sprite>(Badges.Length);
        foreach (var (name, colour, shape) in Badges)
        {
            var disc = Color.FromHex(colour);
            var rim = Color.Lerp(disc, Color.Black, 0.35f);
            list.Add(Paint.Once("Tag " + name, () => Paint.Sprite("Tag " + name, Size, (u, v) =>
            {
                // v = 0 gives y = 1, so the emblems' up is the sprite's first row.
                float x = u * 2f - 1f, y = 1f - v * 2f;
                float r = MathF.Sqrt(x * x + y * y);
                // Below the middle y is negative, so the disc lightens towards its bottom edge, by
                // at most a quarter.
                var c = Color.Lerp(disc, Color.White, 0.25f * MathX.Clamp01(-y));
                c = Paint.Mix(c, rim, Paint.Inside(r - 0.84f, 0.06f));
                // Dividing by 0.62 shrinks the emblem to fit within the rim; multiplying the
                // result by 0.62 returns it to badge units, so the edge softness keeps its scale.
                c = Paint.Over(c, Color.White, Paint.Inside(shape(x / 0.62f, y / 0.62f) * 0.62f, 0.05f));
                return c.WithAlpha(Paint.Inside(0.98f - r, 0.05f));
            })));
        }
        return list;
    }

    private static float Star(float x, float y)
    {
        // With x first, the angle runs from straight up, so one spike points upwards.
        float a = MathF.Atan2(x, y), r = MathF.Sqrt(x * x + y * y);
        // The outline swings between 0.95 at five tips and 0.15 in the notches.
        float spikes = 0.55f + 0.4f * MathF.Cos(5f * a);
        return (spikes - r) * 0.6f;
    }

    private static float Heart(float x, float y)
    {
        float yy = y + 0.15f;
        float q = x * x + yy * yy - 0.55f;
        return -(q * q * q - x * x * yy * yy * yy) * 3f;
    }

    private static float Bolt(float x, float y)
    {
        float slant = x + y * 0.45f;
        // The halves are shifted 0.24 apart but each is 0.44 wide, so they still overlap at y = 0.
        float band = 0.22f - MathF.Abs(slant - (y > 0 ? 0.12f : -0.12f));
        return MathF.Min(band, 0.85f - MathF.Abs(y));
    }

    private static float Wave(float x, float y)
    {
        float d1 = 0.12f - MathF.Abs(y - 0.3f - 0.18f * MathF.Sin(x * 4f));
        float d2 = 0.12f - MathF.Abs(y + 0.25f - 0.18f * MathF.Sin(x * 4f + 1.5f));
        return MathF.Min(MathF.Max(d1, d2), 0.85f - MathF.Abs(x));
    }

    private static float Sun(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(x, y);
        float core = 0.42f - r;
        // The sine vanishes at eight angles, giving eight rays.
        float rays = MathF.Min(0.1f - MathF.Abs(MathF.Sin(a * 4f)) * r * 0.5f, 0.85f - r);
        return MathF.Max(core, rays);
    }

    private static float Moon(float x, float y) =>
        MathF.Min(0.7f - MathF.Sqrt(x * x + y * y), MathF.Sqrt((x - 0.35f) * (x - 0.35f) + (y - 0.2f) * (y - 0.2f)) - 0.55f);

    private static float Leaf(float x, float y)
    {
        // Turned 45 degrees, so the two overlapping ellipses meet in tips at lower left and upper
        // right.
        float rx = (x + y) * 0.7071f, ry = (y - x) * 0.7071f;
        return MathF.Min(0.75f - MathF.Sqrt(rx * rx * 0.5f + (ry - 0.35f) * (ry - 0.35f)), 0.75f - MathF.Sqrt(rx * rx * 0.5f + (ry + 0.35f) * (ry + 0.35f)));
    }

    private static float Drop(float x, float y)
    {
        float ball = 0.5f - MathF.Sqrt(x * x + (y + 0.2f) * (y + 0.2f));
        // On the axis this reaches zero near y = 0.71, the drop's point.
        float tip = MathF.Min(0.8f - y, (0.5f - MathF.Abs(x) * 1.4f) - (y + 0.2f) * 0.55f);
        return MathF.Max(ball, MathF.Min(tip, y + 0.2f));
    }

    private static float Diamond(float x, float y) => (0.8f - MathF.Abs(x) * 1.3f - MathF.Abs(y)) * 0.6f;

    private static float Cross(float x, float y) =>
        MathF.Max(MathF.Min(0.22f - MathF.Abs(x), 0.8f - MathF.Abs(y)), MathF.Min(0.22f - MathF.Abs(y), 0.8f - MathF.Abs(x)));

    private static float Ring(float x, float y) => 0.16f - MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.55f);

    private static float Arrow(float x, float y)
    {
        float head = MathF.Min(y - 0.05f, 0.8f - y - MathF.Abs(x) * 1.1f);
        // The shaft runs up to 0.1, past the head's base at 0.05, so no seam shows.
        float shaft = MathF.Min(0.18f - MathF.Abs(x), MathF.Min(0.1f - y, y + 0.8f));
        return MathF.Max(head, shaft);
    }
}
