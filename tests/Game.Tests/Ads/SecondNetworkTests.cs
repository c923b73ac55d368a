/*
 * Follows a video from the second network through SecondaryAdsEngine, with a second listener
 * recording the outcomes the network reports. Unlike the first network's reward, the game's
 * callback runs directly inside OnHarborAdsDidFinish, and only for a Finished result on the
 * engine's own placement. Most tests use SecondOnly, so that a video asked for through the manager
 * can come only from this network.
 */
using System.Diagnostics;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game.Tests.Ads;

[Collection("Game")]
public sealed class SecondNetworkTests
{
    /// <summary>Hears the second network as the engine does and keeps what it was told.</summary>
    private sealed class Finishes : IHarborAdsListener
    {
        /// <summary>
        /// Finishes are kept in order of arrival, so Assert.Single on this list also rules out a
        /// repeated notification.
        /// </summary>
        public readonly List<(string Placement, ShowResult Result)> Heard = new();
        public void OnHarborAdsReady(string placementId) { }
        public void OnHarborAdsDidError(string message) { }
        public void OnHarborAdsDidStart(string placementId) { }
        public void OnHarborAdsDidFinish(string placementId, ShowResult showResult) => Heard.Add((placementId, showResult));
    }

    /// <summary>The first network never fills, so every video comes from the second.</summary>
    private static AdsWorld SecondOnly() => new(n => n.Pier.LoadSeconds = 60f);

    [Theory]
    [InlineData(true, ShowResult.Finished, 1)]
    [InlineData(false, ShowResult.Skipped, 0)]
    public void OnlyAFinishedVideoRunsTheCallbackInsideTheFinishNotification(bool watch, ShowResult result, int expectedCalls)
    {
        using var w = SecondOnly();
        var heard = new Finishes();
        w.Harbor.AddListener(heard);
        w.StepUntil(() => ToviraAdManager.IsRewardedAdReady, "a video at the second network");
        var calls = new List<(int Thread, StackTrace Stack)>();

        ToviraAdManager.ShowRewardedAd(() => calls.Add((Environment.CurrentManagedThreadId, new StackTrace())));
        Assert.Equal("Harbor", w.Overlay.Network);
        // Left alone, the video runs out and closes itself as Finished; the other branch closes it
        // after 2 s, before its end, which gives Skipped.
        if (watch) w.StepUntil(() => !w.Overlay.IsShowing, "the end of the video");
        else
        {
            w.Host.StepSeconds(2f);
            w.ClickClose();
        }
        // One more second of frames would bring out a repeated notification or a late callback.
        w.Host.StepSeconds(1f);

        Assert.Equal((AdsWorld.Placement, result), Assert.Single(heard.Heard));
        Assert.Equal(expectedCalls, calls.Count);
        foreach (var (thread, stack) in calls)
        {
            Assert.Equal(w.MainThread, thread);
            Assert.True(AdsWorld.RanInside(stack, typeof(SecondaryAdsEngine), nameof(SecondaryAdsEngine.OnHarborAdsDidFinish)));
        }
        // The placement fills again, so the button can be tapped again.
        w.StepUntil(() => ToviraAdManager.IsRewardedAdReady, "the placement to fill again");
    }

    [Fact]
    public void AFinishForAnotherPlacementRunsNoCallback()
    {
        using var w = SecondOnly();
        w.StepUntil(() => ToviraAdManager.IsRewardedAdReady, "a video at the second network");
        int ran = 0;
        ToviraAdManager.ShowRewardedAd(() => ran++);
        w.ClickClose();
        // The skipped video leaves its callback stored in the engine, so the next finish has
        // something it could wrongly run; without this the test would pass for no reason.
        Assert.NotNull(w.Secondary.rewardedComlete);

        // Added only after the first video was closed, so the list holds just the other
        // placement's finish.
        var heard = new Finishes();
        w.Harbor.AddListener(heard);
        w.StepUntil(() => w.Harbor.IsReady("bonusVideo"), "the other placement");
        // Goes straight to the network, since going through the manager would show the engine's
        // own placement and replace the stored callback.
        w.Harbor.Show("bonusVideo");
        w.StepUntil(() => !w.Overlay.IsShowing, "the end of the other video");

        Assert.Equal(("bonusVideo", ShowResult.Finished), Assert.Single(heard.Heard));
        Assert.Equal(0, ran);
    }

    [Fact]
    public void ShowingAPlacementWithNoVideoFailsInTheNextFrameWithoutAVideo()
    {
        using var w = SecondOnly();
        var heard = new Finishes();
        w.Harbor.AddListener(heard);
        w.Host.Step();

        w.Harbor.Show("neverAsked");
        // Show does not report the failure from within its own call; the listener hears it when
        // the next frame is stepped.
        Assert.Empty(heard.Heard);
        w.Host.Step();

        Assert.Equal(("neverAsked", ShowResult.Failed), Assert.Single(heard.Heard));
        Assert.False(w.Overlay.IsShowing);
    }

    [Fact]
    public void WithoutAGameIdTheNetworkSaysSoAndIsNeverReady()
    {
        using var w = new AdsWorld(n => n.Pier.LoadSeconds = 60f);
        // AdsWorld has loaded the scene but stepped no frame, so the engine can still pick up the
        // empty id when it starts the network.
        w.Secondary.gameId = "";
        w.Host.StepSeconds(1f);

        Assert.True(w.Log.Contains("HarborAds: cannot initialise without a game id"));
        // The first network is still loading, so a true answer here could only come from the
        // second.
        Assert.False(ToviraAdManager.IsRewardedAdReady);
    }
}
