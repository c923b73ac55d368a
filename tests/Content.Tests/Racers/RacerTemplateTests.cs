/*
 * Checks how the racer, plank and pick-up templates come out once a real level has loaded:
 * references, layers, tags, colliders and the clips and states found by name. Each test builds a
 * world, enters the level and inspects the live objects reached through PlayerController.Instance,
 * without starting the race.
 */
using PlankRacers.Content.Racers;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Racers;

/// <summary>
/// The game keeps its current player in a static Instance, so these classes share one xUnit
/// collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection("Game")]
public sealed class RacerTemplateTests
{
    [Fact]
    public void TheLevelsPlayerRacerHasEveryPartWiredAndItsBodyIsNotGround()
    {
        using var w = new BuildWorld().IntoLevel();
        w.Host.Step(2);
        var p = PlayerController.Instance!;
        var o = p.Owner;
        Assert.Equal("Player", o.Tag);
        // The mask picks the layers that count as ground; with the racer's own layer in it, a
        // ground check could find the racer's own box.
        Assert.False(p.GroundMask.Contains(o.Layer), "the racer's own layer counts as ground");
        var body = o.Get<Body>()!;
        Assert.True(body.LockRotation);
        Assert.True(body.UseGravity);
        Assert.Same(o.Get<BoxCollider>(), p.GroundCollider);
        Assert.NotNull(p.StackPoint!.Owner.Get<Stackmanager>());
        Assert.Same(p.StackPoint.Owner.Get<Stackmanager>(), p.StackPhysics);
        Assert.NotNull(p.StackAnim!.GetClip("Stack_pop"));
        // The null test comes first, so a missing part fails the assertion instead of throwing.
        foreach (var part in new[] { p.Graphics, p.GrabPoint, p.CrownPoint }) Assert.True(part != null && part.IsChildOf(o.Node));
        Assert.NotNull(p.DashPS);
        Assert.NotNull(p.SmokePS);
        Assert.NotNull(p.WaterParticle);
        Assert.NotNull(p.Name_txt);
        Assert.NotNull(p.StackCollectNum!.Anim!.GetClip("CollectNum_Pop"));
        Assert.NotNull(p.StackCollectNum.Anim.GetClip("CollectNum_Fade"));
        // The model and its state machine are up a frame after start, with the crown on the head.
        Assert.NotNull(p.CurrentPlayerObject);
        Assert.NotNull(p.Anim);
        // The crown point hangs directly from the head bone, so it follows the animated head.
        Assert.Same(p.Anim!.GetBone(Skeleton.Head), p.CrownPoint!.Parent);
        // Parameters and states are looked up by string, so a renamed one would show up only at
        // run time; this catches it.
        foreach (var name in new[] { "HasStack", "IsOnGround", "IsRunning", "MoveSpeed", "Drop", "ClimbPose" }) Assert.True(p.Anim.HasParameter(name), name);
        foreach (var state in new[] { "JumpStart", "Climb", "Win", "Lose" }) Assert.True(p.Anim.HasState(0, state), state);
        Assert.DoesNotContain(w.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void PlanksArePooledGroundTaggedPlatformAndPickUpsAreTriggersTaggedStack()
    {
        using var w = new BuildWorld().IntoLevel();
        var p = PlayerController.Instance!;
        var plank = p.PlatformTemplate!;
        Assert.Equal("Platform", plank.Owner.Tag);
        Assert.True(p.GroundMask.Contains(plank.Owner.Layer));
        Assert.NotNull(plank.Owner.Get<ClipPlayer>()!.GetClip("Platform_pop"));
        Assert.NotNull(plank.Col);
        Assert.NotNull(plank.DropPs);
        Assert.False(plank.PlatformMesh!.CastShadow);

        var groups = w.Runtime.FindAll<Stack>();
        Assert.True(groups.Count >= 3, $"only {groups.Count} pick-up groups on the first course");
        // Pieces are counted over all groups together, so a single group may be small as long as
        // the course offers 50 planks.
        int pieces = 0;
        foreach (var g in groups)
            foreach (var piece in g.Node.Children)
            {
                Assert.Equal("Stack", piece.Owner.Tag);
                Assert.True(piece.Owner.Get<BoxCollider>()!.IsTrigger);
                pieces++;
            }
        Assert.True(pieces >= 50, $"only {pieces} planks to pick up");
        // Islands and walls are ground; the course's islands carry a solid collider each.
        var ground = w.Runtime.FindObject("Island 0")!;
        Assert.True(p.GroundMask.Contains(ground.Layer));
        // A trigger reports contact without holding anything up, so an island's box must be solid,
        // unlike a pick-up's.
        Assert.False(ground.Get<BoxCollider>()!.IsTrigger);
        _ = RacerTemplates.GroundLayer;
    }
}
