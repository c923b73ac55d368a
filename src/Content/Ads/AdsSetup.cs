using PlankRacers.Engine;
using PlankRacers.Game;
using PlankRacers.Game.Ads;

namespace PlankRacers.Content.Ads;

/// <summary>The rewarded-video objects of the start-up scene.</summary>
public static class AdsSetup
{
    /// <summary>
    /// Adds the ad manager and its two engines (three objects that keep themselves across scenes),
    /// set up from the ad settings, and gives the networks' video the game's look. Call once, while
    /// building the start-up scene.
    /// </summary>
    public static ToviraAdManager AddTo(Runtime runtime, SceneObject? parent = null)
    {
        var settings = AdSettings.Load(runtime.App.DataFolder, AdValues.BuiltIn, runtime.Log);
        var networks = AdNetworks.For(runtime);
        networks.Overlay.Look = AdsLook.Make();
        string placement = settings.SecondaryRewardedAdId;
        if (placement.Length > 0 && !networks.Harbor.Placements.Contains(placement)) networks.Harbor.Placements.Add(placement);

        var node = parent?.Node;
        var primary = new SceneObject(runtime, "PrimaryAdsEngine", node).Add<PrimaryAdsEngine>(e =>
        {
            e.rewardedAdId = settings.PrimaryRewardedAdId;
            e.testDeviceIds = settings.TestDeviceIds.ToArray();
        });
        var secondary = new SceneObject(runtime, "SecondaryAdsEngine", node).Add<SecondaryAdsEngine>(e =>
        {
            e.gameId = settings.SecondaryGameId;
            e.testMode = settings.TestMode;
            e.rewardedAdId = settings.SecondaryRewardedAdId;
        });
        return new SceneObject(runtime, "ToviraAdManager", node).Add<ToviraAdManager>(m =>
        {
            m.primaryEngine = primary;
            m.secondaryEngine = secondary;
        });
    }
}
