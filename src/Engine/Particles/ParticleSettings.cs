using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>A value picked uniformly in [Min, Max] from the runtime's shared random generator.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Pick(SharedRandom random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary>A colour picked between two colours (one random blend) from the shared random generator.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color value) : this(value, value) { }

    public Color Pick(SharedRandom random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);

    public static implicit operator ColorRange(Color value) => new(value, value);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of an effect.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

/// <summary>Where particles are simulated: relative to the effect's node (they move with it) or in the world (they trail).</summary>
public enum SimulationSpace { Local, World }

/// <summary>Where particles are born and which way they start moving, in the effect's local axes.</summary>
public enum EmitterShape
{
    /// <summary>At the node, in random directions.</summary>
    Point,
    /// <summary>Inside a ball of <see cref="ParticleEffect.Radius"/>, moving outwards.</summary>
    Sphere,
    /// <summary>On a disc of <see cref="ParticleEffect.Radius"/> across local +z, moving along +z spread by <see cref="ParticleEffect.ConeAngle"/>.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleEffect.BoxSize"/>, moving along local +z.</summary>
    Box,
}

/// <summary>Simulation state of one particle; positions and velocities are in the effect's simulation space.</summary>
internal struct ParticleState
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public float Spin;
}
