/*
 * Checks the life of planks on a racer: taken from pieces or added directly, stacked, laid over
 * water, thrown off and returned to the pool. A RacerRig supplies ground, racers and fixed physics
 * steps, and CountingRacer lets the tests see how often a jump happened. The racer's Platforms,
 * the physics column in StackPhysics and the OnStackChange event have to agree, so tests compare
 * them after a change. Ground is laid only where a test wants it; elsewhere the racer is over
 * water.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Racers;

[Collection("Game")]
public sealed class PlankTests
{
    [Fact]
    public void AddedPlanksStackFromMinusOnePlankUpAndRaiseTheChangeOnce()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(4, 1, 4));
        var racer = rig.Racer<CountingRacer>(Vector3.Zero);
        rig.Steps(1);
        RacerRig.Animate(racer);
        var raised = new List<int>();
        racer.OnStackChange += raised.Add;
        racer.AddPlatform(3);
        Assert.Equal(new[] { 3 }, raised);
        // Platforms lists the top plank first, so it is reversed to read from the bottom up. The
        // first plank lies one thickness, 0.13, below the stack point, and the next ones follow
        // upwards.
        var heights = racer.Platforms.Reverse().Select(p => p.Node.LocalPosition.Y).ToArray();
        Assert.Equal(new[] { -0.13f, 0f, 0.13f }, heights.Select(h => MathF.Round(h, 4)));
        Assert.All(racer.Platforms, p => Assert.Same(racer.StackPoint, p.Node.Parent));
        Assert.All(racer.Platforms, p => Assert.False(p.Col!.Enabled));
        Assert.Equal(3, racer.StackPhysics!.Stack.Count);
        Assert.True(racer.Anim!.GetBool("HasStack"));
        // Nothing to add still marks the stack and tells listeners.
        racer.AddPlatform(0);
        // The event carries the number of planks held, not the number added: adding zero reports 3
        // again.
        Assert.Equal(new[] { 3, 3 }, raised);
    }

    [Fact]
    public void ARacerComingDownOverWaterLaysItsOnePlankAndStandsOnIt()
    {
        using var rig = new RacerRig();
        // No ground is made, so the racer falls from 0.3 and has only its single plank to stop it.
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0.3f, 0));
        var raised = new List<int>();
        rig.Steps(1);
        RacerRig.Animate(racer);
        racer.AddPlatform(1);
        racer.OnStackChange += raised.Add;
        // The plank is kept from here because it leaves Platforms once it is laid. The height
        // limit in the loop below ends the test as a failure if the plank is not laid.
        var plank = racer.Platforms.Peek();
        while (racer.StackCount > 0 && racer.Node.Position.Y > -1f) rig.Steps(1);

        Assert.Equal(new[] { 0 }, raised);
        Assert.Equal(0, racer.Jumps);
        Assert.False(racer.Anim!.GetBool("HasStack"));
        Assert.False(racer.IsJumping);
        Assert.Null(plank.Node.Parent);
        Assert.True(plank.Col!.Enabled);
        // The plank's centre lies 0.55 of its thickness below zero, so its top is slightly under
        // the water line and the racer's feet can rest near height 0.
        Assert.Equal(-RacerRig.PlankSize.Y / 2f * 1.1f, plank.Node.Position.Y, 4);
        Assert.Empty(racer.StackPhysics!.Stack);
        // The tile holds it up: it neither sinks nor jumps while it stands there.
        rig.Steps(25);
        Assert.True(racer.ContactState);
        Assert.InRange(racer.Node.Position.Y, -0.02f, 0.02f);
        Assert.Equal(0, racer.Jumps);
    }

    [Fact]
    public void RunningOverWaterLaysAtMostOnePlankAStepAndBoostsOnTheBridge()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(4, 1, 4));
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 1f));
        rig.Steps(1);
        racer.AddPlatform(30);
        racer.StartMoving();
        int most = 0;
        float lowest = 0f;
        // The limit of 120 steps keeps the loop finite should the racer stop laying planks.
        for (int i = 0; i < 120 && racer.StackCount > 0; i++)
        {
            int before = racer.StackCount;
            rig.Steps(1);
            // The largest drop in one step is kept, so a single step that lays two planks fails
            // the test even if the average is right.
            most = Math.Max(most, before - racer.StackCount);
            lowest = MathF.Min(lowest, racer.Node.Position.Y);
        }
        Assert.Equal(1, most);
        Assert.True(lowest > -0.05f, $"the racer sank to {lowest} on its own bridge");
        Assert.True(racer.SpeedMultiplier > 1f, "no boost after running on laid planks");
        Assert.Equal(0, racer.Jumps);
    }

    [Fact]
    public void ThrownPlanksLeaveTopFirstHardestAndGoBackToThePoolLater()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(10, 1, 10));
        var racer = rig.Racer<CountingRacer>(Vector3.Zero);
        rig.Steps(1);
        racer.AddPlatform(4);
        // The array is taken before the throw, which empties Platforms.
        var planks = racer.Platforms.ToArray(); // top first
        int raised = 0;
        racer.OnStackChange += _ => raised++;
        racer.ThrowStacks();
        rig.Steps(1);
        // After one step a plank's forward speed times its mass is the impulse it got. Dividing by
        // the step length gives the force, here in thousands, so the top plank reads 1.3 and each
        // one below it 0.25 less. Looking only along Z leaves gravity out.
        var forward = planks.Select(p => Vector3.Dot(p.rb!.Velocity, Vector3.UnitZ) * p.rb.Mass / (1000f * Time.PhysicsStep)).ToArray();
        Assert.Equal(new[] { 1.3f, 1.05f, 0.8f, 0.55f }, forward.Select(f => MathF.Round(f, 2)));
        Assert.Equal(0, racer.StackCount);
        // Throwing the stack empties it without raising OnStackChange, so listeners cannot rely on
        // the event for this case.
        Assert.Equal(0, raised);
        Assert.Empty(racer.StackPhysics!.Stack);
        Assert.All(planks, p => Assert.Null(p.Node.Parent));
        rig.World.StepSeconds(2.6f);
        Assert.All(planks, p => Assert.False(p.Owner.ActiveSelf));
    }

    [Fact]
    public void PiecesGiveOnePlankEachAndTheGroupReturnsTwoSecondsAfterTheLastTake()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 5, new Vector3(10, 1, 14));
        var group = new SceneObject(rig.Runtime, "Group");
        group.Add<Stack>();
        var pieces = new List<SceneObject>();
        foreach (float z in new[] { 2f, 3f })
        {
            var piece = new SceneObject(rig.Runtime, "Piece", group.Node) { Tag = "Stack" };
            piece.Node.Position = new Vector3(0, 0.3f, z);
            piece.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.5f, 0.5f, 0.5f); });
            pieces.Add(piece);
        }
        // A racer pushed out of the race stands on a piece of another group and takes nothing.
        var other = new SceneObject(rig.Runtime, "Other group");
        other.Add<Stack>();
        var lone = new SceneObject(rig.Runtime, "Piece", other.Node) { Tag = "Stack" };
        lone.Node.Position = new Vector3(3, 0.3f, 2.5f);
        lone.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.5f, 0.5f, 0.5f); });
        var pushed = rig.Racer<CountingRacer>(new Vector3(3, 0, 2.5f));
        // The flag must be set before the first physics step, because the racer already stands
        // inside the piece's trigger.
        pushed.IsPushed = true;
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 0.5f));
        rig.Steps(1);
        Assert.Equal(0, pushed.StackCount);
        racer.StartMoving();
        while (racer.Node.Position.Z < 4f) rig.Steps(1);
        Assert.Equal(2, racer.StackCount);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf));
        // The two seconds run from the last take, near z = 3, while these waits begin once the
        // racer has passed z = 4. The run between the two adds to the waits of 1.4 s and 1.9 s,
        // which is why the second one is enough.
        rig.World.StepSeconds(1.4f);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf));
        rig.World.StepSeconds(0.5f);
        Assert.All(pieces, p => Assert.True(p.ActiveSelf));
        Assert.Equal(0, pushed.StackCount);
        Assert.True(lone.ActiveSelf);
    }

    [Fact]
    public void ANewSkinDressesOnlyPlanksTakenAfterIt()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(4, 1, 4));
        var racer = rig.Racer<CountingRacer>(Vector3.Zero);
        rig.Steps(1);
        racer.AddPlatform(1);
        var gold = new PlatformData { PlatformMesh = Mesh.Box("gold mesh"), PlatformMat = new Material("gold", Color.White) };
        racer.SetPlatform(gold);
        racer.AddPlatform(1);
        // Index 0 is the top plank, the one taken after the skin change; index 1 was dressed
        // before it and must keep the rig's material.
        var (top, bottom) = (racer.Platforms.ToArray()[0], racer.Platforms.ToArray()[1]);
        Assert.Same(rig.Skin.PlatformMat, bottom.PlatformMesh!.Material);
        Assert.Same(gold.PlatformMat, top.PlatformMesh!.Material);
        Assert.Same(gold.PlatformMesh, top.PlatformMesh.Mesh);
    }
}
