/*
 * Checks the results screen, the revive offer and the level ring of the running level scene,
 * mostly by clicking their controls and stepping frames. Each test builds its own BuildWorld, and
 * those that need a race under way call StartRace before moving or finishing the player. Finishes
 * are staged through Arrivals.Arrive and GameManager.RemoveCharacter, and a fall by placing the
 * player below CharacterController.DEADZONE_Y. UIManager, GameManager, PlayerController and the
 * ring are reached through static instances, so they are looked up only once the world has entered
 * its level.
 */
using System.Numerics;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Rewards;

[Collection("Game")]
public sealed class RewardScreenTests
{
    // Rival racers for the list; they only need a name.
    private static CharacterController Rival(Runtime rt, string name)
    {
        var o = new SceneObject(rt, name);
        // Deactivated before the controller is added, so the rival is never an active racer on the
        // course while it carries one.
        o.SetActive(false);
        return o.Add<AIController>(c => c.CharacterName = name);
    }

    private static void StartRace(BuildWorld w)
    {
        w.Click(UIManager.Instance!.PlayBtn!);
        // Waits out the start of the race; the tests move or finish the player only after this.
        w.Host.StepSeconds(3.2f);
    }

    [Fact]
    public void TheLevelSceneBuildsTheResultsScreenTheReviveOfferAndTheRing()
    {
        // Holds once the level scene adds the three layouts to its screens.
        using var w = new BuildWorld().IntoLevel();
        var ui = UIManager.Instance!;
        Assert.Equal(ResultsScreen.Racers, ui.finishPanel!.PlacementBars.Length);
        Assert.NotNull(ui.RevivePanel!.Get<RevivePanel>());
        Assert.NotNull(LevelProgress_Circle.instance);
    }

    [Fact]
    public void TheResultsScreenListsEveryRacerInsideItsCardAndCollectingFliesTheCoinsThenLoadsTheNextLevel()
    {
        using var w = new BuildWorld(storedLevel: 2, storedCoins: 40).IntoLevel();
        var (results, _) = RewardScreens.In(w);
        var rt = w.Runtime;
        var ui = UIManager.Instance!;
        Assert.True(results.PlacementBars.Length >= GameManager.Instance!.Characters.Count);
        // The three arrays are read by the same row index, so a bar without a matching coin
        // constant or range would break the list.
        Assert.Equal(results.PlacementBars.Length, results.PlacementCoinConst.Length);
        Assert.Equal(results.PlacementBars.Length, results.PlacementCoinRange.Length);
        Assert.All(results.PlacementCoinRange, r => Assert.True(r.x <= r.y));
        StartRace(w);

        var player = PlayerController.Instance!;
        // Set before the arrival so that the reward counts it. The 300 expected below is the
        // amount with the multiplier at 3, and the triple offer is 3 x 300 = 900.
        player.Multiplier = 3;
        Arrivals.Arrive(player);
        ui.OpenFinishPanel();
        w.Host.StepSeconds(0.5f);
        // Fills the list exactly. With eight bars, i runs from 1 to 5, giving five arrivals; with
        // the player before them and the two removed racers after, that makes eight.
        for (int i = 1; i < results.PlacementBars.Length - 2; i++) Arrivals.Arrive(Rival(rt, "Rival " + i));
        GameManager.Instance.RemoveCharacter(Rival(rt, "Bolt"));
        GameManager.Instance.RemoveCharacter(Rival(rt, "Noodle"));
        w.Host.StepSeconds(0.5f);

        Assert.Equal("300", results.CoinCollectNum_txt!.Value);
        Assert.Equal("900", results.TripleCoinCollectNum_txt!.Value);
        var card = results.Owner.Node.FindDeep("Card")!.Owner.Get<UiRect>()!.Rect;
        // Two opposite corners inside the card put the whole upright rectangle inside it. A Body
        // scale of exactly one means the row has finished appearing.
        Assert.All(results.PlacementBars, row =>
        {
            Assert.True(row.Owner.ActiveSelf);
            var r = row.Owner.Get<UiRect>()!.Rect;
            Assert.True(card.Contains(new Vector2(r.X, r.Y)) && card.Contains(new Vector2(r.X + r.Width, r.Y + r.Height)), $"{row.Owner.Name} at {r} is outside the card {card}");
            Assert.Equal(Vector3.One, row.Node.Find("Body")!.LocalScale);
        });
        // The removed racers take the bottom rows and carry the death mark, while the player, who
        // arrived first, holds row 0.
        Assert.True(results.PlacementBars[^1].Stat_Death!.ActiveSelf);
        Assert.Equal(ui.PlayerName, results.PlacementBars[0].Name_txt!.Value);

        // Collect, with the pointer: the coins fly into the counter, then the next level loads.
        w.Click(RewardScreens.Control(results, "Collect"));
        // A second click must not pay twice: 40 stored coins plus 300 gives 340, where a double
        // payment would give 640.
        w.Click(RewardScreens.Control(results, "Collect"));
        w.Host.StepSeconds(1.4f);
        Assert.Equal(340, GameManager.Instance.Coin);
        Assert.Equal("340", ui.CoinAmount_txt!.Value);
        // The coins are already counted here but the old scene is still active; the load falls
        // within the next 0.2 seconds.
        Assert.Equal(2, rt.Scenes.ActiveIndex);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(3, rt.Scenes.ActiveIndex);
        Assert.Equal((340, 3), (w.Stored().GetInt("CoinAmount"), w.Stored().GetInt("CurrentLevel")));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(14)]
    public void EveryRowFitsTheListWithoutOverlapWhateverTheNumberOfRacers(int racers)
    {
        using var w = new BuildWorld().IntoLevel();
        var ui = UIManager.Instance!;
        // Builds a separate screen on the level's canvas so that the number of rows can differ
        // from the scene's own.
        var results = ResultsScreen.Build(ui.Owner.Get<Canvas>()!, ui, new ContentAssets(w.Runtime), racers);
        results.Owner.SetActive(true);
        w.Host.Step();
        foreach (var row in results.PlacementBars) row.Owner.SetActive(true);
        // The rows have only just been activated, so the layout is rebuilt by hand before their
        // rectangles are read, with no frame in between.
        results.LayoutGroup!.Rebuild();

        var list = results.Owner.Node.FindDeep("ListBack")!.Owner.Get<UiRect>()!.Rect;
        var rects = results.PlacementBars.Select(r => r.Owner.Get<UiRect>()!.Rect).ToArray();
        Assert.Equal(racers, results.PlacementCoinConst.Length);
        Assert.All(rects, r => Assert.True(list.Contains(new Vector2(r.X, r.Y)) && list.Contains(new Vector2(r.X + r.Width, r.Y + r.Height)), $"{r} is outside {list}"));
        // Y grows upwards and each row lies below the one before it. If a row starts at y 100 and
        // the next is 40 high, the next must start at 60 or lower.
        Assert.All(rects.Zip(rects.Skip(1)), p => Assert.True(p.Second.Y + p.Second.Height <= p.First.Y, $"{p.Second} overlaps {p.First}"));
    }

    [Theory]
    [InlineData("NoThanks")]
    [InlineData("Revive")]
    public void TheReviveOfferSlowsTheGameAndItsControlsRefuseOrFreezeTheBar(string control)
    {
        using var w = new BuildWorld().IntoLevel();
        var (_, revive) = RewardScreens.In(w);
        StartRace(w);
        var player = PlayerController.Instance!;
        // Puts the player one unit below the height at which a fall counts, keeping x and z; the
        // two frames that follow let the game notice and raise the offer.
        player.Node.Position = new Vector3(player.Node.Position.X, CharacterController.DEADZONE_Y - 1f, player.Node.Position.Z);
        w.Host.Step(2);
        Assert.True(revive.Owner.ActiveSelf);
        Assert.Equal(0.1f, w.Runtime.Time.TimeScale);
        w.Host.StepSeconds(1f);

        w.Click(RewardScreens.Control(revive, control));
        // Read straight after the click, so the exact comparison further down proves that the bar
        // did not move at all during the wait.
        float fill = revive.FillBar!.FillAmount;
        // Longer than the bar had left, shorter than a video.
        w.Host.StepSeconds(ReviveScreen.TimeLimit * 0.8f);

        if (control == "NoThanks")
        {
            Assert.False(revive.Owner.ActiveSelf);
            Assert.Equal(1f, w.Runtime.Time.TimeScale);
            Assert.True(player.IsDead);
            Assert.True(UIManager.Instance!.DeathPanel!.ActiveSelf);
        }
        else
        {
            // A video is playing or none is ready: either way the offer waits with its bar frozen.
            Assert.True(revive.Owner.ActiveSelf);
            Assert.Equal(fill, revive.FillBar.FillAmount);
            Assert.InRange(fill, 0.7f, 0.85f);
            Assert.False(player.IsDead);
        }
    }

    [Fact]
    public void ADrowningIsWatchedFromAboveTheWaterItsSplashBreaksTheSurfaceAtFullSpeedAndTheOfferFadesIn()
    {
        using var w = new BuildWorld().IntoLevel();
        var (_, revive) = RewardScreens.In(w);
        StartRace(w);
        var player = PlayerController.Instance!;
        var rig = CameraController.Instance!.Node;
        float rigHeight = rig.Position.Y;
        // Falling through the surface and on down: the camera stays above the water.
        for (float y = 0f; y > CharacterController.DEADZONE_Y + 0.2f; y -= 0.1f)
        {
            player.Node.Position = new Vector3(player.Node.Position.X, y, player.Node.Position.Z);
            w.Host.Step();
        }
        Assert.InRange(rig.Position.Y, rigHeight - 0.5f, rigHeight + 0.5f);
        player.Node.Position = new Vector3(player.Node.Position.X, CharacterController.DEADZONE_Y - 0.1f, player.Node.Position.Z);
        w.Host.Step(2);
        Assert.True(revive.Owner.ActiveSelf);
        Assert.Equal(RevivePanel.SlowTimeScale, w.Runtime.Time.TimeScale);

        // The splash rises from the surface, at full speed behind the slowed game...
        var splash = w.Runtime.FindAll<ParticleEffect>().Single(e => e.Owner.Name == "Spray" && e.IsPlaying);
        Assert.InRange(splash.Node.Position.Y, -0.05f, 0.05f);
        // ...while the card waits under a darkening shade.
        var card = revive.Owner.Node.FindDeep("Card")!;
        var shade = revive.Owner.Get<CanvasGroup>()!;
        w.Host.StepSeconds(0.25f);
        // Starts at the lowest float so that a spray with no live particles fails the height
        // check. At the slowed rate of 0.1, a quarter second would be only 0.025 seconds of
        // motion, far too little to rise 1.5 units.
        float top = float.MinValue;
        foreach (var p in splash.LiveParticles) top = MathF.Max(top, p.Position.Y);
        Assert.True(top > 1.5f, $"the spray reached only {top:0.00} in a quarter second");
        Assert.True(card.LocalScale.X < 0.05f, $"the card is up at once (scale {card.LocalScale.X:0.00})");
        Assert.InRange(shade.Alpha, 0.2f, 0.99f);

        w.Host.StepSeconds(0.7f);
        // Compared to two decimals, since an eased value may stop a hair short of one.
        Assert.Equal(1f, card.LocalScale.X, 2);
        Assert.Equal(1f, shade.Alpha, 2);
        revive.Reject();
    }

    [Fact]
    public void TheRingShowsDuringTheRaceFillsTowardTheFinishAndStaysOneAcrossLevels()
    {
        using var w = new BuildWorld(storedLevel: 4).IntoLevel();
        RewardScreens.In(w);
        var ring = LevelProgress_Circle.instance!;
        var group = ring.Owner.Get<CanvasGroup>()!;
        Assert.Equal(("4", "5"), (ring.num1_text!.Value, ring.num2_text!.Value));
        Assert.Equal(0f, group.Alpha);

        StartRace(w);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(1f, group.Alpha);
        var player = PlayerController.Instance!;
        var finish = GameManager.Instance!.FinishPoint;
        // Halves the remaining way in x and z but keeps the player's own height, so the move
        // neither drops nor lifts them. The fill should then be near 0.5, and the band leaves room
        // for the running that continues over 60 frames.
        player.Node.Position = Vector3.Lerp(player.Node.Position, new Vector3(finish.X, player.Node.Position.Y, finish.Z), 0.5f);
        w.Host.Step(60);
        Assert.InRange(ring.fillImage!.FillAmount, 0.4f, 0.6f);

        UIManager.Instance!.LoadNextLevel();
        w.Host.Step(2);
        RewardScreens.In(w);
        // The ring outlives the scene load, so the references taken in level 4 still hold: one
        // instance, relabelled 5 and 6 and hidden again until the next race starts.
        Assert.Same(ring, LevelProgress_Circle.instance);
        Assert.Single(w.Runtime.FindAll<LevelProgress_Circle>());
        Assert.Equal(("5", "6", 0f), (ring.num1_text.Value, ring.num2_text.Value, group.Alpha));
    }
}
