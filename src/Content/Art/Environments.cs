using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Art;

/// <summary>
/// The environments levels pass through, five levels each: a green meadow, a raised red canyon, a
/// glacier, a tropical lagoon at sunset and a bay at night under neon lights. Each has its own ground
/// tiles, water bottom and surface, sky, fog, sun and badge, told apart at a glance.
/// </summary>
internal static class Environments
{
    /// <summary>The environments in level order; <paramref name="waterMat"/> is the shared water surface they tint.
    /// The pictures are painted once per process and shared (they never change after painting).</summary>
    public static EnviromentData[] Make(Material waterMat)
    {
        var looks = Pictures.Value;
        var envs = new EnviromentData[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            var l = Looks[i];
            envs[i] = new EnviromentData
            {
                TileTexture = looks[i].Tiles,
                Water = looks[i].Water,
                SkyboxMat = l.Sky,
                EnviromentIcon = looks[i].Icon,
                IsInHeight = l.Raised,
                SunColor = Color.FromHex(l.Sun),
                SunIntensity = l.SunIntensity,
                AmbientColor = Color.FromHex(l.Ambient),
                WaterMat = waterMat,
                WaterColor = l.WaterSurface,
            };
        }
        return envs;
    }

    private sealed record Look(string Name, TileLook Tiles, string WaterDeep, string WaterLight, Color WaterSurface,
        SkyboxMaterial Sky, string Sun, float SunIntensity, string Ambient, Func<Sprite> Icon, bool Raised, int Seed);

    private static readonly Look[] Looks =
    {
        new("Meadow",
            new TileLook("#7BC950", "#6AB845", "#4E8F33", TilePattern.Squares),
            "#0E7C86", "#3FC6C9", new Color(0.16f, 0.6f, 0.7f, 0.62f),
            new SkyboxMaterial("Meadow sky", Color.FromHex("#3D8BFF"), Color.FromHex("#BFE6FF"), Color.FromHex("#BFE6FF"), 0.006f),
            "#FFF4E0", 1.4f, "#000000",
            () => Icons.Badge("Meadow icon", Color.FromHex("#7CC8FF"), Color.FromHex("#5DBB46"), Color.FromHex("#3E8E5A"), Color.FromHex("#FFE066"), snowCap: false),
            false, 11),
        new("Canyon",
            new TileLook("#E8A15C", "#DB8E4A", "#A65A2A", TilePattern.Squares),
            "#0B4F6C", "#2A9D8F", new Color(0.12f, 0.46f, 0.5f, 0.72f),
            new SkyboxMaterial("Canyon sky", Color.FromHex("#FF7B54"), Color.FromHex("#FFD3A5"), Color.FromHex("#FFC9A0"), 0.007f),
            "#FFE2B8", 1.45f, "#1A0E08",
            () => Icons.Badge("Canyon icon", Color.FromHex("#FFB37A"), Color.FromHex("#D9822B"), Color.FromHex("#B3541E"), Color.FromHex("#FFF1B5"), snowCap: false),
            true, 23),
        new("Glacier",
            new TileLook("#E9F4FB", "#D3E8F5", "#8FB8D6", TilePattern.Squares),
            "#12306B", "#3E7CC9", new Color(0.38f, 0.58f, 0.98f, 0.62f),
            new SkyboxMaterial("Glacier sky", Color.FromHex("#6A5ACD"), Color.FromHex("#E3E0FF"), Color.FromHex("#DCD8FA"), 0.008f),
            "#E8F0FF", 1.2f, "#0C1020",
            () => Icons.Badge("Glacier icon", Color.FromHex("#B9B3FF"), Color.FromHex("#EAF6FF"), Color.FromHex("#6F8FD8"), Color.FromHex("#FFFFFF"), snowCap: true),
            false, 37),
        // A tropical lagoon at sunset: sand-coloured deck tiles, turquoise shallows over sand, a pink
        // and orange sky and a low orange sun.
        new("Lagoon",
            new TileLook("#F3DDA4", "#EACB86", "#C79A55", TilePattern.Planks),
            "#2FB5A5", "#F0E2B0", new Color(0.3f, 0.95f, 0.85f, 0.5f),
            new SkyboxMaterial("Lagoon sky", Color.FromHex("#C2477F"), Color.FromHex("#FF9A5A"), Color.FromHex("#FFA872"), 0.007f),
            "#FFB070", 1.5f, "#2A1020",
            () => Icons.Badge("Lagoon icon", Color.FromHex("#FF9A6A"), Color.FromHex("#F3DDA4"), Color.FromHex("#2FB8A0"), Color.FromHex("#FFE08A"), snowCap: false),
            false, 53),
        // A bay at night: dark slabs with glowing magenta seams on raised blocks, ink-blue water, a
        // cool moon and a violet ambient so racers stay readable.
        new("Neon Bay",
            new TileLook("#3B3F73", "#2F3262", "#FF3FD0", TilePattern.Glow),
            "#050A24", "#1E3FA8", new Color(0.1f, 0.16f, 0.5f, 0.72f),
            new SkyboxMaterial("Neon Bay sky", Color.FromHex("#070B2A"), Color.FromHex("#3A1F6E"), Color.FromHex("#2B1A55"), 0.009f),
            "#9FB8FF", 1.05f, "#3A2C70",
            () => Icons.Badge("Neon Bay icon", Color.FromHex("#1A1850"), Color.FromHex("#3B3F73"), Color.FromHex("#FF3FD0"), Color.FromHex("#F4F1C9"), snowCap: false),
            true, 71),
    };

    private static readonly Lazy<(Texture Tiles, Sprite Water, Sprite Icon)[]> Pictures = new(() =>
    {
        var pictures = new (Texture, Sprite, Sprite)[Looks.Length];
        Parallel.For(0, Looks.Length, i =>
        {
            var l = Looks[i];
            pictures[i] = (Tile(l.Name + " tiles", l.Tiles, l.Seed), Water(l.Name + " water", Color.FromHex(l.WaterDeep), Color.FromHex(l.WaterLight), l.Seed), l.Icon());
        });
        return pictures;
    });

    private enum TilePattern { Squares, Planks, Glow }

    private readonly record struct TileLook(string A, string B, string Grout, TilePattern Pattern);

    /// <summary>A ground tile in one of three patterns, speckled, with grout and a bevel.</summary>
    private static Texture Tile(string name, TileLook look, int seed)
    {
        var a = Color.FromHex(look.A);
        var b = Color.FromHex(look.B);
        var grout = Color.FromHex(look.Grout);
        return new Texture(name, 128, 128).Fill(look.Pattern switch
        {
            TilePattern.Planks => (u, v) => DeckTile(u, v, a, b, grout, seed),
            TilePattern.Glow => (u, v) => GlowTile(u, v, a, b, grout, seed),
            _ => (u, v) => SquareTile(u, v, a, b, grout, seed),
        });
    }

    // Four squares in two shades, light top-left bevel, dark bottom-right.
    private static Color SquareTile(float u, float v, Color a, Color b, Color grout, int seed)
    {
        float cu = u * 2f, cv = v * 2f;
        int cell = ((int)cu + (int)cv) & 1;
        float fu = cu - MathF.Floor(cu), fv = cv - MathF.Floor(cv);
        float edge = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
        var c = cell == 0 ? a : b;
        float n = Paint.Fbm(u, v, 8, seed);
        c = Paint.Mix(c * 0.92f, c * 1.06f, n).WithAlpha(1f);
        if (fu < 0.08f || fv < 0.08f) c = Paint.Mix(c, Color.White, 0.18f);
        else if (fu > 0.92f || fv > 0.92f) c = Paint.Mix(c, Color.Black, 0.12f);
        return Paint.Mix(grout, c, Paint.Inside(edge - 0.025f, 0.01f)).WithAlpha(1f);
    }

    // Sun-bleached deck boards: four boards across, each split once at a staggered joint.
    private static Color DeckTile(float u, float v, Color a, Color b, Color grout, int seed)
    {
        float cv = v * 4f;
        int board = (int)cv;
        float fv = cv - board;
        float joint = (board & 1) == 0 ? 0.3f : 0.8f;
        float du = MathF.Abs(u - joint);
        float edge = MathF.Min(MathF.Min(fv, 1f - fv) * 0.25f, MathF.Min(du, 1f - du));
        var c = Paint.Hash(board, u < joint ? 0 : 1, seed) > 0.5f ? a : b;
        float grain = 0.5f + 0.5f * MathF.Sin(u * 40f + Paint.Noise(u, v, 4, seed) * 6f + board);
        c = Paint.Mix(c * 0.9f, c * 1.05f, grain * 0.6f + Paint.Fbm(u, v, 8, seed) * 0.4f).WithAlpha(1f);
        return Paint.Mix(grout, c, Paint.Inside(edge - 0.012f, 0.008f)).WithAlpha(1f);
    }

    // Dark slabs with glowing seams and a faint lighter corner: reads as lit panels at night.
    private static Color GlowTile(float u, float v, Color a, Color b, Color seam, int seed)
    {
        float cu = u * 2f, cv = v * 2f;
        int cell = ((int)cu + (int)cv) & 1;
        float fu = cu - MathF.Floor(cu), fv = cv - MathF.Floor(cv);
        float edge = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
        var c = cell == 0 ? a : b;
        c = Paint.Mix(c, c * 1.25f, Paint.Fbm(u, v, 8, seed) * 0.5f + (1f - fu) * (1f - fv) * 0.3f).WithAlpha(1f);
        // A soft halo around the seam, then the bright seam itself.
        c = Paint.Mix(c, seam, MathF.Exp(-edge * 28f) * 0.55f);
        return Paint.Mix(Paint.Mix(seam, Color.White, 0.35f), c, Paint.Inside(edge - 0.02f, 0.01f)).WithAlpha(1f);
    }

    /// <summary>A water bottom: deep colour with soft light caustics that tile.</summary>
    private static Sprite Water(string name, Color deep, Color light, int seed)
    {
        var tex = new Texture(name, 256, 256).Fill((u, v) =>
        {
            float n = Paint.Fbm(u, v, 6, seed);
            float ridge = 1f - MathF.Abs(Paint.Noise(u, v, 10, seed + 3) * 2f - 1f);
            float caustic = MathF.Pow(ridge, 6f);
            var c = Paint.Mix(deep, light, n * 0.55f);
            return Paint.Mix(c, Color.White, caustic * 0.35f).WithAlpha(1f);
        });
        return new Sprite(name, tex);
    }
}
