using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlankRacers.Engine;

namespace PlankRacers.Benchmarks.Physics;

/// <summary>
/// Cost of one physics step of a race-sized course: 6 dynamic racer bodies with rotation locked,
/// each moved by code along the course every step and sweeping a ground box, over 1,500 static
/// boxes (ground tiles and laid planks) with 300 trigger pieces they run through.
/// Goal: under 0.5 ms median and no allocation per step in steady state.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private HeadlessHost host = null!;

    private sealed class Runner : Behaviour
    {
        public float Speed = 6f;
        public int Hits;
        private Body body = null!;
        protected internal override void OnStart() => body = Owner.Get<Body>()!;
        protected internal override void OnPhysicsStep()
        {
            var p = Node.Position;
            // Run back and forth along the course so the racers keep crossing pieces.
            if (p.Z > 70f || p.Z < -70f) Speed = -Speed;
            Node.Position = p + new Vector3(0, 0, Speed * Time.DeltaTime);
            if (Runtime.Physics().BoxCast(p + Vector3.UnitY, new Vector3(0.2f, 0.25f, 0.2f), -Vector3.UnitY,
                    Quaternion.Identity, 0.95f, LayerMask.Everything, out _)) Hits++;
            if (body.Velocity.Y < -20f) body.Velocity = Vector3.Zero;
        }
        protected internal override void OnTriggerEnter(Collider other) => Hits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Log.ToConsole = false;
        var rt = host.Runtime;
        // 1,500 static boxes: a 10 × 150 strip of ground tiles along z.
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 150; z++)
            {
                var tile = new SceneObject(rt, "tile");
                tile.Node.Position = new Vector3(x - 4.5f, -0.5f, z - 75f);
                tile.Add<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
            }
        // 300 pick-up pieces in rows across the course.
        for (int i = 0; i < 300; i++)
        {
            var piece = new SceneObject(rt, "piece") { Tag = "Stack" };
            piece.Node.Position = new Vector3(i % 10 - 4.5f, 0.5f, (i / 10) * 4.5f - 67f);
            piece.Add<BoxCollider>(c => { c.Size = new Vector3(0.6f, 0.2f, 0.6f); c.IsTrigger = true; });
        }
        for (int i = 0; i < 6; i++)
        {
            var racer = new SceneObject(rt, "racer" + i) { Tag = "Player" };
            racer.Node.Position = new Vector3(i * 1.5f - 3.75f, 0.5f, i * 3f - 60f);
            racer.Add<Body>(b => { b.LockRotation = true; b.Mass = 1f; });
            racer.Add<BoxCollider>(c => c.Size = new Vector3(0.5f, 1f, 0.5f));
            racer.Add<Runner>();
        }
        host.Step(200, Time.PhysicsStep); // settle: shapes built, racers on the ground, lists warm
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of exactly one physics step: hooks, world step, contact hooks.</summary>
    [Benchmark]
    public void OnePhysicsStep() => host.Runtime.Step(Time.PhysicsStep);
}
