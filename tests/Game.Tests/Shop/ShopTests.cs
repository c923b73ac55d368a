/*
 * Plays the character shop through a ShopRig: opening it, buying in a tier, choosing an owned look
 * and closing it again. Each test seeds the prefs, opens the shop and then compares the places
 * that must agree: the owned list, the button states, the preview stage, the racer's model and the
 * stored values. Tiers are numbered from 0 and cover nine positions each, so tier 1 is 9 to 17 and
 * tier 2 is 18 to 26.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Shop;

[Collection("Game")]
public sealed class ShopTests
{
    /// <summary>
    /// Goes over all 27 buttons, so a wrongly unlocked or framed one is caught too. The icon and
    /// usability follow ownership, while the frame follows the choice alone. That lets a look be
    /// framed without being owned.
    /// </summary>
    private static void AssertButtons(ShopRig rig, IReadOnlyCollection<int> owned, int chosen)
    {
        for (int p = 0; p < ShopRig.Looks; p++)
        {
            var b = rig.Button(p);
            bool has = owned.Contains(p);
            Assert.Same(has ? rig.Characters[p].CharIcon : ShopRig.Lock, b.Img!.Sprite);
            Assert.Equal(has, b.button!.Interactable);
            Assert.Same(p == chosen ? ShopRig.Selected : ShopRig.Deselected, b.Border!.Sprite);
        }
    }

    // A stored list that cannot be read owns nothing, yet the stored choice keeps its frame.
    [Theory]
    [InlineData(null, 0, new[] { 0 })]
    [InlineData("AQAAAAADAAAA", 3, new[] { 0, 3 })]
    [InlineData("AQAAAA==", 5, new int[0])]
    public void TheShopOwnsWhatIsStoredAndShowsTheStoredChoiceOnTheStage(string? stored, int chosen, int[] owned)
    {
        using var rig = new ShopRig(stored: p =>
        {
            // With null the key is not written at all, which is the state of a first run: the shop
            // then owns look 0 and nothing else.
            if (stored != null) p.SetString(ShopMenu.PurchasedKeys, stored);
            if (chosen != 0) p.SetInt(ShopMenu.CurrentItemKey, chosen);
        });
        var shop = rig.Open();

        Assert.Equal(owned, shop.PurchasedIndexes);
        AssertButtons(rig, owned, chosen);
        Assert.Same(rig.Button(chosen), shop.CurrentSelected);
        Assert.Same(rig.Characters[chosen].CharObject, rig.Stage.CurrentCharKey);
        // No skin was stored, so the planks wear the first one.
        Assert.All(rig.Stage.Platforms, r => Assert.Same(rig.Skins[0].PlatformMesh, r.Mesh));
        Assert.True(rig.Stage.Anim!.IsPlaying("Render_Pop"));
        // The first tier's page and tab are open.
        Assert.Equal(new[] { true, false, false }, shop.RarityShops.Select(s => s.ActiveSelf));
        // Only the open tier has its own tab picture. The others share one.
        Assert.Equal("tab 0", shop.RarityTabsBtn[0].Sprite!.Name);
        Assert.All(shop.RarityTabsBtn.Skip(1), t => Assert.Same(ShopRig.TabOff, t.Sprite));
    }

    [Fact]
    public void BuyingInATierPicksEvenlyAmongItsLockedCharactersThenOwnsChoosesPreviewsAndStoresIt()
    {
        // Look 0 lies in another tier. Of tier 1, positions 9, 10 and 12 are owned, which leaves
        // six to draw from: 11 and 13 to 17.
        int[] before = { 0, 9, 10, 12 };
        // 600 purchases at 1500 cost 900,000, so the coins last through all the trials.
        using var rig = new ShopRig(coins: 1_000_000, stored: p => StoredIntList.Write(p, ShopMenu.PurchasedKeys, before));
        var shop = rig.Open();
        var core = GameManager.Instance!;
        var counts = new Dictionary<int, int>();
        const int trials = 600;
        for (int trial = 0; trial < trials; trial++)
        {
            // One shop serves all the trials, so the last purchase is undone by hand. The list is
            // a new copy each time, because a purchase adds to it, and the six buttons are locked
            // again to match it.
            shop.PurchasedIndexes = before.ToList();
            foreach (int p in new[] { 11, 13, 14, 15, 16, 17 }) rig.Button(p).SetLock(true);
            int coins = core.Coin;

            shop.GemPurchase(1);

            // A purchase goes to the end of the list, so the last entry is the look just drawn.
            int got = shop.PurchasedIndexes[^1];
            counts[got] = counts.GetValueOrDefault(got) + 1;
            Assert.Equal(before.Append(got), shop.PurchasedIndexes);
            Assert.Equal(coins - ShopRig.Prices[1], core.Coin);
            Assert.True(rig.Button(got).button!.Interactable);
            Assert.Same(rig.Button(got), shop.CurrentSelected);
            Assert.Same(rig.Characters[got].CharObject, rig.Stage.CurrentCharKey);
            // These checks read the prefs from disk again, so they are made for the first few
            // trials only.
            if (trial < 5)
            {
                Assert.Equal(before.Append(got), rig.StoredList(ShopMenu.PurchasedKeys));
                Assert.Equal(got, new Prefs(rig.World.Folder, new Log { ToConsole = false }).GetInt(ShopMenu.CurrentItemKey));
            }
        }
        // All six locked looks came up, and nothing outside them.
        Assert.Equal(new[] { 11, 13, 14, 15, 16, 17 }, counts.Keys.Order());
        // 100 expected each; ±40 is over four standard deviations.
        Assert.All(counts.Values, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void BuyingTheLastLockedCharacterOfATierUnlocksExactlyItAndTheTierCannotBeBoughtAgain()
    {
        var owned = new List<int> { 0 };
        // Eight positions from 18 to 25, so 26 is the only one of the tier left to draw and the
        // result is certain.
        owned.AddRange(Enumerable.Range(18, 8)); // tier 3 but its last
        using var rig = new ShopRig(coins: 10_000, stored: p => StoredIntList.Write(p, ShopMenu.PurchasedKeys, owned));
        var shop = rig.Open();
        var core = GameManager.Instance!;
        var buy = shop.BuyBtn[2];
        Assert.True(buy.Interactable);

        Assert.True(rig.Tap(buy));

        Assert.Equal(owned.Append(26), shop.PurchasedIndexes);
        Assert.Equal(10_000 - ShopRig.Prices[2], core.Coin);
        // 7,000 coins remain against a price of 3,000, so it is the full tier and not the price
        // that turns the button off.
        Assert.False(buy.Interactable);
        Assert.Same(ShopRig.Inactive, ((Image)buy.Target!).Sprite);
        // Tier 0 still has locked looks and is affordable, so its button has to stay usable.
        Assert.True(shop.BuyBtn[0].Interactable);
        // Neither a tap nor a direct purchase of the full tier takes coins.
        Assert.False(rig.Tap(buy));
        // Skips the button, so the refusal has to come from the purchase method itself.
        shop.GemPurchase(2);
        Assert.Equal(10_000 - ShopRig.Prices[2], core.Coin);
        Assert.Equal(owned.Count + 1, shop.PurchasedIndexes!.Count);
    }

    // Prices are 500, 1500 and 3000: a price equal to the coins is affordable, one coin more is not.
    [Theory]
    [InlineData(499, new bool[] { false, false, false })]
    [InlineData(500, new bool[] { true, false, false })]
    [InlineData(1500, new bool[] { true, true, false })]
    [InlineData(2999, new bool[] { true, true, false })]
    [InlineData(3000, new bool[] { true, true, true })]
    public void ABuyButtonIsUsableExactlyWhileItsPriceIsAffordable(int coins, bool[] usable)
    {
        // With nothing stored only look 0 is owned, so no tier is full and the price alone
        // decides.
        using var rig = new ShopRig(coins: coins);
        var shop = rig.Open();
        Assert.Equal(usable, shop.BuyBtn.Select(b => b.Interactable));
        Assert.Equal(usable.Select(u => u ? ShopRig.Active : ShopRig.Inactive), shop.BuyBtn.Select(b => ((Image)b.Target!).Sprite));
        // Spending refreshes them: what is left buys nothing.
        if (usable[0] && coins < 1000)
        {
            // Only the row with 500 coins gets here, and it ends with 0. From 1500, buying in the
            // first tier would leave 1000, enough to buy there again.
            Assert.True(rig.Tap(shop.BuyBtn[0]));
            Assert.All(shop.BuyBtn, b => Assert.False(b.Interactable));
        }
    }

    [Fact]
    public void TappingTheChosenCharacterWritesNothingAndTappingAnotherOwnedOneChoosesIt()
    {
        using var rig = new ShopRig(stored: p => StoredIntList.Write(p, ShopMenu.PurchasedKeys, new[] { 0, 3 }));
        var shop = rig.Open();
        int writes = 0;
        // Attached after the shop is open, so writes made while opening are not counted.
        rig.Runtime.Prefs.Changed += _ => writes++;

        Assert.True(rig.Tap(rig.Button(0).button!));
        Assert.Equal(0, writes);
        // The press itself is refused here. The tap on the chosen look above did go through, but
        // had nothing new to store.
        Assert.False(rig.Tap(rig.Button(5).button!)); // locked
        Assert.Equal(0, writes);

        Assert.True(rig.Tap(rig.Button(3).button!));
        // Choosing costs exactly one write, the choice itself. The owned list is not stored again.
        Assert.Equal(1, writes);
        Assert.Equal(3, rig.Runtime.Prefs.GetInt(ShopMenu.CurrentItemKey));
        AssertButtons(rig, new[] { 0, 3 }, chosen: 3);
        Assert.Same(rig.Characters[3].CharObject, rig.Stage.CurrentCharKey);
    }

    [Fact]
    public void ClosingTheShopDressesThePlayerAtOnceAndTheNextLevelAndItsShopKeepTheLook()
    {
        using var rig = new ShopRig(stored: p => StoredIntList.Write(p, ShopMenu.PurchasedKeys, new[] { 0, 3 }));
        var shop = rig.Open();
        var player = PlayerController.Instance!;
        // Kept to compare by reference, since the new model has the same name as the old one while
        // the choice is unchanged.
        var first = player.CurrentPlayerObject;

        // Even with the choice unchanged the racer gets the model anew.
        shop.ClosePanel();
        Assert.False(shop.Owner.ActiveSelf);
        Assert.NotSame(first, player.CurrentPlayerObject);
        Assert.Equal("look 0", player.CurrentPlayerObject!.Name);

        rig.Open();
        rig.Tap(rig.Button(3).button!);
        shop.ClosePanel();
        Assert.Equal("look 3", player.CurrentPlayerObject!.Name);

        var stage = rig.Stage;
        // The stage's copy is noted before the level changes, so it can be recognised by reference
        // afterwards.
        var copy = stage.InstantiatedChars[rig.Characters[3].CharObject!];
        UIManager.Instance!.LoadNextLevel();
        rig.World.Step(2);
        // Shows that the level really changed. Otherwise the check of the look would pass on the
        // old racer.
        Assert.NotSame(player, PlayerController.Instance);
        Assert.Equal("look 3", PlayerController.Instance!.CurrentPlayerObject!.Name);

        // One stage for the run: the next level's shop shows the kept copy.
        Assert.Same(stage, CharacterRenderPack.Instance);
        Assert.Single(rig.Runtime.FindAll<CharacterRenderPack>());
        rig.Open();
        Assert.Same(rig.Button(3), rig.Shop.CurrentSelected);
        Assert.Same(copy, stage.InstantiatedChars[rig.Characters[3].CharObject!]);
        Assert.True(copy.ActiveSelf);
        // One copy for look 0, shown at the first opening, and one for look 3. The second level's
        // shop added none.
        Assert.Equal(2, stage.InstantiatedChars.Count);
    }

    [Fact]
    public void TheStageCopiesEachCharacterOnceOntoItsLayerAndShowsOnlyTheCurrentOne()
    {
        using var rig = new ShopRig();
        rig.Open();
        var stage = rig.Stage;
        var a = rig.Characters[1].CharObject!;
        var b = rig.Characters[2].CharObject!;

        // Going from a to b and back to a means the second request has to find the first copy, not
        // make another.
        stage.SetCharacter(a);
        var copyA = stage.InstantiatedChars[a];
        stage.SetCharacter(b);
        stage.SetCharacter(a);

        Assert.Same(copyA, stage.InstantiatedChars[a]);
        Assert.True(copyA.ActiveSelf);
        Assert.False(stage.InstantiatedChars[b].ActiveSelf);
        Assert.Same(stage.CharPoint, copyA.Node.Parent);
        // Inactive children are included, so no part of the copy is left off the preview layer.
        Assert.All(copyA.GetAllInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(ShopRig.PreviewLayer, r.Owner.Layer));
        var animator = copyA.Get<Animator>()!;
        Assert.Same(stage.AnimController, animator.Controller);
        Assert.Same(stage.AnimAvatar, animator.Skeleton);

        // The second skin is used because the stage already wears the first, so a call that did
        // nothing would fail.
        stage.SetPlatform(rig.Skins[1]);
        Assert.All(stage.Platforms, r => Assert.Equal((rig.Skins[1].PlatformMesh, rig.Skins[1].PlatformMat), (r.Mesh, r.Material)));
    }
}
