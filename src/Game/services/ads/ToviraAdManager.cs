using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The game's front for rewarded videos, one per run: it always tries the first network and falls
/// back to the second. The callback runs at most once, on the main thread, and only when a video was
/// watched to the end; otherwise nothing happens and the caller is not told.
/// </summary>
public sealed class ToviraAdManager : Behaviour
{
    private static ToviraAdManager? instance;

    public PrimaryAdsEngine? primaryEngine;
    public SecondaryAdsEngine? secondaryEngine;

    /// <summary>The manager may be used.</summary>
    [NotCopied] public bool initialized;

    /// <summary>The live manager of the current runtime, or null. A manager left behind by a finished
    /// runtime does not count.</summary>
    public static ToviraAdManager? Instance => IsLive(instance) ? instance : null;

    private static bool IsLive(ToviraAdManager? m) =>
        m != null && m.IsAttached && !m.Owner.IsDestroyed && m.Runtime == Runtime.CurrentOrNull;

    /// <summary>False without a live manager; true when the first network has a video ready; otherwise
    /// whatever the second network answers for its placement.</summary>
    public static bool IsRewardedAdReady
    {
        get
        {
            var m = Instance;
            if (m == null) return false;
            if (m.primaryEngine != null && m.primaryEngine.rewardedState == AdsState.Ready) return true;
            return m.secondaryEngine != null && m.secondaryEngine.IsRewardedAdReady;
        }
    }

    protected override void OnCreate()
    {
        initialized = false;
        // A manager made later replaces the earlier one.
        instance = this;
        Owner.KeepAcrossScenes();
        if (primaryEngine == null) Log.Error(">>> ERROR : ToviraAdManager has no primaryEngine");
        if (secondaryEngine == null) Log.Error(">>> ERROR : ToviraAdManager has no secondaryEngine");
        Init();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Init() => initialized = true;

    /// <summary>Shows a rewarded video from the first network that has one ready and runs
    /// <paramref name="complete"/> once, on the main thread, when the reward is earned.</summary>
    public static void ShowRewardedAd(Action? complete)
    {
        var m = Instance;
        if (m == null || !m.initialized)
        {
            var log = Runtime.CurrentOrNull?.Log;
            if (log != null) log.Error("Tovira not initialized!");
            else Console.Error.WriteLine("Tovira not initialized!");
            return;
        }
        if (m.primaryEngine != null && m.primaryEngine.showRewardedAd(complete)) return;
        m.secondaryEngine?.showRewardedAd(complete);
    }
}
