/*
 * Checks what the results panel pays and whom it lists. A test lets racers finish in a
 * RewardsWorld, opens the finish panel and steps once so that the panel fills in. Pressing
 * CollectCoin or ADbtn then starts a payout that takes time: the coins are credited first, and the
 * next level loads a moment later. The assertions between timed steps pin that order, so their
 * durations belong together.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Rewards;

[Collection("Game")]
public sealed class ResultsTests
{
    [Fact]
    public void AWinAfterTheBonusRunAtFivePaysFiveHundredOnceAndLoadsTheNextLevel()
    {
        using var w = new RewardsWorld();
        w.Player.Multiplier = 5;
        w.Finish(w.Player);
        w.Screens.OpenFinishPanel();
        w.Host.Step();

        // A local function, so the second comparison reads the labels afresh after the rivals have
        // finished.
        string[] Labels() => new[] { w.Panel.CoinCollectNum_txt!.Value, w.Panel.CoinCollectNum_AD_txt!.Value, w.Panel.TripleCoinCollectNum_txt!.Value, w.Panel.Placement_Num!.Value + w.Panel.Placement_Suf!.Value };
        // First place is worth 100 here, times the multiplier 5 gives 500, and the video offer
        // triples that to 1500.
        Assert.Equal(new[] { "500", "500", "1500", "1st" }, Labels());

        // Others finishing later redraw their amounts, never the winner's.
        w.Finish(w.Rival("Zig"));
        w.Finish(w.Rival("Mango"));
        w.Host.Step();
        Assert.Equal(new[] { "500", "500", "1500", "1st" }, Labels());
        Assert.Equal(500, w.Panel.PlayerCoin);

        w.Panel.CollectCoin();
        // The first press settles the reward. The second must not pay again, and the video button
        // must not open an overlay.
        w.Panel.CollectCoin();
        w.Panel.ADbtn();
        // After 1.2 s the coins are in but scene 1 is still active; the further 0.4 s below brings
        // the level change.
        w.Host.StepSeconds(1.2f);
        Assert.Equal(500, w.Core.Coin);
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        Assert.False(w.Ads.Overlay.IsShowing);

        w.Host.StepSeconds(0.4f);
        Assert.Equal(2, w.Runtime.Scenes.ActiveIndex);
        var stored = w.Ads.World.StoredPrefs();
        // The default of -1 makes a key that was never stored fail, where 0 could pass for a real
        // balance.
        Assert.Equal(500, stored.GetInt(GameManager.COIN_KEY, -1));
        Assert.Equal(2, stored.GetInt(GameManager.Level_Key, -1));
    }

    [Fact]
    public void AWatchedVideoPaysTheTripleAndAClosedOneLeavesThePlainRewardToCollect()
    {
        using var w = new RewardsWorld(videoReady: true);
        w.Player.Multiplier = 2;
        w.Finish(w.Player);
        w.Screens.OpenFinishPanel();
        w.Host.Step();

        // Closed early: nothing paid, nothing collected, the reward can still be taken.
        w.Panel.ADbtn();
        Assert.True(w.Ads.Overlay.IsShowing);
        w.Ads.StepPaced(1f);
        w.Ads.ClickClose();
        w.Ads.StepPaced(1f);
        Assert.False(w.Panel.Collected);
        Assert.Equal(0, w.Core.Coin);

        // Makes a video available again for the second press, after the first one was closed.
        w.Ads.PrimaryReady();
        w.Panel.ADbtn();
        w.Ads.StepUntil(() => w.Panel.Collected, "the video's reward");
        // Earned at the video's end, under its end card: the shower waits for the card to come back.
        Assert.True(w.Ads.Overlay.IsShowing);
        w.Ads.StepUntil(() => !w.Ads.Overlay.IsShowing, "the end card to close");
        // Collected is already true, yet the balance stays at 0 until the shower has run.
        Assert.Equal(0, w.Core.Coin);
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        w.Host.Step();
        Assert.True(w.Runtime.FindAll<Collectible_UI>().Count(c => c.Owner.ActiveInHierarchy) > 0, "no coin shower once the video left");
        w.Host.StepSeconds(1.2f);
        // 100 for first place, times 2, times 3 for the video. Were the plain 200 paid as well,
        // the store would end at 800.
        Assert.Equal(600, w.Core.Coin);
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        // The plain reward is gone once the triple was paid.
        w.Panel.CollectCoin();
        w.Host.StepSeconds(0.4f);
        Assert.Equal(2, w.Runtime.Scenes.ActiveIndex);
        Assert.Equal(600, w.Ads.World.StoredPrefs().GetInt(GameManager.COIN_KEY, -1));
    }

    [Fact]
    public void FinishersAreListedInOrderThenTheKnockedOutAndNewArrivalsPopIn()
    {
        using var w = new RewardsWorld();
        var zig = w.Rival("Zig");
        var mango = w.Rival("Mango");
        var bolt = w.Rival("Bolt");
        var noodle = w.Rival("Noodle");
        var pickle = w.Rival("Pickle");
        var drowned = w.Rival("Drowned");
        w.Host.Step();
        w.Finish(zig);
        w.Finish(mango);
        w.Finish(w.Player);
        w.Screens.OpenFinishPanel();
        w.Host.Step();

        Assert.Equal(new[] { "Zig:1:60", "Mango:2:50", "Player:3:40" }, w.ShownRows());
        Assert.True(w.Row(2).PlayerOutline!.Enabled);
        Assert.Equal(w.Row(2).PlayerOutline!.Color, w.Row(2).Name_txt!.Color);
        Assert.False(w.Row(0).PlayerOutline!.Enabled);
        Assert.Equal("3rd", w.Panel.Placement_Num!.Value + w.Panel.Placement_Suf!.Value);
        // Rows that are there when the panel opens do not pop; that is kept for later arrivals.
        Assert.All(w.Panel.PlacementBars, r => Assert.False(r.Anim!.IsPlaying()));

        // A drowning alone leaves the racer out of both parts of the list; the knocked-out come in below.
        drowned.Die(true);
        bolt.PushOut();
        noodle.PushOut();
        w.Host.Step();
        Assert.Equal(new[] { "Zig:1:60", "Mango:2:50", "Player:3:40", "Bolt:dead:0", "Noodle:dead:0" }, w.ShownRows());
        Assert.False(w.Row(3).Stat_placement!.ActiveSelf);
        Assert.All(new[] { 3, 4 }, i => Assert.True(w.Row(i).Anim!.IsPlaying("PlacementBar_Pop")));
        Assert.All(new[] { 0, 1, 2 }, i => Assert.False(w.Row(i).Anim!.IsPlaying()));
        // Lets both pops run out, so a row found playing after the next finish was started by that
        // finish.
        w.Host.StepSeconds(0.5f);

        // A later finisher takes the next row and pops; the knocked-out glide one row down below it
        // (their bodies start a row higher, where they were, and settle in their new rows).
        w.Finish(pickle);
        // No step lies between the finish and this check, so the list has to be redrawn within the
        // call.
        Assert.Equal(new[] { "Zig:1:60", "Mango:2:50", "Player:3:40", "Pickle:4:30", "Bolt:dead:0", "Noodle:dead:0" }, w.ShownRows());
        Assert.True(w.Row(3).Anim!.IsPlaying("PlacementBar_Pop"));
        Assert.True(w.Row(3).Stat_placement!.ActiveSelf);
        // Bolt held this position a moment ago, so the row must swap its knocked-out mark for a
        // placement.
        Assert.False(w.Row(3).Stat_Death!.ActiveSelf);
        Assert.All(new[] { 0, 1, 2, 4, 5 }, i => Assert.False(w.Row(i).Anim!.IsPlaying()));
        // An offset of 40 is one row up, the place the row had before. It shrinks to exactly 0
        // within 0.4 s.
        Assert.All(new[] { 4, 5 }, i => Assert.Equal(40f, w.Row(i).Body!.AnchoredPosition.Y, 2));
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(0f, w.Row(i).Body!.AnchoredPosition.Y));
        w.Host.StepSeconds(0.2f);
        Assert.InRange(w.Row(4).Body!.AnchoredPosition.Y, 1f, 39f);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(0f, w.Row(4).Body!.AnchoredPosition.Y);

        // Rows are laid out top to bottom in list order.
        var tops = w.Panel.PlacementBars.Select(r => r.Owner.Get<UiRect>()!.Rect.Y).ToArray();
        // Y grows upwards here, so top to bottom means falling values.
        Assert.True(tops.Zip(tops.Skip(1)).All(p => p.First > p.Second), string.Join(", ", tops));
    }

    // RangedChance, the position's range and fixed amount, and the amounts every draw may give.
    [Theory]
    [InlineData(0f, 10, 20, 7, new[] { 7 })]
    [InlineData(100f, 10, 14, 7, new[] { 10, 11, 12, 13 })]
    [InlineData(100f, 50, 51, 7, new[] { 50 })]
    [InlineData(100f, 50, 50, 7, new[] { 50 })]
    public void CoinAmountsComeFromTheFixedTableOrTheRangeByChance(float chance, int x, int y, int fixedAmount, int[] allowed)
    {
        using var w = new RewardsWorld();
        w.Panel.RangedChance = chance;
        // Index 0 is filler, as positions count from 1.
        w.Panel.PlacementCoinRange = new[] { (0, 1), (x, y) };
        w.Panel.PlacementCoinConst = new[] { 0, fixedAmount };

        // The upper bound is exclusive, so 10 to 14 gives 10 to 13, and the empty range 50 to 50
        // still gives 50. Over 400 draws, missing one of four values is practically impossible, so
        // both a missing and a stray amount show up.
        var seen = Enumerable.Range(0, 400).Select(_ => w.Panel.GetCoinAmount(1)).Distinct().OrderBy(a => a).ToArray();

        Assert.Equal(allowed, seen);
    }

    [Fact]
    public void APositionPastTheCoinTablesPaysNothingAndSaysWhy()
    {
        using var w = new RewardsWorld();
        // Zero chance rules out the range table, so the lookup goes to the fixed amounts and its
        // error names them.
        w.Panel.RangedChance = 0f;
        Assert.Equal(0, w.Panel.GetCoinAmount(RewardsWorld.Rows + 2));
        Assert.Contains(w.Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("no fixed coin amount for finishing position 8"));
    }
}
