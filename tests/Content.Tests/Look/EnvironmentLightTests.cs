/*
 * Compares the environments as data first, then checks that loading a level applies one to the
 * scene. The first test reads the array from freshly built assets on a headless host and compares
 * the entries pair by pair. The second starts the whole build at a stored level and compares the
 * chosen entry with the graphics state and the shared materials.
 */
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Look;

[Collection("Game")]
public sealed class EnvironmentLightTests
{
    /// <summary>
    /// Sums the differences of the three colour channels and ignores alpha: (0.5, 0.5, 0.5) against
    /// (0.6, 0.4, 0.5) gives 0.2, which is under the 0.25 asked for below.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void TheFirstThreeKeepTheirOrderAndEveryEnvironmentHasItsOwnLightAndWater()
    {
        using var host = new HeadlessHost();
        var envs = new ContentAssets(host.Runtime).Enviroments;
        Assert.True(envs.Length >= 4);
        Assert.Equal(new[] { "Meadow", "Canyon", "Glacier" }, envs.Take(3).Select(e => e.SkyboxMat!.Name.Replace(" sky", "")));
        Assert.Equal(new[] { false, true, false }, envs.Take(3).Select(e => e.IsInHeight));
        Assert.All(envs, e =>
        {
            Assert.True(e.SunIntensity > 0.5f, $"{e.SkyboxMat!.Name}: no sun");
            Assert.NotNull(e.WaterMat);
            Assert.InRange(e.WaterColor.A, 0.3f, 0.9f);
        });
        for (int i = 0; i < envs.Length; i++)
            for (int j = i + 1; j < envs.Length; j++)
            {
                // Told apart at a glance: the sky's horizon (most of the picture) or the water differ clearly.
                float sky = Distance(envs[i].SkyboxMat!.Horizon, envs[j].SkyboxMat!.Horizon);
                float water = Distance(envs[i].WaterColor, envs[j].WaterColor);
                Assert.True(sky > 0.25f || water > 0.25f, $"{envs[i].SkyboxMat!.Name} and {envs[j].SkyboxMat!.Name} look alike");
            }
    }

    /// <summary>
    /// The rows follow (level - 1) / 5 in whole numbers: level 11 gives 10 / 5 = 2, so each row is
    /// the first level of its environment.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 1)]
    [InlineData(11, 2)]
    [InlineData(16, 3)]
    [InlineData(21, 4)]
    public void ALevelPutsItsEnvironmentsSkyLightAndWaterOnTheScene(int level, int index)
    {
        using var w = new BuildWorld(storedLevel: level).IntoLevel();
        var gm = GameManager.Instance!;
        // The test above guarantees only four environments, so the row for index 4 applies only
        // when a fifth exists.
        if (index >= gm.Enviroments.Length) return;
        Assert.Equal(index, gm.EnviromentIndex);
        var env = gm.Enviroments[index];
        var g = w.Runtime.Graphics;
        Assert.Equal(env.SkyboxMat!.Top, g.SkyTop);
        Assert.Equal(env.SkyboxMat.Fog, g.FogColor);
        Assert.Equal(env.AmbientColor, g.Ambient);
        Assert.Equal(env.SunColor, g.Sun!.Color);
        Assert.Equal(env.SunIntensity, g.Sun.Intensity);
        Assert.Equal(env.WaterColor, env.WaterMat!.Color);
        Assert.Same(env.TileTexture, gm.TilesMat!.MainTexture);
        Assert.DoesNotContain(w.Log.Captured, l => l.Level == LogLevel.Error);
    }
}
