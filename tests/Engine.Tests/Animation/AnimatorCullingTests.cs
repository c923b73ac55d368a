/*
 * Checks that an animator set to pose only while visible stops writing its bones out of view, yet
 * keeps its states, behaviours, times, transitions and root motion in step with one that poses in
 * every frame. The pose tests build a Rig, a small model with an arm and optionally a renderer
 * under it, and step it through Frame, whose draw callback stamps the renderer as seen. Two of
 * them run a pair of rigs in lockstep, one per culling mode, fire the same triggers at the same
 * frames and compare the results. The last two tests do without a Rig: one follows a lone
 * renderer's visibility from frame to frame, the other follows where the culling setting comes
 * from.
 */
using System.Numerics;

namespace PlankRacers.Engine.Tests.Animation;

/// <summary>Animators that pose only what is seen: the pose is skipped out of view, everything else runs on, and
/// the pose is caught up in the very draw that first sees the model again.</summary>
public class AnimatorCullingTests
{
    private class Counter : StateBehaviour
    {
        public int Enters, Updates, Exits;
        public float Last;
        public override void OnStateEnter(Animator animator, AnimatorState state, float t) => Enters++;
        public override void OnStateUpdate(Animator animator, AnimatorState state, float t) { Updates++; Last = t; }
        public override void OnStateExit(Animator animator, AnimatorState state, float t) => Exits++;
        /// <summary>
        /// The R format keeps full precision, so two counters give the same text only when their
        /// last times match exactly.
        /// </summary>
        public override string ToString() => $"{Enters}/{Updates}/{Exits}/{Last:R}";
    }

    /// <summary>
    /// Two empty subclasses give the counters distinct types, so GetBehaviour can fetch Walk's and
    /// Wave's separately from one animator.
    /// </summary>
    private sealed class WalkCounter : Counter { }
    private sealed class WaveCounter : Counter { }

    /// <summary>Walk swings the arm and moves the root forward; a trigger leads to Wave (arm up) through a blend.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("rig").AddTrigger("Wave");
        var layer = c.AddLayer("Base");
        // The arm swings by 60 * sin(2 pi t) degrees, so it is at rest at t = 0 and 0.5 and
        // furthest out at t = 0.25. The root gains 1.5 units per 0.8 s pass, about 1.9 units a
        // second.
        var walk = layer.AddState("Walk", new MotionClip("walk", 0.8f,
            (p, t) => p.Rotate("Arm", MathX.Euler(60f * MathF.Sin(t * MathF.Tau), 0, 0)), t => new Vector3(0, 0, 1.5f * t)), loop: true);
        // Wave moves the hips as well as the arm, which gives the draw test a second bone to
        // compare, and it has no root motion, so travel comes from Walk.
        var wave = layer.AddState("Wave", new MotionClip("wave", 0.5f, (p, t) => { p.Rotate("Arm", MathX.Euler(0, 0, 150f)); p.Offset("Hips", new Vector3(0, 0.1f * t, 0)); }));
        walk.AddBehaviour<WalkCounter>();
        wave.AddBehaviour<WaveCounter>();
        walk.AddTransition(wave).If("Wave").Blend(0.2f);
        // Wave does not loop: after its 0.5 s pass it returns to Walk by itself, ready for the
        // next trigger.
        wave.AddTransition(walk).AtExitTime(1f).Blend(0.1f);
        return c;
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Builds Body &gt; Hips &gt; Arm with node names that match the skeleton's bones, so the
        /// animator poses these very nodes. Without a renderer Look stays null and Frame has
        /// nothing to stamp.
        /// </summary>
        public Rig(AnimatorCulling culling, bool withRenderer = true)
        {
            Host = AnimTestHost.Make();
            var rt = Host.Runtime;
            var body = new SceneObject(rt, "Body");
            var hips = new SceneObject(rt, "Hips", body.Node);
            Arm = new SceneObject(rt, "Arm", hips.Node).Node;
            Arm.LocalPosition = new Vector3(0.2f, 0.4f, 0);
            if (withRenderer) Look = new SceneObject(rt, "Sleeve", Arm).Add<MeshRenderer>();
            var skeleton = new Skeleton("rig");
            skeleton.AddBone("Hips");
            skeleton.AddBone("Arm", "Hips");
            Anim = body.Add<Animator>(a => { a.Skeleton = skeleton; a.Controller = Controller(); a.ApplyRootMotion = true; a.Culling = culling; });
        }

        public HeadlessHost Host { get; }
        public Animator Anim { get; }
        public Node Arm { get; }
        public MeshRenderer? Look { get; }
        public Node Root => Anim.Node;

        /// <summary>One frame; a draw that sees the model when <paramref name="seen"/>.</summary>
        public void Frame(bool seen, Action? inDraw = null) =>
            Host.Runtime.Step(HeadlessHost.FrameSeconds, seen ? () => { Look?.MarkVisible(); inDraw?.Invoke(); } : null);

        /// <summary>
        /// Packs state, time, transition flag, both counters and root position into one string, so
        /// a single comparison covers them all and a failure shows which part differs. Bones are
        /// left out, because those are what culling is allowed to change.
        /// </summary>
        public string State()
        {
            var s = Anim.GetCurrentState();
            return $"{s.Name} {s.NormalisedTime:R} {Anim.IsInTransition()} walk {Anim.GetBehaviour<WalkCounter>()} wave {Anim.GetBehaviour<WaveCounter>()} " +
                   $"root {Root.Position.X:R},{Root.Position.Y:R},{Root.Position.Z:R}";
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(AnimatorCulling.AlwaysPose, true, false, true)]
    [InlineData(AnimatorCulling.PoseWhenVisible, true, true, true)]
    [InlineData(AnimatorCulling.PoseWhenVisible, true, false, false)]
    [InlineData(AnimatorCulling.PoseWhenVisible, false, false, true)] // nothing to be seen by: always posed
    public void BonesAreWrittenOnlyWhenTheModelIsSeenOrCullingIsOff(AnimatorCulling culling, bool withRenderer, bool seen, bool posed)
    {
        using var rig = new Rig(culling, withRenderer);
        var rest = rig.Arm.LocalRotation;
        // Twelve frames of 1/60 s are 0.2 s, about a quarter of Walk's 0.8 s pass. The arm is then
        // near its full 60 degrees, so a posed arm can't be mistaken for one at rest.
        for (int i = 0; i < 12; i++) rig.Frame(seen);
        Assert.Equal(posed, rig.Arm.LocalRotation != rest);
        Assert.Equal(!posed, rig.Anim.IsPoseSkipped);
    }

    [Fact]
    public void StatesBehavioursTimesTransitionsAndRootMotionRunTheSameSeenOrNot()
    {
        using var always = new Rig(AnimatorCulling.AlwaysPose);
        using var culled = new Rig(AnimatorCulling.PoseWhenVisible);
        for (int f = 0; f < 200; f++)
        {
            // The triggers are far enough apart for the first Wave to finish: 0.5 s is 30 frames,
            // so it ends near frame 80 and Walk is running again well before 130.
            if (f == 50 || f == 130) { always.Anim.SetTrigger("Wave"); culled.Anim.SetTrigger("Wave"); }
            always.Frame(seen: false);
            culled.Frame(seen: f is >= 90 and < 100); // seen for a moment in the middle
            // Compared in each frame, not just at the end, so a drift is caught where it starts,
            // including when the culled rig comes into view and leaves it.
            Assert.Equal(always.State(), culled.State());
        }
        // Guards against both rigs agreeing because neither moved. Of the 200 frames about 140 are
        // spent in Walk, which gives roughly 140 / 60 * 1.875 = 4.4 units.
        Assert.True(always.Root.Position.Z > 3f, "root motion did not move the rig");
        Assert.Equal(2, always.Anim.GetBehaviour<WaveCounter>()!.Enters);
    }

    [Fact]
    public void ComingIntoViewWritesTheCurrentPoseInThatDrawBeforeAnythingIsDrawn()
    {
        // The twin that poses in every frame supplies the expected bone values.
        using var always = new Rig(AnimatorCulling.AlwaysPose);
        using var culled = new Rig(AnimatorCulling.PoseWhenVisible);
        var rest = culled.Arm.LocalRotation;
        for (int f = 0; f < 40; f++)
        {
            // Triggered at frame 20 of 40, Wave is past its 0.2 s blend and about two thirds
            // through when the model is first seen, so both arm and hips are away from rest.
            if (f == 20) { always.Anim.SetTrigger("Wave"); culled.Anim.SetTrigger("Wave"); }
            always.Frame(seen: false);
            culled.Frame(seen: false);
        }
        Assert.Equal(rest, culled.Arm.LocalRotation);

        // The first draw that sees it: by the time the renderer has been stamped the bones are as the twin's.
        always.Frame(seen: false);
        // Both stay null until the draw callback runs, so the equality checks below fail if it is
        // not called.
        Quaternion? inDraw = null;
        Vector3? hipsInDraw = null;
        // Frame marks the renderer before it calls this, so the values read here are those a
        // renderer would draw with in the same frame.
        culled.Frame(seen: true, () => { inDraw = culled.Arm.LocalRotation; hipsInDraw = culled.Arm.Parent!.LocalPosition; });
        Assert.NotEqual(rest, inDraw);
        Assert.Equal(always.Arm.LocalRotation, inDraw);
        Assert.Equal(always.Arm.Parent!.LocalPosition, hipsInDraw);
        Assert.False(culled.Anim.IsPoseSkipped);

        // Seen from then on, it follows every frame; unseen again, it holds the last pose it wrote.
        for (int f = 0; f < 10; f++) { always.Frame(false); culled.Frame(true); Assert.Equal(always.Arm.LocalRotation, culled.Arm.LocalRotation); }
        culled.Frame(false); // seen in the last drawn frame: still posed
        Assert.False(culled.Anim.IsPoseSkipped);
        // Taken after the last frame that still posed, since that frame moved the arm once more.
        var held = culled.Arm.LocalRotation;
        for (int f = 0; f < 10; f++) culled.Frame(false);
        Assert.Equal(held, culled.Arm.LocalRotation);
        Assert.True(culled.Anim.IsPoseSkipped);
    }

    [Fact]
    public void ARendererIsVisibleFromItsDrawToTheNextFrameAndAnnouncesOnlyComingIntoView()
    {
        using var host = AnimTestHost.Make();
        var r = new SceneObject(host.Runtime, "Thing").Add<MeshRenderer>();
        int announced = 0;
        r.BecameVisible += _ => announced++;
        host.Step();
        Assert.False(r.IsVisible);
        Assert.Equal(-1, r.VisibleFrame);
        Assert.False(host.Runtime.Graphics.SawAnything(host.Runtime.Time));

        // Each starts at the opposite of what is expected, so both results must come from the
        // calls.
        bool first = false, again = true;
        host.Runtime.Step(HeadlessHost.FrameSeconds, () => { first = r.MarkVisible(); again = r.MarkVisible(); });
        Assert.True(first);
        Assert.False(again); // once per frame, however many cameras or passes
        Assert.Equal(1, announced);
        Assert.True(r.IsVisible);
        Assert.True(host.Runtime.Graphics.SawAnything(host.Runtime.Time));

        host.Runtime.Step(HeadlessHost.FrameSeconds, () => r.MarkVisible());
        Assert.Equal(1, announced); // seen in the frame before: not news
        host.Step(); // the frame after its last draw: still visible to that frame's code
        Assert.True(r.IsVisible);

        host.Step(); // a second frame drawn without it
        Assert.False(r.IsVisible);
        Assert.False(host.Runtime.Graphics.SawAnything(host.Runtime.Time));
        host.Runtime.Step(HeadlessHost.FrameSeconds, () => r.MarkVisible());
        Assert.Equal(2, announced);

        // A throwing listener is logged, and the stamp still holds.
        r.BecameVisible += _ => throw new InvalidOperationException("boom");
        // Two frames without a draw let the visibility lapse. Otherwise the next mark would not
        // count as coming into view and the throwing listener would not be called.
        host.Step(2);
        host.Runtime.Step(HeadlessHost.FrameSeconds, () => r.MarkVisible());
        Assert.True(r.IsVisible);
        Assert.Equal(1, host.Runtime.Errors("boom"));
    }

    [Fact]
    public void CullingComesFromTheControllerUnlessTheAnimatorSetsItsOwnAndIsCopiedWithIt()
    {
        using var host = AnimTestHost.Make();
        var controller = Controller();
        controller.Culling = AnimatorCulling.PoseWhenVisible;
        var template = SceneObject.CreateTemplate("T", host.Runtime);
        var a = template.Add<Animator>(x => x.Controller = controller);
        Assert.Equal(AnimatorCulling.PoseWhenVisible, a.Culling);
        // The controller still says PoseWhenVisible, so the copy can have AlwaysPose only by
        // taking over the animator's own setting.
        a.Culling = AnimatorCulling.AlwaysPose;
        var copy = SceneObject.Copy(template).Get<Animator>()!;
        Assert.Equal(AnimatorCulling.AlwaysPose, copy.Culling);
        Assert.Equal(AnimatorCulling.AlwaysPose, new Animator().Culling);
    }
}
