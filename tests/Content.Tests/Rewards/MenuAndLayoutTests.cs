using System.Numerics;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Tests.ScreenLayout;

namespace PlankRacers.Content.Tests.Rewards;

[Collection("Game")]
public sealed class MenuAndLayoutTests
{
    [Fact]
    public void TheGearOpensTheSwitchWhichIsStoredAndKeptNextLevelAndNoTapOnItStartsTheMatch()
    {
        Setting.IsVibrating = true;
        using var w = new BuildWorld().IntoLevel();
        var ui = UIManager.Instance!;
        var menu = w.Runtime.Find<Setting>()!;
        var panel = menu.Owner.Node.Find("Panel")!.Owner;
        var group = panel.Get<CanvasGroup>()!;
        var gear = menu.Owner.Node.Find("Gear")!.Owner;
        var toggle = menu.VibrationIcon!.Owner;
        Assert.True(Setting.IsVibrating);
        Assert.Equal(0f, group.Alpha);

        w.Click(gear);
        w.Host.StepSeconds(0.3f);
        Assert.True(menu.IsOpen);
        Assert.Equal((1f, Vector3.One), (group.Alpha, panel.Node.LocalScale));
        w.Click(toggle);
        Assert.False(Setting.IsVibrating);
        Assert.Equal(0, w.Stored().GetInt(Setting.VibrationKey, -1));
        Assert.Same(menu.VibrateOff, menu.VibrationIcon.Sprite);
        Assert.NotSame(menu.VibrateOn, menu.VibrateOff);
        Assert.True(ui.MenuPanel!.ActiveSelf, "a tap on the settings started the match");

        // Closed, the panel is invisible and a tap where its switch was reaches the start control.
        w.Click(gear);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(0f, group.Alpha);
        w.Click(toggle);
        Assert.False(Setting.IsVibrating);
        Assert.False(ui.MenuPanel.ActiveSelf);

        ui.LoadNextLevel();
        w.Host.Step(2);
        var next = w.Runtime.Find<Setting>()!;
        Assert.NotSame(menu, next);
        Assert.False(next.IsOpen);
        Assert.Same(next.VibrateOff, next.VibrationIcon!.Sprite);
        Setting.IsVibrating = true;
    }

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void EveryScreenFitsTheWindowAndNothingAtTheTopCoversAnother(int width, int height)
    {
        using var w = new BuildWorld().IntoLevel();
        w.Runtime.Screen.SetSize(width, height);
        var (results, revive) = RewardScreens.In(w);
        var ui = UIManager.Instance!;
        var screen = new RectF(0, 0, width, height);
        w.Host.Step();

        // The menu's top row: gear, level widget, coin counter; the title below them.
        var canvas = ui.Owner.Node;
        var menu = ui.MenuPanel!.Node;
        var counter = At(canvas, "CoinCounter");
        var top = new[] { At(menu, "Settings"), At(menu, "LevelWidget"), At(menu, "Title"), counter };
        Assert.All(top, r => Assert.True(Inside(r, screen), $"{r} is off the {width}x{height} window"));
        for (int i = 0; i < top.Length; i++)
            for (int j = i + 1; j < top.Length; j++)
                Assert.False(Overlap(top[i], top[j]), $"{top[i]} overlaps {top[j]} at {width}x{height}");

        // The race: the level ring keeps clear of the middle of the screen's top, where the course
        // ahead shows, and of the other corner widgets.
        w.Click(ui.PlayBtn!);
        w.Host.StepSeconds(3.5f);
        var ring = At(LevelProgress_Circle.instance!.Owner.Node.Find("Plate")!.Owner);
        var hud = new[] { At(ui.PlayerPlacement_Num!.Owner.Node.Parent!.Owner), At(ui.GamePanel!.Node, "NextLevel"), counter };
        Assert.True(Inside(ring, screen));
        Assert.True(ring.Right < width * 0.4f, $"the ring {ring} reaches the middle of the top");
        Assert.All(hud, r => Assert.False(Overlap(ring, r), $"the ring {ring} overlaps {r}"));

        // Each card inside the window, the results card clear of the coin counter the coins fly to.
        foreach (var shade in new[] { results.Owner, revive.Owner, ui.DeathPanel! })
        {
            shade.SetActive(true);
            w.Host.StepSeconds(1f); // each card has popped in (the revive offer's after a pause)
            var cardRect = shade.Node.FindDeep("Card")!.Owner.Get<UiRect>()!;
            var card = cardRect.ScreenRect;
            Assert.True(Inside(card, screen), $"{shade.Name}'s card {card} is off the {width}x{height} window");
            float scale = card.Width / (cardRect.LocalRect.Width * cardRect.Canvas!.ScaleFactor);
            Assert.True(scale > 0.55f, $"{shade.Name}'s card {card} is shrunk to {scale:0.00} of its size");
            if (shade == results.Owner)
            {
                Assert.False(Overlap(card, counter), $"the results card {card} covers the coin counter");
                // The list and the reward side by side or one above the other, both on the card,
                // and in a portrait window at nearly full size.
                var list = At(shade.Node.FindDeep("ListBack")!.Owner);
                var reward = At(shade.Node.FindDeep("Reward")!.Owner);
                Assert.True(Inside(list, card) && Inside(reward, card), $"the list {list} or the reward {reward} is off the card {card}");
                Assert.False(Overlap(list, reward), $"the list {list} overlaps the reward {reward}");
                if (height >= 1280) Assert.True(scale > 0.95f, $"the portrait results card is shrunk to {scale:0.00}");
            }
            shade.SetActive(false);
            w.Runtime.Time.TimeScale = 1f; // the revive offer slows the game while it is up
        }
    }

    // The death screen comes up when the revive offer runs out: a tap meant for "revive" must not land
    // on "skip level".
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    [InlineData(600, 1000)]
    public void TheDeathScreensSkipControlStandsClearOfWhereTheReviveControlWas(int width, int height)
    {
        using var w = new BuildWorld().IntoLevel();
        w.Runtime.Screen.SetSize(width, height);
        var (_, revive) = RewardScreens.In(w);
        var ui = UIManager.Instance!;
        revive.Owner.SetActive(true);
        w.Host.StepSeconds(1.2f); // the card shows a moment after the shade, then pops to full size
        var reviveAt = At(ui.Controls.Revive!.Revive.Owner);
        revive.Owner.SetActive(false);
        w.Runtime.Time.TimeScale = 1f;
        ui.DeathPanel!.SetActive(true);
        w.Host.StepSeconds(1.2f);
        var skipAt = At(ui.Controls.Death!.Skip.Owner);
        var restartAt = At(ui.Controls.Death.Restart.Owner);

        var clear = new RectF(skipAt.X - 12, skipAt.Y - 12, skipAt.Width + 24, skipAt.Height + 24);
        Assert.False(Overlap(clear, reviveAt), $"skip {skipAt} is within a finger of where revive was, {reviveAt}, at {width}x{height}");
        Assert.True(Overlap(restartAt, reviveAt), $"restart {restartAt} is not where revive was, {reviveAt}");
    }
}
