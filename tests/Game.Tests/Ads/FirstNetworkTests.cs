/*
 * Follows a rewarded video from the first network through PrimaryAdsEngine, from load to show to
 * reward or replacement. The network raises its events on its own threads, while the engine runs
 * the game's callback later from OnFrame on the main thread. So the tests step frames to move the
 * engine, and call SettleEvents to wait for events already posted before reading the state.
 */
using System.Diagnostics;
using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game.Tests.Ads;

[Collection("Game")]
public sealed class FirstNetworkTests
{
    [Fact]
    public void AWatchedVideoRunsTheCallbackOnceOnTheMainThreadInTheEnginesFrame()
    {
        using var w = new AdsWorld();
        w.PrimaryReady();
        int earnedThread = -1;
        int ranAtEarnedEvent = -1;
        var calls = new List<(int Thread, StackTrace Stack, long Frame)>();
        w.Primary.rewardedAd!.OnUserEarnedReward += (_, _) =>
        {
            earnedThread = Environment.CurrentManagedThreadId;
            // Starts at -1, so 0 later proves both that the event arrived and that the callback
            // had not yet run at that point.
            ranAtEarnedEvent = calls.Count;
        };

        // The stack is taken inside the callback, as only there does it show which engine method
        // made the call.
        ToviraAdManager.ShowRewardedAd(() => calls.Add((Environment.CurrentManagedThreadId, new StackTrace(), w.Runtime.Time.FrameCount)));
        w.StepUntil(() => !w.Overlay.IsShowing, "the end of the video");
        w.SettleEvents();
        // Long enough for reload ticks, a fresh video and any stray repeat.
        w.StepPaced(4f);

        var call = Assert.Single(calls);
        Assert.Equal(w.MainThread, call.Thread);
        Assert.NotEqual(w.MainThread, earnedThread);
        Assert.Equal(0, ranAtEarnedEvent);
        Assert.True(AdsWorld.RanInside(call.Stack, typeof(PrimaryAdsEngine), "OnFrame"), call.Stack.ToString());
        Assert.False(w.Primary.GiveReward);
    }

    [Fact]
    public void ClosingEarlyEarnsNothingAndAFreshLoadStartsWithinThreeSecondsOfFrameTime()
    {
        // Loads after the first take 30 s, so the replacement is still Loading when its state is
        // checked.
        using var w = new AdsWorld(n => n.Pier.LoadSeconds = 30f);
        w.PrimaryReadyAfterSlowLoad();
        int ran = 0;
        ToviraAdManager.ShowRewardedAd(() => ran++);
        var shown = w.Primary.rewardedAd;
        w.Host.StepSeconds(1f);

        w.ClickClose();
        Assert.False(w.Overlay.IsShowing);
        w.SettleEvents();
        Assert.Equal(AdsState.None, w.Primary.rewardedState);
        // Read before any further waiting, so the next request is certain to be seen as an
        // increase.
        int loads = w.Pier.LoadRequests;

        int frames = w.StepUntil(() => w.Pier.LoadRequests > loads, "a fresh load");
        // The request may come on the frame that crosses the tick, hence one frame of allowance on
        // top of ReloadTick.
        Assert.True(frames * HeadlessHost.FrameSeconds <= PrimaryAdsEngine.ReloadTick + HeadlessHost.FrameSeconds, $"{frames} frames");
        Assert.NotSame(shown, w.Primary.rewardedAd);
        Assert.Equal(AdsState.Loading, w.Primary.rewardedState);
        w.StepPaced(1f);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void AFailedLoadIsLoggedWithTheNetworksMessageAndRetriedAtEachTick()
    {
        // The second network is kept empty too; otherwise its video would make IsRewardedAdReady
        // true.
        using var w = new AdsWorld(n => { n.Pier.FailLoads = true; n.Pier.FailMessage = "no fill today"; n.Harbor.FillSeconds = 60f; });
        w.StepUntil(() => w.Primary.sdkInited, "the first network");

        w.StepPaced(6.5f);

        var errors = w.Log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // The count depends on where the reload tick stands when the wait begins: with ticks three
        // seconds apart, 6.5 s holds two or three of them.
        Assert.InRange(errors.Count, 2, 3);
        Assert.All(errors, e => Assert.Equal(">>>>>>>> no fill today", e));
        Assert.Equal(errors.Count, w.Pier.LoadRequests);
        Assert.False(ToviraAdManager.IsRewardedAdReady);
    }

    [Fact]
    public void AVideoThatCannotBeShownEarnsNothingAndIsReplaced()
    {
        using var w = new AdsWorld();
        w.PrimaryReady();
        bool otherClosed = false;
        // Takes the overlay first, so the engine's ready video is refused when it tries to show.
        Assert.True(w.Overlay.Play("another", false, null, _ => otherClosed = true));
        int ran = 0;

        ToviraAdManager.ShowRewardedAd(() => ran++);
        w.SettleEvents();

        Assert.Equal(AdsState.None, w.Primary.rewardedState);
        Assert.Equal("another", w.Overlay.Network);
        w.StepUntil(() => otherClosed, "the other video");
        w.PrimaryReady();
        // Frames run on with the replacement ready, giving a callback left over from the failed
        // show time to appear.
        w.StepPaced(0.5f);
        Assert.Equal(0, ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ListedDevicesGetTestVideosWhateverTheCase(bool listed)
    {
        using var w = new AdsWorld();
        string device = w.Pier.DeviceId;
        // The id is lower-cased and placed second, so the match must ignore case and look past the
        // first entry.
        w.Primary.testDeviceIds = listed ? new[] { new string('0', 32), device.ToLowerInvariant() } : new[] { new string('0', 32) };
        w.PrimaryReady();

        ToviraAdManager.ShowRewardedAd(() => { });

        Assert.Equal(listed, w.Overlay.IsTestAd);
        Assert.True(AdSettings.IsDeviceId(device));
    }
}
