using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Art;

/// <summary>
/// The plank skins the piggy bank and the skin panel hand out: wood, painted, stone, metal, candy,
/// neon and gold boards, each a mesh, a material and a button icon, all made in code. The first is
/// the plain wood every racer starts with.
/// </summary>
internal static class PlankSkins
{
    /// <summary>How much planks differ in shade one from another, so a carried column reads as a stack of boards.</summary>
    public const float PlankShadeVariety = 0.08f;

    private const int W = 128, H = 64;

    /// <summary>The skins in shop order; <paramref name="plainMesh"/> and <paramref name="plainWood"/> make the
    /// first. Meshes, textures and icons are made once per process and shared; materials are per call,
    /// since a material may be changed at run time.</summary>
    public static List<PlatformData> Make(Mesh plainMesh, Material plainWood)
    {
        var plainIcon = PlainIcon.Value;
        var skins = new List<PlatformData> { new() { PlatformMesh = plainMesh, PlatformMat = plainWood, Icon = plainIcon.Get(plainWood.MainTexture) } };
        foreach (var look in Looks.Value)
            skins.Add(new PlatformData
            {
                PlatformMesh = look.Mesh,
                PlatformMat = new Material(look.Name + " plank", Color.White, look.Texture) { Emission = look.Glow, ShadeVariety = PlankShadeVariety },
                Icon = look.Icon,
            });
        return skins;
    }

    private sealed record SkinLook(string Name, Mesh Mesh, Texture Texture, Color Glow, Sprite Icon);

    private sealed record SkinRecipe(string Name, Func<Mesh> Mesh, Func<float, float, Color> Paint, string Backdrop, Color Glow, Func<float, float, float>? Overlay);

    private static readonly SkinRecipe[] Recipes =
    {
        new("Oak", () => PlankMeshes.Bevelled("Oak plank"), OakPaint, "#8BD66B", Color.Black, null),
        new("Crate", () => PlankMeshes.Nailed("Crate plank"), CratePaint, "#FFB86B", Color.Black, NailsOverlay),
        new("Painted", () => PlankMeshes.Bevelled("Painted plank", 0.02f), PaintedPaint, "#7FD8E8", Color.Black, null),
        new("Brick", () => PlankMeshes.Bricks("Brick slab", 5), BrickPaint, "#F7D08A", Color.Black, BrickOverlay),
        new("Cobble", () => PlankMeshes.Cobbles("Cobble slab", 9), CobblePaint, "#A8C4A0", Color.Black, CobbleOverlay),
        new("Steel", () => PlankMeshes.Riveted("Steel plate"), SteelPaint, "#F28B82", Color.Black, RivetOverlay),
        new("Candy", () => PlankMeshes.Bevelled("Candy bar", 0.05f), CandyPaint, "#B9A6FF", Color.Black, null),
        new("Neon", () => PlankMeshes.Bevelled("Neon board", 0.02f), NeonPaint, "#2B2D6E", new Color(0.05f, 0.22f, 0.3f), null),
        new("Gold", () => PlankMeshes.Ingot("Gold ingot"), GoldPaint, "#7A4FD0", new Color(0.18f, 0.12f, 0.02f), null),
    };

    /// <summary>The skins' names in shop order, the plain wood first.</summary>
    public static IReadOnlyList<string> Names => names.Value;
    private static readonly Lazy<string[]> names = new(() => new[] { "Wood" }.Concat(Recipes.Select(r => r.Name)).ToArray());

    private static readonly Lazy<SkinLook[]> Looks = new(() =>
    {
        var looks = new SkinLook[Recipes.Length];
        Parallel.For(0, Recipes.Length, i =>
        {
            var r = Recipes[i];
            var tex = Tex(r.Name, r.Paint);
            looks[i] = new SkinLook(r.Name, r.Mesh(), tex, r.Glow, Icon(r.Name + " skin icon", tex, Color.FromHex(r.Backdrop), r.Glow, r.Overlay));
        });
        return looks;
    });

    // The plain board's icon depends on the wood texture it is given; it is painted once for that texture.
    private static readonly Lazy<IconCache> PlainIcon = new(() => new IconCache());

    private sealed class IconCache
    {
        private readonly object gate = new();
        private Texture? painted;
        private Sprite? icon;

        public Sprite? Get(Texture? wood)
        {
            if (wood == null) return null;
            lock (gate)
            {
                if (!ReferenceEquals(painted, wood) || icon == null)
                {
                    icon = Icon("Wood skin icon", wood, Color.FromHex("#6FC3FF"), Color.Black, null);
                    painted = wood;
                }
                return icon;
            }
        }
    }

    private static Texture Tex(string name, Func<float, float, Color> paint) => new Texture(name + " plank", W, H).Fill(paint);

    // ---- Textures: u along the plank, v across it (the last quarter is what the sides show) ----------

    private static Color Grain(float u, float v, Color light, Color dark, int seed, float lines)
    {
        float wobble = Paint.Noise(u, v, 4, seed) * 2.5f;
        float g = 0.5f + 0.5f * MathF.Sin(v * lines + wobble + MathF.Sin(u * 7f) * 0.8f);
        var c = Paint.Mix(dark, light, 0.3f + 0.7f * g);
        return Paint.Mix(c * 0.93f, c * 1.04f, Paint.Fbm(u, v, 16, seed + 1)).WithAlpha(1f);
    }

    private static Color OakPaint(float u, float v)
    {
        var c = Grain(u, v, Color.FromHex("#B07840"), Color.FromHex("#6E4424"), 3, 46f);
        // Two knots with rings around them.
        foreach (var (ku, kv) in new[] { (0.27f, 0.35f), (0.71f, 0.62f) })
        {
            float d = Vector2.Distance(new Vector2(u * 2f, v), new Vector2(ku * 2f, kv));
            float ring = 0.5f + 0.5f * MathF.Sin(d * 90f);
            c = Paint.Mix(c, Color.FromHex("#4A2C16"), MathF.Exp(-d * 18f) * (0.5f + 0.5f * ring));
        }
        return c.WithAlpha(1f);
    }

    private static Color CratePaint(float u, float v)
    {
        var c = Grain(u, v, Color.FromHex("#E8C996"), Color.FromHex("#BF9A66"), 8, 30f);
        // Weathered: grey patches and a darker band at both ends where the nails go.
        c = Paint.Mix(c, Color.FromHex("#9C9383"), MathF.Max(0f, Paint.Fbm(u, v, 6, 13) - 0.55f) * 1.6f);
        float ends = MathF.Min(u, 1f - u);
        return Paint.Mix(c * 0.82f, c, MathX.Clamp01(ends * 12f)).WithAlpha(1f);
    }

    private static Color PaintedPaint(float u, float v)
    {
        var red = Color.FromHex("#E63946");
        var c = Paint.Mix(red * 0.9f, red, Paint.Fbm(u, v, 8, 21)).WithAlpha(1f);
        // A white stripe down the middle and white ends.
        float stripe = MathF.Abs(v - 0.5f);
        if (v < 0.75f) c = Paint.Mix(c, Color.FromHex("#FFF6E8"), Paint.Inside(0.06f - stripe, 0.01f));
        c = Paint.Mix(c, Color.FromHex("#FFF6E8"), Paint.Inside(0.05f - MathF.Min(u, 1f - u), 0.01f));
        // Chipped paint shows the wood.
        float chip = Paint.Noise(u, v, 24, 5);
        var wood = Grain(u, v, Color.FromHex("#C89058"), Color.FromHex("#8E5B32"), 4, 40f);
        return Paint.Mix(c, wood, Paint.Inside(chip - 0.86f, 0.02f)).WithAlpha(1f);
    }

    private static Color BrickPaint(float u, float v)
    {
        var c = Paint.Mix(Color.FromHex("#B5482F"), Color.FromHex("#D9673F"), Paint.Fbm(u, v, 12, 31));
        float speck = Paint.Noise(u, v, 48, 2);
        return Paint.Mix(c, Color.FromHex("#5E2414"), Paint.Inside(speck - 0.8f, 0.05f) * 0.6f).WithAlpha(1f);
    }

    private static Color CobblePaint(float u, float v)
    {
        var c = Paint.Mix(Color.FromHex("#8A8F94"), Color.FromHex("#C3C7C9"), Paint.Fbm(u, v, 10, 41));
        float moss = Paint.Noise(u, v, 6, 44);
        return Paint.Mix(c, Color.FromHex("#6E8F4E"), Paint.Inside(moss - 0.72f, 0.08f) * 0.5f).WithAlpha(1f);
    }

    private static Color SteelPaint(float u, float v)
    {
        var c = Paint.Mix(Color.FromHex("#8D99A6"), Color.FromHex("#C9D2DB"), 0.5f + 0.5f * MathF.Sin(v * 6f + u * 2f));
        // Raised diamonds of a tread plate.
        float gu = u * 16f, gv = v * 8f;
        float du = gu - MathF.Floor(gu) - 0.5f, dv = gv - MathF.Floor(gv) - 0.5f;
        int row = (int)MathF.Floor(gv);
        float along = (row & 1) == 0 ? du + dv : du - dv;
        float across = (row & 1) == 0 ? du - dv : du + dv;
        float diamond = Paint.Inside(0.12f - MathF.Abs(across), 0.04f) * Paint.Inside(0.38f - MathF.Abs(along), 0.05f);
        c = Paint.Mix(c, Color.FromHex("#EEF3F7"), diamond * 0.6f);
        return Paint.Mix(c * 0.92f, c, Paint.Fbm(u, v, 12, 50)).WithAlpha(1f);
    }

    private static Color CandyPaint(float u, float v)
    {
        float s = (u * 2f + v) * 5f;
        float stripe = Paint.Inside(0.25f - MathF.Abs(s - MathF.Round(s)), 0.06f);
        var c = Paint.Mix(Color.FromHex("#FFF0F6"), Color.FromHex("#FF5FA2"), stripe);
        // Sprinkles.
        float sprinkle = Paint.Noise(u, v, 40, 61);
        c = Paint.Mix(c, Paint.Hash((int)(u * 40), (int)(v * 40), 3) > 0.5f ? Color.FromHex("#5BD1FF") : Color.FromHex("#FFE45C"),
            Paint.Inside(sprinkle - 0.86f, 0.03f));
        return c.WithAlpha(1f);
    }

    private static Color NeonPaint(float u, float v)
    {
        var c = Paint.Mix(Color.FromHex("#141633"), Color.FromHex("#232659"), Paint.Fbm(u, v, 8, 70));
        float rim = MathF.Min(MathF.Min(u, 1f - u) * 2f, MathF.Min(v, 1f - v));
        c = Paint.Mix(c, Color.FromHex("#39F3FF"), Paint.Inside(0.06f - rim, 0.015f) + MathF.Exp(-rim * 18f) * 0.35f);
        // A magenta line down the middle.
        c = Paint.Mix(c, Color.FromHex("#FF4FD8"), Paint.Inside(0.03f - MathF.Abs(v - 0.38f), 0.01f));
        return c.WithAlpha(1f);
    }

    private static Color GoldPaint(float u, float v)
    {
        var c = Paint.Mix(Color.FromHex("#C98A12"), Color.FromHex("#FFD54A"), 0.5f + 0.5f * MathF.Sin(u * 5f - v * 3f));
        c = Paint.Mix(c, Color.FromHex("#FFF4C2"), Paint.Inside(0.05f - MathF.Abs(u - v * 0.6f - 0.3f), 0.04f) * 0.7f);
        return Paint.Mix(c * 0.95f, c, Paint.Fbm(u, v, 10, 80)).WithAlpha(1f);
    }

    // ---- Icon overlays: darkening (0..1) on the top face at board point (x, z) in [0, 1]² ---------

    private static float NailsOverlay(float x, float z)
    {
        float gap = Paint.Inside(0.03f - MathF.Abs(z - 0.5f), 0.01f);
        float nail = 0f;
        foreach (float nx in new[] { 0.07f, 0.93f })
            foreach (float nz in new[] { 0.25f, 0.75f })
                nail = MathF.Max(nail, Paint.Inside(0.035f - Vector2.Distance(new Vector2(x * 2.6f, z), new Vector2(nx * 2.6f, nz)), 0.01f));
        return MathF.Max(gap * 0.8f, nail * 0.7f);
    }

    private static float BrickOverlay(float x, float z)
    {
        int row = z < 0.5f ? 0 : 1;
        float cells = 3f, offset = row == 0 ? 0f : 0.5f;
        float cx = x * cells + offset;
        float fx = cx - MathF.Floor(cx);
        float mortar = MathF.Max(Paint.Inside(0.04f - MathF.Min(fx, 1f - fx), 0.01f), Paint.Inside(0.035f - MathF.Abs(z - 0.5f), 0.01f));
        return mortar * -0.6f;
    }

    private static float CobbleOverlay(float x, float z)
    {
        float fx = x * 4f - MathF.Floor(x * 4f), fz = z * 2f - MathF.Floor(z * 2f);
        float d = MathF.Min(MathF.Min(fx, 1f - fx) * 0.55f, MathF.Min(fz, 1f - fz) * 0.35f);
        return Paint.Inside(0.05f - d, 0.03f) * 0.6f;
    }

    private static float RivetOverlay(float x, float z)
    {
        float r = 0f;
        foreach (float nx in new[] { 0.05f, 0.95f })
            foreach (float nz in new[] { 0.15f, 0.85f })
                r = MathF.Max(r, Paint.Inside(0.04f - Vector2.Distance(new Vector2(x * 2.9f, z), new Vector2(nx * 2.9f, nz)), 0.01f));
        return r * -0.5f;
    }

    // ---- Icon ---------------------------------------------------------------------------------------

    // The board seen from above and in front: top face, front face and right end, on a round tile.
    private static readonly Vector2 Origin = new(0.13f, 0.40f), AlongX = new(0.66f, -0.12f), AlongZ = new(0.1f, 0.2f), Down = new(0f, 0.12f);

    /// <summary>A skin button picture: the board drawn with its own texture over a coloured tile.
    /// <paramref name="overlay"/> darkens (positive) or lightens (negative) parts of the top face.</summary>
    private static Sprite Icon(string name, Texture tex, Color backdrop, Color glow, Func<float, float, float>? overlay) => Paint.Sprite(name, 128, (u, v) =>
    {
        var clear = new Color(1, 1, 1, 0);
        // Rounded-square tile with a soft top light.
        float box = RoundedBox(u, v, 0.44f, 0.12f);
        if (box < -0.02f) return clear;
        var c = Paint.Mix(Paint.Mix(backdrop, Color.White, 0.25f), backdrop, v).WithAlpha(1f);
        // A soft shadow under the board.
        var p = new Vector2(u, v);
        float shadow = Paint.Inside(0.2f - Vector2.Distance(new Vector2(u, v * 2.4f), new Vector2(0.52f, 0.74f * 2.4f)) * 0.9f, 0.12f);
        c = Paint.Mix(c, Color.Black, shadow * 0.25f);

        // Top face.
        if (Solve(p - Origin, AlongX, AlongZ, out float x, out float z))
            return Board(Sample(tex, x, 1f - z * 0.75f) * Shade(overlay, x, z), glow, Edge(x, z)).WithAlpha(Paint.Inside(box, 0.02f));
        // Front face (z = 1).
        if (Solve(p - Origin - AlongZ, AlongX, Down, out x, out float t))
            return Board(Sample(tex, x, 0.75f + t * 0.25f) * 0.7f, glow, Edge(x, t)).WithAlpha(Paint.Inside(box, 0.02f));
        // Right end (x = 1).
        if (Solve(p - Origin - AlongX, AlongZ, Down, out z, out t))
            return Board(Sample(tex, 1f - z, 0.75f + t * 0.25f) * 0.55f, glow, Edge(z, t)).WithAlpha(Paint.Inside(box, 0.02f));
        return c.WithAlpha(Paint.Inside(box, 0.02f));
    });

    private static Color Board(Color c, Color glow, float edge) =>
        Paint.Mix(new Color(c.R + glow.R * 1.5f, c.G + glow.G * 1.5f, c.B + glow.B * 1.5f), Color.Black, Paint.Inside(0.025f - edge, 0.012f) * 0.55f).WithAlpha(1f);

    private static float Shade(Func<float, float, float>? overlay, float x, float z) => overlay == null ? 1f : 1f - overlay(x, z);

    private static float Edge(float a, float b) => MathF.Min(MathF.Min(a, 1f - a) * 2.5f, MathF.Min(b, 1f - b));

    private static Color Sample(Texture tex, float u, float v) =>
        tex.GetPixel((int)(MathX.Clamp01(u) * (tex.Width - 1)), (int)(MathX.Clamp01(v) * (tex.Height - 1)));

    // Solves d = a·x + b·y; true when both lie in [0, 1].
    private static bool Solve(Vector2 d, Vector2 a, Vector2 b, out float x, out float y)
    {
        float det = a.X * b.Y - a.Y * b.X;
        x = (d.X * b.Y - d.Y * b.X) / det;
        y = (a.X * d.Y - a.Y * d.X) / det;
        return x is >= 0f and <= 1f && y is >= 0f and <= 1f;
    }

    // Signed distance inside a rounded square centred in the icon.
    private static float RoundedBox(float u, float v, float half, float radius)
    {
        float qx = MathF.Abs(u - 0.5f) - (half - radius), qy = MathF.Abs(v - 0.5f) - (half - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f);
        return radius - outside;
    }
}
