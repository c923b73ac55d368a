using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>Rewarded videos. The callback runs at most once, on the main thread, and only when a video
/// was watched to the end; otherwise nothing happens and the caller is not told.</summary>
public class ToviraAdManager : Behaviour
{
    public static ToviraAdManager? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>PLACEHOLDER left by the race core until the ad mediation lands in this folder: replace it.
    /// Shows a rewarded video if one is ready. No ad network is connected in this build, so
    /// no video is ever ready and <paramref name="callback"/> never runs.</summary>
    public static void ShowRewardedAd(Action? callback)
    {
        Runtime.CurrentOrNull?.Log.Info(">>> rewarded video: none ready");
    }
}
