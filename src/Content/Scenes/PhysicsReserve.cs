using PlankRacers.Engine;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// Has the physics world make spare bodies as the level starts, so planks thrown off in a push and
/// planks laid as bridges join the world mid-race without making any.
/// </summary>
internal sealed class PhysicsReserve : Behaviour
{
    /// <summary>Spare bodies: a push throws a whole column, a hundred planks and more.</summary>
    public int Bodies = 160;
    /// <summary>Spare static bodies: laid planks, on top of those the last level left.</summary>
    public int StaticBodies = 256;

    protected override void OnStart() => Runtime.Physics().Reserve(Bodies, StaticBodies);
}
