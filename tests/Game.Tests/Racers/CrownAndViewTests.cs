/*
 * Checks two view helpers in a small built level: the lift that keeps a crown visible above a tall
 * plank column, and the camera fit that widens the vertical field of view in narrow windows. Both
 * are added as components, given frames to act, and then judged by the value they produce.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Racers;

[Collection("Game")]
public sealed class CrownAndViewTests
{
    /// <summary>
    /// With 3 planks the top one sits at 1.42 + 2 × 0.13 = 1.68, and 0.3 more gives 1.98, below the
    /// head point at 2.05, so there is no lift. With 40 it is 1.42 + 5.07 + 0.3 = 6.79, which is
    /// 4.74 above 2.05.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]       // on the head
    [InlineData(3, 0f)]       // a short column stays below the head
    [InlineData(40, 4.74f)]   // just above the top plank of a tall one, at 1.42 + 39 × 0.13 + 0.3
    public void TheCrownIsSeenOnTheHeadOrAboveItsWearersColumn(int planks, float lift)
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1);
        var racer = MiniLevel.Racer<TestRacer>(w.Runtime, "King", Vector3.Zero);
        racer.CrownPoint!.LocalPosition = new Vector3(0f, 2.05f, 0f);
        var stackPoint = new SceneObject(w.Runtime, "StackPoint", racer.Node);
        stackPoint.Node.LocalPosition = new Vector3(0f, 1.42f, -0.42f);
        racer.StackPhysics = stackPoint.Add<Stackmanager>(MiniLevel.StillColumn);
        for (int i = 0; i < planks; i++)
        {
            var plank = new SceneObject(w.Runtime, "Plank", stackPoint.Node);
            plank.Node.LocalPosition = new Vector3(0f, i * 0.13f, 0f);
            racer.StackPhysics.AddToList(plank.Node);
        }
        var crown = new SceneObject(w.Runtime, "Crown");
        var look = new SceneObject(w.Runtime, "Look", crown.Node);
        var lifter = crown.Add<CrownLift>(c => c.Look = look.Node);
        racer.SetCrown(crown);
        w.StepSeconds(1f);

        // Only the Look child is raised, so code that finds the crown through its parent still
        // finds the head.
        Assert.Same(racer.CrownPoint, crown.Node.Parent); // the crown itself stays on the head
        Assert.Equal(2.05f + lift, lifter.SeenPosition.Y, 2);
        Assert.Equal(0f, lifter.SeenPosition.X, 3);
    }

    /// <summary>
    /// The vertical angle is 2 × atan(tan(21°) × height / width) when that exceeds 55°. For 720 ×
    /// 1280 this gives 68.6°; for 400 × 1600 it would be about 114°, so the limit of 75° applies.
    /// </summary>
    [Theory]
    // window, vertical field of view
    [InlineData(1280, 720, 55f)]
    [InlineData(1920, 1080, 55f)]
    [InlineData(720, 1280, 68.6f)]  // 42° across a 9:16 window
    [InlineData(400, 1600, 75f)]    // opened no further than the most it may
    public void ANarrowWindowOpensTheViewUpToKeepItsWidth(int width, int height, float expected)
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1);
        w.Runtime.Screen.SetSize(width, height);
        var cam = Camera.Main(w.Runtime)!;
        cam.Owner.Add<FieldOfViewFit>(f => { f.Camera = cam; f.FieldOfView = 55f; f.MinAcross = 42f; f.MaxFieldOfView = 75f; });
        w.Step(2);
        Assert.Equal(expected, cam.FieldOfView, 1);
    }
}
