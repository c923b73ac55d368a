using PlankRacers.Content.Tests.Rewards;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Levels;

[Collection("Game")]
public sealed class PoolWarmupTests
{
    // The level makes its planks and the reward shower's coins before the race; a race that needs more
    // copies than that makes them in the middle of play, in batches that stall frames.
    [Fact]
    public void AWholeLevelPlayedByTheAutopilotTakesEveryPlankAndCoinFromWhatTheLevelMadeAtItsStart()
    {
        using var w = new PilotWorld(AutopilotMode.Plain);
        Assert.True(w.StepUntil(() => PlayerController.Instance != null && UIManager.Instance != null, 5f));
        w.Host.Step(2);
        var ui = UIManager.Instance!;
        var planks = Pool.GetPool(PlayerController.Instance!.PlatformTemplate!);
        var coins = Pool.GetPool(ui.CoinTemplate!);
        int planksMade = planks.CreatedCount, coinsMade = coins.CreatedCount;
        Assert.True(coinsMade >= ui.CoinSpawnNum, $"{coinsMade} coins made for a shower of {ui.CoinSpawnNum}");

        Assert.True(w.StepUntil(() => w.Recorder.Completed == 1, 120f), "the level was not played to its end");

        Assert.Equal(planksMade, planks.CreatedCount);
        Assert.Equal(coinsMade, coins.CreatedCount);
    }
}
