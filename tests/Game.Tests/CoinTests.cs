/*
 * Checks the coin total from end to end: collecting, buying, storing, the limits of int, the
 * sound, and the coins that fly across the screen before they pay. Each test sets stored
 * preferences first, then builds a world and steps it once, and only then reads the static
 * GameManager and UIManager instances. Collecting changes the total in memory, while a purchase or
 * a level change writes it to the store, so many checks compare core.Coin with StoredPrefs. Flying
 * coins add their amount through a callback on arrival, so those tests advance time in measured
 * steps.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests;

[Collection("Game")]
public sealed class CoinTests
{
    [Fact]
    public void BuyingSpendsWhatThereIsAndRefusesMoreWithoutStoring()
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1);
        w.Step();
        var core = GameManager.Instance!;
        int spent = 0;
        GameManager.OnCoinSpent += () => spent++;
        core.CollectCoin(40);

        Assert.False(core.Buy(41));
        Assert.Equal(40, core.Coin);
        // The 40 coins exist only in memory so far, and a refused purchase must not write them, so
        // the key is still missing.
        Assert.False(w.StoredPrefs().Has(GameManager.COIN_KEY));
        Assert.Equal(0, spent);

        Assert.True(core.Buy(40));
        Assert.Equal(0, core.Coin);
        // The default of -1 tells a stored zero from a missing key, which would also read as zero
        // with a default of 0.
        Assert.Equal(0, w.StoredPrefs().GetInt(GameManager.COIN_KEY, -1));
        Assert.Equal("0", UIManager.Instance!.CoinAmount_txt!.Value);
        Assert.Equal(1, spent);
        Assert.True(w.Log.Contains("Buy"));
    }

    [Fact]
    public void NegativeStoredTotalIsShownAsItIsAndBuysNothing()
    {
        using var w = new TestWorld();
        // The stored total has to be in place before Build, because the game picks it up while the
        // level starts.
        w.Prefs.SetInt(GameManager.COIN_KEY, -25);
        w.Build(levels: 1, first: 1);
        w.Step();
        Assert.Equal("-25", UIManager.Instance!.CoinAmount_txt!.Value);
        // Even a free purchase needs a total of at least its price: -25 is below 0, so Buy(0) is
        // refused.
        Assert.False(GameManager.Instance!.Buy(0));
        Assert.False(GameManager.Instance.Buy(1));
        Assert.Equal(-25, w.StoredPrefs().GetInt(GameManager.COIN_KEY));
    }

    // Near the top of the range the total holds at the largest stored value; it never wraps negative.
    [Theory]
    [InlineData(int.MaxValue - 10, 300, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 9, int.MaxValue - 1)]
    public void CoinTotalSaturatesAndIsStoredSoAtTheNextLevel(int stored, int reward, int expected)
    {
        using var w = new TestWorld();
        w.Prefs.SetInt(GameManager.COIN_KEY, stored);
        w.Build(levels: 2, first: 1);
        w.Step();
        var core = GameManager.Instance!;
        // In the first row, int.MaxValue - 10 + 300 would pass the top of the range by 290; plain
        // int addition would turn it negative.
        core.CollectCoin(reward);
        Assert.Equal(expected, core.Coin);
        Assert.True(core.Buy(0));
        Assert.Equal(expected, core.Coin);

        core.LoadNextLevel();
        w.Step();
        Assert.Equal(expected, w.StoredPrefs().GetInt(GameManager.COIN_KEY));
        // Instance is read again here because a level has been loaded since core was fetched.
        Assert.Equal(expected, GameManager.Instance!.Coin);
    }

    [Fact]
    public void SpendingFromTheBottomOfTheRangeDoesNotWrap()
    {
        using var w = new TestWorld();
        w.Prefs.SetInt(GameManager.COIN_KEY, 5);
        w.Build(levels: 1, first: 1);
        w.Step();
        var core = GameManager.Instance!;
        // 5 + int.MinValue still fits. The second call would go below the range and is held at
        // int.MinValue. Buying at that same price then passes, and subtracting it from itself
        // leaves 0.
        core.CollectCoin(int.MinValue);
        Assert.Equal(int.MinValue + 5, core.Coin);
        core.CollectCoin(int.MinValue);
        Assert.Equal(int.MinValue, core.Coin);
        Assert.True(core.Buy(int.MinValue));
        Assert.Equal(0, core.Coin);
    }

    [Fact]
    public void CoinsWithinSeventyMillisecondsSoundOnceAndAllCount()
    {
        using var w = new TestWorld();
        w.Prefs.SetInt(GameManager.COIN_KEY, 5);
        w.Build(levels: 1, first: 1);
        w.Step();
        var core = GameManager.Instance!;
        new SceneObject(w.Runtime, "Audio").Add<HyperAudioManager>();

        // Four rounds of 3 + 1 give 16 coins on top of the stored 5. The calls fall close enough
        // together that only the first one sounds.
        for (int i = 0; i < 4; i++) { core.CollectCoin(3); core.CollectCoin(1); w.Step(); }
        Assert.Equal(1, w.PlayedCount("coin"));
        Assert.Equal(5 + 16, core.Coin);
        Assert.Equal("21", UIManager.Instance!.CoinAmount_txt!.Value);

        // The extra 0.05 s, added to the four steps above, carries the next coin past the 70 ms
        // window, so it sounds again.
        w.StepSeconds(0.05f);
        core.CollectCoin(1);
        Assert.Equal(2, w.PlayedCount("coin"));
        // Collected coins are not stored until the level advances.
        Assert.Equal(5, w.StoredPrefs().GetInt(GameManager.COIN_KEY));
    }

    // The shower splits the amount; the last coin carries the remainder.
    [Theory]
    [InlineData(7, 3, new[] { 2, 2, 3 })]
    [InlineData(2, 5, new[] { 0, 0, 0, 0, 2 })]
    [InlineData(0, 3, new[] { 0, 0, 0 })]
    [InlineData(10, 0, new int[0])]
    public void CoinShowerPaysEveryCoinOnArrival(int amount, int coins, int[] expected)
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1, setup: new LevelSetup { CoinSpawnNum = coins, CoinMoveTime = 0.5f });
        w.Step();
        var ui = UIManager.Instance!;
        var core = GameManager.Instance!;
        // 7 over 3 coins is 2 each with 1 left over, so the last carries 3; 2 over 5 is 0 each and
        // the last carries 2. With no coins nothing is spawned and the amount is not paid.
        ui.SpawnCoin(amount);
        var flying = w.Runtime.FindAll<Collectible_UI>().Where(c => c.Owner.ActiveSelf).ToList();
        Assert.Equal(expected, flying.Select(c => c.Amount));
        Assert.All(flying, c => Assert.Same(ui.Node, c.Node.Parent));
        Assert.All(flying, c => Assert.InRange(c._MoveTime, 0.5f, 0.8f));

        // Flights last 0.5 to 0.8 s: at 0.45 s none has landed, at 0.85 s all have.
        w.StepSeconds(0.45f);
        Assert.Equal(0, core.Coin);
        w.StepSeconds(0.4f);
        Assert.Equal(expected.Sum(), core.Coin);
        Assert.All(flying, c => Assert.False(c.Owner.ActiveSelf));
        // Landed coins wait in their pool, under its object.
        Assert.All(flying, c => Assert.StartsWith("Pool-Coin", c.Node.Parent!.Owner.Name));
    }

    [Fact]
    public void FlyingCoinArrivesAfterItsTimePlusDelayAtTheEndAndPaysOnce()
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1, setup: new LevelSetup { CoinMoveTime = 1f });
        w.Step();
        var ui = UIManager.Instance!;
        int paid = 0, calls = 0;
        var start = new Vector3(100, 100, 0);
        var end = new Vector3(500, 300, 0);
        // Arrival is due at 1 s of flight plus 0.3 s of delay. The coin is therefore unpaid at
        // 1.25 s, paid at 1.35 s, and the further second shows that the callback does not run
        // again.
        var coin = ui.CoinTemplate!.Create(ui.Node, start, end, 9, n => { paid += n; calls++; }, 0.3f)!;
        Assert.Equal(start.X, UiPosition.Get(coin.Node).X, 1);

        w.StepSeconds(1.25f);
        Assert.Equal(0, calls);
        var near = UiPosition.Get(coin.Node);
        Assert.True(Vector3.Distance(near, end) < 20f, $"coin at {near}");
        w.StepSeconds(0.1f);
        Assert.Equal(1, calls);
        Assert.Equal(9, paid);
        w.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 5f)]
    [InlineData(1f, 10f, 0f)]
    [InlineData(2f, 10f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    public void TriLerpFollowsTheQuadraticCurveClamped(float t, float x, float y)
    {
        // Halfway, the start, control and end points weigh 0.25, 0.5 and 0.25: x is 2.5 + 2.5 = 5
        // and y is 0.5 × 10 = 5. Values of t outside 0 to 1 give the end points.
        var p = Collectible_UI.TriLerp(Vector3.Zero, new Vector3(5, 10, 0), new Vector3(10, 0, 0), t);
        Assert.Equal(new Vector3(x, y, 0), p);
    }
}
