/*
 * Checks how an animator runs a controller: entering states, following transitions, blending,
 * layering, calling behaviours, moving the object and binding bones. Most tests get a live
 * animator from Racer, which uses the small controller from Controller unless it is given another,
 * then set parameters or call Play and step the headless host by frames of 1/60 s. They read the
 * outcome from the current state, the bone nodes, the Recorder on the Climb state or the captured
 * error log. Racer hands the host to its caller, so each such test disposes it through a using
 * declaration.
 */
using System.Numerics;

namespace PlankRacers.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Records what the animator tells a state behaviour.</summary>
    private sealed class Recorder : StateBehaviour
    {
        public int Enters, Exits;
        /// <summary>
        /// Starts at -1, a value outside normalised time, so it can't pass for a reported one
        /// before the first update.
        /// </summary>
        public float LastTime = -1f;
        /// <summary>
        /// Holds one entry per update, so it gives both the order of the reported times and the
        /// number of updates.
        /// </summary>
        public readonly List<float> Times = new();
        public override void OnStateEnter(Animator animator, AnimatorState state, float t) => Enters++;
        public override void OnStateUpdate(Animator animator, AnimatorState state, float t) { LastTime = t; Times.Add(t); }
        public override void OnStateExit(Animator animator, AnimatorState state, float t) => Exits++;
    }

    /// <summary>
    /// Head rests 0.5 above Hips. The model built by Racer has no Head node, so this offset is
    /// where the animator has to place the one it makes.
    /// </summary>
    private static Skeleton Rig()
    {
        var s = new Skeleton("rig");
        s.AddBone("Hips");
        s.AddBone(Skeleton.Head, "Hips", new Vector3(0, 0.5f, 0));
        return s;
    }

    /// <summary>A small racer-like controller: Idle / Run on a bool, JumpStart then Fall at its end, Lose from any
    /// state on a trigger, Climb with a recorder and root motion that lifts 2 m and moves 0.5 m forward.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("racer")
            .AddBool("IsRunning").AddFloat("MoveSpeed", 1f).AddTrigger("Drop").AddTrigger("ClimbPose");
        var layer = c.AddLayer("Base");
        // Added first, Idle is the state a fresh animator starts in. Its clip poses nothing, so
        // bones go back to rest while it runs.
        var idle = layer.AddState("Idle", new MotionClip("idle", 1f), loop: true);
        // Turns the hips by 90 degrees over one pass, so the yaw tells the time: 0.3 s into the
        // 0.6 s clip it is 45 degrees.
        var run = layer.AddState("Run", new MotionClip("run", 0.6f, (p, t) => p.Rotate("Hips", MathX.Euler(0, 90f * t, 0))), loop: true);
        var jump = layer.AddState("JumpStart", new MotionClip("jump", 0.5f));
        var fall = layer.AddState("Fall", new MotionClip("fall", 1f), loop: true);
        var lose = layer.AddState("Lose", new MotionClip("lose", 1f));
        // No pose function, just root motion, so this state moves the object without touching a
        // bone.
        var climb = layer.AddState("Climb", new MotionClip("climb", 0.5f, null, t => new Vector3(0, 2f * t, 0.5f * t)));
        climb.AddBehaviour<Recorder>();
        idle.AddTransition(run).If("IsRunning");
        run.AddTransition(idle).IfNot("IsRunning");
        jump.AddTransition(fall).AtExitTime(1f);
        layer.AddAnyStateTransition(lose).If("Drop");
        return c;
    }

    /// <summary>
    /// Sets skeleton and controller after the animator is attached, while the next test sets them
    /// before, so both orders are covered. Bones are bound on return, which lets tests call GetBone
    /// without stepping first.
    /// </summary>
    private static (HeadlessHost Host, Animator Anim) Racer(AnimatorController? controller = null)
    {
        var host = AnimTestHost.Make();
        var racer = new SceneObject(host.Runtime, "racer");
        var graphics = new SceneObject(host.Runtime, "Graphics", racer.Node);
        new SceneObject(host.Runtime, "Hips", graphics.Node); // the model brings this bone; "Head" is made
        var anim = racer.Add<Animator>();
        anim.Skeleton = Rig();
        anim.Controller = controller ?? Controller();
        return (host, anim);
    }

    /// <summary>
    /// Works only for controllers that carry a Recorder, as the one from Controller does; with
    /// another the result would be null despite the mark.
    /// </summary>
    private static Recorder ClimbRecorder(Animator a) => a.GetBehaviour<Recorder>()!;

    [Fact]
    public void SkeletonAndControllerSetBeforeAttachingStillBindTheModelBones()
    {
        using var host = AnimTestHost.Make();
        var racer = new SceneObject(host.Runtime, "racer");
        var hips = new SceneObject(host.Runtime, "Hips", racer.Node).Node;
        var anim = racer.Add<Animator>(a => { a.Skeleton = Rig(); a.Controller = Controller(); });
        Assert.Same(hips, anim.GetBone("Hips"));
        anim.SetBool("IsRunning", true);
        // Twenty frames are 0.33 s, a little over half of Run's pass, so the hips are turned by
        // about 50 degrees.
        host.Step(20);
        Assert.NotEqual(Quaternion.Identity, hips.LocalRotation); // the run clip turns the hips
    }

    [Fact]
    public void StateBehaviourSeesNormalisedTimeReachOneAfterTheClipLength()
    {
        var (host, anim) = Racer();
        using var _ = host;
        anim.Play("Climb");
        var rec = ClimbRecorder(anim);
        // Checked before any step: Play enters the state at once and does not wait for the next
        // update.
        Assert.Equal(1, rec.Enters);

        host.Step(29); // 0.483 s of a 0.5 s clip
        Assert.InRange(rec.LastTime, 0.9f, 0.999f);
        // The 30th frame completes 0.5 s, so the time reaches 1 here, one frame after 29 / 30 =
        // 0.967.
        host.Step();
        Assert.True(rec.LastTime >= 1f, $"normalised time {rec.LastTime} after the clip's length");
        // Sorting leaves the list unchanged only if no time is smaller than the one before. This
        // has to come before the second Play, which starts again near zero.
        Assert.Equal(rec.Times.OrderBy(t => t), rec.Times); // only ever grows

        // Playing the state again enters it again from the start, exiting the old pass first.
        anim.Play("Climb");
        Assert.Equal((2, 1), (rec.Enters, rec.Exits));
        host.Step();
        Assert.InRange(rec.LastTime, 0f, 0.1f);
    }

    [Fact]
    public void EachAnimatorAndEachCopyHasItsOwnBehavioursAndValues()
    {
        var (host, anim) = Racer();
        using var _ = host;
        // Copied before the original is changed, so anything that shows up on the copy later would
        // have come through shared state.
        var copyObj = SceneObject.Copy(anim.Owner);
        var copy = copyObj.Get<Animator>()!;
        Assert.NotSame(ClimbRecorder(anim), ClimbRecorder(copy));

        anim.SetBool("IsRunning", true);
        anim.Play("Climb");
        host.Step();
        Assert.False(copy.GetBool("IsRunning"));
        Assert.Equal("Idle", copy.GetCurrentState(0).Name);
        Assert.Equal(0, ClimbRecorder(copy).Enters);
        // The copy's bones are its own nodes, not the template's.
        Assert.True(copy.GetBone("Head")!.IsChildOf(copyObj.Node));
    }

    [Fact]
    public void TheDefaultStateIsEnteredByTheFirstUpdateOfALiveAnimatorOnly()
    {
        using var host = AnimTestHost.Make();
        var c = new AnimatorController("wait").AddBool("Go");
        c.AddLayer("Base").AddState("Wait").AddBehaviour<Recorder>();
        var obj = new SceneObject(host.Runtime, "racer");
        // Switched off before the animator is added, so no update can run until the object is
        // shown again.
        obj.SetActive(false);
        var anim = obj.Add<Animator>();
        anim.Controller = c;
        anim.SetBool("Go", true); // parameters work before the animator runs
        anim.Play("Wait");
        host.Step(3);
        var rec = anim.GetBehaviour<Recorder>()!;
        // Even an explicit Play enters nothing while the object is inactive.
        Assert.Equal((0, 0), (rec.Enters, rec.Times.Count));

        obj.SetActive(true);
        host.Step();
        // The first live step both enters the state and updates it, hence one of each.
        Assert.Equal((1, 1), (rec.Enters, rec.Times.Count));
        Assert.True(anim.GetBool("Go"));
    }

    [Theory]
    [InlineData("", 0.5f, "Idle")]
    [InlineData("bool IsRunning", 0.1f, "Run")]
    [InlineData("bool IsRunning;unbool IsRunning", 0.1f, "Idle")]
    [InlineData("play JumpStart", 0.45f, "JumpStart")]
    [InlineData("play JumpStart", 0.55f, "Fall")]
    [InlineData("trigger Drop", 0.02f, "Lose")]
    [InlineData("play Fall;trigger Drop", 0.02f, "Lose")]
    [InlineData("trigger Drop;reset Drop", 0.1f, "Idle")]
    public void TransitionsFollowExitTimeBoolsAndTriggers(string setup, float seconds, string expected)
    {
        var (host, anim) = Racer();
        using var _ = host;
        // Lets the default state be entered first, so the commands act on an animator already in
        // Idle.
        host.Step();
        // The setup text is a list of commands parted by semicolons, each a verb and a name: "play
        // Fall;trigger Drop" calls Play("Fall"), then SetTrigger("Drop"), with no frame between
        // them.
        foreach (var cmd in setup.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (verb, arg) = (cmd.Split(' ')[0], cmd.Split(' ')[1]);
            switch (verb)
            {
                case "bool": anim.SetBool(arg, true); break;
                // Steps three frames before clearing the bool, so Run is really entered and the
                // way back to Idle is tested too.
                case "unbool": host.Step(3); anim.SetBool(arg, false); break;
                case "play": anim.Play(arg); break;
                case "trigger": anim.SetTrigger(arg); break;
                case "reset": anim.ResetTrigger(arg); break;
            }
        }
        // The two JumpStart cases lie on either side of its 0.5 s clip: at 0.45 s it still plays,
        // at 0.55 s the exit-time transition has led to Fall.
        host.StepSeconds(seconds);
        Assert.Equal(expected, anim.GetCurrentState(0).Name);
        Assert.Equal(0, host.Runtime.Errors(""));
    }

    [Fact]
    public void ATriggerIsUsedUpAndAnAnyStateTransitionDoesNotRestartItsOwnTarget()
    {
        var (host, anim) = Racer();
        using var _ = host;
        anim.SetTrigger("Drop");
        // One step is enough to enter the default state and take the any-state transition out of
        // it.
        host.Step();
        Assert.Equal("Lose", anim.GetCurrentState().Name);
        Assert.False(anim.IsTriggerSet("Drop"));

        host.StepSeconds(0.5f);
        anim.SetTrigger("Drop");
        host.Step();
        Assert.Equal("Lose", anim.GetCurrentState().Name);
        // Lose has run for about 0.5 s of its 1 s clip. A restart would have put the time back
        // near zero.
        Assert.True(anim.GetCurrentState().NormalisedTime > 0.45f, "Lose was restarted by its own any-state transition");
    }

    [Fact]
    public void ABlendedTransitionMixesBothPosesAndExitsTheOldStateAtItsEnd()
    {
        var c = new AnimatorController("blend").AddBool("Go");
        var layer = c.AddLayer("Base");
        // A holds the hips at height 0 and B at 1, so during the blend the height is B's weight.
        var a = layer.AddState("A", new MotionClip("a", 1f, (p, _) => p.Offset("Hips", Vector3.Zero)), loop: true);
        var b = layer.AddState("B", new MotionClip("b", 1f, (p, _) => p.Offset("Hips", new Vector3(0, 1f, 0))), loop: true);
        a.AddTransition(b).If("Go").Blend(0.5f);
        var (host, anim) = Racer(c);
        using var _ = host;
        var hips = anim.GetBone("Hips")!;

        anim.SetBool("Go", true);
        // This step starts the transition, so the time that follows is measured from the start of
        // the blend.
        host.Step();
        // Half of the 0.5 s blend gives a height of about 0.5. The target already counts as the
        // current state while the blend runs.
        host.StepSeconds(0.25f);
        Assert.True(anim.IsInTransition(0));
        Assert.Equal("B", anim.GetCurrentState().Name);
        Assert.InRange(hips.LocalPosition.Y, 0.4f, 0.6f);

        // With the 0.25 s before, 0.55 s have passed, just beyond the end of the blend.
        host.StepSeconds(0.3f);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(1f, hips.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(true, false, 1f, 1f)]   // one pass lifts by the clip's full delta
    [InlineData(true, true, 2.5f, 2.5f)] // a looping clip keeps adding its delta each pass
    [InlineData(false, false, 1f, 0f)]  // off: the clip does not move the object
    public void RootMotionMovesTheObjectByTheClipDeltaInItsOwnAxes(bool apply, bool loop, float passes, float expectedPasses)
    {
        var (host, anim) = Racer();
        using var _ = host;
        // Changing the state is harmless to other cases, because Racer built a new controller for
        // this one.
        anim.Controller!.Layers[0].FindState("Climb")!.Loop = loop;
        var node = anim.Node;
        node.Position = new Vector3(10, 0, 0);
        // Turned so that the clip's forward axis differs from the world's: motion applied in world
        // axes would end up in z and miss the expected place.
        node.Rotation = MathX.Heading(90f); // forward is +x
        anim.ApplyRootMotion = apply;
        anim.Play("Climb");
        host.StepSeconds(0.5f * passes);
        // Switched off before the extra frames, since a looping clip would go on moving the
        // object. They also show that the setting takes effect on a running state.
        anim.ApplyRootMotion = false;
        host.Step(5);

        // For 2.5 looping passes this is x = 10 + 0.5 * 2.5 = 11.25 and y = 2 * 2.5 = 5.
        var expected = new Vector3(10f + 0.5f * expectedPasses, 2f * expectedPasses, 0f);
        Assert.True(Vector3.Distance(expected, node.Position) < 0.02f, $"expected {expected}, got {node.Position}");
    }

    [Fact]
    public void PlayFindsAStateOnTheSecondLayerAndThatLayerPosesOverTheFirst()
    {
        var c = Controller();
        var face = c.AddLayer("Face");
        // As its first state, Still is where the Face layer starts. It has no clip, so the pose of
        // the layer below shows through.
        face.AddState("Still");
        face.AddState("Nod", new MotionClip("nod", 1f, (p, _) => p.Rotate(Skeleton.Head, MathX.Euler(30f, 0, 0))), loop: true);
        c.Layers[0].FindState("Idle")!.Clip = new MotionClip("look", 1f, (p, _) => p.Rotate(Skeleton.Head, MathX.Euler(0, 45f, 0)));
        var (host, anim) = Racer(c);
        using var _ = host;
        var head = anim.GetBone(Skeleton.Head)!;
        host.Step();
        Assert.Equal(45f, head.LocalEuler.Y, 2);

        // With no layer given, Play looks beyond the first layer and finds Nod on Face, leaving
        // Idle running on Base.
        anim.Play("Nod");
        host.Step();
        Assert.Equal("Nod", anim.GetCurrentState(1).Name);
        Assert.Equal("Idle", anim.GetCurrentState(0).Name);
        Assert.Equal(30f, head.LocalEuler.X, 2);
        // The upper layer replaces the head's rotation and does not add to it, so Idle's 45
        // degrees of yaw are gone. DeltaAngle keeps a yaw reported near 360 from failing the
        // check.
        Assert.Equal(0f, MathX.DeltaAngle(0f, head.LocalEuler.Y), 2);

        anim.Play("Nod", layer: 0); // not on that layer
        Assert.Equal("Idle", anim.GetCurrentState(0).Name);
        Assert.Equal(1, host.Runtime.Errors("no state 'Nod'"));
    }

    [Fact]
    public void MissingParametersAndStatesLogOneErrorEachAndChangeNothing()
    {
        var (host, anim) = Racer();
        using var _ = host;
        // The calls are repeated over several frames to show that each name is reported once, not
        // on every call.
        for (int i = 0; i < 3; i++)
        {
            anim.SetBool("HasStak", true);
            // Shares its unknown name with the SetBool above, and the two calls together leave one
            // error.
            anim.SetTrigger("HasStak");
            anim.SetFloat("IsRunning", 1f); // a bool, not a float
            anim.Play("Dance");
            host.Step();
        }
        Assert.Equal(1, host.Runtime.Errors("'HasStak'"));
        Assert.Equal(1, host.Runtime.Errors("'IsRunning'"));
        Assert.Equal(1, host.Runtime.Errors("'Dance'"));
        Assert.False(anim.GetBool("IsRunning"));
        Assert.Equal("Idle", anim.GetCurrentState().Name);
    }

    [Fact]
    public void BonesBindToModelNodesByNameAndObjectsHungOnThemFollowThePose()
    {
        var (host, anim) = Racer();
        using var _ = host;
        var hips = anim.GetBone("Hips")!;
        var head = anim.GetBone(Skeleton.Head)!;
        Assert.Equal("Graphics", hips.Parent!.Owner.Name); // found in the model
        Assert.Same(hips, head.Parent);                     // made under its parent bone at its rest place
        Assert.Equal(new Vector3(0, 0.5f, 0), head.LocalPosition);

        var crown = new SceneObject(host.Runtime, "CrownPoint", head);
        crown.Node.LocalPosition = new Vector3(0, 0.4f, 0.2f);
        anim.SetBool("IsRunning", true);
        // The first step takes the transition to Run, so the 0.3 s after it are time spent in Run.
        host.Step();
        host.StepSeconds(0.3f); // run turns the hips by 45 degrees at half its pass
        Assert.InRange(MathX.DeltaAngle(0, hips.LocalEuler.Y), 40f, 50f);
        // Uses the yaw as measured, not a nominal 45 degrees, so a frame of difference in timing
        // does not upset the tight position check.
        float yaw = MathX.DeltaAngle(0, hips.LocalEuler.Y) * MathX.Deg2Rad;
        // The height is the head's 0.5 plus the crown's 0.4, which the yaw leaves alone. The 0.2
        // forward offset turns with the hips: at 45 degrees x and z are both about 0.14.
        var expected = new Vector3(0.2f * MathF.Sin(yaw), 0.9f, 0.2f * MathF.Cos(yaw));
        Assert.True(Vector3.Distance(expected, crown.Node.Position) < 0.01f, $"crown at {crown.Node.Position}, expected {expected}");

        // Back in Idle the untouched hips return to their rest pose.
        anim.SetBool("IsRunning", false);
        host.Step(2);
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, hips.LocalRotation), 2);
    }
}
