/*
 * Seeds the stored preferences, lets the autopilot work through the menu until the racer moves,
 * then compares what was saved with what the racer wears. After that the race is played out and
 * the level record must agree with the same choices. One test covers the plain mode, where coins
 * pay for things, and the other the video mode, where skins are taken by watching videos.
 */
using System.Globalization;
using PlankRacers.Content.Characters;
using PlankRacers.Content.Tests.Rewards;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Meta;

/// <summary>The autopilot in the menu of the real build: what it takes, buys and wears before it races, and what
/// the level's record says of it.</summary>
[Collection("Game")]
public sealed class SpendingTests
{
    /// <summary>
    /// The player is reached through a static Instance, so its runtime is compared as well; a
    /// player belonging to another world does not count. The pattern is false while there is no
    /// player.
    /// </summary>
    private static bool Racing(PilotWorld w) => PlayerController.Instance is { IsMoving: true } p && p.Runtime == w.Runtime;

    private static LevelRecord PlayTheLevel(PilotWorld w)
    {
        LevelRecord? record = null;
        // Only the first record is kept, so a level that ends later cannot replace it. The handler
        // must be attached before the level ends, which holds because the callers wait only for
        // the race to start.
        w.Recorder.LevelEnded += r => record ??= r;
        Assert.True(w.StepUntil(() => record != null, 200f), "the level did not end");
        return record!;
    }

    /// <summary>
    /// Adds the lines that mention the autopilot to the errors, so a failed wait shows how far it
    /// got in the menu.
    /// </summary>
    private static string Errors(PilotWorld w) =>
        string.Join("\n", w.Log.Captured.Where(l => l.Level == LogLevel.Error || l.Text.Contains("Autopilot")).Select(l => l.Text));

    [Fact]
    public void InThePlainModeItCollectsTheCoinsEarnedAwayBuysACharacterAndTheUpgradesItCanPayForThenRaces()
    {
        // Two hours away at the offline upgrade's first level: 20 coins, with 700 in hand.
        long leftAt = DateTimeOffset.UtcNow.AddHours(-2).AddMinutes(-1).ToUnixTimeSeconds();
        // The extra minute in the leaving time keeps the absence above two hours. The time is
        // stored as text in Unix seconds, written with the invariant culture.
        using var w = new PilotWorld(AutopilotMode.Plain, storedCoins: 700, storedLevel: 2,
            stored: p => p.SetString(OfflineEarnings.LeftAtKey, leftAt.ToString(CultureInfo.InvariantCulture)));
        Assert.True(w.StepUntil(() => Racing(w), 60f), "the race did not start:\n" + Errors(w));

        var stored = w.Stored();
        var owned = StoredIntList.Read(stored, w.Log, ShopMenu.PurchasedKeys);
        // The list holds the starting character and the one bought, so the second entry is the
        // purchase. Which one it is stays open, but it must come from the first tier.
        Assert.Equal(2, owned.Count);
        int look = owned[1];
        Assert.InRange(look, 1, ShopMenu.TierSize - 1);
        Assert.Equal(look, stored.GetInt(ShopMenu.CurrentItemKey));
        Assert.Equal(Catalogue.Look(look).Name, PlayerController.Instance!.CurrentPlayerObject!.Name);
        // 720 less the character (500) and the first plank step (100); the offline step (150) is too dear.
        Assert.Equal(120, stored.GetInt(GameManager.COIN_KEY));
        Assert.Equal((1, 0), (stored.GetInt("Upgrade_" + Screens.UpgradeScreen.PlanksKey), stored.GetInt("Upgrade_" + Screens.UpgradeScreen.OfflineKey)));
        // The pending coins must be gone from the store once collected, or they could be offered
        // again.
        Assert.False(stored.Has(OfflineEarnings.PendingKey));
        Assert.Equal(1, PlayerController.Instance.StackCount);
        var ui = UIManager.Instance!;
        Assert.False(ui.ShopPanel!.Owner.ActiveSelf || ui.PlatformPanel!.ActiveSelf);

        var record = PlayTheLevel(w);
        Assert.Equal((Catalogue.Look(look).Name, 0, 2), (record.Character, record.Skin, record.CharactersOwned));
        Assert.Equal(new Dictionary<string, int> { [Screens.UpgradeScreen.PlanksKey] = 1, [Screens.UpgradeScreen.OfflineKey] = 0 }, record.Upgrades);
        Assert.DoesNotContain(w.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void InTheVideoModeItTakesTheFullBanksSkinAndAReleasedOneByVideoAndRacesOnTheLastItWore()
    {
        using var w = new PilotWorld(AutopilotMode.Video, storedLevel: 3, stored: p =>
        {
            p.SetInt(GameManager.PiggyTurnKey, 0);
            p.SetFloat(PlatformPiggy.CurrentPlatProgress, 0.5f); // the first skin takes two turns: this one fills it
            // Skin 3 starts in the list of skins unlocked by video; taking it must move it from
            // there to the purchased list.
            StoredIntList.Write(p, PlatformSelection.ADLockedPlatformsKey, new[] { 3 });
        });
        Assert.True(w.StepUntil(() => Racing(w), 120f), "the race did not start:\n" + Errors(w));

        var stored = w.Stored();
        // Sorted before comparing, so the order of the purchases does not matter: 0 was owned, 1
        // came from the bank and 3 from its video.
        Assert.Equal(new[] { 0, 1, 3 }, StoredIntList.Read(stored, w.Log, PlatformSelection.PurchasedKeys).Order());
        Assert.Empty(StoredIntList.Read(stored, w.Log, PlatformSelection.ADLockedPlatformsKey));
        // With skin 1 paid out, the bank moves on to skin 2 and starts again from zero progress.
        Assert.Equal((2, 0f), (stored.GetInt(PlatformPiggy.CurrentPlatIndex), stored.GetFloat(PlatformPiggy.CurrentPlatProgress)));
        Assert.Equal(3, stored.GetInt(PlatformSelection.CurrentItemKey));
        Assert.Same(GameManager.Instance!.GetPlatform(3), PlayerController.Instance!.PlatData);
        // At least one video for the bank's skin and one for skin 3.
        Assert.True(w.Pilot.VideoTaps >= 2, $"{w.Pilot.VideoTaps} videos asked for");

        var record = PlayTheLevel(w);
        Assert.Equal((3, 3), (record.Skin, record.SkinsOwned));
        Assert.DoesNotContain(w.Log.Captured, l => l.Level == LogLevel.Error);
    }
}
