using PlankRacers.Game;

namespace PlankRacers.Content.Tests;

[Collection("Game")]
public sealed class StartUpServicesTests
{
    [Fact]
    public void Start_up_creates_the_ad_manager_which_outlives_the_level_load_and_pays_a_watched_video_once()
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
