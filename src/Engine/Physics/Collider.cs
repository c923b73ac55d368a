using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// A shape that takes part in physics: collisions, triggers and queries. A collider on an object
/// with a <see cref="Body"/> (or below one, for compound bodies) moves with that body; one without
/// a body above it is static. A collider that is switched off, or whose object is inactive, takes
/// part in nothing. Changes take effect at the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    /// <summary>A trigger reports overlaps but pushes nothing and is ignored by queries. May be
    /// changed at run time; the change applies from the next physics step.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; World?.ColliderChanged(this); }
    }

    // Run-time registration with the physics world; never copied.
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal ColliderState? State;

    /// <summary>The body this collider moves with, or null while it is static or not in the world.</summary>
    public Body? AttachedBody => State?.Host;

    protected internal sealed override void OnEnable()
    {
        World = Runtime.Physics();
        World.ColliderEnabled(this);
    }

    protected internal sealed override void OnDisable() => World?.ColliderDisabled(this);

    /// <summary>Tells the world that the shape's dimensions changed.</summary>
    protected void ShapeChanged() => World?.ColliderChanged(this);

    /// <summary>Half extents and centre in the collider's own node space, before scale.</summary>
    internal abstract void GetLocalBox(out Vector3 center, out Vector3 size);
}

/// <summary>What a collision hook receives: the other collider, a world point where they touched
/// and the contact normal, pointing from the other collider towards the receiver.</summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal);
