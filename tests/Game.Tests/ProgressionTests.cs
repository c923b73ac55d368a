using PlankRacers.Engine;

namespace PlankRacers.Game.Tests;

[Collection("Game")]
public sealed class ProgressionTests
{
    // Six scenes (start-up and five levels): level L moves to max((L + 1) mod 6, 1).
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(-2, 5)]
    [InlineData(-1, 1)]
    [InlineData(int.MaxValue, 1)]
    public void NextLevelStoresLevelCoinsAndPiggyTurnAndLoadsItsScene(int level, int scene)
    {
        using var w = new TestWorld();
        w.Prefs.SetInt(GameManager.Level_Key, level);
        w.Prefs.SetInt(GameManager.COIN_KEY, 10);
        w.Build(levels: 5, first: 1);
        w.Step();
        GameManager.Instance!.CollectCoin(32);
        UIManager.Instance!.LoadNextLevel();
        w.Step();

        int next = level == int.MaxValue ? level : level + 1;
        var stored = w.StoredPrefs();
        Assert.Equal(next, stored.GetInt(GameManager.Level_Key));
        Assert.Equal(42, stored.GetInt(GameManager.COIN_KEY));
        Assert.True(stored.Has("piggyTurn"));
        Assert.Equal(scene, w.Runtime.Scenes.ActiveIndex);
        Assert.Equal(next, GameManager.Instance!.CurrentLevel);
        Assert.Equal(42, GameManager.Instance.Coin);
        Assert.Empty(GameManager.DeadCharacters);
    }

    // A kill can come between any two writes to disk: every file the game ever leaves must hold the new
    // level together with its coins and the piggy-bank turn, or none of them.
    [Fact]
    public void LevelEndIsOneSaveSoAKillNeverSplitsLevelFromCoins()
    {
        using var w = new TestWorld();
        w.Prefs.SetInt(GameManager.Level_Key, 3);
        w.Prefs.SetInt(GameManager.COIN_KEY, 10);
        w.Build(levels: 5, first: 3);
        w.Step();
        var states = new List<Prefs>();
        w.Prefs.Saved += () => states.Add(w.StoredPrefs());
        var core = GameManager.Instance!;
        core.CollectCoin(32);
        // The results screen moves on by a timed call, inside a frame, as in play.
        core.CallLater(nameof(GameManager.LoadNextLevel), 0f);
        w.Step(3);

        var state = Assert.Single(states);
        Assert.Equal(4, state.GetInt(GameManager.Level_Key));
        Assert.Equal(42, state.GetInt(GameManager.COIN_KEY));
        Assert.True(state.Has(GameManager.PiggyTurnKey));
    }

    [Fact]
    public void RestartKeepsTheLevelAndLosesUnstoredCoins()
    {
        using var w = new TestWorld();
        w.Prefs.SetInt(GameManager.Level_Key, 3);
        w.Build(levels: 5, first: 3);
        w.Step();
        var before = GameManager.Instance!;
        before.CollectCoin(50);
        UIManager.Instance!.RestartLevel();
        w.Step();
        Assert.Equal(3, w.Runtime.Scenes.ActiveIndex);
        Assert.NotSame(before, GameManager.Instance);
        Assert.Equal(0, GameManager.Instance!.Coin);
        Assert.Equal(3, GameManager.Instance.CurrentLevel);
    }

    [Fact]
    public void PlayerNameIsStoredAsTypedAndShownOnTheRacer()
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1);
        w.Step();
        var ui = UIManager.Instance!;
        Assert.Equal("Player", ui.PlayerName_if!.Value);
        Assert.Equal("Player", PlayerController.Instance!.CharacterName);

        ui.PlayerName_if.Value = "Zoë";
        Assert.Equal("Zoë", w.StoredPrefs().GetString(UIManager.PlayerNameKey));
        // The name tag shows the typed name; in the race the player's racer is still called "Player".
        Assert.Equal("Player", PlayerController.Instance.CharacterName);
        ui.OnNameChange("");
        Assert.True(w.StoredPrefs().Has(UIManager.PlayerNameKey));
        Assert.Equal("", ui.PlayerName);
    }

    [Fact]
    public void ScreensOpenAsAskedAndTheReviveOfferOnlyOnce()
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1);
        w.Step();
        var ui = UIManager.Instance!;
        ui.OpenRevivePanel(true);
        Assert.True(ui.RevivePanel!.ActiveSelf);
        ui.OpenRevivePanel(false);
        ui.OpenRevivePanel(true);
        Assert.False(ui.RevivePanel.ActiveSelf);

        ui.OpenDeathPanel();
        w.StepSeconds(0.95f);
        Assert.False(ui.DeathPanel!.ActiveSelf);
        w.StepSeconds(0.1f);
        Assert.True(ui.DeathPanel.ActiveSelf);

        ui.Skip(); // no video is ever ready here: the death screen stays
        w.Step();
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        Assert.True(ui.DeathPanel.ActiveSelf);
    }
}
