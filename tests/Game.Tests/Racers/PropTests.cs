/*
 * Checks what the course props do to racers moved by simulated physics. The pad, obstacle, dead
 * zone and forwarder tests build a RacerRig, lay ground and a prop, let the racer settle, call
 * StartMoving and step until the effect shows; the gate and the probe are stepped without a racer.
 * At the rig's 5 units a second and 0.02 s a step, an unboosted racer covers 0.1 per step. Prop
 * positions and step counts depend on that, so changing one means working out the other again.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Racers;

/// <summary>The course props on the real physics: jump pads, gates, rotating obstacles, dead zones, the contact
/// forwarder and the debug probe.</summary>
[Collection("Game")]
public sealed class PropTests
{
    /// <summary>A computer racer that remembers each jump's power and its speed multiplier at that moment.</summary>
    private sealed class JumpingRacer : AIController
    {
        public readonly List<(float Power, float Multiplier)> Jumps = new();
        /// <summary>
        /// Recorded before the base call, so a multiplier of 1.5 proves that the pad raised the
        /// speed before it launched.
        /// </summary>
        public override void Jump(float JumpPower) { Jumps.Add((JumpPower, SpeedMultiplier)); base.Jump(JumpPower); }
    }

    // A pad flush with the ground, 3 x 3, whose centre is 4 ahead of the racer.
    private static JumpPad Pad(RacerRig rig, float power)
    {
        var pad = new SceneObject(rig.Runtime, "JumpPad") { Layer = RacerRig.GroundLayer };
        // Half the 0.2 thickness below zero puts the top at 0. The pad spans z 2.5 to 5.5.
        pad.Node.Position = new Vector3(0, -0.1f, 4);
        pad.Add<BoxCollider>(c => c.Size = new Vector3(3, 0.2f, 3));
        return pad.Add<JumpPad>(p => p.PadPower = power);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void AJumpPadAddsHalfToTheSpeedMultiplierThenLaunchesOnlyRacersTaggedPlayer(string tag, bool launched)
    {
        using var rig = new RacerRig();
        rig.Ground(0, 10, new Vector3(10, 1, 30));
        Pad(rig, 8f);
        var racer = rig.Racer<JumpingRacer>(new Vector3(0, 0, 0));
        racer.Owner.Tag = tag;
        rig.Steps(5);
        racer.StartMoving();
        float top = 0f;
        // 60 steps are 1.2 s. The racer's front meets the pad after about 0.45 s, which leaves
        // 0.75 s of climb: 8 · 0.75 - 4.905 · 0.75² = 3.2, close to the peak. An unlaunched racer
        // runs 6 units, past the pad.
        for (int i = 0; i < 60; i++)
        {
            rig.Steps(1);
            top = MathF.Max(top, racer.Node.Position.Y);
        }
        if (launched)
        {
            Assert.Equal(new[] { (8f, 1.5f) }, racer.Jumps);
            Assert.InRange(top, 2.5f, 4f); // 8² / (2 · 9.81) = 3.3
        }
        else
        {
            Assert.Empty(racer.Jumps);
            Assert.InRange(top, -0.01f, 0.05f);
            Assert.Equal(1f, racer.SpeedMultiplier);
        }
    }

    /// <summary>
    /// The event sits at the clip's very end, so the gate hears of completion after 0.5 s and can
    /// start the other clip.
    /// </summary>
    private static AnimationClipData GateClip(string name) =>
        new AnimationClipData(name, 0.5f).AddEvent(0.5f, nameof(Gate.AnimComplete));

    [Fact]
    public void AGateStartsClosedAndItsClipsEndsOpenItThenCloseItAndSoOn()
    {
        using var w = new TestWorld();
        var o = new SceneObject(w.Runtime, "Gate");
        // Kept inactive until the clips, the default clip and the gate are in place, so that play
        // starts from a complete set-up.
        o.SetActive(false);
        var player = o.Add<ClipPlayer>(p => { p.AddClip(GateClip("Gate_Open")); p.AddClip(GateClip("Gate_Close")); });
        player.Clip = player.GetClip("Gate_Close");
        player.PlayAutomatically = true;
        var gate = o.Add<Gate>();
        o.SetActive(true);
        Assert.True(gate.Close);
        Assert.Same(player, gate.Anim);

        var seen = new List<(string Clip, bool Close)>();
        // Five expected entries mean four clip ends 0.5 s apart, so the frames must run past 2 s
        // but stop short of 2.5 s.
        for (int frame = 0; frame < 130; frame++)
        {
            w.Step();
            var now = (player.CurrentClip!.Name, gate.Close);
            // Clip and flag are compared as a pair: if one changed a frame before the other, an
            // extra entry would appear and fail the test.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        Assert.Equal(new[] { ("Gate_Close", true), ("Gate_Open", false), ("Gate_Close", true), ("Gate_Open", false), ("Gate_Close", true) }, seen);
    }

    private static RotatingObs Obstacle(RacerRig rig, Vector3 at, bool clockWise)
    {
        var o = new SceneObject(rig.Runtime, "Obstacle");
        o.SetActive(false);
        o.Node.Position = at;
        // The clip turns the spinner; the solid arm follows it with the velocity that takes it there.
        var spinner = new SceneObject(rig.Runtime, "Spinner", o.Node);
        var arm = new SceneObject(rig.Runtime, "Arm", o.Node);
        arm.Add<Body>(b => b.IsKinematic = true);
        // The arm reaches 3 to both sides of its pivot and spans heights 0.1 to 0.9, clear of the
        // ground but level with the racer's body. With the pivot at x 1.5 it sweeps across the
        // racer's line at x 0.
        arm.Add<BoxCollider>(c => { c.Center = new Vector3(0, 0.5f, 0); c.Size = new Vector3(6, 0.8f, 0.4f); });
        arm.Add<KinematicFollow>(f => f.Target = spinner.Node);
        var cw = new AnimationClipData("Obstacle_Rotate", 2f, ClipWrap.Loop);
        // A full turn in 2 s is 180° a second. The key must name the spinner node exactly as it
        // was created above.
        cw.AnimateEuler("Spinner", new ClipKey<Vector3>(0f, Vector3.Zero), new ClipKey<Vector3>(2f, new Vector3(0, 360, 0)));
        var ccw = new AnimationClipData("Obstacle_Rotate_CC", 2f, ClipWrap.Loop);
        ccw.AnimateEuler("Spinner", new ClipKey<Vector3>(0f, Vector3.Zero), new ClipKey<Vector3>(2f, new Vector3(0, -360, 0)));
        o.Add<ClipPlayer>(p => { p.AddClip(cw); p.AddClip(ccw); });
        var obs = o.Add<RotatingObs>(r => r.ClockWise = clockWise);
        o.SetActive(true);
        return obs;
    }

    [Theory]
    [InlineData(true, "Obstacle_Rotate")]
    [InlineData(false, "Obstacle_Rotate_CC")]
    public void ARotatingObstacleSpinsItsWayAndPushesARacerOffItsLine(bool clockWise, string clip)
    {
        float Sideways(bool withObstacle)
        {
            using var rig = new RacerRig();
            rig.Ground(0, 10, new Vector3(20, 1, 40));
            var obs = withObstacle ? Obstacle(rig, new Vector3(1.5f, 0, 6), clockWise) : null;
            var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 0));
            rig.Steps(2);
            if (obs != null) Assert.True(obs.Anim!.IsPlaying(clip));
            racer.StartMoving();
            float most = 0f;
            for (int i = 0; i < 150; i++)
            {
                rig.Steps(1);
                // The largest shift counts, not the last, so a push still shows if the racer
                // drifts back.
                most = MathF.Max(most, MathF.Abs(racer.Node.Position.X));
            }
            return most;
        }
        // The run without an obstacle shows that the racer holds its line by itself, so the shift
        // below comes from the arm.
        Assert.True(Sideways(withObstacle: false) < 0.01f);
        Assert.True(Sideways(withObstacle: true) > 0.5f);
    }

    // The water's dead zone: a trigger volume from the drowning height down, over the water beside the island.
    private static SceneObject DeadZoneOverWater(RacerRig rig)
    {
        var zone = new SceneObject(rig.Runtime, "DeadZone");
        // A box 4 high, centred 2 below DEADZONE_Y, has its top at that height. In z it spans 6 to
        // 18, starting 1 beyond the ground's edge at 5; the landing check below uses the same
        // bounds.
        zone.Node.Position = new Vector3(0, CharacterController.DEADZONE_Y - 2f, 12);
        zone.Add<BoxCollider>(c => { c.Size = new Vector3(20, 4, 12); c.IsTrigger = true; });
        zone.Add<DeadZone>();
        return zone;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARacerThatFallsIntoADeadZoneDrowns(bool player)
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(6, 1, 10));
        var zone = DeadZoneOverWater(rig);
        var entered = new List<Collider>();
        zone.Add<CollidersMassager>().TriggerEntered.AddListener(entered.Add);
        CharacterController racer = player ? rig.Racer<PlayerController>(new Vector3(0, 0, 0)) : rig.Racer<CountingRacer>(new Vector3(0, 0, 0));
        rig.Steps(3);
        racer.IsDead = false; // as the first touch leaves the player
        racer.StartMoving();
        var p = PlayerController.Instance;
        // The two kinds show drowning differently: the player waits in limbo with the revive panel
        // open, while a computer racer is dead and its object inactive.
        bool Drowned() => player ? p!.InLimbo : racer.IsDead;
        // The cap of 200 steps turns a racer that never drowns into a failed assertion instead of
        // an endless loop.
        int steps = 0;
        while (!Drowned() && steps++ < 200) rig.Steps(1);

        Assert.True(Drowned());
        Assert.Equal(new[] { racer.GroundCollider }, entered);
        Assert.InRange(racer.Node.Position.Z, 6f, 18f);
        if (player) Assert.True(UIManager.Instance!.RevivePanel!.ActiveSelf);
        else Assert.False(racer.Owner.ActiveSelf);
    }

    [Fact]
    public void TheContactForwarderPassesOnWhatTouchesItAndListensToNothingOfItsOwn()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 10, new Vector3(10, 1, 30));
        // The near face is at z 5.5, so the racer, 0.25 deep in front, stops at about 5.25. It
        // passes the trigger at 3 on the way, and 60 steps suffice for both.
        var wall = rig.Ground(0, 6, new Vector3(4, 2, 1), top: 1.5f);
        var hits = wall.Add<CollidersMassager>();
        var gate = new SceneObject(rig.Runtime, "Trigger");
        gate.Node.Position = new Vector3(0, 0.5f, 3);
        gate.Add<BoxCollider>(c => { c.Size = new Vector3(4, 1, 0.5f); c.IsTrigger = true; });
        var passes = gate.Add<CollidersMassager>();
        Assert.Equal((0, 0), (hits.CollisionEntered.ListenerCount, passes.TriggerEntered.ListenerCount));
        var contacts = new List<Contact>();
        var entered = new List<Collider>();
        hits.CollisionEntered.AddListener(contacts.Add);
        passes.TriggerEntered.AddListener(entered.Add);
        // A listener that fails does not keep the next from hearing.
        passes.TriggerEntered.AddListener(_ => throw new InvalidOperationException("listener"));
        // The same list is added again behind the failing listener: one pass gives two entries if
        // both were called, one if the exception cut the round short.
        passes.TriggerEntered.AddListener(entered.Add);
        var racer = rig.Racer<CountingRacer>(new Vector3(0, 0, 0));
        rig.Steps(2);
        racer.StartMoving();
        rig.Steps(60);

        Assert.Equal(new[] { racer.GroundCollider, racer.GroundCollider }, entered);
        var contact = Assert.Single(contacts);
        Assert.Same(racer.GroundCollider, contact.Other);
        Assert.InRange(contact.Point.Z, 5f, 6f);
        Assert.True(rig.World.Log.Contains("listener"));
    }

    [Fact]
    public void TheBoxProbeDrawsALineToWhatItsSweepHitsAndItsBoxOnlyAsAGizmo()
    {
        using var rig = new RacerRig();
        var wall = rig.Ground(0, 3f, new Vector3(4, 4, 1), top: 2f);
        var probe = new SceneObject(rig.Runtime, "Probe");
        probe.Node.Position = new Vector3(0, 0, 0);
        probe.Add<BoxRayTest>(b => b.Size = new Vector3(0.5f, 0.5f, 1f));
        var debug = DebugDraw.Of(rig.Runtime);

        rig.World.Step();
        var line = Assert.Single(debug.Lines);
        Assert.Equal(Vector3.Zero, line.From);
        Assert.Equal(2.5f, line.To.Z, 3); // the wall's near face, 2.5 ahead: within 2 × 1 of the box's front at 1
        Assert.Empty(debug.Boxes);

        debug.ShowGizmos = true;
        // The near face moves from 2.5 to 4.5, beyond the sweep's end at 3. The empty line list
        // also shows that the last step's line does not linger.
        wall.Node.Position += new Vector3(0, 0, 2);
        rig.World.Step();
        Assert.Empty(debug.Lines);
        var box = Assert.Single(debug.Boxes);
        // Size acts as half extents, so (0.5, 0.5, 1) is drawn as a box of (1, 1, 2).
        Assert.Equal((new Vector3(0, 0, 2), new Vector3(1, 1, 2)), (box.Center, box.Size));
    }
}
