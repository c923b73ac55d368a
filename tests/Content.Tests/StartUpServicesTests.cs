using PlankRacers.Game;

namespace PlankRacers.Content.Tests;

[Collection("Game")]
public sealed class StartUpServicesTests
{
    [Fact]
    public void StartUpCreatesTheAdManagerWhichOutlivesTheLevelLoadAndPaysAWatchedVideoOnce()
    {
        using var w = new BuildWorld().IntoLevel();
        var ads = ToviraAdManager.Instance;
        Assert.NotNull(ads);
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);

        for (int i = 0; i < 600 && !ToviraAdManager.IsRewardedAdReady; i++) w.Host.Step();
        Assert.True(ToviraAdManager.IsRewardedAdReady, "no video became ready within 10 s");

        int rewards = 0;
        ToviraAdManager.ShowRewardedAd(() => rewards++);
        w.Host.StepSeconds(10f);
        Assert.Equal(1, rewards);
    }
}
