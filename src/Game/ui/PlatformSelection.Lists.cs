using PlankRacers.Engine;

namespace PlankRacers.Game;

// The owned and video-locked skin lists, shared by the skin panel and the piggy bank for the whole run.
public sealed partial class PlatformSelection
{
    /// <summary>Owned skins, in order of gain, as stored under "Pplatforms".</summary>
    public static List<int> PurchasedIndexes { get; private set; } = new();

    /// <summary>Skins the piggy bank released and the player has not taken yet, as stored under "AdLocked".</summary>
    public static List<int> ADLockedIndexes { get; private set; } = new();

    // The run whose store the lists were read from: a change made before any read (or in a new run) reads first.
    private static Runtime? readFor;

    /// <summary>Reads both lists from the store, replacing them: absent, skin 0 alone is owned and none is
    /// video-locked.</summary>
    public static void InitPurchasedList()
    {
        var rt = Runtime.Current;
        PurchasedIndexes = StoredIntList.Read(rt.Prefs, rt.Log, PurchasedKeys, 0, 1);
        ADLockedIndexes = StoredIntList.Read(rt.Prefs, rt.Log, ADLockedPlatformsKey, 0, 0);
        readFor = rt;
    }

    public static void SavePurchasedItems()
    {
        var prefs = Runtime.Current.Prefs;
        StoredIntList.Write(prefs, PurchasedKeys, PurchasedIndexes);
        StoredIntList.Write(prefs, ADLockedPlatformsKey, ADLockedIndexes);
    }

    private static void ReadIfNotRead()
    {
        if (!ReferenceEquals(readFor, Runtime.Current)) InitPurchasedList();
    }

    /// <summary>Owns skin <paramref name="Index"/>; it is no longer video-locked.</summary>
    public static void UnlockPlatform(int Index)
    {
        ReadIfNotRead();
        // Owned once: a second grant of the same skin (a repeated video) changes nothing.
        if (!PurchasedIndexes.Contains(Index)) PurchasedIndexes.Add(Index);
        ADLockedIndexes.Remove(Index);
        SavePurchasedItems();
    }

    /// <summary>Wears skin <paramref name="Index"/>: stored, and the player racer's planks take it at once.</summary>
    public static void SelectPlatform(int Index)
    {
        Runtime.Current.Prefs.SetInt(CurrentItemKey, Index);
        PlayerController.Instance?.WearSkin(GameManager.Instance?.GetPlatform(Index));
    }

    /// <summary>Releases skin <paramref name="Index"/> for a video: it waits in the skin panel with the video mark.</summary>
    public static void SetAsADLocked(int Index)
    {
        ReadIfNotRead();
        if (!ADLockedIndexes.Contains(Index) && !PurchasedIndexes.Contains(Index)) ADLockedIndexes.Add(Index);
        SavePurchasedItems();
    }
}
