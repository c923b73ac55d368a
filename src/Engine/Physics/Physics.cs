namespace PlankRacers.Engine;

/// <summary>Finds the physics world of a runtime, creating and registering it on first use.</summary>
public static class Physics
{
    /// <summary>The runtime's physics world (one per runtime, registered as its physics system).</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        var w = runtime.GetSystem<PhysicsWorld>();
        if (w != null) return w;
        w = new PhysicsWorld(runtime);
        runtime.AddPhysicsSystem(w);
        return w;
    }
}

public static class RuntimePhysicsExtensions
{
    /// <summary>The runtime's physics world; see <see cref="Physics.Of"/>.</summary>
    public static PhysicsWorld Physics(this Runtime runtime) => Engine.Physics.Of(runtime);
}
