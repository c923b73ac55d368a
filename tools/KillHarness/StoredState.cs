using PlankRacers.Engine;

namespace PlankRacers.KillHarness;

/// <summary>What a data folder holds after a run, as the next start will read it.</summary>
public sealed record StoredState(int Level, int Coins, int PiggyIndex, int Purchases, int OfflinePending, string? Unreadable)
{
    public static readonly StoredState Empty = new(0, 0, 0, 0, 0, null);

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
        // What coins bought: the characters owned (a stored list of 4-byte entries after one type byte) and
        // every upgrade step.
        int owned = content.Strings.TryGetValue("PCubes", out var cubes) ? ListLength(cubes) : 1;
        int steps = content.Ints.Where(kv => kv.Key.StartsWith("Upgrade_", StringComparison.Ordinal)).Sum(kv => kv.Value);
        return new StoredState(Get("CurrentLevel"), Get("CoinAmount"), Get("PlatPiggy"), owned + steps, Get("OfflineCoins"), null);
    }

    private static int ListLength(string stored)
    {
        var bytes = new byte[stored.Length];
        return Convert.TryFromBase64String(stored, bytes, out int count) && count > 0 ? (count - 1) / 4 : 0;
    }

    /// <summary>Why <paramref name="after"/> cannot follow <paramref name="before"/>, or null. Coins are
    /// stored when a level is passed, when something is bought (they fall, and what was bought is stored in
    /// the same save) and when the coins earned away are collected (the waiting ones go): so a new level
    /// without new coins or a purchase is a lost reward, and nothing else ever goes back.</summary>
    public static (string? Backwards, string? Lost) Compare(StoredState before, StoredState after)
    {
        bool bought = after.Purchases > before.Purchases;
        bool collected = after.OfflinePending < before.OfflinePending;
        if (after.Level < before.Level || after.PiggyIndex < before.PiggyIndex || after.Purchases < before.Purchases
            || (after.Coins < before.Coins && !bought))
            return ($"went back from {before} to {after}", null);
        if (after.Level > before.Level && before.Level > 0 && after.Coins == before.Coins && !bought)
            return (null, $"level {after.Level} was stored without the coins of level {before.Level}");
        if (after.Level == before.Level && after.Coins != before.Coins && !bought && !collected)
            return (null, $"coins changed to {after.Coins} while the level stayed {after.Level}");
        return (null, null);
    }

    public override string ToString() => $"level {Level}, {Coins} coins, {Purchases} bought";
}
