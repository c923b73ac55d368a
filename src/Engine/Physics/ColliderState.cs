using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PlankRacers.Engine;

/// <summary>The physics world's record of one enabled collider: where its shape lives and what it was built from.</summary>
internal sealed class ColliderState
{
    public ColliderState(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
        OnNodeMoved = _ => World?.ColliderMoved(this);
    }

    public readonly Collider Collider;
    public readonly int Id;
    public readonly Action<Node> OnNodeMoved;
    public PhysicsWorld? World;

    /// <summary>The body the shape is on; null for a static collider (which has its own static Jitter2 body).</summary>
    public Body? Host;
    public RigidBody? StaticBody;
    public RigidBodyShape? Shape;

    /// <summary>The shape it had on a body before it left it, kept to serve its next time on a body.</summary>
    public OffsetBoxShape? SpareShape;

    /// <summary>Whether the shape was built as a trigger.</summary>
    public bool IsTrigger;

    // Geometry the shape was built from: relative to the host body, or in world space when static.
    public Vector3 HalfExtents;
    public Vector3 Center;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale;

    public bool Wanted;
    public bool QueuedDirty;
    public bool QueuedMoved;
    public bool NeedsRebuild;

    /// <summary>Still in the world and still switched on (hooks may switch colliders off mid-delivery).</summary>
    public bool Live => Shape != null && Collider.IsActiveAndEnabled;

    /// <summary>World pose of the box now (host body pose combined with the local placement).</summary>
    public void WorldBox(out Vector3 center, out Quaternion rotation)
    {
        if (Host?.Rb is { } rb)
        {
            var bq = rb.Orientation.ToQ();
            center = rb.Position.ToV() + Vector3.Transform(Center, bq);
            rotation = bq * Rotation;
        }
        else
        {
            center = Center;
            rotation = Rotation;
        }
    }

    public override string ToString() => Collider.ToString();
}
