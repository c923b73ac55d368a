/*
 * Compares twin worlds, one whose renderers are marked visible in each frame's draw and one that
 * is never seen, to show that being unseen skips only the moving of nodes. Frame steps a host with
 * or without that marking, while PickUps and Column build the scenes. Both twins share a seed and
 * must be stepped the same number of times, or their clocks part and the exact comparisons fail.
 */
using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Content.Racers;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Racers;

/// <summary>Bobbing pick-ups and the column sway move nodes only while seen; what they compute runs on.</summary>
[Collection("Game")]
public sealed class UnseenPickUpAndSwayTests
{
    /// <summary>
    /// The callback runs as the frame's draw: it marks every renderer visible, then calls inDraw,
    /// which therefore sees nodes as they stand after the marking. A null callback gives a frame in
    /// which nothing is marked.
    /// </summary>
    private static void Frame(HeadlessHost host, bool seen, Action? inDraw = null) =>
        host.Runtime.Step(HeadlessHost.FrameSeconds, seen ? () => { SeeAll(host.Runtime); inDraw?.Invoke(); } : null);

    private static void SeeAll(Runtime rt)
    {
        var list = rt.Graphics.MeshRenderers;
        for (int i = 0; i < list.Count; i++) list[i].MarkVisible();
    }

    private static (HeadlessHost Host, List<Node> Looks) PickUps()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new Log { ToConsole = false } });
        var rt = host.Runtime;
        var root = new SceneObject(rt, "Course");
        var group = RacerTemplates.MakePickUpGroup(rt, root.Node, new Vector3(3, 0, 8), 3, 2, Mesh.Box(), new Material("Glow", Color.White));
        var looks = group.GetAllInChildren<PickUpBob>().Select(b => b.Node).ToList();
        return (host, looks);
    }

    [Fact]
    public void APickUpBobsOnlyWhileSeenAndShowsItsPlaceInTheCycleTheMomentItComesIntoView()
    {
        var (seenHost, seenLooks) = PickUps();
        var (unseenHost, unseenLooks) = PickUps();
        using var a = seenHost;
        using var b = unseenHost;
        // The resting pose, taken before any step; the unseen pieces must still hold exactly this
        // after 100 frames.
        var home = unseenLooks.Select(n => (n.LocalPosition, n.LocalRotation)).ToList();
        for (int f = 0; f < 100; f++) { Frame(seenHost, true); Frame(unseenHost, false); }
        Assert.Equal(home, unseenLooks.Select(n => (n.LocalPosition, n.LocalRotation)));
        Assert.All(seenLooks.Zip(home), p => Assert.NotEqual(p.Second.LocalRotation, p.First.LocalRotation));

        // In the draw that first sees them, before they are drawn, every piece is where the watched twin is.
        Frame(seenHost, true);
        // Filled from inside the draw, because a pose read after the step could not show that the
        // pieces were already in place when first seen. Both hosts are at their 101st frame here,
        // so the poses must match exactly.
        List<(Vector3, Quaternion)>? inDraw = null;
        Frame(unseenHost, true, () => inDraw = unseenLooks.Select(n => (n.LocalPosition, n.LocalRotation)).ToList());
        var twin = seenLooks.Select(n => (n.LocalPosition, n.LocalRotation)).ToList();
        Assert.Equal(twin, inDraw);
        Assert.NotEqual(home, inDraw);
        // A bob is a function of time, not of the frames it ran: the two stay together from then on.
        for (int f = 0; f < 30; f++) { Frame(seenHost, true); Frame(unseenHost, true); }
        Assert.Equal(seenLooks.Select(n => (n.LocalPosition, n.LocalRotation)), unseenLooks.Select(n => (n.LocalPosition, n.LocalRotation)));
    }

    /// <summary>A column of real plank shapes (a body with a "Mesh" part) under a sway that follows a turning eye.</summary>
    private static (HeadlessHost Host, Stackmanager Sway, Node Eye) Column()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new Log { ToConsole = false } });
        var rt = host.Runtime;
        var eye = new SceneObject(rt, "Eye").Node;
        var holder = new SceneObject(rt, "StackPoint");
        var sway = holder.Add<Stackmanager>(s =>
        {
            s.OffsetPerStack = 0.04f; s.Speed = 500f; s.Duration = 1.3f; s.MaxDragAmount = 0.4f; s.StackMovementLimitCount = 20f;
        });
        var box = Mesh.Box();
        var wood = new Material("Wood", Color.White);
        // Planks stand 0.12 apart, so the twelfth sits at 11 × 0.12 = 1.32 above the holder.
        for (int i = 0; i < 12; i++)
        {
            var plank = new SceneObject(rt, "Plank", holder.Node);
            plank.Node.LocalPosition = new Vector3(0, i * 0.12f, 0);
            new SceneObject(rt, "Mesh", plank.Node).Add<MeshRenderer>(r => { r.Mesh = box; r.Material = wood; });
            sway.AddToList(plank.Node);
        }
        host.Step();
        // The eye has not turned yet, so a previous yaw of 0 matches it and the first followed
        // frame reads no sudden turn.
        sway.TargetTransform = eye;
        sway.PreYRot = 0f;
        return (host, sway, eye);
    }

    [Fact]
    public void TheColumnSwingsOnUnseenButMovesItsPlanksOnlyWhileOneIsSeen()
    {
        var (seenHost, seen, seenEye) = Column();
        var (unseenHost, unseen, unseenEye) = Column();
        using var a = seenHost;
        using var b = unseenHost;
        float widest = 0f;
        for (int f = 0; f < 120; f++)
        {
            // The yaw grows 1.5 degrees a frame, from 0 to 28.5 at frame 19, then stays at 30 for
            // the remaining 100 frames.
            float yaw = f < 20 ? f * 1.5f : 30f; // a turn, then the swing settles
            seenEye.Rotation = unseenEye.Rotation = MathX.Heading(yaw);
            Frame(seenHost, true);
            Frame(unseenHost, false);
            // The swing's own state must agree in every frame, not just at the end, which proves
            // it is computed with nobody looking.
            Assert.Equal((seen.Offset, seen.TargetOffset, seen.Angle, seen.CurrentTime),
                (unseen.Offset, unseen.TargetOffset, unseen.Angle, unseen.CurrentTime));
            // Tracks the top plank's largest sideways lean, so that the test cannot pass with a
            // column that never swung.
            widest = MathF.Max(widest, MathF.Abs(seen.Stack[11].LocalPosition.X));
            Assert.All(unseen.Stack, n => Assert.Equal(0f, n.LocalPosition.X));
        }
        Assert.True(widest > 0.05f, $"the seen column leaned only {widest}");

        // Seen again, the unseen column takes its place in the swing.
        Frame(seenHost, true);
        // Each host gets two more seen frames, which keeps their clocks level, and the planks are
        // compared only after the second.
        Frame(unseenHost, true);
        Frame(seenHost, true);
        Frame(unseenHost, true);
        Assert.Equal(seen.Stack.Select(n => n.LocalPosition), unseen.Stack.Select(n => n.LocalPosition));
    }
}
