/*
 * Follows a match through its visible states: the level display, the first touch with its
 * countdown, and the live ranking with the crown and the player's place. Each test describes a
 * level through LevelSetup, builds and steps a world, then reads the static instances. Ranking
 * runs between StartCharPlacement and EndCharPlacement and is refreshed by a step, so a test moves
 * racers, steps, and only then looks. The player starts out dead, and tests that skip the touch
 * clear that flag by hand, since a dead player's shown place does not change.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests;

[Collection("Game")]
public sealed class MatchFlowTests
{
    // (level, environments) -> environment shown, fill, first label, next environment.
    [Theory]
    [InlineData(1, 3, 0, 0.2f, 1, 1)]
    [InlineData(4, 3, 0, 0.8f, 1, 1)]
    [InlineData(5, 3, 1, 0f, 6, 2)]
    [InlineData(14, 3, 2, 0.8f, 11, 0)]
    [InlineData(15, 3, 0, 0f, 16, 1)]
    [InlineData(0, 3, 0, 0f, 1, 1)]
    [InlineData(-1, 3, 2, 0.8f, -4, 0)]
    public void LevelShowsItsEnvironmentAndProgress(int level, int envs, int env, float fill, int firstLabel, int nextEnv)
    {
        // Five levels share an environment. Level 14 is in block 2 (14 / 5, rounded down) at
        // position 4: environment 2, fill 4 / 5 = 0.8, first label 2 × 5 + 1 = 11, and next
        // environment 3 wrapped to 0. Level -1 rounds down to block -1, which wraps to environment
        // 2, with position 4 and first label -4.
        using var w = new TestWorld();
        w.Prefs.SetInt(GameManager.Level_Key, level);
        w.Build(levels: 1, first: 1, setup: new LevelSetup { Environments = envs });
        w.Step();

        var core = GameManager.Instance!;
        var seg = LevelSegment.Instance!;
        Assert.Equal(env, core.EnviromentIndex);
        Assert.Equal(fill, seg.Level_FillAmount!.FillAmount, 4);
        Assert.Equal("icon " + env, seg.Level_Current!.Sprite!.Name);
        Assert.Equal("icon " + nextEnv, seg.Level_Next!.Sprite!.Name);
        Assert.Equal(Enumerable.Range(firstLabel, 5).Select(i => i.ToString()), seg.Levels.Select(t => t.Value));
        // The texture must be the same object as the environment's own, so that the shared tile
        // material really follows the level.
        Assert.Same(core.Enviroments[env].TileTexture, core.TilesMat!.MainTexture);
    }

    [Fact]
    public void TouchRaisesOnTouchFirstAndMatchStartsOnceThreeSecondsLater()
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1);
        new SceneObject(w.Runtime, "Audio").Add<HyperAudioManager>();
        w.Step();
        var ui = UIManager.Instance!;
        var player = PlayerController.Instance!;
        Assert.True(player.IsDead);

        // Both flags start at the opposite of what is expected, so the checks fail if OnTouch is
        // never raised.
        bool menuShownAtTouch = false, countdownShownAtTouch = true;
        int starts = 0;
        double startedAt = 0;
        ui.OnTouch += () => { menuShownAtTouch = ui.MenuPanel!.ActiveSelf; countdownShownAtTouch = ui.CountDown!.ActiveSelf; };
        ui.OnMatchStart += () => { starts++; startedAt = w.Runtime.Time.Now; };

        // The start control is pressed like a player would, with the pointer.
        var play = ui.PlayBtn!.Get<UiRect>()!.ScreenRect;
        // The click is handled in the frame that follows, so the touch is timed one frame ahead of
        // the current clock.
        double touchedAt = w.Runtime.Time.Now + HeadlessHost.FrameSeconds;
        w.Host.Click(play.Center);
        Assert.True(menuShownAtTouch);
        Assert.False(countdownShownAtTouch);
        Assert.False(ui.MenuPanel!.ActiveSelf);
        Assert.True(ui.CountDown!.ActiveSelf && ui.Tutorial!.ActiveSelf);
        Assert.False(player.IsDead);
        Assert.Equal(1, w.PlayedCount("count"));

        ui.TouchStart(); // a second touch does not start a second match
        // At 2.9 s the match must still be waiting, and at 3.1 s it must have started once; a
        // second countdown from the repeated touch would show up in the later count of starts.
        w.StepSeconds(2.9f);
        Assert.Equal(0, starts);
        w.StepSeconds(0.2f);
        Assert.Equal(1, starts);
        Assert.Equal(3.0, startedAt - touchedAt, 1);
        Assert.True(ui.GamePanel!.ActiveSelf);
        Assert.True(GameManager.Instance!.CheckPlacement);
        w.StepSeconds(0.6f);
        Assert.False(ui.Tutorial.ActiveSelf);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void RankingCrownsTheNearestFirstRegisteredAndShowsThePlayersPlace()
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1, setup: new LevelSetup { PlayerPosition = new Vector3(0, 0, 10), FinishPosition = new Vector3(0, 7, 50) });
        var a = MiniLevel.Racer<TestRacer>(w.Runtime, "A", new Vector3(3, 0, 40));
        var b = MiniLevel.Racer<TestRacer>(w.Runtime, "B", new Vector3(-3, 0, 40));
        var c = MiniLevel.Racer<TestRacer>(w.Runtime, "C", new Vector3(0, 0, 10));
        w.Step();
        var core = GameManager.Instance!;
        var ui = UIManager.Instance!;
        // The finish was placed at height 7, yet the point used for ranking has height 0, so
        // height does not add to a racer's distance.
        Assert.Equal(new Vector3(0, 0, 50), core.FinishPoint);
        Assert.False(core.Crown!.ActiveSelf);

        PlayerController.Instance!.IsDead = false; // as the first touch leaves it
        core.StartCharPlacement();
        w.Step();
        // A and B tie for the lead: A registered first. C stands where the player stands: behind it.
        Assert.Same(a, core.CurrentKing);
        Assert.Same(a.CrownPoint, core.Crown.Node.Parent);
        Assert.True(core.Crown.ActiveSelf);
        // A and B are each about 10.4 from the finish, the root of 3² + 10². The player and C are
        // both 40 away, and the tie goes to the player, giving third place.
        Assert.Equal("3", ui.PlayerPlacement_Num!.Value);
        Assert.Equal("rd", ui.PlayerPlacement_Suffix!.Value);

        int deaths = 0;
        GameManager.OnCharacterDeath += () => deaths++;
        // Pushing A out takes it off the registry, raises one death and hands the crown to B in
        // the next step, which moves the player up to second.
        a.PushOut();
        w.Step();
        Assert.Equal(new[] { a }, GameManager.DeadCharacters);
        Assert.DoesNotContain(a, core.Characters);
        Assert.Equal(1, deaths);
        Assert.Same(b, core.CurrentKing);
        Assert.Same(b.CrownPoint, core.Crown.Node.Parent);
        Assert.Equal("2", ui.PlayerPlacement_Num.Value);

        // Taken out of the registry, the player keeps the last shown place; the finish stops ranking.
        core.RemoveCharacter(PlayerController.Instance!);
        // B is now 50 beyond the finish and C 38 short of it. Distance counts the same on both
        // sides of the line, so C takes the lead.
        b.Node.Position = new Vector3(0, 0, 100);
        c.Node.Position = new Vector3(0, 0, 12);
        w.Step();
        Assert.Equal("2", ui.PlayerPlacement_Num.Value);
        Assert.Same(c, core.CurrentKing);
        core.EndCharPlacement();
        // One unit from the finish, B would lead if ranking still ran; C keeping the crown shows
        // that EndCharPlacement stopped it.
        b.Node.Position = new Vector3(0, 0, 49);
        w.Step();
        Assert.Same(c, core.CurrentKing);
        Assert.Same(c.CrownPoint, core.Crown.Node.Parent);
    }

    [Theory]
    [InlineData(true, false)]  // drowned, the revive offer open
    [InlineData(false, true)]  // out of the race
    public void APlayerOutOfTheRaceKeepsThePlacementShownWhileOthersPass(bool inLimbo, bool dead)
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1, setup: new LevelSetup { PlayerPosition = new Vector3(0, 0, 30), FinishPosition = new Vector3(0, 0, 50) });
        var a = MiniLevel.Racer<TestRacer>(w.Runtime, "A", new Vector3(3, 0, 45));
        w.Step();
        var core = GameManager.Instance!;
        var ui = UIManager.Instance!;
        var player = PlayerController.Instance!;
        player.IsDead = false; // as the first touch leaves it
        core.StartCharPlacement();
        w.Step();
        Assert.Equal("2", ui.PlayerPlacement_Num!.Value);

        player.InLimbo = inLimbo;
        player.IsDead = dead;
        // A drops back to 40 from the finish while the player stays 20 away, so the player now
        // leads. The king changes at once, but the shown place stays at 2 while either flag is
        // set.
        a.Node.Position = new Vector3(3, 0, 10);
        w.Step();
        Assert.Equal("2", ui.PlayerPlacement_Num.Value);
        Assert.Same(player, core.CurrentKing); // the ranking itself goes on

        // With both flags cleared, the next step brings the display up to the place the ranking
        // already held.
        player.InLimbo = false;
        player.IsDead = false;
        w.Step();
        Assert.Equal("1", ui.PlayerPlacement_Num.Value);
    }
}
