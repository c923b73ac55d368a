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

    [Fact]
    public void SixLevelsFromAFreshStartPayEachRewardOnceAndTheStoreAndTheRecordsAgree()
    {
        using var w = new PilotWorld(AutopilotMode.Plain);

        var played = Play(w, 6);

        int coins = 0;
        foreach (var (p, i) in played.Select((p, i) => (p, i)))
        {
            Assert.Equal(i + 1, p.Record.Level);
            Assert.True(p.Reward > 0, $"level {i + 1} offered no reward");
            coins += p.Reward;
            Assert.Equal(coins, p.Record.Coins);
        }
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

    [Fact]
    public void InReviveModeTheAutopilotDrownsOnceTakesTheReviveAndStillFinishesWithTheTripleReward()
    {
        using var w = new PilotWorld(AutopilotMode.Revive);
        bool offered = false;
        var played = Play(w, 1, () => offered |= UIManager.Instance?.RevivePanel?.ActiveSelf == true);

        Assert.True(offered, "the revive offer never came up");
        Assert.InRange(w.Pilot.VideoTaps, 2, 4);
        Assert.NotNull(played[0].Record.Placement);
        Assert.Equal(3 * played[0].Reward, played[0].Record.Coins);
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
    }
}
