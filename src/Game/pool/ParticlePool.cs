using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A pooled particle effect (splashes). A copy is free from the moment it is made; switching it off
/// does not hand it back, <see cref="Finish"/> does, so a finished copy is reused while still active.
/// </summary>
public class ParticlePool : PooledComponent
{
    /// <summary>The effect to play.</summary>
    public ParticleEffect? Particle;

    /// <summary>Seconds from <see cref="CountDown"/> to <see cref="Finish"/>.</summary>
    public float ParticleDuration;

    /// <summary>The template's pool, looked up at the first <see cref="Play"/>.</summary>
    [NotCopied] public Pool? pool;

    public override void ObjectInitiated() => OnDestroyEvent?.Invoke();

    protected override void OnDisable() { }

    /// <summary>Called on the template: takes a copy, places it at <paramref name="pos"/> scaled by
    /// <paramref name="size"/>, starts its effect and, with <paramref name="Auto"/>, its count-down.</summary>
    public ParticlePool? Play(Vector3 pos, float size = 1f, bool Auto = true)
    {
        if (pool == null || !pool.IsAttached || pool.Owner.IsDestroyed) pool = Pool.GetPool(this);
        var copy = Get<ParticlePool>(true);
        if (copy == null) return null;
        copy.Node.LocalScale = new Vector3(size, size, size);
        copy.Node.LocalPosition = pos;
        copy.Particle?.Play();
        if (Auto) copy.CountDown();
        return copy;
    }

    /// <summary>Schedules <see cref="Finish"/> after <see cref="ParticleDuration"/> seconds of game time.</summary>
    public void CountDown() => CallLater(nameof(Finish), ParticleDuration);

    /// <summary>Stops the effect and hands the copy back (an object no pool made only stops).</summary>
    public void Finish()
    {
        Particle?.Stop();
        OnDestroyEvent?.Invoke();
    }

    /// <summary>Plays this object's own effect and counts down to <see cref="Finish"/>.</summary>
    public void PlayOneTimeUse()
    {
        CountDown();
        Particle?.Play();
    }

    /// <summary>Puts the object under <paramref name="target"/> with a zero local placement and unit scale.</summary>
    public void Attach(Node target)
    {
        Node.SetParent(target, keepWorld: false);
        Node.LocalPosition = Vector3.Zero;
        Node.LocalRotation = Quaternion.Identity;
        Node.LocalScale = Vector3.One;
    }

    /// <summary>Turns the object so that its forward axis points along <paramref name="Direction"/>.</summary>
    public void SetForward(Vector3 Direction)
    {
        if (Direction.LengthSquared() < 1e-12f) return;
        Node.Rotation = MathX.LookRotation(Direction);
    }
}
