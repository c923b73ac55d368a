using PlankRacers.Engine;

namespace PlankRacers.Game;

// Coins and level progression.
public sealed partial class GameManager
{
    /// <summary>Adds coins (a flying coin arrived); the coin sound plays at most once per 0.07 s.
    /// The total is not stored here.</summary>
    public void CollectCoin(int Amount)
    {
        if (CanplayCoin)
        {
            CoinCollect_sfx?.PlayClip();
            CanplayCoin = false;
            CallLater(nameof(CoinSF), 0.07f);
        }
        Coin = Saturate((long)Coin + Amount);
        UIManager.Instance?.SetCoinAmount(Coin);
    }

    /// <summary>A coin sum held at the ends of the 32-bit range instead of wrapping: a huge reward leaves
    /// the most coins the store can hold, never a negative total.</summary>
    private static int Saturate(long total) => (int)Math.Clamp(total, int.MinValue, int.MaxValue);

    /// <summary>Lets the coin sound play again.</summary>
    public void CoinSF() => CanplayCoin = true;

    /// <summary>Spends coins: false and nothing changed when the total is too small; otherwise the new
    /// total is stored and shown and <see cref="OnCoinSpent"/> is raised.</summary>
    public bool Buy(int Amount)
    {
        if (Coin < Amount) return false;
        Log.Info("Buy");
        Coin = Saturate((long)Coin - Amount);
        Runtime.Prefs.SetInt(COIN_KEY, Coin);
        UIManager.Instance?.SetCoinAmount(Coin);
        OnCoinSpent?.Invoke();
        return true;
    }

    /// <summary>Stores the next level, the coin total and a piggy-bank turn, then loads the next level's scene.</summary>
    public void LoadNextLevel()
    {
        if (CurrentLevel < int.MaxValue) CurrentLevel += 1;
        var prefs = Runtime.Prefs;
        prefs.SetInt(Level_Key, CurrentLevel);
        prefs.SetInt(COIN_KEY, Coin);
        prefs.SetInt(PiggyTurnKey, 0);
        int s = LoadManager.SceneModulo(CurrentLevel, Runtime.Scenes.Count);
        Log.Info(s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Runtime.Scenes.Load(Math.Max(s, 1));
    }

    /// <summary>Loads this scene again; coins collected since the last store are lost.</summary>
    public void ReloadScene() => Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex);
}
