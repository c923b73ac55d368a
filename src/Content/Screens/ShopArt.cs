using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The pictures of the character shop, painted once and shared: item tiles framed plain or in gold, the lock,
/// pill buttons with a darker lip (tabs and buy buttons; stretchable across), the soft spot the preview stands
/// in, and the shirt on the menu's shop control.
/// </summary>
internal static class ShopArt
{
    private static readonly Color Clear = new(1, 1, 1, 0);

    /// <summary>Tier colours of the tabs: classic blue, pro green, legend orange.</summary>
    public static readonly Color[] TierColors = { Blue, Green, Orange };
    public static readonly Color[] TierLips = { BlueLip, GreenLip, OrangeLip };
    public static readonly Color Grey = Color.FromHex("#B9C3D6");
    public static readonly Color GreyLip = Color.FromHex("#98A3BA");

    /// <summary>Tile behind an item: light with a thin rim, or warm with a thick gold one when selected.</summary>
    public static Sprite Frame(bool selected) => Paint.Once(selected ? "Shop frame on" : "Shop frame off", () => PaintFrame(selected));

    private static Sprite PaintFrame(bool selected)
    {
        const int size = 96;
        float rim = selected ? 7f : 3f;
        var fill = selected ? Color.FromHex("#FFF6D8") : Color.FromHex("#EEF3FA");
        var edge = selected ? Color.FromHex("#FFC83D") : Color.FromHex("#D3DCEA");
        var tex = new Texture(selected ? "Shop frame on" : "Shop frame off", size, size) { Repeat = false }.Fill((u, v) =>
        {
            float d = RoundedBox(u * size, v * size, size, size, 22f); // pixels inside the edge
            var c = Paint.Mix(edge, fill, Paint.Inside(d - rim, 1.2f));
            return c.WithAlpha(Paint.Inside(d, 1.2f));
        });
        return new Sprite(tex.Name, tex) { Border = new Vector4(32, 32, 32, 32) };
    }

    /// <summary>A grey disc with a white padlock: an item not owned yet.</summary>
    public static Sprite Lock() => Paint.Once("Shop lock", () => Paint.Sprite("Shop lock", 128, (u, v) =>
    {
        float disc = Paint.Circle(u, v, 0.5f, 0.5f, 0.46f);
        if (disc < -0.02f) return Clear;
        var c = Paint.Mix(Color.FromHex("#AEB9CE"), Color.FromHex("#C9D2E3"), MathX.Clamp01((0.8f - v) * 1.4f));
        // The shackle: a thick arc above the body.
        float ring = 0.055f - MathF.Abs(Paint.Circle(u, v, 0.5f, 0.44f, 0.15f) + 0.0f);
        if (v > 0.44f) ring = -1f;
        float shackle = Paint.Inside(ring, 0.012f);
        float legs = Paint.Inside(MathF.Min(0.055f - MathF.Abs(MathF.Abs(u - 0.5f) - 0.15f), 0.52f - v), 0.012f) * (v > 0.43f ? 1f : 0f);
        // The body: a rounded block with a keyhole.
        float body = RoundedBox((u - 0.27f) * 100f, (v - 0.47f) * 100f, 46f, 32f, 7f);
        float hole = MathF.Max(Paint.Circle(u, v, 0.5f, 0.6f, 0.04f), MathF.Min(0.017f - MathF.Abs(u - 0.5f), MathF.Min(v - 0.6f, 0.7f - v)));
        var white = Color.FromHex("#FFFFFF");
        c = Paint.Over(c, white, MathF.Max(shackle, legs));
        c = Paint.Over(c, white, Paint.Inside(body, 1.2f));
        c = Paint.Over(c, Color.FromHex("#7C88A3"), Paint.Inside(hole, 0.01f) * Paint.Inside(body, 1.2f));
        return c.WithAlpha(Paint.Inside(disc, 0.02f));
    }));

    /// <summary>A pill of <paramref name="face"/> over a darker lip, 128 by 72, whose middle stretches across.</summary>
    public static Sprite Pill(string name, Color face, Color lip) => Paint.Once(name, () =>
    {
        const int w = 128, h = 72;
        const float lipHeight = 8f;
        var tex = new Texture(name, w, h) { Repeat = false }.Fill((u, v) =>
        {
            float x = u * w, y = v * h;
            float under = Pill(x, y - lipHeight, w, h - lipHeight);
            float top = Pill(x, y, w, h - lipHeight);
            var c = Paint.Mix(lip, face, Paint.Inside(top, 1.2f));
            // A soft light along the top of the face.
            c = Paint.Over(c, Color.White, 0.18f * Paint.Inside(top, 1.2f) * MathX.Clamp01(1f - y / (h * 0.45f)));
            return c.WithAlpha(Paint.Inside(MathF.Max(under, top), 1.2f));
        });
        return new Sprite(name, tex) { Border = new Vector4(36, 0, 36, 0) };
    });

    // Distance inside a pill (pixels) whose top-left is at the origin, rows from the top.
    private static float Pill(float x, float y, float w, float h) => RoundedBox(x, y, w, h, h * 0.5f);

    /// <summary>Pixels inside a rounded box of <paramref name="w"/> by <paramref name="h"/> at the origin (negative outside).</summary>
    private static float RoundedBox(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - r), qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - r);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f);
        return r - outside;
    }

    /// <summary>A soft white oval: the light the previewed character stands in.</summary>
    public static Sprite Spot() => Paint.Once("Shop spot", () => Paint.Sprite("Shop spot", 128, (u, v) =>
    {
        float dx = (u - 0.5f) * 2f, dy = (v - 0.5f) * 2f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathX.Clamp01(1f - d);
        return Color.White.WithAlpha(a * a * (3f - 2f * a) * 0.85f);
    }));

    /// <summary>A white shirt: the menu's shop control.</summary>
    public static Sprite Shirt() => Paint.Once("Shop shirt", () => Paint.Sprite("Shop shirt", 96, (u, v) =>
    {
        // Body, two sleeves angled down and a collar cut out at the top.
        float body = MathF.Min(MathF.Min(u - 0.3f, 0.7f - u), MathF.Min(v - 0.26f, 0.86f - v));
        float sleeve = MathF.Max(Sleeve(u, v, -1f), Sleeve(u, v, 1f));
        float collar = -Paint.Circle(u, v, 0.5f, 0.2f, 0.12f);
        float shape = MathF.Min(MathF.Max(body, sleeve), collar);
        return Color.White.WithAlpha(Paint.Inside(shape, 0.015f));
    }));

    private static float Sleeve(float u, float v, float side)
    {
        // A band from the shoulder (0.5 ± 0.2, 0.27) out and down to (0.5 ± 0.42, 0.5).
        var a = new Vector2(0.5f + side * 0.16f, 0.3f);
        var b = new Vector2(0.5f + side * 0.38f, 0.52f);
        var p = new Vector2(u, v);
        var ab = b - a;
        float t = MathX.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return 0.085f - Vector2.Distance(p, a + ab * t);
    }
}
