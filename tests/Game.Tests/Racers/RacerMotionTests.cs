/*
 * Checks how a racer's speed, boost, jumps and drowning follow from steps of physics. Tests place
 * a racer through RacerRig, step it by exact counts and compare position, timers and the jump and
 * landing counts of CountingRacer. A step is 0.02 s, so 50 steps make one second; the counts sit
 * right at the thresholds under test.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Racers;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the rig writes
/// static state such as Layers and Setting.IsVibrating.
/// </summary>
[Collection("Game")]
public sealed class RacerMotionTests
{
    // Planks carried -> share of the running speed.
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(25, 0.875f)]
    [InlineData(50, 0.75f)]
    [InlineData(80, 0.75f)]
    public void LoadSlowsTheRunDownToThreeQuartersAtFiftyPlanks(int planks, float share)
    {
        using var rig = new RacerRig();
        rig.Ground(0, 20, new Vector3(10, 1, 60));
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 0));
        rig.Steps(5);
        racer.AddPlatform(planks);
        racer.StartMoving();
        float z0 = racer.Node.Position.Z;
        rig.Steps(50);
        Assert.Equal(share, racer.StackSpeedMultiplier, 4);
        // 50 steps are one second, hence the factor 1. With 25 planks the share is 1 - 0.25 · 25 /
        // 50 = 0.875, and the racer covers 5 · 0.875 = 4.375.
        Assert.Equal(racer.MoveSpeed * share * 1f, racer.Node.Position.Z - z0, 2);
    }

    [Fact]
    public void BoostStartsInTheFirstStepPastSixTenthsOfASecondOnLaidPlanks()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(4, 1, 4), tag: "Platform");
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 0));
        // 30 steps bring the timer to 0.6, which is not yet past the limit; the 31st is. The racer
        // never starts running, so standing on planks counts too.
        rig.Steps(30);
        Assert.Equal(0.6f, racer.SpeedTimer, 4);
        Assert.Equal(1f, racer.SpeedMultiplier);
        rig.Steps(1);
        Assert.Equal(racer.PlatformSpeedMultiplier, racer.SpeedMultiplier);
    }

    [Fact]
    public void AJumpPadOnTopOfABoostDecaysBackToOneAndNeverBelow()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(10, 1, 10));
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 0));
        rig.Steps(2);
        racer.SpeedMultiplier = 1.5f;
        racer.ForceSpeed(0.5f);
        Assert.Equal(2f, racer.SpeedMultiplier, 5);
        rig.Steps(25); // 0.5 s at DashDampAmount 1
        Assert.Equal(1.5f, racer.SpeedMultiplier, 3);
        // 100 more steps could take off 2, far more than the 0.5 left above one, so this reaches
        // the floor.
        rig.Steps(100);
        Assert.Equal(1f, racer.SpeedMultiplier);
    }

    [Fact]
    public void AnEmptyHandedRacerJumpsOnceAtTheWaterThenLandsAndCanJumpAgain()
    {
        using var rig = new RacerRig();
        // Start island, a gap of water, and a far island that the jump reaches.
        rig.Ground(0, 0, new Vector3(4, 1, 4));
        rig.Ground(0, 5.5f, new Vector3(4, 1, 3));
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 1f));
        rig.Steps(2);
        racer.StartMoving();
        while (racer.Node.Position.Z < 2.5f) rig.Steps(1);
        rig.Steps(1);
        Assert.Equal(1, racer.Jumps);
        Assert.True(racer.IsJumping);
        while (racer.IsJumping && racer.Node.Position.Y > -1f) rig.Steps(1);
        // The wait above also ends below -1, so a missed island fails here instead of looping on.
        Assert.Equal(1, racer.Jumps);
        Assert.Equal(1, racer.Lands);
        Assert.False(racer.IsJumping);
        Assert.True(racer.Node.Position.Y > -0.05f, $"it did not land on the far island: {racer.Node.Position}");
        // Off the far edge it jumps again, and with nothing to reach it drowns.
        rig.Steps(150);
        Assert.Equal(2, racer.Jumps);
        Assert.True(racer.IsDead);
        Assert.False(racer.Owner.ActiveSelf);
    }

    // Height -> drowns.
    [Theory]
    [InlineData(-2.0f, true)]
    [InlineData(-1.99f, false)]
    public void ARacerDrownsAtMinusTwoButNotAbove(float y, bool drowns)
    {
        using var rig = new RacerRig();
        // With the sea at -10 the racer is not at the water and has no cause to jump, which leaves
        // the height limit alone to decide.
        var racer = rig.Racer<CountingRacer>(new Vector3(0, y, 0), r => r.SeaLevel = -10f);
        // Kinematic, so gravity cannot pull -1.99 past the limit during the step.
        racer.Sibling<Body>()!.IsKinematic = true;
        rig.World.Step();
        Assert.Equal(drowns, racer.IsDead);
        Assert.Equal(!drowns, racer.Owner.ActiveSelf);
        Assert.Equal(0, racer.Jumps);
    }

    [Fact]
    public void ADeadRacerRunsOnButNeitherTurnsNorJumps()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(2, 1, 2));
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 0));
        rig.Steps(1);
        // Setting the flag directly leaves the object active, unlike drowning, so its motion can
        // still be observed.
        racer.IsDead = true;
        racer.StartMoving();
        racer.Face(90f);
        rig.Steps(10);
        Assert.Equal(0, racer.Jumps);
        Assert.Equal(Quaternion.Identity, racer.Node.Rotation);
        // It ran off the ground over the water without jumping.
        Assert.True(racer.Node.Position.Z > 0.9f);
        rig.Steps(20);
        Assert.Equal(0, racer.Jumps);
    }
}
