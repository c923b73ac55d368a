using System.Diagnostics;
using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game.Tests.Ads;

/// <summary>
/// A headless run with the ad manager and both engines in scene 0, as the start-up scene has them,
/// over the real networks with short load times. The networks answer on their own threads, so the
/// helpers step frames while giving those threads real time.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string PrimaryUnit = "unit-rewarded";
    public const string Placement = "rewardedVideo";

    public AdsWorld(Action<AdNetworks>? tune = null, string? folder = null)
    {
        World = new TestWorld(folder: folder);
        MainThread = Environment.CurrentManagedThreadId;
        Networks = AdNetworks.For(Runtime);
        Networks.Pier.InitSeconds = 0.01f;
        Networks.Pier.LoadSeconds = 0.02f;
        Networks.Harbor.FillSeconds = 0f;
        Networks.Harbor.Placements.Add(Placement);
        tune?.Invoke(Networks);
        Runtime.Scenes.Add("Boot", rt =>
        {
            Primary = new SceneObject(rt, "PrimaryAdsEngine").Add<PrimaryAdsEngine>(e => e.rewardedAdId = PrimaryUnit);
            Secondary = new SceneObject(rt, "SecondaryAdsEngine").Add<SecondaryAdsEngine>(e =>
            {
                e.gameId = "game-1";
                e.testMode = true;
                e.rewardedAdId = Placement;
            });
            Manager = new SceneObject(rt, "ToviraAdManager").Add<ToviraAdManager>(m =>
            {
                m.primaryEngine = Primary;
                m.secondaryEngine = Secondary;
            });
        });
        Runtime.Scenes.LoadNow(0);
    }

    public TestWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public HeadlessHost Host => World.Host;
    public Log Log => World.Log;
    public AdNetworks Networks { get; }
    public PierAds Pier => Networks.Pier;
    public HarborAds Harbor => Networks.Harbor;
    public AdVideoOverlay Overlay => Networks.Overlay;
    public int MainThread { get; }
    public PrimaryAdsEngine Primary { get; private set; } = null!;
    public SecondaryAdsEngine Secondary { get; private set; } = null!;
    public ToviraAdManager Manager { get; private set; } = null!;

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing after 10 s of real time.</summary>
    public int StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for " + what);
            Host.Step();
            frames++;
            if (!condition()) Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Steps <paramref name="seconds"/> of frames, giving the network threads a moment between frames.</summary>
    public void StepPaced(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / HeadlessHost.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits, without stepping, until the first network has raised everything it posted.</summary>
    public void SettleEvents()
    {
        var clock = Stopwatch.StartNew();
        while (Pier.PendingEvents > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the first network's events did not arrive");
            Thread.Sleep(1);
        }
    }

    /// <summary>Ready at the first network when its loads are slow: the first load is let through at
    /// once, later ones keep the network's load time.</summary>
    public void PrimaryReadyAfterSlowLoad()
    {
        float slow = Pier.LoadSeconds;
        Pier.LoadSeconds = 0.02f;
        StepUntil(() => Primary.rewardedState == AdsState.Loading, "a load at the first network");
        Pier.LoadSeconds = slow;
        PrimaryReady();
    }

    public void PrimaryReady() => StepUntil(() => Primary.rewardedState == AdsState.Ready, "a video at the first network");

    /// <summary>Clicks the middle of the close control with the pointer.</summary>
    public void ClickClose() => Host.Click(Overlay.CloseButton!.Rect!.ScreenRect.Center);

    public static bool RanInside(StackTrace stack, Type type, string method)
    {
        foreach (var f in stack.GetFrames())
        {
            var m = f.GetMethod();
            if (m?.DeclaringType == type && m.Name == method) return true;
        }
        return false;
    }

    public static Vector2 Middle(Runtime rt) => new(rt.Screen.Width * 0.5f, rt.Screen.Height * 0.5f);

    public void Dispose() => World.Dispose();
}
