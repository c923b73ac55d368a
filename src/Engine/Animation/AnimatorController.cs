namespace PlankRacers.Engine;

public enum AnimatorParameterType { Bool, Float, Trigger }

/// <summary>A named parameter of an <see cref="AnimatorController"/> with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>
/// The state machine asset an <see cref="Animator"/> runs: parameters and layers of states joined by transitions.
/// Built in code by Content and shared by every animator that uses it; each animator keeps its own parameter values,
/// current states and state behaviours.
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>What the animators that run this controller do about their pose while they are out of view,
    /// unless an animator sets its own <see cref="Animator.Culling"/>.</summary>
    public AnimatorCulling Culling = AnimatorCulling.AlwaysPose;

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    /// <summary>The parameter's index, or -1.</summary>
    public int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Adds a layer; later layers are laid over earlier ones with their weight, on the bones they pose.</summary>
    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(name, layers.Count) { Weight = weight };
        layers.Add(layer);
        return layer;
    }

    public override string ToString() => $"AnimatorController {Name}";
}
