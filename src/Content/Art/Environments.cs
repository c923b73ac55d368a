using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Art;

/// <summary>
/// The environments levels pass through, five levels each: a green meadow, a raised red canyon and
/// a glacier. Each has its own ground tiles, water bottom, sky and badge, told apart at a glance.
/// </summary>
internal static class Environments
{
    public static EnviromentData[] Make() => new[]
    {
        Make("Meadow",
            tileA: "#7BC950", tileB: "#6AB845", grout: "#4E8F33",
            waterDeep: "#0E7C86", waterLight: "#3FC6C9",
            sky: new SkyboxMaterial("Meadow sky", Color.FromHex("#3D8BFF"), Color.FromHex("#BFE6FF"), Color.FromHex("#BFE6FF"), 0.006f),
            icon: Icons.Badge("Meadow icon", Color.FromHex("#7CC8FF"), Color.FromHex("#5DBB46"), Color.FromHex("#3E8E5A"), Color.FromHex("#FFE066"), snowCap: false),
            raised: false, seed: 11),
        Make("Canyon",
            tileA: "#E8A15C", tileB: "#DB8E4A", grout: "#A65A2A",
            waterDeep: "#0B4F6C", waterLight: "#2A9D8F",
            sky: new SkyboxMaterial("Canyon sky", Color.FromHex("#FF7B54"), Color.FromHex("#FFD3A5"), Color.FromHex("#FFC9A0"), 0.007f),
            icon: Icons.Badge("Canyon icon", Color.FromHex("#FFB37A"), Color.FromHex("#D9822B"), Color.FromHex("#B3541E"), Color.FromHex("#FFF1B5"), snowCap: false),
            raised: true, seed: 23),
        Make("Glacier",
            tileA: "#E9F4FB", tileB: "#D3E8F5", grout: "#8FB8D6",
            waterDeep: "#12306B", waterLight: "#3E7CC9",
            sky: new SkyboxMaterial("Glacier sky", Color.FromHex("#6A5ACD"), Color.FromHex("#E3E0FF"), Color.FromHex("#DCD8FA"), 0.008f),
            icon: Icons.Badge("Glacier icon", Color.FromHex("#B9B3FF"), Color.FromHex("#EAF6FF"), Color.FromHex("#6F8FD8"), Color.FromHex("#FFFFFF"), snowCap: true),
            raised: false, seed: 37),
    };

    private static EnviromentData Make(string name, string tileA, string tileB, string grout, string waterDeep, string waterLight,
        SkyboxMaterial sky, Sprite icon, bool raised, int seed)
    {
        return new EnviromentData
        {
            TileTexture = Tile(name + " tiles", Color.FromHex(tileA), Color.FromHex(tileB), Color.FromHex(grout), seed),
            Water = Water(name + " water", Color.FromHex(waterDeep), Color.FromHex(waterLight), seed),
            SkyboxMat = sky,
            EnviromentIcon = icon,
            IsInHeight = raised,
        };
    }

    /// <summary>A ground tile: four speckled squares in two shades with a darker grout and a bevel.</summary>
    private static Texture Tile(string name, Color a, Color b, Color grout, int seed) => new Texture(name, 128, 128).Fill((u, v) =>
    {
        float cu = u * 2f, cv = v * 2f;
        int cell = ((int)cu + (int)cv) & 1;
        float fu = cu - MathF.Floor(cu), fv = cv - MathF.Floor(cv);
        float edge = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
        var c = cell == 0 ? a : b;
        float n = Paint.Fbm(u, v, 8, seed);
        c = Paint.Mix(c * 0.92f, c * 1.06f, n).WithAlpha(1f);
        // Light top-left bevel, dark bottom-right.
        if (fu < 0.08f || fv < 0.08f) c = Paint.Mix(c, Color.White, 0.18f);
        else if (fu > 0.92f || fv > 0.92f) c = Paint.Mix(c, Color.Black, 0.12f);
        return Paint.Mix(grout, c, Paint.Inside(edge - 0.025f, 0.01f)).WithAlpha(1f);
    });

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
