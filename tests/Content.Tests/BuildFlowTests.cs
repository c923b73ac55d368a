/*
 * Plays the registered build without a window, from the start-up scene into a level, and checks
 * both what the player would see and what reaches the data folder. Each test owns a BuildWorld,
 * which writes stored progress before the runtime starts; IntoLevel then steps past the loader.
 * Only after that are the static instances of UIManager, LevelSegment and GameManager read, and
 * UIManager is fetched again once the scene has changed.
 */
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the scene
/// objects are reached through static instances.
/// </summary>
[Collection("Game")]
public sealed class BuildFlowTests
{
    [Fact]
    public void FreshStartOpensLevelOneWithItsMenuAfterTheLoader()
    {
        using var w = new BuildWorld();
        // Scene 0 is the start-up scene; the level scenes follow it, so level scene n has index n.
        Assert.Equal(1 + GameBuild.LevelScenes, w.Runtime.Scenes.Count);
        // Brackets the loader's delay: still in scene 0 after 2.05 s, in the level by 2.15 s.
        w.Host.StepSeconds(2.05f);
        Assert.Equal(0, w.Runtime.Scenes.ActiveIndex);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        w.Host.Step();
        Assert.Equal(1, w.Stored().GetInt("CurrentLevel"));

        var ui = UIManager.Instance!;
        var seg = LevelSegment.Instance!;
        Assert.True(ui.MenuPanel!.ActiveInHierarchy);
        Assert.False(ui.GamePanel!.ActiveSelf);
        // One level into a block of five, so one fifth of the bar.
        Assert.Equal(0.2f, seg.Level_FillAmount!.FillAmount, 4);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, seg.Levels.Select(t => t.Value));
        Assert.Equal("Meadow icon", seg.Level_Current!.Sprite!.Name);
        Assert.Equal("Canyon icon", seg.Level_Next!.Sprite!.Name);
        Assert.Equal("0", ui.CoinAmount_txt!.Value);
        Assert.Equal("Player", ui.PlayerName_if!.Value);

        // Kept from the start-up scene: one audio manager, one water bottom showing this environment.
        Assert.Single(w.Runtime.FindAll<HyperAudioManager>());
        Assert.Single(w.Runtime.FindAll<WaterButtom>());
        Assert.Equal("Meadow water", WaterButtom.Instance!.Owner.Get<SpriteRenderer>()!.Sprite!.Name);
        Assert.DoesNotContain(w.Log.Captured, l => l.Level == LogLevel.Error);
    }

    // A folder where the settings file belongs: nothing can be saved, and the player is told in the menu.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MenuTellsThePlayerWhenProgressCannotBeSaved(bool blocked)
    {
        // A directory with the file's name makes writing fail without touching permissions, so the
        // case works the same on each system.
        using var w = new BuildWorld(prepareFolder: f => { if (blocked) Directory.CreateDirectory(Path.Combine(f, Prefs.FileName)); }).IntoLevel();
        var note = w.Runtime.FindObject("SaveProblem");
        Assert.Equal(blocked, note != null && note.ActiveInHierarchy);
        // Exactly one error line is expected when blocked, so a failing store must not log once
        // per attempt.
        Assert.Equal(blocked ? 1 : 0, w.Log.Captured.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(blocked, w.Log.Contains("progress will not be kept"));
    }

    /// <summary>
    /// Progress is shown in blocks of five, rounding down: level 12 is 2 into its block, giving
    /// fill 2/5 and first label 11. Level -7 is 3 into the block that starts at -10, giving 0.6 and
    /// -9, and its environment wraps round to Lagoon. The scenes in these rows repeat every eleven
    /// (12 opens 1, 16 opens 5, -7 opens 4), while level 0 opens scene 1.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "Canyon", "Glacier", 0f, 6)]
    [InlineData(12, 1, "Glacier", "Lagoon", 0.4f, 11)]
    [InlineData(16, 5, "Lagoon", "Neon Bay", 0.2f, 16)]
    [InlineData(0, 1, "Meadow", "Canyon", 0f, 1)]
    [InlineData(-7, 4, "Lagoon", "Neon Bay", 0.6f, -9)]
    public void StoredLevelOpensItsSceneAndEnvironment(int level, int scene, string env, string next, float fill, int firstLabel)
    {
        using var w = new BuildWorld(storedLevel: level).IntoLevel();
        Assert.Equal(scene, w.Runtime.Scenes.ActiveIndex);
        var seg = LevelSegment.Instance!;
        Assert.Equal(env + " icon", seg.Level_Current!.Sprite!.Name);
        Assert.Equal(next + " icon", seg.Level_Next!.Sprite!.Name);
        Assert.Equal(fill, seg.Level_FillAmount!.FillAmount, 4);
        Assert.Equal(firstLabel.ToString(), seg.Levels[0].Value);
        Assert.Same(GameManager.Instance!.Enviroments[GameManager.Instance.EnviromentIndex].TileTexture, GameManager.Instance.TilesMat!.MainTexture);
    }

    [Fact]
    public void ClickToStartCountsDownWithItsSoundThenRacesAndTheSkipControlAdvancesAfterAVideo()
    {
        // The 30 stored coins plus the 7 showered below make the 37 that is checked in memory, in
        // the store and in the next level's menu.
        using var w = new BuildWorld(storedLevel: 1, storedCoins: 30).IntoLevel();
        var ui = UIManager.Instance!;
        int starts = 0;
        ui.OnMatchStart += () => starts++;

        w.Click(ui.PlayBtn!);
        Assert.False(ui.MenuPanel!.ActiveSelf);
        Assert.True(ui.CountDown!.ActiveSelf);
        Assert.Equal("3", ui.CountDown.Get<CountdownDisplay>()!.Label!.Value);
        Assert.Equal(1, w.Played("CountDown"));
        w.Host.StepSeconds(1.0f);
        Assert.Equal("2", ui.CountDown.Get<CountdownDisplay>()!.Label!.Value);

        // Brings the total to 3.1 s after the click, just past three counts of one second. The
        // countdown object stays active a little longer, so it is checked only after another
        // second.
        w.Host.StepSeconds(2.1f);
        Assert.Equal(1, starts);
        Assert.True(ui.GamePanel!.ActiveInHierarchy);
        Assert.Equal("1", ui.PlayerPlacement_Num!.Value);
        Assert.Equal("st", ui.PlayerPlacement_Suffix!.Value);
        w.Host.StepSeconds(1f);
        Assert.False(ui.CountDown.ActiveSelf);
        Assert.False(ui.Tutorial!.ActiveSelf);

        // Coins paid by a shower arrive with one chime per 0.07 s, then the next level stores them.
        ui.SpawnCoin(7);
        w.Host.StepSeconds(1.5f);
        Assert.Equal(37, GameManager.Instance!.Coin);
        Assert.InRange(w.Played("CoinCollect"), 1, 12);

        // The race's skip control asks for a rewarded video first; the level is skipped once it was watched.
        var next = w.Runtime.FindObject("NextLevel")!.Node.GetChild(1).Owner;
        var overlay = PlankRacers.Game.Ads.AdNetworks.For(w.Runtime).Overlay;
        // The wait is bounded at 600 steps, ten seconds at 60 steps a second, so a video that
        // never comes fails the assertion below instead of hanging the run.
        for (int i = 0; i < 60 * 10 && !overlay.IsShowing; i++)
        {
            if (i % 60 == 0) w.Click(next); // a person taps again while no video is ready
            w.Host.Step();
        }
        Assert.True(overlay.IsShowing, "the skip control asked for no video");
        // Showing the video must not skip the level yet; the scene changes only in the loop below,
        // which lets it play out.
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        for (int i = 0; i < 60 * 10 && w.Runtime.Scenes.ActiveIndex == 1; i++) w.Host.Step();
        w.Host.Step();
        Assert.Equal(2, w.Runtime.Scenes.ActiveIndex);
        // Reads the file again from disk, so the values are proven saved and not merely held in
        // memory.
        var stored = w.Stored();
        Assert.Equal(2, stored.GetInt("CurrentLevel"));
        Assert.Equal(37, stored.GetInt("CoinAmount"));
        // The advance granted a piggy-bank turn, which the next level's bank spent as it opened.
        Assert.True(UIManager.Instance!.PlatformPiggyPanel!.ActiveSelf);
        Assert.False(stored.Has("piggyTurn"));
        Assert.True(stored.GetFloat("Plat progress") > 0f);
        Assert.Equal("37", UIManager.Instance!.CoinAmount_txt!.Value);
        Assert.Single(w.Runtime.FindAll<HyperAudioManager>());
    }

    [Fact]
    public void NameTypedInTheMenuIsStoredAndShownOverTheRacer()
    {
        using var w = new BuildWorld().IntoLevel();
        var ui = UIManager.Instance!;
        // The click selects the stored "Player": what is typed replaces it.
        w.Click(ui.PlayerName_if!.Owner);
        Assert.True(ui.PlayerName_if.IsAllSelected);
        // The characters are queued, and the single step below takes in all three. The name is
        // expected in the store right after it, with no confirming key.
        foreach (char c in "Ana") w.Runtime.Input.AddTypedChar(c);
        w.Host.Step();
        Assert.Equal("Ana", w.Stored().GetString("playerName"));
        Assert.Equal("Ana", PlayerController.Instance!.PlayerName_txt!.Value);
        Assert.True(ui.MenuPanel!.ActiveSelf); // typing does not start the match
    }
}
