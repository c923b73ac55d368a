using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The pictures of the skin panel, the piggy bank and the upgrade buttons, painted once and shared: a stack of
/// planks, a moon over a coin, a painted board, the piggy, the upgrade card's face in its two states and the
/// gold glow round an affordable upgrade. Rows run from the top (v grows downwards).
/// </summary>
internal static class MetaArt
{
    private static readonly Color Clear = new(1, 1, 1, 0);
    private static readonly Color Wood = Color.FromHex("#E9A85A"), WoodDark = Color.FromHex("#B8743A");

    /// <summary>Three boards stacked, each a little turned: the starting-plank upgrade.</summary>
    public static Sprite Planks() => Paint.Once("Meta planks", () => Paint.Sprite("Meta planks", 128, (u, v) =>
    {
        var c = Clear;
        for (int i = 0; i < 3; i++)
        {
            // Bottom board first; each board a rounded bar with a darker edge and a grain line.
            float cy = 0.74f - i * 0.19f, tilt = (i - 1) * 0.05f;
            float y = v - cy - (u - 0.5f) * tilt;
            float board = MathF.Min(0.07f - MathF.Abs(y), 0.4f - MathF.Abs(u - 0.5f));
            if (board < -0.02f) continue;
            var face = Paint.Mix(WoodDark, Wood, Paint.Inside(board - 0.02f, 0.01f));
            face = Paint.Over(face, WoodDark.WithAlpha(0.6f), Paint.Inside(0.006f - MathF.Abs(y + 0.015f), 0.006f) * Paint.Inside(board - 0.04f, 0.01f));
            c = Paint.Over(c, face, Paint.Inside(board, 0.012f));
        }
        return c;
    }));

    /// <summary>A crescent moon over a coin: what the game earns while it is closed.</summary>
    public static Sprite Moon() => Paint.Once("Meta moon", () => Paint.Sprite("Meta moon", 128, (u, v) =>
    {
        var c = Clear;
        float moon = MathF.Min(Paint.Circle(u, v, 0.42f, 0.38f, 0.3f), -Paint.Circle(u, v, 0.56f, 0.28f, 0.25f));
        c = Paint.Over(c, Color.FromHex("#FFE58A"), Paint.Inside(moon, 0.012f));
        // Two small stars.
        c = Paint.Over(c, Color.White, Paint.Inside(Paint.Circle(u, v, 0.8f, 0.2f, 0.035f), 0.015f));
        c = Paint.Over(c, Color.White, Paint.Inside(Paint.Circle(u, v, 0.7f, 0.44f, 0.025f), 0.015f));
        // The coin at the bottom right.
        float coin = Paint.Circle(u, v, 0.7f, 0.72f, 0.2f);
        var gold = Paint.Mix(Color.FromHex("#E0A100"), Gold, Paint.Inside(coin - 0.035f, 0.01f));
        gold = Paint.Over(gold, Color.FromHex("#F2A900"), Paint.Inside(MathF.Min(0.06f - MathF.Abs(v - 0.72f), 0.1f - MathF.Abs(u - 0.7f)), 0.01f));
        return Paint.Over(c, gold, Paint.Inside(coin, 0.012f));
    }));

    /// <summary>A board painted in stripes of colour, turned on its corner: the plank skins.</summary>
    public static Sprite Skins() => Paint.Once("Meta skins", () => Paint.Sprite("Meta skins", 128, (u, v) =>
    {
        var p = Vector2.Transform(new Vector2(u - 0.5f, v - 0.5f), Matrix3x2.CreateRotation(-0.6f));
        float board = MathF.Min(0.14f - MathF.Abs(p.Y), 0.42f - MathF.Abs(p.X));
        if (board < -0.02f) return Clear;
        Color[] stripes = { Color.FromHex("#FF6B6B"), Gold, Color.FromHex("#4ECDC4"), Color.FromHex("#A78BFA") };
        int k = Math.Clamp((int)((p.X + 0.42f) / 0.84f * stripes.Length), 0, stripes.Length - 1);
        var c = Paint.Mix(Ink.WithAlpha(1f), stripes[k], Paint.Inside(board - 0.025f, 0.01f));
        c = Paint.Over(c, Color.White, 0.35f * Paint.Inside(0.02f - MathF.Abs(p.Y + 0.07f), 0.01f));
        return c.WithAlpha(Paint.Inside(board, 0.012f));
    }));

    /// <summary>A pink piggy bank seen from the side, with its coin slot and a coin going in.</summary>
    public static Sprite Piggy() => Paint.Once("Meta piggy", () => Paint.Sprite("Meta piggy", 128, (u, v) =>
    {
        var pink = Color.FromHex("#FF9EC4");
        var dark = Color.FromHex("#E0709E");
        var c = Clear;
        float legs = float.MinValue;
        foreach (float x in new[] { 0.32f, 0.64f })
            legs = MathF.Max(legs, MathF.Min(0.055f - MathF.Abs(u - x), MathF.Min(v - 0.6f, 0.84f - v)));
        c = Paint.Over(c, dark, Paint.Inside(legs, 0.012f));
        // Body: an ellipse; snout at the right; ear on top; tail curl at the left.
        float body = 0.3f - new Vector2((u - 0.48f) / 1.2f, (v - 0.56f)).Length();
        float ear = MathF.Min(0.07f - MathF.Abs(u - 0.62f + (v - 0.3f) * 0.5f), MathF.Min(v - 0.24f, 0.36f - v));
        c = Paint.Over(c, dark, Paint.Inside(ear, 0.012f));
        c = Paint.Over(c, pink, Paint.Inside(body, 0.012f));
        c = Paint.Over(c, Color.White, 0.35f * Paint.Inside(Paint.Circle(u, v, 0.38f, 0.42f, 0.08f), 0.05f));
        float snout = Paint.Circle(u, v, 0.84f, 0.58f, 0.08f);
        c = Paint.Over(c, dark, Paint.Inside(snout, 0.012f));
        c = Paint.Over(c, Color.FromHex("#B84F7A"), Paint.Inside(Paint.Circle(u, v, 0.82f, 0.58f, 0.018f), 0.01f));
        c = Paint.Over(c, Color.FromHex("#B84F7A"), Paint.Inside(Paint.Circle(u, v, 0.87f, 0.58f, 0.018f), 0.01f));
        c = Paint.Over(c, Ink, Paint.Inside(Paint.Circle(u, v, 0.7f, 0.47f, 0.025f), 0.01f));
        float tail = 0.014f - MathF.Abs(Paint.Circle(u, v, 0.14f, 0.5f, 0.05f));
        c = Paint.Over(c, dark, Paint.Inside(tail, 0.01f) * (u < 0.2f ? 1f : 0f));
        // The slot on the back and a coin half in it.
        float slot = MathF.Min(0.1f - MathF.Abs(u - 0.48f), 0.015f - MathF.Abs(v - 0.27f));
        float coin = MathF.Min(Paint.Circle(u, v, 0.48f, 0.17f, 0.1f), 0.27f - v);
        c = Paint.Over(c, Color.FromHex("#E0A100"), Paint.Inside(coin, 0.012f));
        c = Paint.Over(c, Gold, Paint.Inside(coin - 0.025f, 0.01f));
        return Paint.Over(c, Color.FromHex("#8A2E57"), Paint.Inside(slot, 0.01f));
    }));

    /// <summary>The upgrade card's face: warm and bright while the next step is affordable, dim otherwise. It
    /// stretches in both directions.</summary>
    public static Sprite UpgradeFace(bool affordable) => Paint.Once(affordable ? "Upgrade on" : "Upgrade off", () =>
    {
        const int size = 96;
        var top = affordable ? Color.FromHex("#FFB347") : Color.FromHex("#5B6B8F");
        var bottom = affordable ? Color.FromHex("#FF7A2F") : Color.FromHex("#3E4C6E");
        var lip = affordable ? Color.FromHex("#C85A1C") : Color.FromHex("#2C3752");
        var name = affordable ? "Upgrade on" : "Upgrade off";
        var tex = new Texture(name, size, size) { Repeat = false }.Fill((u, v) =>
        {
            float x = u * size, y = v * size;
            float under = Box(x, y - 6f, size, size - 6f, 26f);
            float face = Box(x, y, size, size - 6f, 26f);
            var c = Paint.Mix(lip, Paint.Mix(top, bottom, v), Paint.Inside(face, 1.2f));
            c = Paint.Over(c, Color.White, 0.22f * Paint.Inside(face, 1.2f) * MathX.Clamp01(1f - y / (size * 0.4f)));
            return c.WithAlpha(Paint.Inside(MathF.Max(under, face), 1.2f));
        });
        return new Sprite(name, tex) { Border = new Vector4(34, 34, 34, 34) };
    });

    /// <summary>A soft gold glow round a rounded box, stretchable: shown round an affordable upgrade.</summary>
    public static Sprite Glow() => Paint.Once("Upgrade glow", () =>
    {
        const int size = 128;
        const float blur = 22f;
        var tex = new Texture("Upgrade glow", size, size) { Repeat = false }.Fill((u, v) =>
        {
            float d = Box(u * size, v * size, size, size, 40f); // pixels inside the outer edge
            float ring = 1f - MathF.Abs(d - blur) / blur;
            float a = MathX.Clamp01(ring);
            return new Color(1f, 0.86f, 0.3f, a * a * (3 - 2 * a));
        });
        return new Sprite("Upgrade glow", tex) { Border = new Vector4(48, 48, 48, 48) };
    });

    // Pixels inside a rounded box of w by h at the origin (negative outside), rows from the top.
    private static float Box(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - r), qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - r);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f);
        return r - outside;
    }
}
