/*
 * Drives the racer's animation controller through a RacerRig and checks which state it ends up in.
 * Most tests set parameters or triggers the way gameplay would, let the rig run with Step or
 * Settle, and compare the state's name; Play jumps to a state directly. Further tests measure
 * positions: how far the climb moves the racer, where the hands hang and how the head moves.
 * Parameters and triggers stay set between steps, so the order in which a test sets them is part
 * of what it checks.
 */
using System.Numerics;
using PlankRacers.Content.Characters;
using PlankRacers.Engine;

namespace PlankRacers.Content.Tests.Characters;

public sealed class RacerAnimatorTests
{
    [Fact]
    public void ControllerHoldsExactlyTheRacerParametersAndStates()
    {
        var c = Catalogue.CreateController();
        // Sorted by name so that the controller may define its parameters in any order; the
        // expected list has to be kept in alphabetical order for this.
        var parameters = c.Parameters.Select(p => (p.Name, p.Type)).OrderBy(p => p.Name).ToArray();
        var expected = new[]
        {
            ("ClimbPose", AnimatorParameterType.Trigger), ("Drop", AnimatorParameterType.Trigger),
            ("HasStack", AnimatorParameterType.Bool), ("IsOnGround", AnimatorParameterType.Bool),
            ("IsRunning", AnimatorParameterType.Bool), ("MoveSpeed", AnimatorParameterType.Float),
        };
        Assert.Equal(expected, parameters);

        var layer = Assert.Single(c.Layers);
        var states = layer.States.Select(s => s.Name).ToHashSet();
        // Compared as sets, so a state missing on either side fails but order does not matter.
        Assert.Equal(RacerAnimator.StateNames.ToHashSet(), states);
        foreach (var named in new[] { "JumpStart", "Climb", "Win", "Lose" }) Assert.Contains(named, states);
        Assert.Equal("Idle", layer.DefaultState!.Name);
        // Every state has a clip, and every transition tests only the controller's own parameters.
        Assert.All(layer.States, s => Assert.NotNull(s.Clip));
        var names = c.Parameters.Select(p => p.Name).ToHashSet();
        Assert.All(layer.States.SelectMany(s => s.Transitions).Concat(layer.AnyStateTransitions).SelectMany(t => t.Conditions),
            cond => Assert.Contains(cond.Parameter, names));
    }

    /// <summary>
    /// Reading the rows: off the ground gives a fall whatever the speed parameter says, a stack
    /// selects the carrying variant, and when running a speed of 1.6 selects the sprint where 1
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f, true, "Run")]
    [InlineData(true, true, 1f, true, "Carry")]
    [InlineData(false, true, 1f, true, "CarryIdle")]
    [InlineData(true, false, 1.6f, true, "Sprint")]
    [InlineData(true, true, 1.6f, true, "CarrySprint")]
    [InlineData(true, false, 1f, false, "Fall")]
    [InlineData(true, true, 1f, false, "CarryFall")]
    [InlineData(false, false, 1f, true, "Idle")]
    public void FromIdleTheParametersReachTheirState(bool running, bool stack, float speed, bool onGround, string expected)
    {
        using var rig = new RacerRig();
        Assert.Equal("Idle", rig.State);
        // All four parameters are set before any time passes, so the controller sees them together
        // and not a half-set mix.
        rig.Anim.SetBool("IsRunning", running);
        rig.Anim.SetBool("HasStack", stack);
        rig.Anim.SetFloat("MoveSpeed", speed);
        rig.Anim.SetBool("IsOnGround", onGround);
        Assert.Equal(expected, rig.Settle());
    }

    [Fact]
    public void LosingTheStackMidRunGoesBackToTheEmptyHandedRun()
    {
        using var rig = new RacerRig();
        rig.Anim.SetBool("IsRunning", true);
        rig.Anim.SetBool("HasStack", true);
        Assert.Equal("Carry", rig.Settle());
        // Only the stack changes while IsRunning stays true, so passing through Idle for good
        // would fail here.
        rig.Anim.SetBool("HasStack", false);
        Assert.Equal("Run", rig.Settle());
    }

    [Fact]
    public void LayingAPlankHoldsOffTheFallUntilTheRacerIsBackOnGround()
    {
        using var rig = new RacerRig();
        rig.Anim.SetBool("IsRunning", true);
        rig.Anim.SetBool("HasStack", true);
        Assert.Equal("Carry", rig.Settle());

        // The physics step that lays a plank has found no ground under the feet.
        rig.Anim.SetBool("IsOnGround", false);
        rig.Anim.SetTrigger("Drop");
        // For these three steps both the missing ground and the Drop trigger are in force, and the
        // trigger has to win.
        rig.Step(3);
        Assert.Equal("Carry", rig.State);

        // Next step the plank is under the feet: the signal is spent, and a real fall falls.
        rig.Anim.SetBool("IsOnGround", true);
        rig.Step();
        // Being back on ground must use the trigger up. If it stayed set, it would hold off the
        // real fall tested next.
        Assert.False(rig.Anim.IsTriggerSet("Drop"));
        rig.Anim.SetBool("IsOnGround", false);
        Assert.Equal("CarryFall", rig.Settle());

        // Falling onto the water with planks lays one: the racer lands on it, and does not fall again while the
        // ground test has yet to see the plank.
        rig.Anim.SetTrigger("Drop");
        // IsOnGround is still false here, so the landing comes from the trigger alone.
        rig.Step(3);
        Assert.Equal("CarryLand", rig.State);
        rig.Anim.SetBool("IsOnGround", true);
        Assert.Equal("Carry", rig.Settle(0.4f));
    }

    [Fact]
    public void JumpStartFallsAndLandsWithoutBeingCutShortByAnOldDrop()
    {
        using var rig = new RacerRig();
        rig.Anim.SetBool("IsRunning", true);
        rig.Settle();
        rig.Anim.SetBool("IsOnGround", false);
        rig.Anim.SetTrigger("Drop"); // the last plank was laid just before the jump
        // Play enters the state without a transition, so the earlier Drop is still pending when
        // the jump begins.
        rig.Anim.Play("JumpStart");
        Assert.Equal("JumpStart", rig.State);
        // The pending Drop must not turn the jump into a landing; the racer lands only once the
        // ground is reported below.
        Assert.Equal("Fall", rig.Settle(0.6f));
        rig.Anim.SetBool("IsOnGround", true);
        rig.Step(2);
        Assert.Equal("Land", rig.State);
        Assert.Equal("Run", rig.Settle(0.6f));
    }

    [Fact]
    public void WinAndLoseHoldTheirPose()
    {
        foreach (var pose in new[] { "Win", "Lose" })
        {
            using var rig = new RacerRig();
            // Left true on purpose: the pose has to hold for 4 s although the running parameter
            // would call for Run.
            rig.Anim.SetBool("IsRunning", true);
            rig.Settle();
            rig.Anim.Play(pose);
            Assert.Equal(pose, rig.Settle(4f));
        }
    }

    /// <summary>Stands in for the racer's climb hand-over: root motion on while the state plays once.</summary>
    private sealed class ClimbProbe : StateBehaviour
    {
        /// <summary>
        /// Counted rather than flagged, so that a second entry or a second finish shows up as 2.
        /// </summary>
        public int Entered, Finished;
        public override void OnStateEnter(Animator animator, AnimatorState state, float normalisedTime)
        {
            Entered++;
            animator.ApplyRootMotion = true;
        }

        public override void OnStateUpdate(Animator animator, AnimatorState state, float normalisedTime)
        {
            // Updates may go on after the clip has reached its end at 1. Switching root motion off
            // also serves as the done mark, so Finished rises once per entry.
            if (normalisedTime < 1f || !animator.ApplyRootMotion) return;
            animator.ApplyRootMotion = false;
            Finished++;
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    public void ClimbPoseHangsThenTheClimbLiftsTheRacerOntoTheLedge(float heading, bool carrying)
    {
        ClimbProbe? probe = null;
        // The probe is created by the factory handed to the rig, so the variable is null until the
        // climb behaviour is built.
        using var rig = new RacerRig(look: 4, heading: heading, climb: () => probe = new ClimbProbe());
        rig.Anim.SetBool("IsRunning", true);
        rig.Anim.SetBool("HasStack", carrying);
        rig.Settle();
        rig.Anim.SetTrigger("ClimbPose");
        Assert.Equal("Hang", rig.Settle(0.4f));

        // Taken while hanging, so that the difference covers the climb alone and not the run
        // before it.
        var start = rig.Racer.Node.Position;
        rig.Anim.Play("Climb");
        // The extra 0.1 s lets the clip pass its end, where the probe turns root motion off.
        rig.Host.StepSeconds(RacerClips.ClimbSeconds + 0.1f);
        Assert.Equal(1, probe!.Entered);
        Assert.Equal(1, probe.Finished);

        var moved = rig.Racer.Node.Position - start;
        // The climb is defined as up and forward in the racer's own space. Turning it by the
        // heading makes the 90 degree row check that root motion follows where the racer faces.
        var expected = Vector3.Transform(new Vector3(0, RacerClips.ClimbHeight, RacerClips.ClimbReach), MathX.Heading(heading));
        Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"moved {moved}, expected {expected}");
        Assert.InRange(RacerClips.ClimbHeight, 1.07f, 1.25f);   // from 1.07 below the top edge to on top of it
        Assert.InRange(RacerClips.ClimbReach, 0.3f + 0.3f, 1.2f); // past the 0.3 gap to the face, feet on the ledge
        Assert.Equal(carrying ? "Carry" : "Run", rig.Settle(0.3f));
        // No root motion once the climb is over.
        var after = rig.Racer.Node.Position;
        // IsRunning is still true, so the run clip plays on for 30 steps and must not move the
        // root.
        rig.Step(30);
        Assert.Equal(after, rig.Racer.Node.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]  // small and big-headed
    [InlineData(24)] // tall and broad
    public void TheHangingPosePutsTheHandsOnALedgeAboveTheRacer(int look)
    {
        using var rig = new RacerRig(look);
        rig.Anim.SetTrigger("ClimbPose");
        rig.Settle(0.5f);
        var root = rig.Racer.Node;
        foreach (var hand in new[] { RacerSkeleton.LeftHand, RacerSkeleton.RightHand })
        {
            // The point 0.06 below the hand bone stands for the fingertips. It goes from hand
            // space to world and then into the racer's space, so the limits below do not depend on
            // where the rig stands.
            var tip = root.InverseTransformPoint(rig.Anim.GetBone(hand)!.TransformPoint(new Vector3(0, -0.06f, 0)));
            // The ledge's top edge is 1.07 above and 0.3 in front of a hanging racer.
            Assert.InRange(tip.Y, 1.07f - 0.1f, 1.07f + 0.1f);
            // Allows 0.1 behind and 0.2 beyond the ledge face at 0.3, as the three builds differ
            // in arm length.
            Assert.InRange(tip.Z, 0.2f, 0.5f);
        }
    }

    [Fact]
    public void TheAnimatorPosesTheModelsOwnBonesAndTheHeadCarriesTheCrownPoint()
    {
        using var rig = new RacerRig();
        foreach (var bone in RacerSkeleton.BoneNames)
        {
            var node = rig.Anim.GetBone(bone);
            Assert.NotNull(node);
            // A bone of the same name outside this model would be animated without the visible
            // mesh following.
            Assert.True(node!.IsChildOf(rig.Model.Node), $"bone {bone} was not found in the model");
        }
        var head = rig.Anim.GetBone(Skeleton.Head)!;
        // A child of the head bone, placed 0.4 above it, so any movement it shows comes from the
        // animated head.
        var crown = new SceneObject(rig.Host.Runtime, "CrownPoint", head);
        crown.Node.LocalPosition = new Vector3(0, 0.4f, 0);
        rig.Anim.SetBool("IsRunning", true);
        rig.Settle();
        // The head bobs with the run and the crown point follows it.
        var heights = new List<float>();
        // Samples the height after each of 30 steps: the spread proves the bob, and the average
        // keeps the crown at a plausible height.
        for (int i = 0; i < 30; i++) { rig.Step(); heights.Add(crown.Node.Position.Y); }
        Assert.True(heights.Max() - heights.Min() > 0.02f, "the head does not move while running");
        Assert.InRange(heights.Average(), 1.6f, 2.2f);
    }
}
