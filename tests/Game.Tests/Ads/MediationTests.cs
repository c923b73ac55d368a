/*
 * Covers how ToviraAdManager chooses between the two networks and what its static calls do when
 * nothing can be shown. The first network's video wins; the second is the fallback when the first
 * has none or is not up yet. AdsWorld sets the load and fill times that decide which side has a
 * video, and the tests read the networks' request counters and the overlay's Network to see who
 * was asked.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Ads;

/// <summary>
/// The manager is reached through a static Instance, and xUnit runs classes of one collection one
/// after another, so no other world in it can replace the manager midway.
/// </summary>
[Collection("Game")]
public sealed class MediationTests
{
    [Fact]
    public void AVideoReadyAtTheFirstNetworkMeansTheSecondIsNotAsked()
    {
        using var w = new AdsWorld();
        w.PrimaryReady();
        // Both networks must hold a video, or leaving the second alone would prove nothing about
        // the order.
        w.StepUntil(() => w.Harbor.IsReady(AdsWorld.Placement), "a video at the second network");
        // Taken after the wait, because the wait itself asks the second network whether it is
        // ready.
        int queries = w.Harbor.ReadinessQueries;

        ToviraAdManager.ShowRewardedAd(() => { });

        Assert.True(w.Overlay.IsShowing);
        Assert.Equal("Pier", w.Overlay.Network);
        Assert.Equal(queries, w.Harbor.ReadinessQueries);
        Assert.Equal(0, w.Harbor.ShowRequests);
    }

    [Fact]
    public void WithNoVideoReadyATapDoesNothingAndWritesNothing()
    {
        using var w = new AdsWorld(n => { n.Pier.LoadSeconds = 60f; n.Harbor.FillSeconds = 60f; });
        w.StepUntil(() => w.Primary.rewardedState == AdsState.Loading, "a load at the first network");
        // Lets lines from starting up reach the log before they are counted.
        w.Host.Step(3);
        int lines = w.Log.Captured.Count;
        int ran = 0;

        Assert.False(ToviraAdManager.IsRewardedAdReady);
        ToviraAdManager.ShowRewardedAd(() => ran++);
        w.Host.Step(3);

        Assert.Equal(lines, w.Log.Captured.Count);
        Assert.False(w.Overlay.IsShowing);
        Assert.Equal(0, w.Pier.ShowRequests);
        Assert.Equal(0, w.Harbor.ShowRequests);
        Assert.Equal(0, ran);
        // No callback may be kept from a tap that showed nothing, or a later video could pay it
        // out.
        Assert.Null(w.Secondary.rewardedComlete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowingWithoutALiveManagerOnlyLogsTheError(bool managerOfAnEndedRun)
    {
        if (managerOfAnEndedRun)
        {
            // Disposed at the end of this block, so its run is over before the next world is
            // built.
            using var earlier = new AdsWorld();
            earlier.Host.Step();
        }
        using var w = new TestWorld();
        int ran = 0;

        ToviraAdManager.ShowRewardedAd(() => ran++);
        w.Step(2);

        var line = Assert.Single(w.Log.Captured, l => l.Level == LogLevel.Error);
        Assert.Equal("Tovira not initialized!", line.Text);
        Assert.Equal(0, ran);
        Assert.False(ToviraAdManager.IsRewardedAdReady);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BeforeTheFirstNetworkIsUpReadinessIsTheSecondNetworks(bool secondHasVideo)
    {
        // A 60 s start keeps the first network down throughout, leaving the second network's fill
        // time to decide the answer.
        using var w = new AdsWorld(n => { n.Pier.InitSeconds = 60f; n.Harbor.FillSeconds = secondHasVideo ? 0f : 60f; });
        w.Host.Step(3);
        Assert.False(w.Primary.sdkInited);

        Assert.Equal(secondHasVideo, ToviraAdManager.IsRewardedAdReady);
        ToviraAdManager.ShowRewardedAd(() => { });
        Assert.Equal(secondHasVideo, w.Overlay.IsShowing);
        if (secondHasVideo) Assert.Equal("Harbor", w.Overlay.Network);
    }

    [Fact]
    public void ALaterManagerReplacesTheEarlierOneAndBothSurviveSceneLoads()
    {
        using var w = new AdsWorld();
        w.Runtime.Scenes.Add("Level", rt => new SceneObject(rt, "Level object"));
        var first = w.Manager;
        // Instance changes as soon as the component is added, with no frame stepped in between.
        var second = new SceneObject(w.Runtime, "Another manager").Add<ToviraAdManager>(m => m.primaryEngine = w.Primary);
        Assert.Same(second, ToviraAdManager.Instance);

        w.Runtime.Scenes.Load(1);
        w.Host.Step(2);

        Assert.Same(second, ToviraAdManager.Instance);
        Assert.True(second.initialized);
        // The replaced manager is no longer Instance, yet its object must live on like the
        // engines'.
        foreach (var c in new Component[] { first, w.Primary, w.Secondary, second }) Assert.False(c.Owner.IsDestroyed, c.Name);
    }
}
