using BenchmarkDotNet.Attributes;

namespace PlankRacers.Benchmarks.Game;

/// <summary>
/// Ten levels of the real game played unattended, as <c>--headless --autoplay --levels 10</c> does.
/// Goals: at least 300 simulated seconds per wall second; once the first level is over, no garbage
/// collection in play and at most 16 KB allocated per race in play (level loads may allocate). Each run
/// prints its figures; the quick form without BenchmarkDotNet is <c>-- autoplay [levels] [seed]</c>.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmark
{
    [Params(10)]
    public int Levels { get; set; }

    [Benchmark]
    [IterationCount(3)]
    [WarmupCount(1)]
    [InvocationCount(1)]
    public AutoplayFigures TenLevels()
    {
        var figures = AutoplayRun.Play(Levels, seed: 3);
        Console.WriteLine("// autoplay: " + figures);
        return figures;
    }
}
