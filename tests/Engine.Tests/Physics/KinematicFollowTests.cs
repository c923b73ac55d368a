using System.Numerics;

namespace PlankRacers.Engine.Tests.Physics;

public sealed class KinematicFollowTests
{
    // A kinematic paddle swept sideways into a resting crate at 5 a second: one that follows a moved node
    // carries the crate ahead of its face at its own speed; one whose node is moved only shoves it out of
    // its way, and ends inside it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFollowingKinematicBodyPushesWhatItsTargetMovesItThrough(bool follow)
    {
        using var s = new PhysicsScene();
        s.Ground("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = s.Crate("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var target = new SceneObject(s.Runtime, "target");
        target.Node.Position = new Vector3(-2, 0.5f, 0);
        var paddle = s.Crate("paddle", target.Node.Position, new Vector3(0.3f, 1f, 3f), kinematic: true);
        if (follow) paddle.Add<KinematicFollow>(f => f.Target = target.Node);
        s.Steps(5);

        for (int i = 0; i < 40; i++)
        {
            target.Node.Position += new Vector3(0.1f, 0, 0);
            if (!follow) paddle.Node.Position = target.Node.Position;
            s.Steps(1);
        }

        Assert.Equal(target.Node.Position.X, paddle.Node.Position.X, 3);
        float gap = crate.Node.Position.X - paddle.Node.Position.X; // 0.65 when the faces touch
        float speed = crate.Get<Body>()!.Velocity.X;
        if (follow)
        {
            Assert.InRange(gap, 0.6f, 0.75f);
            Assert.InRange(speed, 4.5f, 5.5f);
        }
        else
        {
            Assert.True(gap < 0.5f, $"gap {gap}");
            Assert.True(speed < 1f, $"speed {speed}");
        }
    }
}
