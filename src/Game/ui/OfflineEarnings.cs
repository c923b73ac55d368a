using System.Globalization;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Coins earned while the game is closed. The wall clock is stored when the game quits or goes to the
/// background, and withdrawn when it comes back; the next start pays for the time since, at the rate of the
/// offline upgrade's level (<see cref="RatePerHour"/>), for at most <see cref="CapHours"/> hours. What is earned
/// waits in the store until the player collects it on the level's offline panel, so closing the game before
/// collecting loses nothing. A clock that reads earlier than the stored time earns nothing and loses nothing.
/// Lives for the whole run, from the start-up scene.
/// </summary>
public sealed class OfflineEarnings : Behaviour
{
    /// <summary>When the game was last left: seconds since 1970-01-01 UTC, as text.</summary>
    public const string LeftAtKey = "OfflineLeftAt";
    /// <summary>Coins earned away and not collected yet.</summary>
    public const string PendingKey = "OfflineCoins";

    /// <summary>The offline upgrade's <see cref="UpgradeTab.Key"/>: its level sets the rate.</summary>
    public string UpgradeKey = "";
    /// <summary>Coins an hour at upgrade level 0.</summary>
    public int BaseRate;
    /// <summary>Coins an hour each upgrade level adds.</summary>
    public int RatePerLevel;
    /// <summary>Hours of one absence that earn; a longer one earns as much as this.</summary>
    public float CapHours = 8f;
    /// <summary>Fewer waiting coins than this are not offered yet: they wait for the next absence.</summary>
    public int MinimumPayout = 1;

    /// <summary>The wall clock.</summary>
    [NotCopied] public TimeProvider Clock = TimeProvider.System;

    /// <summary>How long the last absence lasted, as measured at this start (zero when none was measured).</summary>
    [field: NotCopied] public TimeSpan LastAbsence { get; private set; }

    /// <summary>Coins the last absence earned.</summary>
    [field: NotCopied] public int LastEarned { get; private set; }

    private static OfflineEarnings? first;

    /// <summary>The live earnings of the current runtime, or null.</summary>
    public static OfflineEarnings? Instance =>
        first != null && first.IsAttached && !first.Owner.IsDestroyed && first.Runtime == Runtime.CurrentOrNull ? first : null;

    /// <summary>Coins waiting to be collected.</summary>
    public int Pending => Math.Max(0, Runtime.Prefs.GetInt(PendingKey, 0));

    /// <summary>Whether the offline panel has something to offer.</summary>
    public bool HasPayout => Pending >= Math.Max(1, MinimumPayout);

    /// <summary>The upgrade level that sets the rate, as stored.</summary>
    public int Level => Math.Max(0, Runtime.Prefs.GetInt(UpgradeTab.KeySuffix + UpgradeKey, 0));

    /// <summary>Coins an hour at upgrade level <paramref name="level"/>.</summary>
    public int RatePerHour(int level) => (int)Math.Clamp(BaseRate + (long)RatePerLevel * Math.Max(0, level), 0, int.MaxValue);

    /// <summary>Coins an absence of <paramref name="away"/> earns at <paramref name="level"/>: whole coins, for at
    /// most <see cref="CapHours"/> hours; none for a negative span.</summary>
    public int Earned(int level, TimeSpan away)
    {
        if (away <= TimeSpan.Zero) return 0;
        double hours = Math.Min(away.TotalHours, Math.Max(0f, CapHours));
        return (int)Math.Clamp(Math.Floor(RatePerHour(level) * hours), 0, int.MaxValue);
    }

    protected override void OnCreate()
    {
        if (Instance == null) first = this;
        Owner.KeepAcrossScenes();
        Settle();
    }

    protected override void OnDestroy()
    {
        if (first == this) first = null;
    }

    protected override void OnAppPause(bool paused)
    {
        // Back from the background the game is running again: that time was not spent away from it.
        if (paused) StoreLeftAt();
        else Runtime.Prefs.Delete(LeftAtKey);
    }

    protected override void OnAppQuit() => StoreLeftAt();

    private void StoreLeftAt() =>
        Runtime.Prefs.SetString(LeftAtKey, Clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));

    /// <summary>Pays the absence since the stored time into the waiting coins and withdraws the stored time.</summary>
    public void Settle()
    {
        var prefs = Runtime.Prefs;
        LastAbsence = TimeSpan.Zero;
        LastEarned = 0;
        if (!prefs.Has(LeftAtKey)) return;
        string text = prefs.GetString(LeftAtKey, "");
        prefs.Delete(LeftAtKey);
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds)
            || seconds < DateTimeOffset.MinValue.ToUnixTimeSeconds() || seconds > DateTimeOffset.MaxValue.ToUnixTimeSeconds())
        {
            Log.Error($">>> ERROR : {LeftAtKey} '{text}' is no time; nothing earned offline");
            return;
        }
        var away = Clock.GetUtcNow() - DateTimeOffset.FromUnixTimeSeconds(seconds);
        if (away < TimeSpan.Zero)
        {
            Log.Info($">>> the clock reads {-away.TotalSeconds:0} s before the time the game was left; nothing earned offline");
            return;
        }
        LastAbsence = away;
        LastEarned = Earned(Level, away);
        if (LastEarned > 0) prefs.SetInt(PendingKey, (int)Math.Min((long)Pending + LastEarned, int.MaxValue));
        Log.Info($"Offline for {away.TotalHours:0.##} h at level {Level}: {LastEarned} coins earned, {Pending} waiting");
    }

    /// <summary>Pays the waiting coins, times <paramref name="multiplier"/>, into the coin total and stores it at
    /// once (the level may never be finished); nothing waits afterwards. False when nothing waited.</summary>
    public bool Collect(int multiplier)
    {
        int pending = Pending;
        var core = GameManager.Instance;
        if (pending <= 0 || core == null) return false;
        int amount = (int)Math.Min((long)pending * Math.Max(1, multiplier), int.MaxValue);
        using (Runtime.Prefs.Batch())
        {
            core.CollectCoin(amount);
            Runtime.Prefs.SetInt(GameManager.COIN_KEY, core.Coin);
            Runtime.Prefs.Delete(PendingKey);
        }
        Log.Info($"Offline earnings collected: {amount} coins");
        return true;
    }
}
