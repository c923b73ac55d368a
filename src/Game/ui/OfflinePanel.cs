using System.Globalization;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The level's offer of the coins earned while the game was closed (<see cref="OfflineEarnings"/>): shown over
/// the menu when the level starts and coins wait, with a collect control and a doubled collect for a video.
/// Sits on an object that is live from the level's start; the panel it shows starts hidden.
/// </summary>
public sealed class OfflinePanel : Behaviour
{
    /// <summary>The panel (with its shade) shown when coins wait.</summary>
    public SceneObject? Panel;
    /// <summary>The waiting coins.</summary>
    public Text? Amount_txt;
    /// <summary>Twice the waiting coins, on the video button.</summary>
    public Text? DoubleAmount_txt;
    /// <summary>How long the game was away, as measured at this start.</summary>
    public Text? Away_txt;

    /// <summary>The video collects this many times the waiting coins.</summary>
    public const int VideoMultiplier = 2;

    /// <summary>The coins have been taken in this level.</summary>
    [field: NotCopied] public bool Collected { get; private set; }

    [NotCopied] private readonly Action doubleReward;

    public OfflinePanel() { doubleReward = CollectDouble; }

    protected override void OnStart()
    {
        var earnings = OfflineEarnings.Instance;
        if (earnings == null || !earnings.HasPayout)
        {
            Panel?.SetActive(false);
            return;
        }
        int pending = earnings.Pending;
        Amount_txt?.SetNumber(pending);
        DoubleAmount_txt?.SetNumber((long)pending * VideoMultiplier);
        if (Away_txt != null) Away_txt.Value = AwayText(earnings.LastAbsence, earnings.CapHours);
        Panel?.SetActive(true);
    }

    /// <summary>"Away for 3 h 20 min" (and the cap, when the absence passed it); empty when no absence was measured
    /// at this start (the coins waited from an earlier one).</summary>
    public static string AwayText(TimeSpan away, float capHours)
    {
        if (away <= TimeSpan.Zero) return "Earned while you were away";
        var c = CultureInfo.InvariantCulture;
        long minutes = (long)away.TotalMinutes;
        string span = minutes < 60 ? $"{Math.Max(1, minutes).ToString(c)} min"
            : minutes % 60 == 0 || minutes >= 600 ? $"{(minutes / 60).ToString(c)} h"
            : $"{(minutes / 60).ToString(c)} h {(minutes % 60).ToString(c)} min";
        return away.TotalHours > capHours ? $"Away for {span} (earns up to {capHours.ToString("0.#", c)} h)" : $"Away for {span}";
    }

    /// <summary>The collect button: the waiting coins are paid and stored, and the panel closes.</summary>
    public void Collect() => Pay(1);

    /// <summary>The video button: twice the coins once the video has been watched; until then nothing changes.</summary>
    public void WatchForDouble()
    {
        if (!Collected) ToviraAdManager.ShowRewardedAd(doubleReward);
    }

    public void CollectDouble() => Pay(VideoMultiplier);

    private void Pay(int multiplier)
    {
        if (Collected) return;
        Collected = true;
        OfflineEarnings.Instance?.Collect(multiplier);
        Panel?.SetActive(false);
    }
}
