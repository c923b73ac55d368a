namespace PlankRacers.Engine;

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set (the trigger is used up when the transition fires).</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A float is above the threshold.</summary>
    Greater,
    /// <summary>A float is below the threshold.</summary>
    Less,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move from one state (or from any state) to another, taken in the animation phase when every condition holds
/// and, with an exit time, once the source state's normalised time has reached it. With a blend duration the two
/// states' poses are blended over that many seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to) { From = from; To = to; }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state from which the transition may fire (1 = end of the first pass).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds over which the two poses are blended; 0 switches at once.</summary>
    public float BlendDuration { get; set; }

    /// <summary>For a transition from any state: whether it may fire while the target is already the current state.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Fires only when the bool is true, or the trigger is set.</summary>
    public AnimatorTransition If(string parameter) => Add(new AnimatorCondition(parameter, ConditionMode.If));

    /// <summary>Fires only when the bool is false.</summary>
    public AnimatorTransition IfNot(string parameter) => Add(new AnimatorCondition(parameter, ConditionMode.IfNot));

    public AnimatorTransition Greater(string parameter, float threshold) => Add(new AnimatorCondition(parameter, ConditionMode.Greater, threshold));
    public AnimatorTransition Less(string parameter, float threshold) => Add(new AnimatorCondition(parameter, ConditionMode.Less, threshold));

    /// <summary>Fires only once the source state's normalised time reached <paramref name="normalisedTime"/>.</summary>
    public AnimatorTransition AtExitTime(float normalisedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalisedTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        BlendDuration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition Add(AnimatorCondition condition)
    {
        conditions.Add(condition);
        indices = null;
        return this;
    }

    // Parameter index of each condition in the controller that tests it, looked up once instead of by name on
    // every test. A parameter missing now is looked up again next time (it may be added later).
    private int[]? indices;
    private AnimatorController? indexedFor;

    /// <summary>The index in <paramref name="controller"/> of condition <paramref name="condition"/>'s parameter, or -1.</summary>
    internal int ParameterIndex(int condition, AnimatorController controller)
    {
        if (indices == null || indices.Length != conditions.Count || !ReferenceEquals(indexedFor, controller))
        {
            indices = new int[conditions.Count];
            Array.Fill(indices, -1);
            indexedFor = controller;
        }
        int i = indices[condition];
        if (i < 0) indices[condition] = i = controller.IndexOfParameter(conditions[condition].Parameter);
        return i;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}
