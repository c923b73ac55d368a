using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Tests.ScreenLayout;

namespace PlankRacers.Content.Tests.Meta;

[Collection("Game")]
public sealed class MetaLayoutTests
{
    // The skin control, the upgrade buttons and the note that progress cannot be saved beside everything else of
    // the menu; the skin panel, the piggy bank and the offer of the coins earned away inside the window at a
    // readable size, the skin card clear of the coin counter. (A folder put where the settings file was makes
    // saving fail, so the note shows.)
    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void TheSkinControlUpgradesAndCardsFitEveryWindowBesideTheRestOfTheMenu(int width, int height)
    {
        using var w = new BuildWorld(storedLevel: 2).IntoLevel();
        string file = Path.Combine(w.Folder, "prefs.json");
        File.Delete(file);
        Directory.CreateDirectory(file);
        w.Runtime.Prefs.SetInt("CoinAmount", 0);
        w.Runtime.Screen.SetSize(width, height);
        w.Host.Step();
        var ui = UIManager.Instance!;
        var screen = new RectF(0, 0, width, height);
        var menu = ui.MenuPanel!.Node;
        var counter = At(ui.Owner.Node, "CoinCounter");
        Assert.True(menu.Find("SaveProblem")!.Owner.ActiveInHierarchy, "the note that progress cannot be saved is not shown");

        var mine = new[] { At(menu, "SkinControl"), At(menu, "Upgrades/PlanksUpgrade"), At(menu, "Upgrades/OfflineUpgrade"), At(menu, "SaveProblem") };
        var others = new[]
        {
            At(menu, "Settings"), At(menu, "LevelWidget"), TextOf(menu, "Title/Text"), counter, At(menu, "ShopControl"),
            At(menu, "Play/StartPill"), At(menu, "NameBox"), At(menu, "PromoVideo"),
        };
        for (int i = 0; i < mine.Length; i++)
        {
            Assert.True(Inside(mine[i], screen), $"{mine[i]} is off the {width}x{height} window");
            foreach (var other in others.Concat(mine.Skip(i + 1)))
                Assert.False(Overlap(mine[i], other), $"{mine[i]} overlaps {other} at {width}x{height}");
        }

        foreach (var shade in new[] { ui.PlatformPanel!, ui.PlatformPiggyPanel!, ui.Owner.Get<OfflinePanel>()!.Panel! })
        {
            shade.SetActive(true);
            w.Host.StepSeconds(0.4f);
            var cardRect = shade.Node.FindDeep("Card")!.Owner.Get<UiRect>()!;
            var card = cardRect.ScreenRect;
            Assert.True(Inside(card, screen), $"{shade.Name}'s card {card} is off the {width}x{height} window");
            float scale = card.Width / (cardRect.LocalRect.Width * cardRect.Canvas!.ScaleFactor);
            Assert.True(scale > 0.55f, $"{shade.Name}'s card {card} is shrunk to {scale:0.00} of its size");
            if (shade == ui.PlatformPanel)
            {
                Assert.False(Overlap(card, counter), $"the skin card {card} covers the coin counter {counter}");
                var stage = At(cardRect.Node, "Stage");
                var column = At(cardRect.Node, "Column");
                Assert.True(Inside(stage, card) && Inside(column, card), $"the stage {stage} or the column {column} is off the card {card}");
                Assert.False(Overlap(stage, column), $"the stage {stage} overlaps the column {column}");
            }
            shade.SetActive(false);
        }
    }
}

[Collection("Game")]
public sealed class MetaKeyTests
{
    private static void Escape(BuildWorld w)
    {
        w.Runtime.Input.SetKey(Key.Escape, true);
        w.Host.Step();
        w.Runtime.Input.SetKey(Key.Escape, false);
        w.Host.Step();
    }

    // Escape dismisses each card as its plain button does: the coins earned away are collected, the bank goes on
    // once it has filled, the skin panel closes with the racer wearing the chosen skin.
    [Fact]
    public void EscapeCollectsTheCoinsEarnedAwayGoesOnFromTheFilledBankAndClosesTheSkinPanel()
    {
        using var w = new BuildWorld(prepareFolder: folder => File.WriteAllText(Path.Combine(folder, "prefs.json"),
            """{"int":{"CurrentLevel":3,"CoinAmount":40,"piggyTurn":0,"OfflineCoins":25,"CurrentPlatform_se":0},"float":{},"string":{"Pplatforms":"AQAAAAABAAAA"}}""")).IntoLevel();
        var ui = UIManager.Instance!;
        var offline = ui.Owner.Get<OfflinePanel>()!.Panel!;
        Assert.True(ui.PlatformPiggyPanel!.ActiveSelf, "no piggy bank");
        Assert.True(offline.ActiveSelf, "no coins earned away");

        w.Host.StepSeconds(2f);
        Escape(w);
        Assert.False(ui.PlatformPiggyPanel.ActiveSelf);
        Assert.True(offline.ActiveSelf);
        Escape(w);
        Assert.False(offline.ActiveSelf);
        Assert.Equal(65, w.Stored().GetInt(GameManager.COIN_KEY));

        ui.OpenPlatformSelection(true);
        w.Host.Step();
        var panel = ui.PlatformPanel!.Get<PlatformSelection>()!;
        Assert.True(panel.Items[1].button!.Press());
        Escape(w);
        Assert.False(ui.PlatformPanel.ActiveSelf);
        Assert.Same(GameManager.Instance!.GetPlatform(1), PlayerController.Instance!.PlatData);
        Assert.True(ui.MenuPanel!.ActiveSelf, "a key on a card started the match");
    }
}
