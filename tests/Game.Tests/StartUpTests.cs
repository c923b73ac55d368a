/*
 * Runs a start-up scene without a screen and checks what follows from it: which level is stored,
 * which scene opens, and whether the water object outlives its scene. Each test fills scene 0
 * through TestWorld.Build, steps simulated time, then inspects the runtime or the preferences.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests;

[Collection("Game")]
public sealed class StartUpTests
{
    private static void Boot(Runtime rt) => new SceneObject(rt, "Loader").Add<LoadManager>();

    [Fact]
    public void FirstStartStoresLevelOneAndOpensSceneOneAfterTwoPointOneSeconds()
    {
        using var w = new TestWorld();
        w.Build(levels: 3, first: 0, boot: Boot);
        Assert.Equal(300, w.Runtime.App.TargetFrameRate);

        // 2.05 s falls just short of the 2.1 s wait and the next 0.1 s passes it, so the scene
        // change and the first write of the key are pinned between the two.
        w.StepSeconds(2.05f);
        Assert.Equal(0, w.Runtime.Scenes.ActiveIndex);
        Assert.False(w.Prefs.Has(GameManager.Level_Key));

        w.StepSeconds(0.1f);
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        Assert.Equal(1, w.StoredPrefs().GetInt(GameManager.Level_Key, -99));
    }

    // Six scenes: the start-up scene and five levels. Bad stored levels still open a level scene.
    [Theory]
    [InlineData(6, 1)]
    [InlineData(8, 2)]
    [InlineData(5, 5)]
    [InlineData(12, 1)]
    [InlineData(0, 1)]
    [InlineData(-1, 5)]
    [InlineData(-6, 1)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MinValue, 4)]
    public void StoredLevelOpensItsScene(int stored, int scene)
    {
        // The expected scenes fit a non-negative remainder by the six scenes, with 0 moved to 1: 8
        // gives 2, -1 gives 5, and 12 gives 0, so scene 1 opens.
        using var w = new TestWorld();
        w.Prefs.SetInt(GameManager.Level_Key, stored);
        w.Build(levels: 5, first: 0, boot: Boot);
        w.StepSeconds(2.2f);
        Assert.Equal(scene, w.Runtime.Scenes.ActiveIndex);
        // Opening a scene must leave the stored number as it was, even one out of range.
        Assert.Equal(stored, w.Prefs.GetInt(GameManager.Level_Key));
    }

    [Fact]
    public void WaterBottomSurvivesSceneLoadsAndFollowsThePlayerAtItsOwnHeight()
    {
        using var w = new TestWorld();
        w.Build(levels: 2, first: 0, boot: rt =>
        {
            var water = new SceneObject(rt, "Water Bottom");
            water.Node.Position = new System.Numerics.Vector3(3, -4, 3);
            water.Add<SpriteRenderer>();
            water.Add<WaterButtom>();
        });
        w.Step();
        var bottom = WaterButtom.Instance!;
        w.Runtime.Scenes.Load(1);
        w.Step(2);
        Assert.Same(bottom, WaterButtom.Instance);
        // Instance could still refer to a destroyed object, so survival is checked on its owner
        // too.
        Assert.False(bottom.Owner.IsDestroyed);

        PlayerController.Instance!.Node.Position = new System.Numerics.Vector3(7, 12, -2);
        w.Step();
        // X and Z come from the player, while Y stays at the -4 set in the start-up scene, not the
        // player's 12.
        Assert.Equal(new System.Numerics.Vector3(7, -4, -2), bottom.Node.Position);
        // The level's environment picture went onto the water bottom.
        Assert.Equal("water 0", bottom.Owner.Get<SpriteRenderer>()!.Sprite!.Name);
    }
}
