using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using PlankRacers.Content;
using PlankRacers.Engine;

namespace PlankRacers.Benchmarks.Game;

/// <summary>
/// Cost of one copy of the plank template, as a level's start makes hundreds of them for its pool:
/// the copy itself, its components made and switched on (colliders registered, clips bound), then
/// switched off as the pool keeps it.
/// </summary>
[MemoryDiagnoser]
public class PlankCopyBenchmark
{
    private const int Copies = 200;
    private HeadlessHost host = null!;
    private SceneObject template = null!;
    private readonly List<SceneObject> made = new(Copies);

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { Seed = 7, Log = new Log { ToConsole = false } });
        template = new ContentAssets(host.Runtime).PlankTemplate.Owner;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Copies)]
    public void CopyPlank()
    {
        for (int i = 0; i < Copies; i++)
        {
            var copy = SceneObject.Copy(template);
            copy.SetActive(false);
            made.Add(copy);
        }
        foreach (var c in made) c.Destroy();
        made.Clear();
        host.Runtime.Step(HeadlessHost.FrameSeconds);
    }

    /// <summary>Microseconds per copy over <paramref name="rounds"/> rounds after one warm-up round
    /// (the quick figure of <c>-- copies</c>).</summary>
    public static double Measure(int rounds)
    {
        var b = new PlankCopyBenchmark();
        b.Setup();
        try
        {
            b.CopyPlank();
            var watch = Stopwatch.StartNew();
            for (int r = 0; r < rounds; r++) b.CopyPlank();
            return watch.Elapsed.TotalMilliseconds * 1000.0 / (rounds * Copies);
        }
        finally { b.Cleanup(); }
    }
}
