/*
 * Checks the two upgrade tabs of the menu: what they show for a coin total, what a tap buys and
 * who notices. Look turns a tab into one line of text, so a test can compare level, price and
 * colours together. A tap spends the coins, raises the stored level, refreshes both tabs and, for
 * planks, changes the racer waiting behind the menu. Restart and Advance then show that a new
 * racer starts from the stored level.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Meta;

[Collection("Game")]
public sealed class UpgradeTests
{
    // What a tab shows: level, price (and whether it is shown), the look of an affordable step or not.
    private static string Look(UpgradeTab t) =>
        $"{t.Level_txt!.Value} {(t.PriceSection!.ActiveSelf ? t.Price_txt!.Value : "-")} "
        + (t.ActiveEffect!.ActiveSelf && t.Btn_Img!.Sprite == MetaRig.On && t.Price_txt!.Color == UpgradeTab.AffordableColor ? "affordable"
            : !t.ActiveEffect.ActiveSelf && t.Btn_Img!.Sprite == MetaRig.Off && t.Price_txt!.Color == UpgradeTab.TooDearColor ? "too dear" : "mixed");

    /// <summary>
    /// The result of the press is ignored, since some tests tap a tab that has nothing to sell or
    /// costs too much.
    /// </summary>
    private static void Tap(MetaRig rig, UpgradeTab tab)
    {
        tab.Owner.Get<Button>()!.Press();
        rig.Host.Step();
    }

    /// <summary>
    /// 99 and 100 lie on either side of the first plank price, and 150 equals the first offline
    /// price: a total equal to the price is enough.
    /// </summary>
    [Theory]
    [InlineData(0, "Lvl.1 100 too dear", "Lvl.1 150 too dear")]
    [InlineData(99, "Lvl.1 100 too dear", "Lvl.1 150 too dear")]
    [InlineData(100, "Lvl.1 100 affordable", "Lvl.1 150 too dear")]
    [InlineData(150, "Lvl.1 100 affordable", "Lvl.1 150 affordable")]
    public void AFreshInstallShowsTheFirstLevelAndPriceAffordableFromACoinTotalEqualToThePrice(int coins, string planks, string offline)
    {
        using var rig = new MetaRig(coins: coins);
        Assert.Equal((planks, offline), (Look(rig.Planks), Look(rig.OfflineTab)));
        Assert.Equal(0, rig.Player.StackCount);
    }

    [Fact]
    public void ThreeStepsReachMaxWhereTheTabHidesItsPriceStaysDimAndATapDoesNothing()
    {
        // 600 is exactly 100 + 200 + 300, so the last step is bought with a total equal to its
        // price and leaves 0.
        using var rig = new MetaRig(coins: 600);
        var tab = rig.Planks;
        var seen = new List<string> { Look(tab) };
        for (int i = 0; i < 3; i++)
        {
            Tap(rig, tab);
            seen.Add(Look(tab));
        }
        Assert.Equal(new[] { "Lvl.1 100 affordable", "Lvl.2 200 affordable", "Lvl.3 300 affordable", "MAX - too dear" }, seen);
        Assert.Equal(0, rig.Core.Coin);
        Assert.Equal((3, 0), (rig.Stored().GetInt("Upgrade_Planks"), rig.Stored().GetInt(GameManager.COIN_KEY)));

        // With coins to spare, the dim look and the ignored tap can come only from the maximum
        // level and not from a lack of money.
        rig.Core.Coin = 1000;
        Tap(rig, tab);
        Assert.Equal((3, 1000), (tab.CurrentLevel, rig.Core.Coin));
        Assert.Equal("MAX - too dear", Look(tab));
        Assert.Equal(3, rig.Player.StackCount);
    }

    [Fact]
    public void ThePlankBoughtInTheMenuGoesOnTheWaitingRacerAndEveryLaterStartCarriesTheNewLevel()
    {
        // Level 1 is already reached, so the tab asks the second price, 200, and the racer starts
        // with one plank.
        using var rig = new MetaRig(coins: 200, stored: p => p.SetInt("Upgrade_Planks", 1));
        Assert.Equal((1, "Lvl.2 200 affordable"), (rig.Player.StackCount, Look(rig.Planks)));
        Tap(rig, rig.Planks);
        Assert.Equal(2, rig.Player.StackCount);
        Assert.Equal(2, rig.Stored().GetInt("Upgrade_Planks"));

        rig.Restart();
        Assert.Equal(2, rig.Player.StackCount);
        Assert.Equal(2, rig.Screens.GetPlatformStartCount());
        // The 200 coins were spent on the step, so the third price is out of reach.
        Assert.Equal("Lvl.3 300 too dear", Look(rig.Planks));
        rig.Advance();
        Assert.Equal(2, rig.Player.StackCount);
    }

    // A purchase of any kind refreshes every tab with the coins left: the upgrade of another tab or a shop's buy.
    [Fact]
    public void AnyPurchaseRefreshesEveryTab()
    {
        using var rig = new MetaRig(coins: 250);
        Assert.Equal(("Lvl.1 100 affordable", "Lvl.1 150 affordable"), (Look(rig.Planks), Look(rig.OfflineTab)));
        // Leaves 250 - 100 = 150: too little for the next plank step at 200, but just enough for
        // the offline step.
        Tap(rig, rig.Planks);
        Assert.Equal(("Lvl.2 200 too dear", "Lvl.1 150 affordable"), (Look(rig.Planks), Look(rig.OfflineTab)));
        // A purchase outside the tabs takes the total to 149, one short of the offline price.
        Assert.True(rig.Core.Buy(1));
        Assert.Equal(("Lvl.2 200 too dear", "Lvl.1 150 too dear"), (Look(rig.Planks), Look(rig.OfflineTab)));
        Tap(rig, rig.OfflineTab);
        // A tap on a tab that is too dear takes no coins and leaves the level at 0.
        Assert.Equal((149, 0), (rig.Core.Coin, rig.OfflineTab.CurrentLevel));
    }
}
