/*
 * Checks what the game pays for the time it was closed. A test writes the leaving time, or lets a
 * run store it at pause or quit, moves the fake clock and starts a rig, whose construction settles
 * the absence. The coins then wait under a pending key until the card's collect button or a
 * watched video pays them out. Amounts are checked both on the card and in the store as a new run
 * would read it.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Meta;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the game
/// keeps its managers in static instances.
/// </summary>
[Collection("Game")]
public sealed class OfflineEarningsTests
{
    /// <summary>
    /// The stored form of a moment: whole Unix seconds as culture-independent text.
    /// </summary>
    private static string LeftAt(DateTimeOffset t) => t.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    private static bool Shown(MetaRig rig) => rig.Offline.Panel!.ActiveInHierarchy;

    private static void Press(MetaRig rig, string name)
    {
        Assert.True(rig.Offline.Panel!.Node.Find(name)!.Owner.Get<Button>()!.Press());
        rig.Host.Step();
    }

    // Rates of the rig: 10 coins an hour at level 0, 20 more a level, 8 hours at most; the card from 10 coins.
    // A negative absence is a clock that reads earlier than the time the game was left.
    [Theory]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(3600, 0, 0, 10, true)]
    [InlineData(3600, 2, 0, 50, true)]
    [InlineData(1800, 0, 0, 5, false)]
    [InlineData(1800, 0, 5, 10, true)]
    [InlineData(20 * 3600, 1, 0, 240, true)]
    [InlineData(-7200, 3, 70, 70, true)]
    public void AnAbsenceEarnsItsHoursAtTheUpgradesRateUpToTheCapAndWhatWaitsIsKept(int awaySeconds, int level, int waiting, int expected, bool card)
    {
        // Building the rig is the start under test. Twenty hours at level 1 are cut to 8 and pay 8
        // * 30 = 240. A negative absence adds nothing and leaves the 70 waiting. Half an hour at
        // level 0 earns 5, which is kept though no card shows.
        using var rig = new MetaRig(coins: 40, stored: p =>
        {
            p.SetString(OfflineEarnings.LeftAtKey, LeftAt(MetaRig.Start - TimeSpan.FromSeconds(awaySeconds)));
            p.SetInt("Upgrade_Offline", level);
            if (waiting > 0) p.SetInt(OfflineEarnings.PendingKey, waiting);
        });
        var earnings = OfflineEarnings.Instance!;
        Assert.Equal(expected, earnings.Pending);
        // The earnings are saved and the leaving time is removed in the same start, so the same
        // absence cannot be paid twice.
        Assert.Equal(expected, rig.Stored().GetInt(OfflineEarnings.PendingKey));
        Assert.False(rig.Stored().Has(OfflineEarnings.LeftAtKey));
        Assert.Equal(card, Shown(rig));
        if (card)
        {
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), rig.Offline.Amount_txt!.Value);
            Assert.Equal((2 * expected).ToString(CultureInfo.InvariantCulture), rig.Offline.DoubleAmount_txt!.Value);
        }
        // What was earned is still waiting; the coin total moves when it is collected.
        Assert.Equal(40, rig.Core.Coin);
        Assert.DoesNotContain(rig.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheTimeIsStoredAtQuitAndPausePaidAtTheNextStartAndKeptUntilCollected()
    {
        // The three runs share this folder as their store, and the random name keeps it apart from
        // other test runs.
        var folder = Path.Combine(Path.GetTempPath(), "pr-offline-" + Guid.NewGuid().ToString("N"));
        var clock = new FakeTimeProvider(MetaRig.Start);
        try
        {
            using (var first = new MetaRig(coins: 40, folder: folder, clock: clock))
            {
                Assert.False(Shown(first));
                // Back from the background the game runs again: the time away in it does not count.
                first.Runtime.App.SetPaused(true);
                Assert.Equal(LeftAt(MetaRig.Start), first.Stored().GetString(OfflineEarnings.LeftAtKey));
                clock.Advance(TimeSpan.FromHours(5));
                first.Runtime.App.SetPaused(false);
                first.Host.Step();
                Assert.False(first.Stored().Has(OfflineEarnings.LeftAtKey));
                // Quit stores a new leaving time. Counted from the earlier pause, the absence
                // would exceed eight hours and pay the capped 80 instead of 30.
                clock.Advance(TimeSpan.FromMinutes(1));
                first.Runtime.App.RaiseQuit();
            }
            clock.Advance(TimeSpan.FromHours(3));
            using (var second = new MetaRig(folder: folder, clock: clock))
            {
                Assert.True(Shown(second));
                Assert.Equal("30", second.Offline.Amount_txt!.Value);
                Assert.Equal("Away for 3 h", second.Offline.Away_txt!.Value);
                // Closed before collecting: the coins keep waiting.
                second.Runtime.App.RaiseQuit();
            }
            // One more hour adds 10 to the 30 still waiting. No coins are passed, so the total of
            // 40 comes from the first run.
            clock.Advance(TimeSpan.FromHours(1));
            using var third = new MetaRig(folder: folder, clock: clock);
            Assert.Equal("40", third.Offline.Amount_txt!.Value);
            Assert.Equal(40, third.Core.Coin);
            Press(third, "Collect");
            Assert.False(Shown(third));
            Assert.Equal(80, third.Core.Coin);
            Assert.Equal((80, false), (third.Stored().GetInt(GameManager.COIN_KEY), third.Stored().Has(OfflineEarnings.PendingKey)));
            // A new level in the same run must not bring the card back or pay again.
            third.Advance();
            Assert.False(Shown(third));
            Assert.Equal(80, third.Core.Coin);
        }
        finally
        {
            // Clean-up failing on a file still in use should not hide the result of the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AWatchedVideoCollectsTwiceTheCoinsOnceAndWithoutOneNothingIsPaid()
    {
        using (var rig = new MetaRig(coins: 5, videoReady: true, stored: p => p.SetInt(OfflineEarnings.PendingKey, 30)))
        {
            Press(rig, "Double");
            rig.WatchTheVideo();
            Assert.False(Shown(rig));
            Assert.Equal((65, 65), (rig.Core.Coin, rig.Stored().GetInt(GameManager.COIN_KEY)));
            // Called directly, as the buttons are hidden by now: with nothing left waiting, both
            // calls leave the total at 5 + 2 * 30 = 65.
            rig.Offline.Collect();
            rig.Offline.CollectDouble();
            Assert.Equal(65, rig.Core.Coin);
        }

        using var noVideo = new MetaRig(coins: 5, stored: p => p.SetInt(OfflineEarnings.PendingKey, 30));
        Press(noVideo, "Double");
        // Time for a late reward to arrive; the card stays open and the 30 coins stay stored.
        noVideo.Host.StepSeconds(1f);
        Assert.True(Shown(noVideo));
        Assert.Equal((5, 30), (noVideo.Core.Coin, noVideo.Stored().GetInt(OfflineEarnings.PendingKey)));
    }
}
