/*
 * Paints each picture from a function of u and v alone, with fixed seeds, so every run gives the
 * same result. The painters shape the output of Fbm, which layers octaves of Noise, which in turn
 * blends values that Hash assigns to lattice points. Hash wraps the lattice, so the noise meets
 * itself at opposite edges when a material tiles the picture.
 */
using PlankRacers.Engine;

namespace PlankRacers.Content.Demo;

/// <summary>Procedural pictures for the demo scene: grass, sand, wood grain and water ripples.</summary>
internal static class DemoTextures
{
    public static Texture Grass() => new Texture("Demo grass", 128, 128).Fill((u, v) =>
    {
        // Broad patches plus fine speckle; the weights add up to 1, so n stays within 0 and 1.
        float n = Fbm(u, v, 8, 4, 11) * 0.6f + Fbm(u, v, 32, 2, 5) * 0.4f;
        return Color.Lerp(new Color(0.78f, 0.86f, 0.62f), new Color(1f, 1f, 0.86f), n);
    });

    public static Texture Sand() => new Texture("Demo sand", 64, 64).Fill((u, v) =>
    {
        float n = Fbm(u, v, 16, 3, 23);
        return Color.Lerp(new Color(0.88f, 0.82f, 0.7f), new Color(1f, 0.97f, 0.9f), n);
    });

    /// <summary>Planks along u with grain lines and darker seams at the ends.</summary>
    public static Texture Wood() => new Texture("Demo wood", 64, 64).Fill((u, v) =>
    {
        // Nine whole cycles over v keep the grain continuous where the picture repeats; the noise
        // only bends the lines.
        float grain = 0.5f + 0.5f * MathF.Sin((v * 9f + Fbm(u, v, 4, 3, 37) * 2.5f) * MathF.Tau);
        // 0 on the border, rising to 1 within 1/30 of the width and 1/40 of the height.
        float seam = MathX.Clamp01(MathF.Min(u, 1f - u) * 30f) * MathX.Clamp01(MathF.Min(v, 1f - v) * 40f);
        float k = (0.78f + grain * 0.22f) * (0.65f + 0.35f * seam);
        return new Color(k, k * 0.97f, k * 0.92f);
    });

    /// <summary>Soft bright ripple lines on white, tinted by the water material's colour.</summary>
    public static Texture Water() => new Texture("Demo water", 128, 128).Fill((u, v) =>
    {
        float n = Fbm(u, v, 6, 4, 71);
        // Peaks where n crosses 0.5; the sixth power below thins that into lines, as a ridge of
        // 0.8 keeps only 0.26.
        float ridge = 1f - MathF.Abs(n * 2f - 1f);
        float k = 0.82f + MathF.Pow(ridge, 6f) * 0.3f;
        return new Color(k, k, k);
    });

    // Tileable value noise: u, v in [0, 1] over a lattice of scale × scale cells that wraps.
    private static float Fbm(float u, float v, int scale, int octaves, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        int period = scale;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(u * period, v * period, period, seed + o * 131) * amp;
            // The period doubles with the frequency, so each octave still wraps on whole cells.
            // Dividing by the summed weights (0.9375 for four octaves) keeps the result in 0 to 1;
            // octaves must be at least 1.
            norm += amp; amp *= 0.5f; period *= 2;
        }
        return sum / norm;
    }

    private static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at cell borders, hiding the lattice.
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return MathX.LerpUnclamped(MathX.LerpUnclamped(a, b, fx), MathX.LerpUnclamped(c, d, fx), fy);
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        // Makes column period equal column 0, which closes the tile; the second remainder handles
        // negatives.
        x = ((x % period) + period) % period; y = ((y % period) + period) % period;
        // The products may overflow and wrap, which the mixing relies on, so this needs unchecked
        // arithmetic.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144269504);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
