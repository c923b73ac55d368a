/*
 * Checks built-in content by measurement instead of by eye. Each test creates ContentAssets on its
 * own headless host and reads raw pixels, colours or samples from it. The environment test reduces
 * textures to one colour with Average and compares pairs with Distance, while the sound test takes
 * peak levels over short windows of a clip.
 */
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests;

[Collection("Game")]
public sealed class ContentLookTests
{
    /// <summary>
    /// Sums the first three of each pixel's four bytes, so the fourth never counts, and scales the
    /// mean to 0..1. An empty texture would give NaN, which fails the "greater than" checks below.
    /// </summary>
    private static Color Average(Texture t)
    {
        double r = 0, g = 0, b = 0;
        int n = t.Width * t.Height;
        for (int i = 0; i < n; i++) { r += t.Pixels[i * 4]; g += t.Pixels[i * 4 + 1]; b += t.Pixels[i * 4 + 2]; }
        return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 to about 1.73. A gap of 0.2 is, for example, one
    /// channel differing by 51 of 255.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void EnvironmentsAreToldApartByTilesWaterSkyAndIcon()
    {
        using var host = new HeadlessHost();
        var envs = new ContentAssets(host.Runtime).Enviroments;
        Assert.True(envs.Length >= 3);
        Assert.Contains(envs, e => e.IsInHeight);
        for (int i = 0; i < envs.Length; i++)
            for (int j = i + 1; j < envs.Length; j++)
            {
                Assert.True(Distance(Average(envs[i].TileTexture!), Average(envs[j].TileTexture!)) > 0.2f, $"tiles {i} and {j} look alike");
                Assert.True(Distance(Average(envs[i].Water!.Texture), Average(envs[j].Water!.Texture)) > 0.1f, $"water {i} and {j} look alike");
                Assert.True(Distance(envs[i].SkyboxMat!.Top, envs[j].SkyboxMat!.Top) > 0.2f, $"skies {i} and {j} look alike");
                Assert.NotEqual(envs[i].EnviromentIcon!.Name, envs[j].EnviromentIcon!.Name);
            }
    }

    [Fact]
    public void SynthesizedSoundsAreAudibleAndUnclipped()
    {
        using var host = new HeadlessHost();
        var assets = new ContentAssets(host.Runtime);
        var count = assets.CountDown_sfx.clip!;
        var coin = assets.CoinCollect_sfx.clip!;
        Assert.All(new[] { count, coin }, c => Assert.All(c.Samples, s => Assert.InRange(s, -1f, 1f)));
        Assert.InRange(coin.Length, 0.1f, 0.5f);
        Assert.True(count.Length >= 3.3f);
        // The countdown beeps on each second and on "GO" at 3 s, and is quiet in between.
        float Peak(float from, float to) => count.Samples.Skip((int)(from * count.SampleRate)).Take((int)((to - from) * count.SampleRate)).Max(MathF.Abs);
        foreach (float t in new[] { 0f, 1f, 2f, 3f }) Assert.True(Peak(t, t + 0.1f) > 0.3f, $"no beep at {t} s");
        // The first beep must have died away by 0.5 s, and the window ends before the one at 1 s.
        Assert.True(Peak(0.5f, 0.9f) < 0.01f);
        Assert.Equal(ClipType.sfx, assets.CountDown_sfx.clipType);
    }
}
