using PlankRacers.Content.Art;
using PlankRacers.Engine;

namespace PlankRacers.Content.Services;

/// <summary>The reminders' pictures: the game's badge (three planks stacked over blue water) and a
/// small white plank stack for places that show icons as a silhouette.</summary>
internal static class ReminderIcons
{
    private static readonly Color Clear = new(1, 1, 1, 0);

    /// <summary>"icon_1": the badge, a rounded blue square.</summary>
    public static Sprite Large() => Paint.Once("icon_1", static () => Paint.Sprite("icon_1", 128, (u, v) =>
    {
        float box = RoundedBox(u, v, 0.44f, 0.12f);
        if (box < -0.02f) return Clear;
        var c = Paint.Mix(Color.FromHex("#4F7FE0"), Color.FromHex("#2B59C3"), v);
        // Two ripples of water under the stack.
        for (int i = 0; i < 2; i++)
        {
            float y = 0.8f + i * 0.07f + 0.012f * MathF.Sin(u * 30f);
            c = Paint.Over(c, new Color(1, 1, 1, 0.35f), Paint.Inside(0.012f - MathF.Abs(v - y), 0.006f));
        }
        c = Stack(c, u, v, Color.FromHex("#C98A4B"), Color.FromHex("#8E5A2B"));
        return c.WithAlpha(Paint.Inside(box, 0.02f));
    }));

    /// <summary>"icon_0": the plank stack alone, in white.</summary>
    public static Sprite Small() => Paint.Once("icon_0", static () => Paint.Sprite("icon_0", 64, (u, v) =>
        Stack(Clear, u, v, Color.White, Color.White)));

    // Three planks, each a little shifted, the top one highest.
    private static Color Stack(Color c, float u, float v, Color wood, Color edge)
    {
        for (int i = 0; i < 3; i++)
        {
            float cx = 0.5f + (i - 1) * 0.035f, cy = 0.7f - i * 0.16f;
            float plank = RoundedBoxAt(u, v, cx, cy, 0.3f, 0.055f, 0.03f);
            c = Paint.Over(c, edge, Paint.Inside(plank, 0.012f));
            c = Paint.Over(c, wood, Paint.Inside(plank - 0.018f, 0.012f));
        }
        return c;
    }

    // Distance inside a rounded square centred in the picture (positive inside).
    private static float RoundedBox(float u, float v, float half, float radius) => RoundedBoxAt(u, v, 0.5f, 0.5f, half, half, radius);

    private static float RoundedBoxAt(float u, float v, float cx, float cy, float halfW, float halfH, float radius)
    {
        float dx = MathF.Abs(u - cx) - (halfW - radius), dy = MathF.Abs(v - cy) - (halfH - radius);
        float outside = MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f));
        return radius - outside - MathF.Min(MathF.Max(dx, dy), 0f);
    }
}
