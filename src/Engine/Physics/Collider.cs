using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>A shape that takes part in physics: collisions, triggers and queries.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but pushes nothing and is ignored by queries.</summary>
    public bool IsTrigger;
}

/// <summary>What a collision hook receives: the other collider and where they touched.</summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal);
