/*
 * Checks that a still kinematic body without an enabled collider is left to rest, follows its
 * parent, and comes back into the simulation when something calls for it. The theory first proves
 * the rest, then applies one kind of wake-up and looks for an effect that a body still at rest
 * could not show. The last test covers forces given while the body is kinematic.
 */
using System.Numerics;

namespace PlankRacers.Engine.Tests.Physics;

public class RestingBodyTests
{
    // A kinematic body with no collider (a carried plank) rests outside the solver and follows its
    // parent; anything that gives it a part in the simulation brings it back.
    [Theory]
    [InlineData("collider")]
    [InlineData("dynamic")]
    [InlineData("velocity")]
    [InlineData("move")]
    public void StillKinematicBodyWithoutColliderRestsAndWakesWhenItMatters(string wake)
    {
        using var s = new PhysicsScene();
        s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var carrier = s.Crate("carrier", new Vector3(0, 0.5f, 0), Vector3.One, kinematic: true);
        var plank = new SceneObject(s.Runtime, "plank", carrier.Node);
        plank.Node.LocalPosition = new Vector3(0, 3, 0);
        var body = plank.Add<Body>(b => b.IsKinematic = true);
        // The box is there but switched off, which must count as having no collider.
        var box = plank.Add<BoxCollider>(c => { c.Size = new Vector3(2, 0.2f, 2); c.Enabled = false; });
        s.Steps(2);
        Assert.True(body.IsResting);
        Assert.True(body.IsSimulated);

        carrier.Node.Position += new Vector3(1, 0, 0);
        s.Steps(1);
        // Moved by its parent alone: 0.5 + 3 in height, and 1 along x with the carrier.
        Assert.Equal(new Vector3(1, 3.5f, 0), plank.Node.Position);

        // Hangs above the plank's new place. It matters for the collider case: a rest at 3.6 +
        // 0.25 = 3.85.
        var crate = s.Crate("crate", new Vector3(1, 5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        switch (wake)
        {
            case "collider": box.Enabled = true; break;
            case "dynamic": body.IsKinematic = false; break;
            case "velocity": body.Velocity = new Vector3(0, 0, 2); break;
            case "move": body.MovePosition(new Vector3(1, 3.5f, 4)); break;
        }
        s.Seconds(1f);

        Assert.False(body.IsResting);
        switch (wake)
        {
            case "collider":
                // The crate lands on the plank's top (3.6) instead of falling through to the ground.
                Assert.InRange(crate.Node.Position.Y, 3.75f, 4.0f);
                break;
            case "dynamic":
                // The carrier's top is at 1, so the plank may come to lie on it at 1.1; the limit
                // of 1.5 leaves room for that.
                Assert.True(plank.Node.Position.Y < 1.5f, "a plank turned dynamic falls");
                break;
            case "velocity":
                // 2 a second for one second.
                Assert.InRange(plank.Node.Position.Z, 1.9f, 2.1f);
                break;
            case "move":
                Assert.Equal(4f, plank.Node.Position.Z, 3);
                break;
        }
    }

    [Fact]
    public void ForcesOnARestingBodyAreIgnoredLikeOnAnyKinematicBody()
    {
        using var s = new PhysicsScene();
        var plank = new SceneObject(s.Runtime, "plank");
        plank.Node.Position = new Vector3(0, 5, 0);
        var body = plank.Add<Body>(b => b.IsKinematic = true);
        s.Steps(1);
        // Had this been stored, the body would rise at nearly 100 once it turned dynamic; gravity
        // alone leaves the speed at or below zero.
        body.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        s.Steps(1);
        body.IsKinematic = false;
        s.Steps(1);
        Assert.True(body.Velocity.Y <= 0f, "the force given while kinematic is not applied later");
    }
}
