using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using PlankRacers.Game.Ads;

namespace PlankRacers.Content.Tests.Rewards;

/// <summary>
/// Whole levels through the real screens under the autopilot, from a fresh data folder: what each
/// level's results screen offers, what is paid, and what the store and the level records say.
/// </summary>
[Collection("Game")]
public sealed class JourneyTests
{
    /// <summary>A level of the run: the reward the results screen offered and the record that closed it.</summary>
    private sealed record Played(int Reward, LevelRecord Record);

    // Plays until `levels` levels are over (or the frame limit), noting each level's offered reward
    // at the moment it is collected.
    private static List<Played> Play(PilotWorld w, int levels, Action? eachFrame = null)
    {
        var recorder = w.Recorder;
        var records = new List<LevelRecord>();
        recorder.LevelEnded += records.Add;
        var rewards = new List<int>();
        FinishPanel? counted = null;
        for (int frame = 0; frame < levels * 60 * 120 && recorder.Completed < levels; frame++)
        {
            w.Host.Step();
            eachFrame?.Invoke();
            var results = UIManager.Instance?.finishPanel;
            if (results != null && results.Collected && !ReferenceEquals(results, counted))
            {
                counted = results;
                rewards.Add(results.PlayerCoin);
            }
        }
        Assert.True(records.Count == levels, $"only {records.Count} of {levels} levels were played");
        Assert.True(rewards.Count == levels, $"{rewards.Count} rewards ({string.Join(", ", rewards)}) were collected in {levels} levels: "
            + string.Join("; ", records.Select(r => $"level {r.Level} placement {r.Placement} coins {r.Coins} frames {r.Frames}"))
            + "\n" + string.Join("\n", w.Log.Captured.Select(l => l.Text).Where(t => t.Contains("Autopilot") || t.Contains("ERROR"))));
        return rewards.Zip(records, (r, rec) => new Played(r, rec)).ToList();
    }

    private static int Spent(LevelRecord? before, LevelRecord after)
    {
        int spent = (after.CharactersOwned - (before?.CharactersOwned ?? 1)) * Screens.ShopScreen.Prices[0];
        foreach (var (key, level) in after.Upgrades)
        {
            var prices = key == Screens.UpgradeScreen.PlanksKey ? Screens.UpgradeScreen.PlanksPrices : Screens.UpgradeScreen.OfflinePrices;
            for (int k = before?.Upgrades.GetValueOrDefault(key) ?? 0; k < level; k++) spent += prices[k];
        }
        return spent;
    }

    [Fact]
    public void SixLevelsFromAFreshStartPayEachRewardOnceAndTheStoreAndTheRecordsAgree()
    {
        using var w = new PilotWorld(AutopilotMode.Plain);

        var played = Play(w, 6);

        // What the autopilot spent in each level's menu comes off the rewards: upgrade steps and characters of the
        // first tier (the only one six levels can pay for).
        int coins = 0;
        LevelRecord? before = null;
        foreach (var (p, i) in played.Select((p, i) => (p, i)))
        {
            Assert.Equal(i + 1, p.Record.Level);
            Assert.True(p.Reward > 0, $"level {i + 1} offered no reward");
            coins += p.Reward - Spent(before, p.Record);
            Assert.Equal(coins, p.Record.Coins);
            before = p.Record;
        }
        Assert.True(played[^1].Record.Upgrades.Values.Sum() > 0, "the autopilot bought no upgrade in six levels");
        w.Host.Step(2);
        var stored = w.Stored();
        Assert.Equal((coins, 7), (stored.GetInt("CoinAmount"), stored.GetInt("CurrentLevel")));
        Assert.Equal(played[^1].Record.Coins, stored.GetInt("CoinAmount"));
        Assert.DoesNotContain(w.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void InVideoModeTheAutopilotWatchesTheVideoToItsEndAndTheLevelPaysThreeTimesTheReward()
    {
        using var w = new PilotWorld(AutopilotMode.Video, storedCoins: 25);
        var overlay = AdNetworks.For(w.Runtime).Overlay;

        var played = Play(w, 1);

        var level = played[0];
        Assert.Equal(25 + 3 * level.Reward, level.Record.Coins);
        Assert.Equal(25 + 3 * level.Reward, w.Stored().GetInt("CoinAmount"));
        Assert.True(overlay.Watched, "the last video was not watched to its end");
        Assert.InRange(w.Pilot.VideoTaps, 1, 3);
    }

    // The revive saves the race: no death screen, no restart, and the revived racer finishes. Starting planks
    // (the upgrade) only lay a short bridge on the way into the water.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void InReviveModeTheAutopilotDrownsOnceTakesTheReviveAndStillFinishesWithTheTripleReward(int startPlanksLevel)
    {
        using var w = new PilotWorld(AutopilotMode.Revive, stored: p => p.SetInt("Upgrade_StartPlatforms", startPlanksLevel));
        bool offered = false, deathShown = false;
        var players = new HashSet<PlayerController>();
        var played = Play(w, 1, () =>
        {
            // The screens of this run's first level (an earlier test's may still be the static one).
            if (UIManager.Instance is not { } ui || ui.Runtime != w.Runtime || GameManager.Instance?.CurrentLevel != 1) return;
            offered |= ui.RevivePanel?.ActiveSelf == true;
            deathShown |= ui.DeathPanel?.ActiveSelf == true;
            if (PlayerController.Instance is { } p) players.Add(p);
        });

        var record = played[0].Record;
        Assert.True(offered, "the revive offer never came up");
        Assert.False(deathShown, "the death screen came up after the revive");
        Assert.Equal((0, true), (record.Restarts, record.Revived));
        Assert.Single(players);
        Assert.InRange(w.Pilot.VideoTaps, 2, 4);
        Assert.NotNull(record.Placement);
        Assert.True(record.RaceSeconds > 0);
        Assert.Equal(3 * played[0].Reward, record.Coins);
    }

    [Fact]
    public void InVideoModeADrowningIsRevivedByAWatchedVideoAndTheRaceGoesOn()
    {
        using var w = new PilotWorld(AutopilotMode.Video);
        // The autopilot taps start; the countdown runs out.
        Assert.True(w.StepUntil(() => PlayerController.Instance is { IsMoving: true }, 10f), "the race did not start");
        var ui = UIManager.Instance!;
        var revive = ui.RevivePanel!.Get<RevivePanel>()!;
        var player = PlayerController.Instance!;

        player.Node.Position = new Vector3(player.Node.Position.X, CharacterController.DEADZONE_Y - 1f, player.Node.Position.Z);
        w.Host.Step(2);
        Assert.True(revive.Owner.ActiveSelf);
        var overlay = AdNetworks.For(w.Runtime).Overlay;
        for (int i = 0; i < 60 * 3 && !overlay.IsShowing; i++) w.Host.Step();
        Assert.True(overlay.IsShowing, "no video came for the revive");
        Assert.Equal(0.1f, w.Runtime.Time.TimeScale);
        // The reward comes at the video's end, before its end card closes.
        for (int i = 0; i < 60 * 10 && revive.Owner.ActiveSelf; i++) w.Host.Step();

        Assert.True(overlay.Watched);
        Assert.False(revive.Owner.ActiveSelf);
        Assert.False(player.IsDead);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(1, w.Pilot.VideoTaps);
        Assert.False(ui.DeathPanel!.ActiveSelf);

        // The results' offer, a minute later, gets the autopilot's whole patience again.
        var played = Play(w, 1);
        Assert.Equal(3 * played[0].Reward, played[0].Record.Coins);
        Assert.Equal(2, w.Pilot.VideoTaps);
    }

    [Fact]
    public void InPlainModeADrowningIsNotRevivedAndTheAutopilotRestartsTheLevel()
    {
        using var w = new PilotWorld(AutopilotMode.Plain);
        Assert.True(w.StepUntil(() => PlayerController.Instance is { IsMoving: true }, 10f), "the race did not start");
        var ui = UIManager.Instance!;
        var player = PlayerController.Instance!;
        int taps = w.Pilot.Taps;

        player.Node.Position = new Vector3(player.Node.Position.X, CharacterController.DEADZONE_Y - 1f, player.Node.Position.Z);
        Assert.True(w.StepUntil(() => ui.RevivePanel!.ActiveSelf, 1f), "no revive offer");
        Assert.True(w.StepUntil(() => ui.DeathPanel!.ActiveSelf, 5f), "the revive offer was not refused");
        Assert.True(player.IsDead);
        Assert.True(w.StepUntil(() => !ReferenceEquals(UIManager.Instance, ui), 5f), "the level was not restarted");

        Assert.Equal(1, GameManager.Instance!.CurrentLevel);
        Assert.Equal((taps + 2, 0), (w.Pilot.Taps, w.Pilot.VideoTaps));
    }

    // The first attempt picks up planks for a while and then goes into the water; the level's record
    // is the second attempt's alone, timed from its own match start.
    [Fact]
    public void AfterARestartTheLevelsRecordIsTheNewAttemptsFromItsMatchStart()
    {
        using var w = new PilotWorld(AutopilotMode.Plain);
        Assert.True(w.StepUntil(() => PlayerController.Instance is { IsMoving: true }, 10f), "the race did not start");
        var first = PlayerController.Instance!;
        Assert.True(w.StepUntil(() => first.StackCount >= 15, 20f), "the first attempt picked up no planks");
        first.SeaLevel = -10f; // its planks would make a bridge under it on the way down
        first.Node.Position = new Vector3(first.Node.Position.X, CharacterController.DEADZONE_Y - 1f, first.Node.Position.Z);
        Assert.True(w.StepUntil(() => PlayerController.Instance is { } p && p != first, 10f), "the level was not restarted");

        var second = PlayerController.Instance!;
        int picked = 0, last = second.StackCount;
        second.OnStackChange += n => { if (second.IsMoving && n > last) picked += n - last; last = n; };
        double start = -1, end = -1;
        var played = Play(w, 1, () =>
        {
            if (start < 0 && second.IsMoving) start = w.Runtime.Time.Now;
            if (start >= 0 && end < 0 && (second.IsDead || FinishLine.Placements.Contains(second))) end = w.Runtime.Time.Now;
        });

        var record = played[0].Record;
        Assert.Equal(1, record.Restarts);
        Assert.False(record.Revived);
        Assert.Equal(picked, record.PlanksPicked);
        Assert.Equal(end - start, record.RaceSeconds!.Value, 1);
        Assert.True(record.RaceSeconds > 20, $"race of {record.RaceSeconds} s");
    }

    [Fact]
    public void ARacerStuckAtTheEndOfTheCourseWithNoFinishIsTakenToTheNextLevel()
    {
        using var w = new PilotWorld(AutopilotMode.Plain);
        Assert.True(w.StepUntil(() => PlayerController.Instance is { IsMoving: true }, 10f), "the race did not start");
        var ui = UIManager.Instance!;
        var player = PlayerController.Instance!;
        // The course ends where the racer stands, and something holds it there.
        var held = player.Node.Position;
        GameManager.Instance!.WayPoints = new[] { held };

        bool moved = w.StepUntil(() =>
        {
            if (!ReferenceEquals(UIManager.Instance, ui)) return true;
            player.Node.Position = held;
            return false;
        }, Autopilot.StuckAtEndSeconds + 12f); // the skip costs a rewarded video of some seconds

        Assert.True(moved, "the autopilot did not go on to the next level");
        Assert.Equal(2, GameManager.Instance!.CurrentLevel);
        Assert.Contains(w.Log.Captured, l => l.Text.Contains("Autopilot: the course ended without a finish; pressing next level"));
    }

    [Fact]
    public void InVideoModeWithNoVideoToBeHadTheAutopilotCollectsPlainlyOnceItsPatienceRunsOut()
    {
        using var w = new PilotWorld(AutopilotMode.Video);
        var networks = AdNetworks.For(w.Runtime);
        networks.Pier.FailLoads = true;
        networks.Harbor.FillSeconds = float.PositiveInfinity;

        var played = Play(w, 1);

        Assert.Equal(played[0].Reward, played[0].Record.Coins);
        Assert.False(networks.Overlay.Watched);
        // One ask each time it has read the screen, until its patience is spent.
        Assert.InRange(w.Pilot.VideoTaps, Autopilot.VideoPatience / Autopilot.OfferPause - 2, Autopilot.VideoPatience / Autopilot.OfferPause + 1);
        Assert.Contains(w.Log.Captured, l => l.Text.Contains("Autopilot: no video came in 20 s; taking the plain way"));
    }
}
