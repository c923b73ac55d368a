/*
 * Checks three small pieces of the interface: the level progress ring, a row of the results screen
 * and the coin that flies to a counter. The ring and coin tests build their objects in a bare
 * TestWorld, while the row test borrows a ready row from RewardsWorld. Time moves only through the
 * world's steps, so fills and flights can be compared with exact numbers.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Rewards;

[Collection("Game")]
public sealed class RingAndRowTests
{
    /// <summary>
    /// The test level is set to 42 on every ring, but it replaces the real level only where
    /// isTestNum is on.
    /// </summary>
    private static LevelProgress_Circle Ring(Runtime rt, string name = "Ring", bool test = false)
    {
        var canvas = Ui.ScreenCanvas(rt, name, new Vector2(1280, 720));
        var fill = Ui.Image(canvas, "Fill", Color.White);
        fill.Fill = FillMethod.Radial360;
        var a = Ui.Text(canvas, "A", "");
        var b = Ui.Text(canvas, "B", "");
        return canvas.Owner.Add<LevelProgress_Circle>(c => { c.fillImage = fill; c.num1_text = a; c.num2_text = b; c.isTestNum = test; c.testLevel = 42; });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(30)]
    public void TheRingCoversATenthOfTheRemainingWayEachFrame(int frames)
    {
        using var w = new TestWorld();
        w.Build(1, 1);
        var ring = Ring(w.Runtime);
        w.Step();
        // Starts away from zero so that the check after RefreshAll proves the fill was reset.
        ring.fillImage!.FillAmount = 0.8f;

        ring.RefreshAll(4);
        Assert.Equal(("4", "5", 0f), (ring.num1_text!.Value, ring.num2_text!.Value, ring.fillImage.FillAmount));
        ring.Fill_Change(0.5f);
        w.Step(frames);

        // A frame leaves 0.9 of the gap to the target, so the gap after n frames is 0.5 * 0.9^n:
        // the fill is 0.05 after 1 frame, about 0.205 after 5 and 0.479 after 30.
        Assert.Equal(0.5f * (1f - MathF.Pow(0.9f, frames)), ring.fillImage.FillAmount, 4);
    }

    [Fact]
    public void OneRingLivesAcrossLevelsAndShowsTheTestLevelWhenAsked()
    {
        using var w = new TestWorld();
        w.Build(2, 1);
        var first = Ring(w.Runtime, "First", test: true);
        // Lets the first ring start and become the instance before a second one exists; the later
        // ring is the one destroyed.
        w.Step();
        var second = Ring(w.Runtime, "Second");
        w.Step();

        Assert.Same(first, LevelProgress_Circle.instance);
        Assert.True(second.Owner.IsDestroyed);

        w.Runtime.Scenes.Load(2);
        w.Step(2);
        Assert.False(first.Owner.IsDestroyed);
        Assert.Same(first, LevelProgress_Circle.instance);
        first.RefreshAll(3, Color.Red);
        Assert.Equal(("42", "43"), (first.num1_text!.Value, first.num2_text!.Value));
        // The red given to RefreshAll does not reach the fill image, which keeps the white it was
        // built with.
        Assert.Equal(Color.White, first.fillImage!.Color);
    }

    // Placement and the colour entry it takes with four colours; 0 for a knocked-out racer.
    [Theory]
    [InlineData(1, false, 0, "st")]
    [InlineData(2, false, 1, "nd")]
    [InlineData(4, false, 3, "th")]
    [InlineData(7, false, 3, "th")]
    [InlineData(0, true, -1, "")]
    public void ARowShowsItsPlacementInItsColourOrTheDeathMarker(int placement, bool dead, int colour, string suffix)
    {
        using var w = new RewardsWorld();
        var row = w.Row(0);
        row.Owner.SetActive(true);
        // Comes before SetData, so the outline must end up off even on a row that was adjusted for
        // the player.
        row.AdjustForPlayer();
        row.Placement_Suf!.Value = "";

        row.SetData("Zig", placement, dead, dead ? 0 : 35);

        Assert.Equal(("Zig", dead ? "0" : "35"), (row.Name_txt!.Value, row.CoinAmount_txt!.Value));
        Assert.Equal((dead, !dead), (row.Stat_Death!.ActiveSelf, row.Stat_placement!.ActiveSelf));
        Assert.False(row.PlayerOutline!.Enabled);
        Assert.Equal(suffix, row.Placement_Suf.Value);
        if (!dead)
        {
            // Placements past the last colour share it: 7 with four colours takes entry 3, as 4
            // does. The -1 of the knocked-out case is never used as an index.
            Assert.Equal(RewardsWorld.Colors[colour], row.Placement_Num!.Color);
            Assert.Equal(RewardsWorld.Colors[colour], row.Placement_Suf.Color);
        }
    }

    [Fact]
    public void AFlyingCoinWithADelayArrivesAfterItsLongerFlightAndPaysOnce()
    {
        using var w = new TestWorld();
        w.Build(1, 1);
        var template = SceneObject.CreateTemplate("Coin", w.Runtime);
        template.Add<UiRect>();
        var coin = template.Add<Collectible_UI>(c => c.MoveTime = 1f);
        var paid = new List<int>();
        var parent = UIManager.Instance!.Node;

        var flying = coin.Create(parent, new Vector3(100, 100, 0), new Vector3(500, 600, 0), 25, paid.Add, 0.3f)!;
        // The delay is added to the flight: 1 + 0.3 = 1.3 s. The steps below stop at 1.27 s, just
        // before arrival, and at 1.32 s, just after it.
        Assert.Equal(1.3f, flying._MoveTime, 5);
        w.StepSeconds(1.27f);
        Assert.Empty(paid);
        Assert.True(flying.Owner.ActiveSelf);

        w.StepSeconds(0.05f);
        Assert.Equal(new[] { 25 }, paid);
        Assert.False(flying.Owner.ActiveSelf);
        // Runs on well after the arrival to show that the callback is not called a second time.
        w.StepSeconds(1f);
        Assert.Equal(new[] { 25 }, paid);
    }
}
