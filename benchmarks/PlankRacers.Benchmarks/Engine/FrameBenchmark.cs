using BenchmarkDotNet.Attributes;
using PlankRacers.Engine;

namespace PlankRacers.Benchmarks.Engine;

/// <summary>
/// Cost of one headless frame with 2,000 live behaviours that each do a little per-frame and
/// per-physics-step work. Goal: under 100 µs a frame and no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Frames = 1000;
    private HeadlessHost host = null!;

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void OnFrame() => Angle += Time.DeltaTime * 90f;
        protected internal override void OnPhysicsStep() => Angle -= 0.001f;
        protected internal override void OnLateFrame() { if (Angle > 360f) Angle -= 360f; }
    }

    [Params(2000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Log.ToConsole = false;
        for (int i = 0; i < Behaviours; i++)
        {
            var o = new SceneObject(host.Runtime, "spinner" + i);
            o.Add<Spinner>();
        }
        host.Step(10); // starts done, lists settled
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Runs a thousand frames; figures are per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        var rt = host.Runtime;
        for (int i = 0; i < Frames; i++) rt.Step(HeadlessHost.FrameSeconds);
    }
}
