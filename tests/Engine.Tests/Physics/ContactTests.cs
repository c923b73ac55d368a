/*
 * Checks when the physics world calls the trigger and collision enter hooks, on which objects and
 * in what order. A test builds a small PhysicsScene, hangs behaviours on its objects that record
 * the hooks they get, runs whole steps of 0.02 s and then reads the records or the resting
 * heights. Crossing sets up the runner-through-a-gate case that three of the tests share. The
 * sizes and speeds are chosen together, so a change to one of them can move the step in which a
 * contact begins.
 */
using System.Numerics;

namespace PlankRacers.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A mover that crosses a gate trigger: it runs along z through a trigger at z = 3.</summary>
    private static (SceneObject mover, ContactLog moverLog, ContactLog gateLog) Crossing(PhysicsScene s, string name, float x, bool kinematic)
    {
        // A second call in the same scene finds the first gate and its log, so two movers share
        // them. The gate fills z 2.75 to 3.25, and a mover half 0.25 deep overlaps it from z 2.5
        // to 3.5.
        var gate = s.Runtime.FindObject("gate") ?? s.Trigger("gate", new Vector3(0, 0.5f, 3), new Vector3(10, 1, 0.5f));
        var gateLog = gate.Get<ContactLog>() ?? gate.Add<ContactLog>();
        var mover = s.Crate(name, new Vector3(x, 0.5f, 0), new Vector3(0.5f), kinematic);
        // No floor lies under the path, so a dynamic mover left to gravity would sink on its way
        // to the gate.
        mover.Get<Body>()!.UseGravity = false;
        var log = mover.Add<ContactLog>();
        mover.Add<CodeMover>(m => m.PerStep = new Vector3(0, 0, 0.1f));
        return (mover, log, gateLog);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CrossingATriggerEntersOncePerCrossingOnBothSides(bool kinematic)
    {
        using var s = new PhysicsScene();
        var (mover, log, gateLog) = Crossing(s, "runner", 0f, kinematic);

        // 75 steps of 0.1 take the runner from z 0 to 7.5, well past the gate; as many with the
        // sign turned bring it back to 0.
        s.Seconds(1.5f);                     // through the gate and out
        mover.Get<CodeMover>()!.PerStep = -mover.Get<CodeMover>()!.PerStep;
        s.Seconds(1.5f);                     // and back

        Assert.Equal(new[] { "gate", "gate" }, log.Triggers);
        Assert.Equal(new[] { "runner", "runner" }, gateLog.Triggers);
    }

    [Fact]
    public void TwoBodiesInOneTriggerEachGetTheirOwnEnter()
    {
        using var s = new PhysicsScene();
        var (_, a, gate) = Crossing(s, "a", -2f, false);
        var (_, b, _) = Crossing(s, "b", 2f, false);

        s.Seconds(1f);

        Assert.Equal(new[] { "gate" }, a.Triggers);
        Assert.Equal(new[] { "gate" }, b.Triggers);
        // Both movers leave z 0 together and reach the gate in the same step, so the names are
        // sorted: who entered matters here, not who came first.
        Assert.Equal(new[] { "a", "b" }, gate.Triggers.OrderBy(n => n));
    }

    [Theory]
    [InlineData("collider off and on")]
    [InlineData("object off and on")]
    [InlineData("off and on in one frame")]
    public void PieceSwitchedOffAndOnWhileOverlappingIsEnteredAgain(string how)
    {
        using var s = new PhysicsScene();
        var piece = s.Trigger("piece", new Vector3(0, 0.5f, 0), Vector3.One);
        // The crate hangs still inside the piece for the whole test, so a second enter can come
        // only from the switching.
        var racer = s.Crate("racer", new Vector3(0, 0.5f, 0), new Vector3(0.5f));
        racer.Get<Body>()!.UseGravity = false;
        var log = racer.Add<ContactLog>();
        s.Steps(3);
        Assert.Single(log.Triggers);

        var col = piece.Get<BoxCollider>()!;
        switch (how)
        {
            case "collider off and on": col.Enabled = false; s.Steps(3); col.Enabled = true; break;
            case "object off and on": piece.SetActive(false); s.Steps(3); piece.SetActive(true); break;
            // No step runs between off and on, so the world never steps without the piece, yet the
            // overlap must count as new.
            default: col.Enabled = false; col.Enabled = true; break;
        }
        s.Steps(3);

        Assert.Equal(2, log.Triggers.Count);
    }

    [Fact]
    public void TriggerSwitchedOffByAnEarlierHookIsNotEnteredByTheNext()
    {
        using var s = new PhysicsScene();
        var piece = s.Trigger("piece", new Vector3(0, 0.5f, 0), Vector3.One);
        var taker = piece.Add<TakeOnce>();
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            // With a side of 0.3 the crates span x −0.45 to −0.15 and 0.15 to 0.45: both inside
            // the piece and clear of each other, so both overlaps begin in the same step.
            var r = s.Crate("r" + x, new Vector3(x, 0.5f, 0), new Vector3(0.3f));
            r.Get<Body>()!.UseGravity = false;
        }

        s.Steps(2);

        Assert.Equal(1, taker.Taken);
    }

    private sealed class TakeOnce : Behaviour
    {
        public int Taken;
        /// <summary>
        /// Switches the collider off from inside the hook, while the other crate's enter from the
        /// same step is still to come; that one must then be dropped, leaving Taken at 1.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { Taken++; Owner.Get<BoxCollider>()!.Enabled = false; }
    }

    [Fact]
    public void CollisionEnterFiresOncePerContactStartOnBothSides()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var groundLog = ground.Add<ContactLog>();
        var box = s.Crate("box", new Vector3(0, 1.5f, 0), Vector3.One);
        var boxLog = box.Add<ContactLog>();

        s.Seconds(2f);   // lands and rests
        Assert.Single(boxLog.Collisions);
        Assert.Single(groundLog.Collisions);
        var c = boxLog.Collisions[0];
        Assert.Equal("ground", c.Other.Owner.Name);
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal} should point from the ground to the box");
        // The normal points towards the object whose log holds the contact, so the two sides see
        // opposite signs.
        Assert.True(groundLog.Collisions[0].Normal.Y < -0.99f);
        Assert.Equal("box", groundLog.Collisions[0].Other.Owner.Name);

        // Lifting the box ends the first contact. A box that only went on resting would add no
        // second entry.
        box.Node.Position = new Vector3(0, 2f, 0);   // lifted by code, falls again
        s.Seconds(2f);
        Assert.Equal(2, boxLog.Collisions.Count);
        Assert.Equal(2, groundLog.Collisions.Count);
    }

    [Fact]
    public void ContactHooksAreMeasuredByTheHookProfileCallByCall()
    {
        using var s = new PhysicsScene();
        // The pair stands at z 20, out of reach of the runner, which ends at z 7.5, so collisions
        // and trigger entries do not mix.
        s.Ground("ground", new Vector3(0, -0.5f, 20), new Vector3(4, 1, 4)).Add<ContactLog>();
        s.Crate("box", new Vector3(0, 1.5f, 20), Vector3.One).Add<ContactLog>();
        var (_, runner, gate) = Crossing(s, "runner", 0f, kinematic: false);
        var profile = new HookProfile();
        // Set before the first step, so the profile and the logs count from the same moment.
        s.Runtime.HookProfile = profile;

        s.Seconds(1.5f);

        Assert.Equal(runner.Triggers.Count + gate.Triggers.Count, profile.Of("OnTriggerEnter", typeof(ContactLog))?.Calls);
        Assert.Equal(2, profile.Of("OnCollisionEnter", typeof(ContactLog))?.Calls); // the box and the ground
    }

    [Fact]
    public void CompoundChildColliderReportsToItsObjectAndTheBodysObject()
    {
        using var s = new PhysicsScene();
        s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        s.Trigger("zone", new Vector3(0, 0.5f, 0), new Vector3(10, 1, 10));
        var root = new SceneObject(s.Runtime, "rig");
        root.Node.Position = new Vector3(0, 3f, 0);
        // The root has the body but no collider; the foot's box is its shape. The foot starts at y
        // 2 (3 − 1) and rests with its centre at 0.25, which leaves the root at 1.25.
        root.Add<Body>();
        var rootLog = root.Add<ContactLog>();
        var foot = new SceneObject(s.Runtime, "foot", root.Node);
        foot.Node.LocalPosition = new Vector3(0, -1f, 0);
        foot.Add<BoxCollider>(c => c.Size = new Vector3(0.5f));
        var footLog = foot.Add<ContactLog>();

        s.Seconds(2f);

        // The foot's box, a unit below the body's origin, is what rests on the ground.
        Assert.InRange(root.Node.Position.Y, 1.24f, 1.26f);
        Assert.Equal(new[] { "zone" }, rootLog.Triggers);
        Assert.Equal(new[] { "zone" }, footLog.Triggers);
        Assert.Single(rootLog.Collisions);
        Assert.Single(footLog.Collisions);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void PairsThatBeginInOneStepReachTheirHooksInColliderOrder(int crates)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var log = ground.Add<ContactLog>();
        // Made in one order, placed in another, all landing in the same step.
        var names = new List<string>();
        for (int i = 0; i < crates; i++)
        {
            string name = "crate " + i;
            names.Add(name);
            // The factor 5 shuffles the x slots: with 3 crates, i = 0, 1, 2 take slots 0, 2, 1, so
            // x is −3, 1, −1. Neither 3 nor 8 shares a factor with 5, so no slot is taken twice.
            float x = ((i * 5) % crates - crates / 2f) * 2f;
            // Each crate starts 0.05 above the ground so that all land together, and z runs
            // against the order of making, so neither x nor z order can pass for it.
            s.Crate(name, new Vector3(x, 0.55f, (crates - i) * 1.5f), new Vector3(1f));
        }

        s.Seconds(0.5f);

        Assert.Equal(names, log.Collisions.Select(c => c.Other.Owner.Name));
    }

    [Fact]
    public void TriggerFlagFlippedAtRunTimeTakesEffectAtTheNextStep()
    {
        using var s = new PhysicsScene();
        var shelf = s.Trigger("shelf", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4));
        var crate = s.Crate("crate", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        shelf.Get<BoxCollider>()!.IsTrigger = false;
        s.Seconds(1f);
        // The shelf's top at 0.25 plus the crate's half height of 0.25 gives a rest height of 0.5.
        Assert.InRange(crate.Node.Position.Y, 0.45f, 0.55f);

        // The crate is at rest by now, so the flip must also set it moving again; nothing lies
        // below to stop it.
        shelf.Get<BoxCollider>()!.IsTrigger = true;
        s.Seconds(1f);
        Assert.True(crate.Node.Position.Y < -1f, "a shelf turned back into a trigger lets the crate fall through");
    }
}
