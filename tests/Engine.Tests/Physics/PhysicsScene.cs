using System.Numerics;

namespace PlankRacers.Engine.Tests.Physics;

/// <summary>A headless runtime with helpers to build small physics scenes and step them.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(int seed = 1)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        Host.Runtime.Log.ToConsole = false;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World => Runtime.Physics();

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public SceneObject Ground(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(Runtime, name) { Layer = layer };
        o.Node.Position = center;
        o.Add<BoxCollider>(c => c.Size = size);
        return o;
    }

    public SceneObject Crate(string name, Vector3 position, Vector3 size, bool kinematic = false, float mass = 1f)
    {
        var o = new SceneObject(Runtime, name);
        o.Node.Position = position;
        o.Add<Body>(b => { b.IsKinematic = kinematic; b.Mass = mass; });
        o.Add<BoxCollider>(c => c.Size = size);
        return o;
    }

    public SceneObject Trigger(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(Runtime, name);
        o.Node.Position = center;
        o.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return o;
    }

    /// <summary>Runs whole physics steps (50 a second) through the real frame loop.</summary>
    public void Steps(int steps) => Host.Step(steps, Time.PhysicsStep);

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Time.PhysicsStep));

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every contact hook its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Triggers = new();
    public readonly List<Contact> Collisions = new();
    public readonly List<long> TriggerSteps = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other.Owner.Name);
        TriggerSteps.Add(Time.PhysicsStepCount);
    }

    protected internal override void OnCollisionEnter(Contact contact) => Collisions.Add(contact);
}

/// <summary>Moves its node by a fixed step every physics step, as racers run.</summary>
internal sealed class CodeMover : Behaviour
{
    public Vector3 PerStep;
    protected internal override void OnPhysicsStep() => Node.Position += PerStep;
}
