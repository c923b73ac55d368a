using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Racers;

[Collection("Game")]
public sealed class SwayAndCameraTests
{
    /// <summary>A column of <paramref name="planks"/> nodes under a stack manager that watches <paramref name="camera"/>.</summary>
    private static Stackmanager Column(RacerRig rig, Node camera, int planks)
    {
        var holder = new SceneObject(rig.Runtime, "Column");
        var sway = holder.Add<Stackmanager>(s =>
        {
            s.OffsetPerStack = 0.1f; s.Speed = 360f; s.Duration = 1f; s.MaxDragAmount = 2f; s.StackMovementLimitCount = 10f;
            s.OffsetLerpSpeed = 1000f; // follow at once, so a frame's lean shows in that frame
            s.StacksCurve = Curve.Constant(0f, 1f, 1f); s.StopCurve = Curve.Linear(0f, 0f, 1f, 1f);
        });
        for (int i = 0; i < planks; i++)
        {
            var n = new SceneObject(rig.Runtime, "Plank " + i, holder.Node).Node;
            n.LocalPosition = new Vector3(0, i * 0.13f, 0.3f);
            sway.AddToList(n);
        }
        rig.World.Step();
        sway.TargetTransform = camera;
        sway.PreYRot = 0f;
        return sway;
    }

    // Column height, yaw turned in one frame -> sideways shift of plank 4 (k × OffsetPerStack × 4 × lean).
    [Theory]
    [InlineData(5, 1f, 0.5f * 0.1f * 4 * -0.5f)]   // half strength, half lean
    [InlineData(10, 1f, 1f * 0.1f * 4 * -0.5f)]   // full strength
    [InlineData(12, 1f, 1f * 0.1f * 4 * -0.5f)]
    [InlineData(10, 2f, 1f * 0.1f * 4 * -1f)]     // full lean at MaxDragAmount
    [InlineData(10, 9f, 1f * 0.1f * 4 * -1f)]     // no more lean past it
    [InlineData(10, 0.03f, 0f)]                    // exactly MinDelta is no turn
    [InlineData(10, -2f, 1f * 0.1f * 4 * 1f)]     // a turn left through 0° leans right, not left
    public void TheColumnLeansAgainstTheTurnByItsHeightAndTheTurnRate(int planks, float yaw, float shift)
    {
        using var rig = new RacerRig();
        var camera = new SceneObject(rig.Runtime, "Eye").Node;
        var sway = Column(rig, camera, planks);
        camera.Rotation = MathX.Heading(yaw);
        rig.World.Step();
        Assert.Equal(shift, sway.Stack[4].LocalPosition.X, 3);
        Assert.Equal(0f, sway.Stack[0].LocalPosition.X);
        Assert.Equal(0f, sway.Stack[4].LocalPosition.Z);
        Assert.Equal(4 * 0.13f, sway.Stack[4].LocalPosition.Y, 5);
    }

    [Fact]
    public void AfterATurnTheColumnSwingsAndSettlesAndAnEmptyOneStillKeepsTime()
    {
        using var rig = new RacerRig();
        var camera = new SceneObject(rig.Runtime, "Eye").Node;
        var sway = Column(rig, camera, 10);
        camera.Rotation = MathX.Heading(5f);
        rig.World.Step();
        Assert.Equal(1f, sway.CurrentTime, 1);
        var xs = new List<float>();
        for (int i = 0; i < 90; i++) { rig.World.Step(); xs.Add(sway.Stack[9].LocalPosition.X); }
        Assert.Contains(xs, x => x > 0.05f);
        Assert.Contains(xs, x => x < -0.05f);
        Assert.InRange(xs[^1], -0.01f, 0.01f);
        Assert.Equal(0f, sway.CurrentTime);

        var empty = Column(rig, camera, 0);
        camera.Rotation = MathX.Heading(30f);
        rig.World.Step();
        Assert.True(empty.CurrentTime > 0.9f);
        float angle = empty.Angle;
        rig.World.Step();
        Assert.True(empty.Angle > angle);
    }

    private static (CameraController Cam, PlayerController Player) Rig(RacerRig rig)
    {
        rig.Ground(0, 0, new Vector3(6, 1, 6));
        var player = rig.Racer<PlayerController>(Vector3.Zero);
        var holder = new SceneObject(rig.Runtime, "Rig");
        var eye = new SceneObject(rig.Runtime, "Eye", holder.Node);
        eye.Node.LocalRotation = MathX.Euler(35f, 0, 0);
        eye.Add<Camera>();
        var cam = holder.Add<CameraController>();
        var zoom = new SceneObject(rig.Runtime, "Zoom", cam.Node);
        zoom.Node.LocalPosition = new Vector3(0, 4, -4);
        cam.ZoomLocation = zoom.Node;
        cam.MaxZoomCount = 50;
        cam.CameraLockSpeed = 4f;
        cam.RotationLerpSpeed = 6f;
        cam.PositionLerpSpeed = 8f;
        cam.Offset = new Vector3(0, 5, -6);
        rig.Steps(2);
        return (cam, player);
    }

    // Distance to the framing point, forced -> seconds until the rig arrives.
    [Theory]
    [InlineData(2f, false, 0.5f)]
    [InlineData(40f, false, 1.3f)]
    [InlineData(2f, true, 0.6f)]
    [InlineData(40f, true, 0.6f)]
    public void FlyToTakesDistanceOverSpeedAtMostOnePointThreeOrSixTenthsWhenForced(float distance, bool forced, float seconds)
    {
        using var rig = new RacerRig();
        var (cam, _) = Rig(rig);
        var target = new SceneObject(rig.Runtime, "Frame").Node;
        target.Position = cam.Node.Position + new Vector3(distance, 0, 0);
        target.Rotation = MathX.Heading(90f);
        cam.FixToFinishLine(target, forced);
        int steps = 0;
        while (Vector3.Distance(cam.Node.Position, target.Position) > 1e-4f && steps < 200) { rig.Steps(1); steps++; }
        // The first step of the flight is taken at once, when it starts.
        Assert.Equal(seconds, (steps + 1) * Time.PhysicsStep, 2);
        Assert.True(cam.IsLocked);
        Assert.True(MathX.Angle(cam.Node.Rotation, target.Rotation) < 0.1f);
        Assert.True(MathX.Angle(cam.Cam!.Node.LocalRotation, MathX.Euler(24f, 0, 0)) < 0.1f);
    }

    [Fact]
    public void AFlyToWhereTheRigAlreadyIsEndsAtOnceAndALockedRigStaysPut()
    {
        using var rig = new RacerRig();
        var (cam, player) = Rig(rig);
        var here = new SceneObject(rig.Runtime, "Here").Node;
        here.Position = cam.Node.Position;
        cam.FixToPos(here);
        cam.IsLocked = true;
        var at = cam.Node.Position;
        var look = cam.Cam!.Node.Rotation;
        player.UnlockInput();
        player.StartMoving();
        rig.Steps(20);
        Assert.Equal(at, cam.Node.Position);
        Assert.Equal(look, cam.Cam.Node.Rotation);
    }

    // The finish calls for a framing and the bonus run's end for another while the first is under way:
    // the later one takes over, and the rig ends where it was sent last.
    [Fact]
    public void ASecondFlyToTakesOverFromOneUnderWay()
    {
        using var rig = new RacerRig();
        var (cam, _) = Rig(rig);
        var far = new SceneObject(rig.Runtime, "Far").Node;
        far.Position = cam.Node.Position + new Vector3(40, 0, 0);
        var near = new SceneObject(rig.Runtime, "Near").Node;
        near.Position = cam.Node.Position + new Vector3(0, 0, 2);
        cam.FixToFinishLine(far);
        rig.Steps(5);
        cam.FixToFinishLine(near, Forced: true);
        rig.Steps(100);
        Assert.True(Vector3.Distance(cam.Node.Position, near.Position) < 1e-4f, $"rig at {cam.Node.Position}, sent last to {near.Position}");
    }

    // Plank count -> share of the full zoom-out.
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(25, 0.5f)]
    [InlineData(50, 1f)]
    [InlineData(80, 1f)]
    public void ZoomFollowsThePlayersPlankCountOnceTheCountdownStarts(int planks, float share)
    {
        using var rig = new RacerRig();
        var (cam, player) = Rig(rig);
        // Before the countdown the rig does not listen.
        player.AddPlatform(10);
        Assert.Equal(Vector3.Zero, cam.StackOffset);
        cam.PanOut();
        cam.SetZoomAmount(0);
        player.AddPlatform(planks - 10 > 0 ? planks - 10 : 0);
        if (planks < 10) cam.SetZoomAmount(planks);
        Assert.Equal(new Vector3(0, 4, -4) * share, cam.StackOffset);
        // Following puts the rig at the racer plus the offset turned into its heading.
        rig.Steps(200);
        var goal = player.Node.Position + cam.Offset + cam.StackOffset;
        Assert.True(Vector3.Distance(goal, cam.Node.Position) < 0.01f, $"rig at {cam.Node.Position}, goal {goal}");
    }
}
