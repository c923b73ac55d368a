/*
 * Runs the animator's state machine and writes the result to the bones. Each frame Advance binds
 * what changed, steps every layer's LayerRun, calls the state behaviours, tests the transitions,
 * moves the object by root motion and then poses the bones unless they are out of view. State
 * changes go through SwitchTo, which behaviours may cause from inside their own callbacks; each
 * layer's Generation tells the running code that this has happened. Parameter values are floats
 * shared by all layers, indexed as in the controller's parameter list. Poses are relative to the
 * rest pose taken from the nodes when the skeleton was bound.
 */
using System.Numerics;

namespace PlankRacers.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Used in place of a null skeleton, so that poses can be made without one.
    /// </summary>
    private static readonly Skeleton NoBones = new("none");
    private static readonly StateBehaviour[] NoBehaviours = Array.Empty<StateBehaviour>();

    /// <summary>Run-time state of one layer. Times are in clip seconds (speed applied), kept in double so that a
    /// clip stepped for exactly its length reaches normalised time 1.</summary>
    private sealed class LayerRun
    {
        public LayerRun(AnimatorLayer layer, Skeleton skeleton)
        {
            Layer = layer;
            CurrentPose = new Pose(skeleton);
            FromPose = new Pose(skeleton);
            BlendPose = new Pose(skeleton);
        }

        public readonly AnimatorLayer Layer;
        public AnimatorState? Current;
        public double Time;
        /// <summary>
        /// The state still blending out under Current; null when no blend is running.
        /// </summary>
        public AnimatorState? From;
        public double FromTime;
        public float BlendTime;
        public float BlendDuration;
        /// <summary>
        /// Raised by every SwitchTo. Code that calls a behaviour keeps the number from before and
        /// stops if it differs afterwards, because Current and From may then be other states.
        /// </summary>
        public int Generation;
        /// <summary>The current state was set while the animator was not live; it is entered at the next update.</summary>
        public bool NeedsEnter;
        /// <summary>
        /// These three are made once per binding and refilled each time the layer is posed.
        /// </summary>
        public readonly Pose CurrentPose;
        public readonly Pose FromPose;
        public readonly Pose BlendPose;

        /// <summary>
        /// Counts whole passes too: 3 s into a 2 s state gives 1.5, looping or not.
        /// </summary>
        public float Normalised => Current == null ? 0f : (float)(Time / Current.Length);
        public float FromNormalised => From == null ? 0f : (float)(FromTime / From.Length);
    }

    /// <summary>Binds the controller and skeleton when they changed (also after a copy, whose run-time state is empty).</summary>
    private void EnsureBound()
    {
        // While the animator is not attached, boundSkeleton stays null, so with a skeleton set
        // this test fails and each call binds again.
        if (boundController == controller && boundSkeleton == skeleton)
        {
            // Parameters may be added to a controller after binding.
            if (controller != null && values.Length != controller.Parameters.Count) GrowValues();
            return;
        }
        // The skeleton goes first, because both branches below build poses for boundSkeleton. A
        // missing finalPose forces this even when there is no skeleton.
        if (boundSkeleton != skeleton || finalPose == null) BindSkeleton();
        if (boundController != controller) BindController();
        else RebuildPoses();
    }

    /// <summary>
    /// Keeps values by index and gives new parameters their defaults: growing from 3 to 5 keeps 0
    /// to 2 and fills in 3 and 4.
    /// </summary>
    private void GrowValues()
    {
        var old = values;
        values = new float[controller!.Parameters.Count];
        Array.Copy(old, values, Math.Min(old.Length, values.Length));
        for (int i = old.Length; i < values.Length; i++) values[i] = controller.Parameters[i].DefaultValue;
    }

    /// <summary>
    /// Starts the controller afresh: parameters go back to their defaults, behaviours are made anew
    /// and each layer returns to its default state.
    /// </summary>
    private void BindController()
    {
        boundController = controller;
        behaviours = null;
        if (controller == null)
        {
            values = Array.Empty<float>();
            runs = Array.Empty<LayerRun>();
            return;
        }
        values = new float[controller.Parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = controller.Parameters[i].DefaultValue;

        // The factories run once per animator, so each animator has behaviour instances of its own
        // and they can hold its run-time data.
        behaviours = new Dictionary<AnimatorState, StateBehaviour[]>();
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
            {
                var f = state.BehaviourFactories;
                if (f.Count == 0) continue;
                var made = new StateBehaviour[f.Count];
                for (int i = 0; i < f.Count; i++) made[i] = f[i]();
                behaviours[state] = made;
            }
        foreach (var layer in controller.Layers)
        {
            CheckConditions(layer.AnyStateTransitions);
            foreach (var state in layer.States) CheckConditions(state.Transitions);
        }

        RebuildPoses();
        // Default states are entered by the first update, so nothing runs on a template or before the object is live.
        foreach (var run in runs)
        {
            run.Current = run.Layer.DefaultState;
            run.Time = 0.0;
            run.NeedsEnter = run.Current != null;
        }
    }

    /// <summary>
    /// Makes new runs because their poses are tied to a skeleton. A layer found again at the same
    /// index keeps its states, times and blend, so changing the skeleton in mid-blend does not
    /// restart the animation.
    /// </summary>
    private void RebuildPoses()
    {
        var skel = boundSkeleton ?? NoBones;
        var old = runs;
        var layers = controller?.Layers;
        runs = new LayerRun[layers?.Count ?? 0];
        for (int i = 0; i < runs.Length; i++)
        {
            var run = new LayerRun(layers![i], skel);
            if (i < old.Length && old[i].Layer == layers[i])
            {
                run.Current = old[i].Current; run.Time = old[i].Time;
                run.From = old[i].From; run.FromTime = old[i].FromTime;
                run.BlendTime = old[i].BlendTime; run.BlendDuration = old[i].BlendDuration;
                run.Generation = old[i].Generation; run.NeedsEnter = old[i].NeedsEnter;
            }
            runs[i] = run;
        }
    }

    /// <summary>
    /// Reports missing parameters but leaves the transitions in place; Passes turns them down by
    /// their negative index.
    /// </summary>
    private void CheckConditions(IReadOnlyList<AnimatorTransition> transitions)
    {
        for (int k = 0; k < transitions.Count; k++)
        {
            var t = transitions[k];
            var conditions = t.Conditions;
            for (int i = 0; i < conditions.Count; i++)
            {
                // Looked up (and kept by the transition) now rather than at its first test mid-race.
                var parameter = conditions[i].Parameter;
                if (t.ParameterIndex(i, controller!) < 0 && FirstReport(Problem.Parameter, parameter))
                    LogError($"Animator on '{OwnerName}': transition {t} tests parameter '{parameter}' that controller '{controller!.Name}' does not have; it never fires.");
            }
        }
    }

    /// <summary>
    /// Finds a node for each bone by name, making those the model lacks, and records the rest pose
    /// that ApplyPose builds on.
    /// </summary>
    private void BindSkeleton()
    {
        // Bones are found under the object, so a skeleton set before the animator is attached (in
        // Add's initialiser) is bound again once it is.
        boundSkeleton = IsAttached ? skeleton : null;
        var skel = skeleton ?? NoBones;
        finalPose = new Pose(skel);
        int n = skel.BoneCount;
        boneNodes = new Node?[n];
        restPositions = new Vector3[n];
        restRotations = new Quaternion[n];
        lastPositions = new Vector3[n];
        lastRotations = new Quaternion[n];
        // The arrays have their sizes by now but hold no nodes, so ApplyPose passes over every
        // bone.
        if (!IsAttached) { Unwatch(); return; }
        var root = BoneRoot ?? Node;
        for (int i = 0; i < n; i++)
        {
            var bone = skel.Bones[i];
            // The root may itself be a bone, so its own name is compared before the search below
            // it.
            var node = root.Owner.Name == bone.Name ? root : root.FindDeep(bone.Name);
            if (node == null)
            {
                // Finds the parent's node only if the parent comes earlier in Bones; otherwise the
                // new node hangs under the root.
                var parent = bone.Parent >= 0 ? boneNodes[bone.Parent] ?? root : root;
                node = new SceneObject(Runtime, bone.Name, parent).Node;
                node.LocalPosition = bone.RestPosition;
                node.LocalRotation = bone.RestRotation;
            }
            boneNodes[i] = node;
            // The rest pose is whatever the nodes hold at this moment, not the skeleton's own
            // values. Seeding the last written values with it means the first pose writes only the
            // bones that move.
            restPositions[i] = lastPositions[i] = node.LocalPosition;
            restRotations[i] = lastRotations[i] = node.LocalRotation;
        }
        WatchRenderers();
    }

    // ---- State changes ----------------------------------------------------------------------------

    private StateBehaviour[] BehavioursOf(AnimatorState state) =>
        behaviours != null && behaviours.TryGetValue(state, out var b) ? b : NoBehaviours;

    /// <summary>Makes <paramref name="to"/> current. With a blend the old state keeps playing underneath and is exited
    /// when the blend ends; without one it is exited now (as is a state still blending out).</summary>
    private void SwitchTo(LayerRun run, AnimatorState to, double startTime, float blend)
    {
        // An exit callback below may call for another switch, which raises Generation again; this
        // older switch then gives way to the newer one.
        int gen = ++run.Generation;
        if (!IsActiveAndEnabled)
        {
            // Not live: take the state without calling behaviours; it is entered at the next update.
            run.From = null;
            run.Current = to;
            run.Time = startTime;
            run.NeedsEnter = true;
            return;
        }
        // The waiting state has not been entered, so it is dropped without an exit call and
        // without a blend from it.
        if (run.NeedsEnter) { run.NeedsEnter = false; run.Current = null; }
        var old = run.Current;
        float oldNorm = run.Normalised;
        if (run.From != null)
        {
            var leaving = run.From;
            float n = run.FromNormalised;
            // Cleared before the callback, so a switch made inside it does not exit the same state
            // twice.
            run.From = null;
            CallExit(leaving, n);
            if (run.Generation != gen) return;
        }
        // Switching to the state already current does not blend, whatever the duration: it is
        // exited and entered again at startTime.
        if (blend > 0f && old != null && old != to)
        {
            run.From = old;
            run.FromTime = run.Time;
            run.BlendTime = 0f;
            run.BlendDuration = blend;
        }
        else if (old != null)
        {
            run.Current = null;
            CallExit(old, oldNorm);
            if (run.Generation != gen) return;
        }
        // Set before the enter call, so behaviours find the new state in place and may switch away
        // from it at once.
        run.Current = to;
        run.Time = startTime;
        CallEnter(to, run.Normalised);
    }

    /// <summary>
    /// A behaviour that throws is logged and the rest still run. They also run when one of them
    /// switches the state, so the caller has to check Generation afterwards.
    /// </summary>
    private void CallEnter(AnimatorState s, float n)
    {
        foreach (var b in BehavioursOf(s))
        {
            try { b.OnStateEnter(this, s, n); }
            catch (Exception e) { Log.Exception(e, $"OnStateEnter of {b.GetType().Name} in {s}"); }
        }
    }

    private void CallUpdate(AnimatorState s, float n)
    {
        foreach (var b in BehavioursOf(s))
        {
            try { b.OnStateUpdate(this, s, n); }
            catch (Exception e) { Log.Exception(e, $"OnStateUpdate of {b.GetType().Name} in {s}"); }
        }
    }

    /// <summary>
    /// Takes the normalised time as an argument because callers have already cleared the state from
    /// the run.
    /// </summary>
    private void CallExit(AnimatorState s, float n)
    {
        foreach (var b in BehavioursOf(s))
        {
            try { b.OnStateExit(this, s, n); }
            catch (Exception e) { Log.Exception(e, $"OnStateExit of {b.GetType().Name} in {s}"); }
        }
    }

    // ---- The animation phase ----------------------------------------------------------------------

    void IAnimated.Animate(float deltaTime, float unscaledDeltaTime) => Advance(deltaTime);

    /// <summary>Steps every layer by <paramref name="deltaTime"/> seconds, then poses the bones and applies root motion.</summary>
    internal void Advance(float deltaTime)
    {
        EnsureBound();
        if (!IsActiveAndEnabled) return;
        Vector3 root = Vector3.Zero;
        for (int i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            if (run.Current == null) continue;
            int gen = run.Generation;
            if (run.NeedsEnter)
            {
                run.NeedsEnter = false;
                CallEnter(run.Current, run.Normalised);
                // A behaviour changed the state on entry; the layer is left alone until the next
                // frame.
                if (run.Generation != gen || run.Current == null) continue;
            }

            var state = run.Current;
            double before = run.Time;
            run.Time += deltaTime * Speed * state.Speed;
            // Root motion comes from the first layer's current state only; a state blending out
            // adds none.
            if (ApplyRootMotion && i == 0) root += RootDelta(state, before, run.Time);
            if (run.From != null)
            {
                run.FromTime += deltaTime * Speed * run.From.Speed;
                // Not scaled by Speed, so a blend still finishes while the animator's Speed is 0.
                run.BlendTime += deltaTime;
            }

            CallUpdate(state, run.Normalised);
            // A behaviour has already switched the state, so the old one's blend and transitions
            // no longer apply.
            if (run.Generation != gen) continue;
            if (run.From != null)
            {
                CallUpdate(run.From, run.FromNormalised);
                if (run.Generation != gen) continue;
                // A blend of 0.2 s stepped by 0.1 s ends on its second step, and the old state is
                // exited then.
                if (run.BlendTime >= run.BlendDuration)
                {
                    var leaving = run.From;
                    float n = run.FromNormalised;
                    run.From = null;
                    CallExit(leaving, n);
                    if (run.Generation != gen) continue;
                }
            }
            TryTransitions(run);
        }
        // The sum is in the object's own space: at scale 2, an offset of 1 along z moves it 2
        // units along its own z axis. Activity is checked again because a behaviour may have
        // switched the animator off.
        if (root != Vector3.Zero && IsActiveAndEnabled) Node.Position += Node.TransformDirection(root * Node.LossyScale);
        if (!ShouldPose())
        {
            // Tells OnRendererSeen that the bones are behind, so it can pose them in the draw that
            // first sees them.
            poseSkipped = true;
            return;
        }
        poseSkipped = false;
        ApplyPose();
    }

    /// <summary>
    /// Gives the root offset gained between two clip times by subtracting the clip's offsets, so it
    /// does not depend on how the time was cut into frames.
    /// </summary>
    private static Vector3 RootDelta(AnimatorState state, double t0, double t1)
    {
        var f = state.Clip?.RootOffset;
        if (f == null || t1 == t0) return Vector3.Zero;
        double len = state.Length;
        double n0 = t0 / len, n1 = t1 / len;
        // Clamping stops the movement once the clip has reached its end.
        if (!state.Loop)
            return f((float)Math.Clamp(n1, 0.0, 1.0)) - f((float)Math.Clamp(n0, 0.0, 1.0));
        double k0 = Math.Floor(n0), k1 = Math.Floor(n1);
        float a = (float)(n0 - k0), b = (float)(n1 - k1);
        if (k0 == k1) return f(b) - f(a);
        Vector3 lap = f(1f) - f(0f);
        // Rest of the first pass, whole passes between, start of the last. With an offset growing
        // evenly from 0 to 4, going from 0.9 to 1.1 gives 0.4 + 0 + 0.4 = 0.8. Backwards, from 1.1
        // to 0.9, the pass count is -2: 3.6 - 8 + 3.6 = -0.8.
        return f(1f) - f(a) + lap * (float)(k1 - k0 - 1) + f(b) - f(0f);
    }

    /// <summary>
    /// Any-state transitions come before the state's own, each in list order. The first that passes
    /// fires, so a layer makes at most one transition per update here.
    /// </summary>
    private void TryTransitions(LayerRun run)
    {
        var any = run.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == run.Current && !t.CanTransitionToSelf) continue;
            if (Passes(t, run.Normalised)) { Fire(run, t); return; }
        }
        var own = run.Current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(t, run.Normalised)) { Fire(run, t); return; }
        }
    }

    private bool Passes(AnimatorTransition t, float normalised)
    {
        var conditions = t.Conditions;
        if (!t.HasExitTime && conditions.Count == 0) return false; // a transition needs a reason to fire
        // The normalised time is not wrapped, so a looping state past its first pass meets any
        // exit time up to 1.
        if (t.HasExitTime && normalised < t.ExitTime) return false;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int p = t.ParameterIndex(i, controller!);
            // A parameter that is unknown or has no value yet fails the whole transition.
            if (p < 0 || p >= values.Length) return false;
            float v = values[p];
            // Every condition must hold. Both comparisons are strict, so a value equal to the
            // threshold satisfies neither Greater nor Less.
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(LayerRun run, AnimatorTransition t)
    {
        // Triggers the transition tested are used up by it.
        var conditions = t.Conditions;
        // Cleared before the switch, so behaviours called by it see the trigger as used. Layers
        // stepped later in this update see that too, since they share the values.
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = t.ParameterIndex(i, controller!);
            if (p >= 0 && controller!.Parameters[p].Type == AnimatorParameterType.Trigger) values[p] = 0f;
        }
        SwitchTo(run, t.To, 0.0, t.BlendDuration);
    }

    // ---- Posing -----------------------------------------------------------------------------------

    private static float SampleTime(AnimatorState s, double time)
    {
        // Looping wraps into 0 to 1, also for negative times: 2.25 gives 0.25 and -0.25 gives
        // 0.75. Otherwise the ends are held.
        double n = time / s.Length;
        if (s.Loop) return (float)(n - Math.Floor(n));
        return (float)Math.Clamp(n, 0.0, 1.0);
    }

    private static void Sample(AnimatorState s, double time, Pose into)
    {
        // The pose still holds its last sample, and a clip need not touch every bone. Without a
        // clip or sampler it stays reset.
        into.Reset();
        s.Clip?.Sample?.Invoke(into, SampleTime(s, time));
    }

    private void ApplyPose()
    {
        // Nothing is bound yet or there are no bones to write.
        if (finalPose == null || boneNodes.Length == 0) return;
        // With one layer its pose is the final pose as it stands: no copy through the overlay.
        Pose? final = null;
        bool layered = runs.Length > 1;
        if (layered) { finalPose.Reset(); final = finalPose; }
        for (int i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            if (run.Current == null) continue;
            Sample(run.Current, run.Time, run.CurrentPose);
            var layerPose = run.CurrentPose;
            if (run.From != null && run.BlendDuration > 0f)
            {
                Sample(run.From, run.FromTime, run.FromPose);
                // The weight goes from the old state to the new: 0.05 s into a 0.2 s blend is
                // 0.25.
                run.BlendPose.Blend(run.FromPose, run.CurrentPose, MathX.Clamp01(run.BlendTime / run.BlendDuration));
                layerPose = run.BlendPose;
            }
            // The first layer is the base and takes full weight whatever its Weight says; the
            // others are laid over it in order.
            if (layered) finalPose.Overlay(layerPose, i == 0 ? 1f : MathX.Clamp01(run.Layer.Weight));
            else final = layerPose;
        }
        // No layer has a state, so an empty pose sends the bones back to rest.
        if (final == null) { finalPose.Reset(); final = finalPose; }
        for (int b = 0; b < boneNodes.Length; b++)
        {
            var node = boneNodes[b];
            if (node == null || node.Owner.IsDestroyed) continue;
            // Samples are relative: the rotation is applied on top of the rest rotation and the
            // offset added to the rest position. An untouched bone returns to rest.
            var rot = final.Touched[b] ? restRotations[b] * final.Rotations[b] : restRotations[b];
            var pos = final.Touched[b] ? restPositions[b] + final.Offsets[b] : restPositions[b];
            // Compares with the value last written, not with the node, so a bone moved by other
            // code keeps that change until its animated value changes.
            if (rot != lastRotations[b]) { node.LocalRotation = rot; lastRotations[b] = rot; }
            if (pos != lastPositions[b]) { node.LocalPosition = pos; lastPositions[b] = pos; }
        }
    }
}
