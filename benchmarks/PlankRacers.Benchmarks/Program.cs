using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace PlankRacers.Benchmarks;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project benchmarks/PlankRacers.Benchmarks -- --filter '*'</c>;
/// <c>-- autoplay [levels] [seed]</c> prints the figures of unattended runs without BenchmarkDotNet.
/// They run in-process: the repository's build settings (warnings as errors, shared versions) would
/// otherwise apply to the generated benchmark project too.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // Quick figures of an unattended run: -- autoplay [levels] [seed]
        if (args.Length > 0 && args[0] == "autoplay")
        {
            int levels = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 10;
            int seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 3;
            // The first run pays for the JIT; the second shows the game itself.
            for (int run = 1; run <= 2; run++)
            {
                var phases = new PlankRacers.Engine.PhaseTimes();
                Console.WriteLine($"run {run}: {Game.AutoplayRun.Play(levels, seed, phases)}");
                Console.WriteLine($"  {phases}");
            }
            return;
        }
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
            .AddColumn(StatisticColumn.Median, StatisticColumn.P95);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
