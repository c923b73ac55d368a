/*
 * Drives the character shop through its own buttons and checks what the player sees and what is
 * stored. Two tests use BuildWorld: one opens and closes the shop and inspects its pages and
 * preview stage, the other measures the layout in each window shape from ScreenLayout. The last
 * uses PilotWorld, whose autopilot runs the race, to follow one purchase into storage, onto the
 * player and into the next level. The helpers look widgets up by path under their parents, so
 * renaming or moving a scene node breaks them.
 */
using System.Numerics;
using PlankRacers.Content.Characters;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Content.Tests.Rewards;
using PlankRacers.Game;
using static PlankRacers.Content.Tests.ScreenLayout;

namespace PlankRacers.Content.Tests.Shop;

[Collection("Game")]
public sealed class ShopScreenTests
{
    private static SceneObject Control() => UIManager.Instance!.MenuPanel!.Node.Find("ShopControl")!.Owner;

    /// <summary>
    /// Find returns null for a missing path, so this raises an error naming both the path and the
    /// root instead of leaving a bare null reference.
    /// </summary>
    private static SceneObject Under(Component root, string path) =>
        root.Node.Find(path)?.Owner ?? throw new InvalidOperationException($"no {path} under {root.Owner.Name}");

    /// <summary>
    /// Opens the shop as a player would, by clicking the face of the menu's control, so the control
    /// must be visible first. The steps after the click let the game handle it before the instance
    /// is read.
    /// </summary>
    private static ShopMenu Open(BuildWorld w)
    {
        w.Click(Under(Control().Get<UiRect>()!, "Face"));
        w.Host.Step(20);
        return ShopMenu.Instance ?? throw new InvalidOperationException("the shop did not open");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void TheShopControlShowsFromLevelTwoAndOpensTheShopAndItsStageOverTheMenu(int level, bool shown)
    {
        using var w = new BuildWorld(storedLevel: level).IntoLevel();
        var ui = UIManager.Instance!;
        Assert.Contains(Control(), ui.FirstLevelLocks);
        Assert.Equal(shown, Control().ActiveInHierarchy);
        // At level 1 the control is hidden and there is nothing to click, so that case ends here.
        if (!shown) return;

        var shop = Open(w);
        Assert.Same(ui.ShopPanel, shop);
        Assert.True(shop.Owner.ActiveInHierarchy);
        Assert.True(ui.MenuPanel!.ActiveSelf, "opening the shop started the match");
        // 27 characters, nine a page, each with its own icon or the lock; the first tier's page open.
        Assert.Equal(Catalogue.Count, shop.Items.Count);
        Assert.Equal(Enumerable.Range(0, Catalogue.Count), shop.Items.Select(b => b.TargetIndex));
        Assert.Same(Catalogue.Icon(Catalogue.Look(0)), shop.Items[0].Img!.Sprite);
        // On a fresh save only character 0 is owned. The others show the lock, while their Icon
        // field already holds the real picture, as the next check confirms.
        Assert.All(shop.Items.Skip(1), b => Assert.Same(b.LockIcon, b.Img!.Sprite));
        Assert.All(shop.Items, b => Assert.Same(Catalogue.Icon(Catalogue.Look(b.TargetIndex)), b.Icon));
        Assert.Equal(new[] { true, false, false }, shop.RarityShops.Select(p => p.ActiveSelf));
        Assert.All(shop.Items.Take(9), b => Assert.True(b.Owner.ActiveInHierarchy));

        // The stage, the run's one: its camera draws the chosen character on its planks into the shop's picture,
        // on a layer the level's camera leaves out.
        var stage = CharacterRenderPack.Instance!;
        var cam = stage.Owner.GetInChildren<Camera>(includeInactive: true)!;
        var picture = shop.Owner.GetInChildren<RenderImage>()!;
        Assert.True(cam.IsActiveAndEnabled);
        // The shop's picture and the stage's camera must share one texture object, because that is
        // how the preview reaches the screen.
        Assert.Same(cam.TargetTexture, picture.Texture);
        Assert.Same(GameManager.Instance!.GetCharacter(0)!.CharObject, stage.CurrentCharKey);
        var shown0 = stage.InstantiatedChars[stage.CurrentCharKey!];
        Assert.True(shown0.ActiveInHierarchy);
        // One renderer left on another layer would be missing from the preview or appear in the
        // level's view, so the whole model is checked.
        Assert.All(shown0.GetAllInChildren<MeshRenderer>(), r => Assert.Equal(stage.PreviewLayer, r.Owner.Layer));
        Assert.True(cam.Draws(stage.PreviewLayer));
        Assert.False(Camera.Main(w.Runtime)!.Draws(stage.PreviewLayer));
        Assert.All(stage.Platforms, r => Assert.Same(GameManager.Instance.GetPlatform(0)!.PlatformMesh, r.Mesh));

        // A tap on the shade beside the card neither closes the shop nor starts the race.
        w.Host.Click(new Vector2(10, 10));
        Assert.True(shop.Owner.ActiveInHierarchy);
        Assert.True(ui.MenuPanel.ActiveSelf);

        w.Click(Under(shop.Owner.Get<UiRect>()!, "Fit/Card/Close/Face"));
        Assert.False(shop.Owner.ActiveInHierarchy);
        // Closing must also switch off the stage's camera and model, otherwise the preview would
        // go on being drawn with nobody looking at it.
        Assert.False(cam.IsActiveAndEnabled);
        Assert.False(shown0.ActiveInHierarchy);
        // Escape closes it too.
        Open(w);
        Assert.True(shop.Owner.ActiveInHierarchy);
        // The key is held for one step and released for another, so the game sees a full press and
        // the key does not stay down.
        w.Runtime.Input.SetKey(Key.Escape, true);
        w.Host.Step();
        w.Runtime.Input.SetKey(Key.Escape, false);
        w.Host.Step();
        Assert.False(shop.Owner.ActiveInHierarchy);
        Assert.True(ui.MenuPanel.ActiveSelf);
        // Errors that the game only logs would not fail a check above, so the captured log is
        // searched at the end.
        Assert.DoesNotContain(w.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void TheShopControlAndCardFitEveryWindowAndLeaveTheCoinCounterInView(int width, int height)
    {
        using var w = new BuildWorld(storedLevel: 2).IntoLevel();
        // The size changes after the level has loaded, so this also covers screens adapting to a
        // resize. The step gives the layout a frame to follow.
        w.Runtime.Screen.SetSize(width, height);
        w.Host.Step();
        var ui = UIManager.Instance!;
        var screen = new RectF(0, 0, width, height);
        var menu = ui.MenuPanel!.Node;
        var counter = At(ui.Owner.Node, "CoinCounter");
        var control = At(menu, "ShopControl");
        Assert.True(Inside(control, screen), $"the shop control {control} is off the {width}x{height} window");
        foreach (var other in new[] { At(menu, "Settings"), At(menu, "LevelWidget"), TextOf(menu, "Title/Text"), counter, At(menu, "Play/StartPill"), At(menu, "NameBox") })
            Assert.False(Overlap(control, other), $"the shop control {control} overlaps {other} at {width}x{height}");

        var shop = Open(w);
        w.Host.StepSeconds(0.4f);
        var cardRect = shop.Owner.Node.FindDeep("Card")!.Owner.Get<UiRect>()!;
        var card = cardRect.ScreenRect;
        Assert.True(Inside(card, screen), $"the shop card {card} is off the {width}x{height} window");
        Assert.False(Overlap(card, counter), $"the shop card {card} covers the coin counter {counter}");
        // Dividing the drawn width by the layout width times the canvas factor leaves only the
        // card's own shrinking. For example, 900 units at factor 0.5 should cover 450 pixels, so a
        // drawn width of 360 gives 0.8.
        float scale = card.Width / (cardRect.LocalRect.Width * cardRect.Canvas!.ScaleFactor);
        Assert.True(scale > 0.55f, $"the shop card {card} is shrunk to {scale:0.00} of its size");
        // The stage beside the tabs and the grid, or above them in a portrait window, which holds the card at
        // nearly full size.
        var stage = At(cardRect.Node, "Stage");
        var column = At(cardRect.Node, "Column");
        Assert.True(Inside(stage, card) && Inside(column, card), $"the stage {stage} or the column {column} is off the card {card}");
        Assert.False(Overlap(stage, column), $"the stage {stage} overlaps the column {column}");
        bool portrait = height > width;
        // Y grows upwards, so a stage whose lower edge is at or above the column's top, within one
        // pixel, lies above it. The equality also demands that a landscape window does not stack
        // them.
        Assert.Equal(portrait, stage.Y > column.Top - 1f);
        // Of the listed windows only 720 × 1280 is this tall.
        if (height >= 1280) Assert.True(scale > 0.95f, $"the portrait shop card is shrunk to {scale:0.00}");
    }

    // The autopilot plays the race; the shop's buttons are pressed as a click would, before it taps start.
    [Fact]
    public void ABoughtLookIsWornFromClosingTheShopThroughTheRaceAndItsResultsIntoTheNextLevel()
    {
        using var w = new PilotWorld(AutopilotMode.Plain, storedCoins: 600, storedLevel: 2);
        // The static instance may still belong to an earlier world, so the wait also requires it
        // to be attached to this runtime.
        Assert.True(w.StepUntil(() => UIManager.Instance is { } ui && ui.IsAttached && ui.Runtime == w.Runtime, 5f));
        w.Host.Step();
        var core = GameManager.Instance!;
        Assert.True(Under(Control().Get<UiRect>()!, "Face").Get<Button>()!.Press());
        w.Host.Step();
        var shop = ShopMenu.Instance!;
        // With 600 coins only the first tier can be bought. The purchase below takes 500, and the
        // 100 left over enable no button.
        Assert.Equal(new[] { true, false, false }, shop.BuyBtn.Select(b => b.Interactable));

        Assert.True(shop.BuyBtn[0].Press());
        Assert.Equal(100, core.Coin);
        // A new purchase is appended, so the last entry is the bought one. The first page holds
        // indexes 0 to 8 and 0 is owned from the start, which leaves 1 to 8.
        int bought = shop.PurchasedIndexes![^1];
        Assert.InRange(bought, 1, 8);
        // The save is read while the game is still running, so the purchase must be written at
        // once and not only on quitting.
        var stored = w.Stored();
        Assert.Equal(100, stored.GetInt(GameManager.COIN_KEY));
        Assert.Equal(new[] { 0, bought }, StoredIntList.Read(stored, w.Log, ShopMenu.PurchasedKeys));
        Assert.Equal(bought, stored.GetInt(ShopMenu.CurrentItemKey));
        Assert.All(shop.BuyBtn, b => Assert.False(b.Interactable));
        Assert.Equal("Shop pill off", ((Image)shop.BuyBtn[0].Target!).Sprite!.Name);
        // The other tiers' tabs open their pages.
        Assert.True(shop.RarityTabsBtn[2].Owner.Get<Button>()!.Press());
        Assert.Equal(new[] { false, false, true }, shop.RarityShops.Select(p => p.ActiveSelf));

        Assert.True(Under(shop.Owner.Get<UiRect>()!, "Fit/Card/Close/Face").Get<Button>()!.Press());
        string look = Catalogue.Look(bought).Name;
        var player = PlayerController.Instance!;
        Assert.Equal(look, player.CurrentPlayerObject!.Name);

        var results = UIManager.Instance!.finishPanel!.Owner;
        Assert.True(w.StepUntil(() => results.ActiveInHierarchy, 150f), "the race did not end on the results screen");
        Assert.Equal(look, player.CurrentPlayerObject!.Name);
        // The next level brings its own PlayerController, so a changed instance is the sign that
        // it has been loaded.
        Assert.True(w.StepUntil(() => PlayerController.Instance != player, 30f));
        w.Host.Step(2);
        Assert.Equal(look, PlayerController.Instance!.CurrentPlayerObject!.Name);
        // The stage is shared by the whole run, and a second level must not add another.
        Assert.Single(w.Runtime.FindAll<CharacterRenderPack>());
    }
}
