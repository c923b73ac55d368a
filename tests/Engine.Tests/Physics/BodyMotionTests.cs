/*
 * Checks how bodies move: resting on ground, being driven into a wall, pushes, drag, locked
 * rotation, repeatability and interpolation. Each test builds its own PhysicsScene with fixed
 * ground and crates, advances it by steps or seconds, and reads the result from nodes and bodies.
 * Ground pieces are 1 high and centred at y = -0.5, which puts their top at 0, so a crate rests
 * with its centre at half its height. Results are mostly given as ranges because motion is worked
 * out in steps; only the repeatability test demands exact equality.
 */
using System.Numerics;

namespace PlankRacers.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Three ways to build a floor with the same top, so one set of expected numbers fits them all.
    /// </summary>
    public enum GroundBuild { SizedCollider, ScaledNode, TiledSeams }

    [Theory]
    [InlineData(GroundBuild.SizedCollider)]
    [InlineData(GroundBuild.ScaledNode)]
    [InlineData(GroundBuild.TiledSeams)]
    public void DroppedBoxComesToRestOnTopOfGround(GroundBuild build)
    {
        using var s = new PhysicsScene();
        switch (build)
        {
            case GroundBuild.SizedCollider:
                s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
                break;
            case GroundBuild.ScaledNode:
                // Unit collider scaled by its node: the world scale must reach the shape.
                var g = s.Ground("ground", new Vector3(0, -0.5f, 0), Vector3.One);
                g.Node.LocalScale = new Vector3(10, 1, 10);
                break;
            case GroundBuild.TiledSeams:
                // Tiles are centred on whole numbers, so their edges lie at the halves. The box
                // dropped at (0.5, 0.5) comes down where four tiles meet.
                for (int x = -2; x <= 2; x++)
                    for (int z = -2; z <= 2; z++)
                        s.Ground($"tile{x}{z}", new Vector3(x, -0.5f, z), Vector3.One);
                break;
        }
        var box = s.Crate("box", new Vector3(0.5f, 2f, 0.5f), Vector3.One);

        s.Seconds(2f);

        // A resting box sits up to the contact skin (1 cm) deep, give or take rounding.
        Assert.InRange(box.Node.Position.Y, 0.489f, 0.51f);
        Assert.InRange(box.Get<Body>()!.Velocity.Length(), 0f, 0.05f);
    }

    public enum Floor { OneSlab, TilesWithSeams }

    [Theory]
    [InlineData(Floor.OneSlab)]
    [InlineData(Floor.TilesWithSeams)]
    public void BodyMovedByCodeIntoWallEveryStepStaysOutsideTheWall(Floor floor)
    {
        using var s = new PhysicsScene();
        if (floor == Floor.OneSlab) s.Ground("floor", new Vector3(0, -0.5f, 5), new Vector3(4, 1, 14));
        else for (int z = -2; z <= 12; z++) s.Ground($"tile{z}", new Vector3(0, -0.5f, z), new Vector3(4, 1, 1));
        s.Ground("wall", new Vector3(0, 1, 10.5f), new Vector3(4, 2, 1)); // face at z = 10
        var racer = s.Crate("racer", new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 0.6f));
        racer.Get<Body>()!.LockRotation = true;
        // At 0.15 a step the 9.7 m to the wall take about 65 steps, so for the rest of the 150 the
        // racer is pushed against it.
        racer.Add<CodeMover>(m => m.PerStep = new Vector3(0, 0, 0.15f));

        float deepest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            // The racer's front face is 0.3 ahead of its centre and the wall's face is at 10, so a
            // positive value is depth inside the wall.
            deepest = Math.Max(deepest, racer.Node.Position.Z + 0.3f - 10f);
        }

        // It got to the wall along the floor (no seam stopped it) and never went more than a skin into it.
        Assert.InRange(racer.Node.Position.Z, 9.6f, 9.72f);
        Assert.InRange(deepest, -0.1f, 0.03f);
        Assert.InRange(racer.Node.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Every row works out to 5 m/s. For Force that is 500 N on 2 kg for 0.02 s: 500 × 0.02 / 2 =
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 5f)]
    [InlineData(ForceMode.Impulse, 2f, 10f)]                      // 10 N s on 2 kg
    [InlineData(ForceMode.Force, 2f, 5f * 2f / Time.PhysicsStep)] // over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 3f, 5f / Time.PhysicsStep)]
    public void UpwardPushWorthFiveMetresPerSecondReachesBallisticApex(ForceMode mode, float mass, float amount)
    {
        using var s = new PhysicsScene();
        s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = s.Crate("box", new Vector3(0, 0.5f, 0), Vector3.One, mass: mass);
        // The box settles first, so that start is its true resting height and the push acts on a
        // body at rest.
        s.Seconds(0.5f);
        float start = box.Node.Position.Y;

        box.Get<Body>()!.AddForce(new Vector3(0, amount, 0), mode);
        float apex = start;
        // 75 steps are 1.5 s, well past the top of the flight at 5 / 9.81 ≈ 0.51 s.
        for (int i = 0; i < 75; i++) { s.Steps(1); apex = Math.Max(apex, box.Node.Position.Y); }

        // Height from launch speed is v² / 2g: 25 / 19.62 ≈ 1.27 m.
        float expected = 25f / (2f * 9.81f);
        Assert.InRange(apex - start, expected * 0.95f, expected * 1.05f);
    }

    [Fact]
    public void DragSlowsByItsPerSecondRateAndKinematicBodiesIgnoreForcesUntilSwitched()
    {
        using var s = new PhysicsScene();
        var sliding = s.Crate("sliding", new Vector3(0, 10, 0), Vector3.One);
        var b = sliding.Get<Body>()!;
        b.UseGravity = false;
        b.Drag = 1f;
        b.Velocity = new Vector3(10, 0, 0);
        var held = s.Crate("held", new Vector3(0, 10, 5), Vector3.One, kinematic: true);
        var k = held.Get<Body>()!;
        k.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);

        s.Seconds(1f);

        // Each of the 50 steps divides the speed by 1 + 1 × 0.02, which leaves 10 / 1.02^50 ≈ 3.7
        // m/s.
        Assert.InRange(b.Velocity.X, 10f / MathF.Pow(1.02f, 50) - 0.05f, 10f / MathF.Pow(1.02f, 50) + 0.05f);
        Assert.Equal(10f, held.Node.Position.Y, 4);

        k.IsKinematic = false;
        s.Seconds(0.5f);
        // Half a second of falling is about 1.2 m, from 10 to 8.8. Had the earlier push been kept
        // for later, the body would shoot upward instead.
        Assert.True(held.Node.Position.Y < 9f, "a body switched to dynamic falls");
    }

    [Fact]
    public void LockedRotationKeepsABoxLandingOnItsEdgeUpright()
    {
        using var s = new PhysicsScene();
        s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var free = s.Crate("free", new Vector3(-2, 2, 0), Vector3.One);
        var locked = s.Crate("locked", new Vector3(2, 2, 0), Vector3.One);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        free.Node.Rotation = tilt;
        locked.Node.Rotation = tilt;
        locked.Get<Body>()!.LockRotation = true;

        s.Seconds(2f);

        // The dot product is the cosine of half the angle between two rotations, so below 0.99 the
        // box has turned by more than about 16°.
        Assert.True(Quaternion.Dot(free.Node.Rotation, tilt) < 0.99f, "the free box tips over");
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(locked.Node.Rotation, tilt)), 4);
    }

    [Fact]
    public void SameSceneSteppedTwiceGivesIdenticalPositions()
    {
        // Being static, the function can capture no locals, and each run makes a new scene from
        // the same seed, so nothing carries over.
        static Vector3[] Run()
        {
            using var s = new PhysicsScene(seed: 7);
            // Placement draws from the scene's seeded generator, so both runs get the same numbers
            // as long as the calls keep their order.
            var rnd = s.Runtime.Random;
            s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var objs = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                var o = s.Crate("c" + i, new Vector3(rnd.Range(-2f, 2f), 1f + i * 1.1f, rnd.Range(-2f, 2f)), new Vector3(0.8f));
                o.Node.Rotation = Quaternion.CreateFromYawPitchRoll(rnd.Range(0f, 3f), rnd.Range(0f, 1f), 0f);
                objs.Add(o);
            }
            var racer = s.Crate("racer", new Vector3(-6, 0.5f, 0), Vector3.One);
            racer.Get<Body>()!.LockRotation = true;
            racer.Add<CodeMover>(m => m.PerStep = new Vector3(0.05f, 0, 0));
            objs.Add(racer);
            s.Steps(1000);
            return objs.Select(o => o.Node.Position).ToArray();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.X > -2f && p.X < 2f && p.Y < 2f); // the pile did fall and mix
    }

    [Fact]
    public void NodeFollowsBodyAndInterpolationSpansTheLastTwoSteps()
    {
        using var s = new PhysicsScene();
        // There is no ground, so the box falls freely and any two steps give different heights to
        // tell apart.
        var box = s.Crate("box", new Vector3(0, 10, 0), Vector3.One);
        var b = box.Get<Body>()!;
        s.Steps(10);
        float before = box.Node.Position.Y;
        s.Steps(1);
        float after = box.Node.Position.Y;

        Assert.True(after < before);
        // 0 stands for the step before the last and 1 for the last. The node itself holds the
        // latest step's position, not a blend.
        Assert.Equal(before, b.InterpolatedPosition(0f).Y, 5);
        Assert.Equal(after, b.InterpolatedPosition(1f).Y, 5);
        Assert.Equal((before + after) / 2f, b.InterpolatedPosition(0.5f).Y, 4);
        Assert.Equal(b.Position, box.Node.Position);
    }
}
