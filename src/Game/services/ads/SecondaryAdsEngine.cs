using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game;

/// <summary>
/// The second ad network's side of the mediation. The network loads its own videos; this engine only
/// asks whether its placement is ready, shows it, and as the network's listener runs the reward
/// callback inside the finish notification of a finished video of its placement (on the main thread).
/// </summary>
public sealed class SecondaryAdsEngine : Behaviour, IHarborAdsListener
{
    /// <summary>The game's identifier at the second network.</summary>
    public string gameId = "";

    /// <summary>Start the network in its test mode.</summary>
    public bool testMode;

    /// <summary>Placement of the rewarded video at the second network.</summary>
    public string rewardedAdId = "";

    /// <summary>Reward callback of the last show.</summary>
    [NotCopied] public Action? rewardedComlete;

    [NotCopied] private HarborAds? network;

    private HarborAds Network => network ??= HarborAds.For(Runtime);

    /// <summary>The network's readiness of <see cref="rewardedAdId"/>.</summary>
    public bool IsRewardedAdReady => IsAttached && Network.IsReady(rewardedAdId);

    protected override void OnStart()
    {
        Owner.KeepAcrossScenes();
        Network.AddListener(this);
        Network.Initialize(gameId, testMode);
    }

    protected override void OnDestroy() => network?.RemoveListener(this);

    /// <summary>Shows the placement's video and keeps <paramref name="complete"/> for its reward. Returns
    /// false, and keeps nothing, when the network has no video ready.</summary>
    public bool showRewardedAd(Action? complete)
    {
        if (!IsRewardedAdReady) return false;
        rewardedComlete = complete;
        Network.Show(rewardedAdId);
        return true;
    }

    public void OnHarborAdsReady(string placementId) { }

    public void OnHarborAdsDidError(string message) { }

    public void OnHarborAdsDidStart(string placementId) { }

    public void OnHarborAdsDidFinish(string placementId, ShowResult showResult)
    {
        if (showResult == ShowResult.Finished && placementId == rewardedAdId && rewardedComlete != null) rewardedComlete();
    }
}
