using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>What an animator layer is playing: its current state and that state's normalised time.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalisedTime)
    {
        State = state;
        NormalisedTime = normalisedTime;
    }

    public AnimatorState? State { get; }
    public string Name => State?.Name ?? "";

    /// <summary>Time in passes of the state's clip: 1 after one full pass; grows past 1 (loops count on).</summary>
    public float NormalisedTime { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length => State?.Length ?? 0f;
    public bool Loop => State?.Loop ?? false;

    public bool IsName(string name) => State != null && State.Name == name;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: per-layer current states and transitions driven by the
/// parameters, state behaviours, the pose of the <see cref="Skeleton"/>'s bone nodes and, with
/// <see cref="ApplyRootMotion"/>, root motion that moves this object's node. Stepped once per frame in the animation
/// phase on game time. Parameter values and states belong to this animator; the controller is shared.
/// A missing parameter or state is logged once per name and otherwise ignored. With <see cref="Culling"/> set to
/// <see cref="AnimatorCulling.PoseWhenVisible"/> the pose is left alone while the model is out of view.
/// </summary>
public sealed partial class Animator : Component, IAnimated
{
    private AnimatorController? controller;
    private Skeleton? skeleton;

    /// <summary>Let the clip's root offset move this object's node (world position) each update.</summary>
    public bool ApplyRootMotion;

    /// <summary>Playback speed multiplier for every layer.</summary>
    public float Speed = 1f;

    /// <summary>Where bone nodes are searched for (depth first, by name) and where missing root bones are made;
    /// null for this object's node.</summary>
    public Node? BoneRoot;

    [NotCopied] private AnimatorController? boundController;
    [NotCopied] private Skeleton? boundSkeleton;
    [NotCopied] private float[] values = Array.Empty<float>();
    [NotCopied] private LayerRun[] runs = Array.Empty<LayerRun>();
    [NotCopied] private Dictionary<AnimatorState, StateBehaviour[]>? behaviours;
    [NotCopied] private Node?[] boneNodes = Array.Empty<Node?>();
    [NotCopied] private Vector3[] restPositions = Array.Empty<Vector3>();
    [NotCopied] private Quaternion[] restRotations = Array.Empty<Quaternion>();
    [NotCopied] private Vector3[] lastPositions = Array.Empty<Vector3>();
    [NotCopied] private Quaternion[] lastRotations = Array.Empty<Quaternion>();
    [NotCopied] private Pose? finalPose;
    [NotCopied] private HashSet<(Problem, string)>? reported;

    private enum Problem { NoController, Parameter, State, Layer }
    [NotCopied] private int animationSlot = -1;

    int IAnimated.AnimationSlot { get => animationSlot; set => animationSlot = value; }

    /// <summary>The state machine asset; setting it starts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set { controller = value; EnsureBound(); }
    }

    /// <summary>The skeleton description whose bones this animator poses.</summary>
    public Skeleton? Skeleton
    {
        get => skeleton;
        set { skeleton = value; EnsureBound(); }
    }

    public int LayerCount { get { EnsureBound(); return runs.Length; } }

    // ---- Parameters -------------------------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0) values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i] : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 0f;
    }

    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i] != 0f;
    }

    public bool HasParameter(string name) => controller != null && controller.IndexOfParameter(name) >= 0;

    private int Parameter(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (controller == null)
        {
            if (FirstReport(Problem.NoController, "")) LogError($"Animator on '{OwnerName}' has no controller; parameter '{name}' ignored.");
            return -1;
        }
        int i = controller.IndexOfParameter(name);
        if (i < 0)
        {
            if (FirstReport(Problem.Parameter, name)) LogError($"Animator on '{OwnerName}': controller '{controller.Name}' has no parameter '{name}'.");
            return -1;
        }
        var p = controller.Parameters[i];
        if (p.Type != type)
        {
            if (FirstReport(Problem.Parameter, name)) LogError($"Animator on '{OwnerName}': parameter '{name}' is a {p.Type}, not a {type}.");
            return -1;
        }
        return i;
    }

    private string OwnerName => IsAttached ? Owner.Name : "(detached)";

    private bool FirstReport(Problem problem, string name)
    {
        reported ??= new HashSet<(Problem, string)>();
        return reported.Add((problem, name));
    }

    private void LogError(string message)
    {
        if (IsAttached) Log.Error(message);
        else Engine.Runtime.CurrentOrNull?.Log.Error(message);
    }

    // ---- States -----------------------------------------------------------------------------------

    /// <summary>
    /// Switches a layer to <paramref name="state"/> at once, starting at <paramref name="normalisedTime"/>; with
    /// layer -1, the first layer that has a state of that name. The old state is exited and the new one entered
    /// (again, if it was already current).
    /// </summary>
    public void Play(string state, int layer = -1, float normalisedTime = 0f)
    {
        EnsureBound();
        if (controller == null)
        {
            if (FirstReport(Problem.NoController, "")) LogError($"Animator on '{OwnerName}' has no controller; cannot play '{state}'.");
            return;
        }
        if (layer >= runs.Length || layer < -1)
        {
            if (FirstReport(Problem.Layer, "")) LogError($"Animator on '{OwnerName}': controller '{controller.Name}' has no layer {layer}.");
            return;
        }
        for (int i = 0; i < runs.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = runs[i].Layer.FindState(state);
            if (s == null) continue;
            SwitchTo(runs[i], s, normalisedTime * s.Length, 0f);
            return;
        }
        if (FirstReport(Problem.State, state))
            LogError(layer < 0
                ? $"Animator on '{OwnerName}': controller '{controller.Name}' has no state '{state}'."
                : $"Animator on '{OwnerName}': layer {layer} of controller '{controller.Name}' has no state '{state}'.");
    }

    public bool HasState(int layer, string state)
    {
        EnsureBound();
        return (uint)layer < (uint)runs.Length && runs[layer].Layer.FindState(state) != null;
    }

    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        EnsureBound();
        if ((uint)layer >= (uint)runs.Length) return default;
        var r = runs[layer];
        return new AnimatorStateInfo(r.Current, r.Normalised);
    }

    /// <summary>True while the layer blends from one state into another.</summary>
    public bool IsInTransition(int layer = 0)
    {
        EnsureBound();
        return (uint)layer < (uint)runs.Length && runs[layer].From != null;
    }

    /// <summary>This animator's instance of a state behaviour of type T (the first one found), or null.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        EnsureBound();
        if (behaviours == null) return null;
        foreach (var list in behaviours.Values)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    /// <summary>The node of a skeleton bone, or null.</summary>
    public Node? GetBone(string name)
    {
        EnsureBound();
        if (skeleton == null) return null;
        int i = skeleton.IndexOf(name);
        return i >= 0 && i < boneNodes.Length ? boneNodes[i] : null;
    }

    // ---- Hooks ------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        EnsureBound();
        AnimationSystem.Of(Runtime).Add(this);
    }

    protected internal override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);

    public override string ToString() => IsAttached ? $"{Owner.Name} (Animator)" : "Animator";
}
