namespace PlankRacers.Engine;

/// <summary>A state: the clip it plays, its speed, whether it loops, its outgoing transitions and its behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<Func<StateBehaviour>> behaviours = new();

    internal AnimatorState(string name, AnimatorLayer layer) { Name = name; Layer = layer; }

    public string Name { get; }
    public AnimatorLayer Layer { get; }
    public MotionClip? Clip { get; set; }

    /// <summary>Playback speed multiplier (1 = the clip's own length).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Repeat the clip; otherwise it holds its last pose while normalised time keeps growing past 1.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    internal IReadOnlyList<Func<StateBehaviour>> BehaviourFactories => behaviours;

    /// <summary>Seconds of one pass: the clip's length, or 1 s for a state without a clip.</summary>
    public float Length => Clip != null && Clip.Length > 0f ? Clip.Length : 1f;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        if (to.Layer != Layer) throw new ArgumentException($"State '{to.Name}' is not on layer '{Layer.Name}'.", nameof(to));
        var t = new AnimatorTransition(this, to);
        transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour type; each animator makes its own instance when it binds the controller.</summary>
    public AnimatorState AddBehaviour<T>() where T : StateBehaviour, new()
    {
        behaviours.Add(static () => new T());
        return this;
    }

    /// <summary>Attaches a behaviour made by <paramref name="factory"/> once per animator.</summary>
    public AnimatorState AddBehaviour(Func<StateBehaviour> factory)
    {
        behaviours.Add(factory);
        return this;
    }

    public override string ToString() => $"State {Layer.Name}.{Name}";
}
