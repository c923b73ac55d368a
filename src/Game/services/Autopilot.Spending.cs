using PlankRacers.Engine;

namespace PlankRacers.Game;

// The menu before the race: the offers that open by themselves (the piggy bank, the coins earned away), then
// spending as a person does: a character when one is affordable (one a level), every upgrade step the coins pay
// for, and in the video modes the skins the piggy bank released, taken by video and worn.
public sealed partial class Autopilot
{
    // The coin total the shop was last looked at with, and whether a character was bought in this level.
    private int shopLookedAt = -1;
    private bool boughtCharacter;
    private int ownedWhenShopOpened = -1;
    // No video came for a released skin in this level: leave the skin panel alone.
    private bool skinVideoGaveUp;
    // A skin just taken by video, to wear before the panel closes.
    private ShopBtn? skinToWear;

    private bool InTheMenu => level?.Controls.Menu is { } menu && menu.Start.IsInteractable();

    private void NewSpendingLevel()
    {
        shopLookedAt = -1;
        boughtCharacter = skinVideoGaveUp = false;
        ownedWhenShopOpened = -1;
        skinToWear = null;
    }

    // The piggy bank over the menu: watch the bar fill, then in the video modes take a full bank's skin by video
    // (the plain way when none comes), otherwise go on.
    private bool TakeThePiggyBank()
    {
        if (level is not { PlatformPiggyPanel.ActiveInHierarchy: true } || level.Controls.Piggy is not { } piggy) return false;
        var bank = level.PlatformPiggyPanel.Get<PlatformPiggy>();
        if (bank != null && !bank.Filled) { EndDrag(); return true; }
        if (bank is { IsFull: true } && piggy.UseNow.IsInteractable()) return Answer(piggy.UseNow, piggy.Continue, "for the piggy bank's skin");
        return Tap(piggy.Continue, OfferPause) || Waiting();
    }

    // The coins earned while the game was closed: doubled by video in the video modes, otherwise collected.
    private bool TakeTheOfflineCoins() =>
        level?.Controls.Offline is { } offline && offline.Collect.Owner.ActiveInHierarchy
        && (Answer(offline.Double, offline.Collect, "to double the coins earned away") || Waiting());

    // Video modes: a skin the piggy bank released waits in the skin panel with a video mark; open the panel, take
    // it by video, wear it and close the panel.
    private bool TakeReleasedSkins()
    {
        if (level?.Controls.Skins is not { } skins || level.PlatformPanel == null) return false;
        var panel = level.PlatformPanel.Get<PlatformSelection>();
        if (!level.PlatformPanel.ActiveInHierarchy)
        {
            if (Mode == AutopilotMode.Plain || skinVideoGaveUp || !InTheMenu || !HasReleasedSkin()) return false;
            return Tap(skins.Open, MenuPause);
        }
        if (panel == null) return Tap(skins.Close, MenuPause);
        if (skinToWear != null && PlatformSelection.PurchasedIndexes.Contains(skinToWear.TargetIndex))
        {
            var wear = skinToWear;
            if (panel.CurrentSelected == wear) { skinToWear = null; return true; }
            return wear.button != null && Tap(wear.button, MenuPause);
        }
        var marked = Mode == AutopilotMode.Plain || skinVideoGaveUp ? null : panel.Items.Find(b => b.ADIcon is { ActiveSelf: true });
        if (marked?.button != null)
        {
            if (!ReferenceEquals(patienceFor, marked.button)) { patienceFor = marked.button; patienceFrom = runtime.Time.RealNow; }
            if (runtime.Time.RealNow - patienceFrom < VideoPatience)
            {
                skinToWear = marked;
                return Tap(marked.button, OfferPause, videoFor: "for a released skin") || Waiting();
            }
            runtime.Log.Info($"Autopilot: no video came in {VideoPatience:0} s for the released skin; closing the skin panel");
            skinVideoGaveUp = true;
        }
        return Tap(skins.Close, MenuPause);
    }

    private bool HasReleasedSkin() =>
        StoredIntList.Read(runtime.Prefs, runtime.Log, PlatformSelection.ADLockedPlatformsKey).Count > 0;

    // A character when the coins pay for one (the cheapest tier that has one locked), once a level: open the shop,
    // open the tier's tab, buy, close.
    private bool BuyACharacter()
    {
        if (level?.Controls.Shop is not { } shop || level.ShopPanel == null) return false;
        var menu = level.ShopPanel;
        int coins = GameManager.Instance?.Coin ?? 0;
        if (!menu.Owner.ActiveInHierarchy)
        {
            ownedWhenShopOpened = -1;
            if (boughtCharacter || !InTheMenu || shopLookedAt == coins || !MayAffordACharacter(menu, coins)) return false;
            return Tap(shop.Open, MenuPause);
        }
        int owned = menu.PurchasedIndexes?.Count ?? 0;
        if (ownedWhenShopOpened < 0) ownedWhenShopOpened = owned;
        if (owned > ownedWhenShopOpened) boughtCharacter = true;
        if (!boughtCharacter)
        {
            for (int tier = 0; tier < shop.Buy.Count; tier++)
            {
                if (!shop.Buy[tier].Interactable) continue;
                // The tier's buy button is on its page: open its tab first.
                if (!shop.Buy[tier].IsInteractable()) return tier < shop.Tabs.Count && Tap(shop.Tabs[tier], MenuPause);
                return Tap(shop.Buy[tier], MenuPause);
            }
        }
        shopLookedAt = coins;
        return Tap(shop.Close, MenuPause);
    }

    // What a person who has looked at the shop before knows: a tier with a character still locked whose price is
    // in hand. Before the shop is made in this level, the cheapest price in hand is reason enough to look.
    private static bool MayAffordACharacter(ShopMenu shop, int coins)
    {
        for (int tier = 0; tier < shop.CoinAmount.Length; tier++)
        {
            if (coins < shop.CoinAmount[tier]) continue;
            if (shop.PurchasedIndexes == null) return true;
            for (int p = tier * ShopMenu.TierSize; p < (tier + 1) * ShopMenu.TierSize && p < shop.Items.Count; p++)
                if (!shop.HasCharacter(p)) return true;
        }
        return false;
    }

    // Every upgrade step the coins pay for, the highlighted buttons in their order.
    private bool BuyUpgrades()
    {
        if (!InTheMenu || level?.Controls.Upgrades is not { } upgrades) return false;
        for (int i = 0; i < upgrades.Tabs.Count && i < upgrades.Buttons.Count; i++)
        {
            if (!upgrades.Tabs[i].IsAffordable) continue;
            if (Tap(upgrades.Buttons[i], MenuPause)) return true;
        }
        return false;
    }

    // A panel is up and its button cannot be pressed yet: wait, rather than tap what lies under it.
    private bool Waiting()
    {
        EndDrag();
        return true;
    }
}
