using System.Collections.Concurrent;
using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game;

/// <summary>
/// The first ad network's side of the mediation: keeps one rewarded video loaded, reloading on a
/// 3-second tick of frame time, and hands the reward to the game. The network raises its events on
/// worker threads; the handlers only write <see cref="rewardedState"/> and <see cref="GiveReward"/>
/// (and queue a load error's text), and the reward callback runs here, in the per-frame step, on the
/// main thread.
/// </summary>
public sealed class PrimaryAdsEngine : Behaviour
{
    /// <summary>Seconds of frame time between reload ticks.</summary>
    public const float ReloadTick = 3f;

    /// <summary>Ad unit of the rewarded video at the first network.</summary>
    public string rewardedAdId = "";

    /// <summary>Devices that receive test videos (32 hexadecimal digits each).</summary>
    public string[] testDeviceIds = Array.Empty<string>();

    /// <summary>The network reported that its initialisation is complete (written on a worker thread).</summary>
    [NotCopied] public volatile bool sdkInited;

    /// <summary>The video currently loading, loaded or showing; replaced by every load.</summary>
    [NotCopied] public PierRewardedAd? rewardedAd;

    /// <summary>Load state of the rewarded video (written on worker threads).</summary>
    [NotCopied] public volatile AdsState rewardedState = AdsState.None;

    [NotCopied] public PierAdRequest? rewardedRequest;

    /// <summary>Reward callback of the last show; written on the main thread only.</summary>
    [NotCopied] public Action? rewardedComlete;

    [NotCopied] public PierRequestConfiguration? requestConfiguration;

    /// <summary>Seconds of frame time since the last reload tick; starts full so the first load
    /// starts in the first frame after initialisation.</summary>
    [NotCopied] public float updateTimer = ReloadTick;

    /// <summary>A reward was earned and its callback has not run yet (written on a worker thread).</summary>
    [NotCopied] public volatile bool GiveReward;

    [NotCopied] private PierAds? network;
    [NotCopied] private readonly ConcurrentQueue<string> loadErrors = new();
    [NotCopied] private bool initLogged;

    protected override void OnStart()
    {
        Owner.KeepAcrossScenes();
        network = PierAds.For(Runtime);
        requestConfiguration = new PierRequestConfiguration(testDeviceIds ?? Array.Empty<string>());
        network.SetRequestConfiguration(requestConfiguration);
        Log.Info("PrimaryAdsEngine: starting the ad network");
        network.Initialize(_ => sdkInited = true);
        GiveReward = false;
    }

    protected override void OnFrame()
    {
        while (loadErrors.TryDequeue(out var message)) Log.Error(">>>>>>>> " + message);
        if (!sdkInited) return;
        if (!initLogged)
        {
            initLogged = true;
            Log.Info("PrimaryAdsEngine: ad network initialised");
        }

        updateTimer += Time.DeltaTime;
        if (updateTimer >= ReloadTick)
        {
            if (rewardedState == AdsState.None) loadRewardedAd();
            updateTimer = 0f;
        }

        // Cleared before the callback runs, so a callback that throws is not run again next frame.
        if (GiveReward)
        {
            GiveReward = false;
            rewardedComlete?.Invoke();
        }
    }

    /// <summary>Shows the loaded video and keeps <paramref name="complete"/> for its reward. Returns
    /// false, and keeps nothing, when no video is ready.</summary>
    public bool showRewardedAd(Action? complete)
    {
        if (rewardedState != AdsState.Ready || rewardedAd == null) return false;
        rewardedComlete = complete;
        rewardedAd.Show();
        return true;
    }

    /// <summary>Starts a fresh load with a new video object.</summary>
    public void loadRewardedAd()
    {
        InitRewarded();
        if (rewardedRequest == null || rewardedAd == null) return;
        rewardedState = AdsState.Loading;
        rewardedAd.LoadAd(rewardedRequest);
    }

    /// <summary>Makes a new video object for <see cref="rewardedAdId"/> (dropping the previous one),
    /// subscribes the five handlers and builds a request with default options.</summary>
    public void InitRewarded()
    {
        network ??= PierAds.For(Runtime);
        var ad = new PierRewardedAd(network, rewardedAdId);
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd = ad;
        rewardedRequest = new PierAdRequest();
    }

    // Network events, raised on worker threads. Each acts on the one state, whichever video raised it.

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => rewardedState = AdsState.Ready;

    public void HandleRewardedAdFailedToLoad(object? sender, PierAdErrorEventArgs args)
    {
        rewardedState = AdsState.None;
        loadErrors.Enqueue(args.Message);
    }

    public void HandleRewardedAdFailedToShow(object? sender, PierAdErrorEventArgs args) => rewardedState = AdsState.None;

    public void HandleUserEarnedReward(object? sender, PierReward reward)
    {
        rewardedState = AdsState.None;
        GiveReward = true;
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => rewardedState = AdsState.None;
}
