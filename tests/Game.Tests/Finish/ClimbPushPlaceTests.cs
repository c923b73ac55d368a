using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game.Tests.Racers;

namespace PlankRacers.Game.Tests.Finish;

[Collection("Game")]
public sealed class ClimbPushPlaceTests
{
    /// <summary>The racers' states with the climb behaviour on "Climb"; no clip moves the root, so a
    /// racer stays where the snap left it while the climb clip plays.</summary>
    private static readonly AnimatorController ClimbController = MakeController();

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("climb test").AddBool("HasStack").AddBool("IsOnGround").AddBool("IsRunning")
            .AddFloat("MoveSpeed", 1f).AddTrigger("Drop").AddTrigger("ClimbPose");
        var l = c.AddLayer("Base");
        l.DefaultState = l.AddState("Idle", new MotionClip("idle", 1f), loop: true);
        foreach (var s in new[] { "JumpStart", "Win", "Lose" }) l.AddState(s, new MotionClip(s, 1f));
        l.AddState("Climb", new MotionClip("climb", 1f)).AddBehaviour(() => new Climb());
        return c;
    }

    private static PlainRacer Climber(RacerRig rig, Vector3 at, float heading)
    {
        var racer = rig.Racer<PlainRacer>(at, c => c.ClimbSnapSpeed = 5f);
        var grab = new SceneObject(rig.Runtime, "GrabPoint", racer.Node);
        grab.Node.LocalPosition = new Vector3(0, 1f, 0.3f);
        racer.GrabPoint = grab.Node;
        racer.Face(heading);
        racer.Node.Rotation = MathX.Heading(heading);
        racer.Anim = racer.Owner.Add<Animator>(a => { a.Controller = ClimbController; a.BoneRoot = racer.Graphics; });
        return racer;
    }

    // A jumping racer next to a wall face at z = 1.5 whose top is at `top` (the hit is near y = 2).
    [Theory]
    [InlineData(3f, 0f, true)]    // top 1 above the hit: grabbed
    [InlineData(3.5f, 25f, true)] // at an angle to the face: the model still turns square to the wall
    [InlineData(4.5f, 0f, false)] // top beyond the reach: the probe starts inside the wall, no ledge
    public void AJumperGrabsALedgeWithinReachAndHangsBelowItsTop(float top, float heading, bool grabs)
    {
        using var rig = new RacerRig();
        rig.Ground(0, 2f, new Vector3(6, 6, 1), top: top, tag: "Wall");
        var racer = Climber(rig, new Vector3(0, 1f, 0.9f), heading);
        racer.IsJumping = true;
        rig.Steps(1);
        Assert.Equal(grabs, racer.IsClimbing);
        if (!grabs)
        {
            Assert.True(racer.IsJumping);
            return;
        }
        Assert.False(racer.IsJumping);
        // The snap ends, the climb clip starts and holds the racer still for its second.
        rig.Steps(20);
        Assert.True(racer.Anim!.GetCurrentState().IsName("Climb"), $"state {racer.Anim.GetCurrentState().Name} at {racer.Node.Position} climbing {racer.IsClimbing} log {string.Join("|", rig.World.Log.Captured)}");
        var p = racer.Node.Position;
        Assert.Equal(top - CharacterController.HangYOffset, p.Y, 3);
        Assert.Equal(1.5f - CharacterController.HangXZOffset, p.Z, 3);
        Assert.InRange(p.X, -0.6f, 0.6f);
        var facing = racer.Graphics!.Forward;
        Assert.True(Vector3.Dot(facing, Vector3.UnitZ) > 0.999f, $"the model faces {facing}, not the wall");
        Assert.Equal(0f, racer.SpeedMultiplier);
        Assert.False(racer.IsMoving);
        Assert.False(racer.GroundCollider!.Enabled);
        Assert.True(racer.rb!.IsKinematic);
        Assert.Equal(0, racer.Lands);
        // Once the clip has played it runs again, airborne, having landed once.
        rig.Steps(55);
        Assert.False(racer.IsClimbing);
        Assert.True(racer.IsMoving, $"dead {racer.IsDead} at {racer.Node.Position} jumping {racer.IsJumping} lands {racer.Lands} sm {racer.SpeedMultiplier}");
        Assert.Equal(1f, racer.SpeedMultiplier);
        Assert.True(racer.GroundCollider.Enabled);
        Assert.False(racer.rb.IsKinematic);
        Assert.True(racer.Lands >= 1);
    }

    // Ground tag under both racers -> whether the runner is boosting when it reaches the other.
    [Theory]
    [InlineData("Platform", true)]
    [InlineData("Ground", false)]
    public void OnlyABoostingRacerPushesARivalOutAndTakesAllItsPlanks(string ground, bool pushes)
    {
        using var rig = new RacerRig();
        // The run-up is laid planks or ground; the rival stands on ground just past it.
        rig.Ground(0, 0, new Vector3(4, 1, 6), tag: ground);
        rig.Ground(0, 6, new Vector3(4, 1, 6));
        var pusher = rig.Racer<PlainRacer>(new Vector3(0, 0, -2.5f));
        var victim = rig.Racer<PlainRacer>(new Vector3(0, 0, 3.6f));
        rig.Steps(2);
        victim.AddPlatform(7);
        pusher.StartMoving();
        var core = GameManager.Instance!;
        for (int i = 0; i < 150 && !victim.IsPushed; i++) rig.Steps(1);

        Assert.Equal(pushes, victim.IsPushed);
        Assert.False(pusher.IsPushed);
        Assert.Equal(pushes ? 7 : 0, pusher.StackCount);
        Assert.Equal(pushes ? 0 : 7, victim.StackCount);
        Assert.Equal(!pushes, core.IsPlayerRegistered(victim));
        Assert.Equal(pushes, GameManager.DeadCharacters.Contains(victim));
        if (!pushes) return;
        // A racer already out of the race takes no second push and is listed once.
        Assert.False(victim.Push(Vector3.UnitZ, out int again));
        Assert.Equal(0, again);
        Assert.Single(GameManager.DeadCharacters, c => c == victim);
        Assert.False(victim.IsMoving);
        // It drifts off the island and drowns, and stays on the list of the dead.
        float z = victim.Node.Position.Z;
        for (int i = 0; i < 1500 && !victim.IsDead; i++) rig.Steps(1);
        Assert.True(victim.IsDead, $"the pushed racer never drowned: {victim.Node.Position}");
        Assert.False(victim.Owner.ActiveSelf);
        Assert.True(victim.Node.Position.Z > z + 3f, "it did not drift away from the pusher");
        Assert.True(victim.IsPushed);
    }

    // PushPower 5 along +x: a velocity change of (5, 1.5, 0), so the racer hops about
    // 1.5² / (2 × 9.81) ≈ 0.11 high as it flies off along the push.
    [Fact]
    public void APushKicksTheRacerAlongItAndLiftsItByThreeTenthsOfItsStrength()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(40, 1, 8));
        var victim = rig.Racer<PlainRacer>(new Vector3(-15f, 0, 0));
        rig.Steps(30);
        float ground = victim.Node.Position.Y;

        Assert.True(victim.Push(Vector3.UnitX, out _));
        rig.Steps(1);
        var v = victim.rb!.Velocity;
        Assert.InRange(v.Y, 1.2f, 1.55f);
        Assert.InRange(v.X, 4.5f, 5.2f);
        Assert.Equal(0f, v.Z, 3);
        float peak = 0f;
        for (int i = 0; i < 40; i++) { rig.Steps(1); peak = MathF.Max(peak, victim.Node.Position.Y - ground); }
        Assert.InRange(peak, 0.08f, 0.14f);
    }

    // Knocked out while its boost still lasts, a racer flies into another and knocks nobody out: two
    // racers boosted by one jump pad would otherwise knock each other out in their one contact.
    [Fact]
    public void ARacerPushedWhileBoostingKnocksOutNoRivalItFliesInto()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(8, 1, 30));
        var flier = rig.Racer<PlainRacer>(new Vector3(0, 0, -4f));
        var rival = rig.Racer<PlainRacer>(new Vector3(0, 0, -1.5f));
        rig.Steps(30);
        rival.AddPlatform(4);
        flier.ForceSpeed(1f);

        Assert.True(flier.Push(Vector3.UnitZ, out _));
        float z = rival.Node.Position.Z;
        for (int i = 0; i < 50; i++) rig.Steps(1);

        Assert.True(rival.Node.Position.Z > z + 0.3f, "the flier never reached the rival");
        Assert.False(rival.IsPushed);
        Assert.Equal((4, 0), (rival.StackCount, flier.StackCount));
        Assert.Empty(flier.PushedNames);
        Assert.Equal(new[] { flier }, GameManager.DeadCharacters);
    }

    // Two racers that meet boosting (one standing on planks, one running over them): whichever contact
    // hook runs first knocks the other out, and only that one.
    [Fact]
    public void TwoBoostingRacersThatMeetKnockOutOnlyOne()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(8, 1, 30), tag: "Platform");
        var a = rig.Racer<PlainRacer>(new Vector3(0, 0, -4f));
        var b = rig.Racer<PlainRacer>(new Vector3(0, 0, 2f));
        rig.Steps(2);
        a.StartMoving();
        for (int i = 0; i < 200 && !a.IsPushed && !b.IsPushed; i++) rig.Steps(1);
        Assert.True(b.SpeedMultiplier > 1f || b.IsPushed, "the standing racer was not boosting");
        rig.Steps(20);

        Assert.True(a.IsPushed != b.IsPushed, $"pushed: {a.IsPushed}, {b.IsPushed}");
        Assert.Single(GameManager.DeadCharacters);
    }

    [Fact]
    public void APushOnThePlayerLeavesItsPlanksAndGivesThePusherNone()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 4, new Vector3(4, 1, 14), tag: "Platform");
        var pusher = rig.Racer<PlainRacer>(new Vector3(0, 0, -2f));
        var player = rig.Racer<PlayerController>(new Vector3(0, 0, 4f));
        rig.Steps(2);
        int carried = player.StackCount;
        pusher.StartMoving();
        rig.Steps(120);
        Assert.False(player.IsPushed);
        Assert.Equal(carried, player.StackCount);
        Assert.Equal(0, pusher.StackCount);
        Assert.True(GameManager.Instance!.IsPlayerRegistered(player));
    }

    [Fact]
    public void ADrownedRacerStaysRegisteredWithTheRaceCore()
    {
        using var rig = new RacerRig();
        var racer = rig.Racer<PlainRacer>(new Vector3(0, 3f, 0));
        rig.Steps(200);
        Assert.True(racer.IsDead);
        Assert.True(GameManager.Instance!.IsPlayerRegistered(racer));
        Assert.DoesNotContain(racer, GameManager.DeadCharacters);
    }

    // A finisher 12 units from its spot walks there at 5 units a second, then throws its planks off and
    // takes its pose, then turns to the spot's rotation over half a second.
    [Theory]
    [InlineData(true, "Win")]
    [InlineData(false, "Lose")]
    public void AFinisherWalksToItsSpotThrowsItsPlanksAndStrikesItsPose(bool winner, string pose)
    {
        using var rig = new RacerRig();
        rig.Ground(0, 6, new Vector3(6, 1, 20));
        var racer = rig.Racer<PlainRacer>(new Vector3(0, 0, 0));
        RacerRig.Animate(racer);
        rig.Steps(2);
        racer.AddPlatform(7);
        racer.StartMoving();
        var spot = new Vector3(0, 0, 12f);
        var turn = MathX.Heading(90f);
        racer.SetPlacement(winner, spot, turn);
        Assert.True(racer.IsDead);
        Assert.False(racer.IsMoving);

        rig.Steps(118); // 2.36 s: still on the way, planks on its back
        Assert.InRange(racer.Node.Position.Z, 11.5f, 11.95f);
        Assert.Equal(7, racer.StackCount);
        rig.Steps(3);
        Assert.Equal(spot, racer.Node.Position);
        Assert.Equal(0, racer.StackCount);
        Assert.True(racer.Anim!.GetCurrentState().IsName(pose));
        Assert.True(Vector3.Dot(racer.Node.Forward, Vector3.UnitZ) > 0.95f, "it should still face its way");

        rig.Steps(26);
        Assert.True(MathF.Abs(Quaternion.Dot(racer.Node.Rotation, turn)) > 0.9999f);
        rig.Steps(50);
        Assert.Equal(spot, racer.Node.Position);
    }
}

/// <summary>A racer with only the shared behaviour (no path to follow), counting its landings.</summary>
public sealed class PlainRacer : CharacterController
{
    public int Lands;
    public readonly List<string> PushedNames = new();
    public override void Land() { Lands++; base.Land(); }
    protected override void OnPlayerPush(string PlayerNames) => PushedNames.Add(PlayerNames);
    public void Face(float degrees) => DesiredYRot = degrees;
}
