using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>The first collider a ray or box sweep entered.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit, on the surface of <see cref="Collider"/>.</summary>
    public Vector3 Point;
    /// <summary>Unit surface normal of the hit collider at <see cref="Point"/>, pointing out of it.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the direction before the hit, in world units.</summary>
    public float Distance;
    public Collider Collider;

    /// <summary>The body the hit collider moves with, if any.</summary>
    public readonly Body? Body => Collider?.AttachedBody;
}
