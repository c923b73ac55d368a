namespace PlankRacers.Engine;

/// <summary>One layer of a controller: its states, its default state and the transitions from any state.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();

    internal AnimatorLayer(string name, int index) { Name = name; Index = index; }

    public string Name { get; }
    public int Index { get; }

    /// <summary>How strongly this layer's pose is laid over the layers below, 0 to 1 (the first layer is always full).</summary>
    public float Weight { get; set; } = 1f;

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Adds a state playing <paramref name="clip"/> (null for a state that only waits).</summary>
    public AnimatorState AddState(string name, MotionClip? clip = null, bool loop = false, float speed = 1f)
    {
        if (FindState(name) != null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, this) { Clip = clip, Loop = loop, Speed = speed };
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition checked from whichever state the layer is in, before that state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        if (to.Layer != this) throw new ArgumentException($"State '{to.Name}' is not on layer '{Name}'.", nameof(to));
        var t = new AnimatorTransition(null, to);
        anyStateTransitions.Add(t);
        return t;
    }
}
