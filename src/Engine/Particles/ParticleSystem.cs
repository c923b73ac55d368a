namespace PlankRacers.Engine;

/// <summary>
/// The per-runtime list of playing particle effects, stepped in the animation phase. The renderer walks
/// <see cref="Effects"/> after the late hooks (index it with a for loop: it is a list, and enumerating it
/// through the interface would allocate).
/// </summary>
public sealed class ParticleSystem : IFrameSystem
{
    private readonly List<ParticleEffect> effects = new(64);

    private ParticleSystem() { }

    /// <summary>The runtime's particle system, registered in its animation phase on first use.</summary>
    public static ParticleSystem Of(Runtime runtime)
    {
        var system = runtime.GetSystem<ParticleSystem>();
        if (system != null) return system;
        system = new ParticleSystem();
        runtime.AddAnimationSystem(system);
        return system;
    }

    /// <summary>Live effects that are emitting or still have particles alive.</summary>
    public IReadOnlyList<ParticleEffect> Effects => effects;

    internal void Register(ParticleEffect effect)
    {
        if (effect.SystemIndex >= 0) return;
        effect.SystemIndex = effects.Count;
        effects.Add(effect);
    }

    internal void Unregister(ParticleEffect effect)
    {
        int i = effect.SystemIndex;
        if (i < 0) return;
        effect.SystemIndex = -1;
        int last = effects.Count - 1;
        if (i != last)
        {
            effects[i] = effects[last];
            effects[i].SystemIndex = i;
        }
        effects.RemoveAt(last);
    }

    /// <summary>Advances every playing effect by <paramref name="deltaTime"/> seconds of game time (those on
    /// real time by the frame's real seconds).</summary>
    public void Update(float deltaTime)
    {
        // Effects that finish unregister themselves (swap with the last), so walk from the end.
        for (int i = effects.Count - 1; i >= 0; i--)
        {
            if (i >= effects.Count) continue;
            var e = effects[i];
            e.Simulate(e.UnscaledTime ? e.Time.UnscaledDeltaTime : deltaTime);
            if (!e.IsPlaying) Unregister(e);
        }
    }
}
