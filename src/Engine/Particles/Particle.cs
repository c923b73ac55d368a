using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// One live particle as the renderer draws it: a camera-facing quad centred on <see cref="Position"/>.
/// Read through <see cref="ParticleEffect.LiveParticles"/>; values are final (scale, size and colour over
/// life already applied).
/// </summary>
public readonly struct Particle
{
    public Particle(Vector3 position, float size, Color color, float rotation)
    {
        Position = position;
        Size = size;
        Color = color;
        Rotation = rotation;
    }

    /// <summary>Centre in world space, in metres.</summary>
    public Vector3 Position { get; }

    /// <summary>Width and height of the quad in metres.</summary>
    public float Size { get; }

    /// <summary>Tint, multiplied with the texture; alpha fades it.</summary>
    public Color Color { get; }

    /// <summary>Spin of the quad about the view axis in degrees.</summary>
    public float Rotation { get; }
}
