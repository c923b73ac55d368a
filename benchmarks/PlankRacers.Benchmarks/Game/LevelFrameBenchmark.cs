using BenchmarkDotNet.Attributes;
using PlankRacers.Content;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Benchmarks.Game;

/// <summary>
/// Cost of one headless frame of the real game: the level-1 scene after the autopilot has tapped
/// start, with the HUD, live ranking, physics and every racer running. Goal: no allocation per frame
/// once the race runs, and a frame cheap enough for hundreds of simulated seconds per wall second.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private const int Frames = 600;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { Seed = 7, Log = new Log { ToConsole = false } });
        var rt = host.Runtime;
        Autopilot.Attach(rt);
        GameBuild.Register(rt);
        rt.Scenes.LoadNow(0);
        // Loader (2.1 s), the menu pause, the tap and the 3 s countdown, then a little racing.
        host.StepSeconds(8f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Ten seconds of game time; figures are per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void RaceFrame()
    {
        var rt = host.Runtime;
        for (int i = 0; i < Frames; i++) rt.Step(HeadlessHost.FrameSeconds);
    }
}
