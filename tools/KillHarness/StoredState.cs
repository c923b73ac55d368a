using PlankRacers.Engine;

namespace PlankRacers.KillHarness;

/// <summary>What a data folder holds after a run, as the next start will read it.</summary>
public sealed record StoredState(int Level, int Coins, int PiggyIndex, string? Unreadable)
{
    public static readonly StoredState Empty = new(0, 0, 0, null);

    /// <summary>Reads prefs.json the way the game does, without touching anything in the folder.</summary>
    public static StoredState Read(string folder)
    {
        string path = Path.Combine(folder, Prefs.FileName);
        var aside = Directory.GetFiles(folder, Prefs.FileName + ".bad-*");
        if (aside.Length > 0) return Empty with { Unreadable = $"the game put {Path.GetFileName(aside[0])} aside" };
        if (!File.Exists(path)) return Empty;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException e) { return Empty with { Unreadable = e.Message }; }
        var content = Prefs.Parse(bytes);
        if (content.Unreadable != null) return Empty with { Unreadable = content.Unreadable };
        if (content.Dropped.Count > 0) return Empty with { Unreadable = "dropped " + content.Dropped[0] };
        int Get(string key) => content.Ints.TryGetValue(key, out int v) ? v : 0;
        return new StoredState(Get("CurrentLevel"), Get("CoinAmount"), Get("PlatPiggy"), null);
    }

    /// <summary>Why <paramref name="after"/> cannot follow <paramref name="before"/>, or null. Coins are
    /// stored only when a level is passed (the autopilot buys nothing), so they move with the level:
    /// a new level without new coins is a lost reward, and nothing ever goes back.</summary>
    public static (string? Backwards, string? Lost) Compare(StoredState before, StoredState after)
    {
        if (after.Level < before.Level || after.Coins < before.Coins || after.PiggyIndex < before.PiggyIndex)
            return ($"went back from {before} to {after}", null);
        if (after.Level > before.Level && before.Level > 0 && after.Coins == before.Coins)
            return (null, $"level {after.Level} was stored without the coins of level {before.Level}");
        if (after.Level == before.Level && after.Coins != before.Coins)
            return (null, $"coins changed to {after.Coins} while the level stayed {after.Level}");
        return (null, null);
    }

    public override string ToString() => $"level {Level}, {Coins} coins";
}
