using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PlankRacers.Engine;

/// <summary>A Jitter2 shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    ColliderState State { get; }
}

/// <summary>The collider behind a shape in the physics world, found by exact type tests: the broad-phase
/// filter and the queries ask this for every candidate, where an interface call costs more than the test.</summary>
internal static class ColliderShape
{
    public static ColliderState? StateOf(object? proxy) => proxy switch
    {
        CenteredBoxShape c => c.State!,
        OffsetBoxShape o => o.State,
        _ => null,
    };
}

/// <summary>Box centred on its body's origin: static colliders each get a body placed at their centre.
/// Such bodies are reused (see PhysicsWorld's spare static bodies), so the collider it stands for can
/// change, and is null while the body is parked.</summary>
internal sealed class CenteredBoxShape : BoxShape, IColliderShape
{
    public CenteredBoxShape(ColliderState state, JVector size) : base(size) { State = state; }
    public ColliderState State { get; set; }
}

/// <summary>Box placed in its body's space: colliders of dynamic and kinematic bodies, compound ones included.</summary>
internal sealed class OffsetBoxShape : TransformedShape, IColliderShape
{
    public OffsetBoxShape(ColliderState state, BoxShape box, JVector translation, JMatrix rotation)
        : base(box, in translation, in rotation) { State = state; }
    public ColliderState State { get; }
}
