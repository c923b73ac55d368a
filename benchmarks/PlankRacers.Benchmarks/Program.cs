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
        // Quick figures of an unattended run: -- autoplay [levels] [seed] [hooks]
        if (args.Length > 0 && args[0] == "autoplay")
        {
            int levels = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 10;
            int seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 3;
            bool hooks = args.Contains("hooks");
            // The first run pays for the JIT; the second shows the game itself.
            for (int run = 1; run <= 2; run++)
            {
                var phases = new PlankRacers.Engine.PhaseTimes { TallyHooks = hooks };
                var figures = Game.AutoplayRun.Play(levels, seed, phases);
                Console.WriteLine($"run {run}: {figures}");
                Console.WriteLine($"  {phases}");
                Console.WriteLine($"  in play: {PlankRacers.Engine.PhaseTimes.BytesLine(figures.SteadyPhaseBytes, figures.SteadyFrames)}");
                if (hooks) PrintHookTally(phases, figures.SteadyFrames);
            }
            return;
        }
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
            .AddColumn(StatisticColumn.Median, StatisticColumn.P95);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }

    // The hooks that allocated in play, most bytes first (needs the frame dispatch to report to the tally).
    private static void PrintHookTally(PlankRacers.Engine.PhaseTimes phases, long frames)
    {
        var tally = phases.HookTally();
        if (tally.Count == 0) { Console.WriteLine("  hooks: nothing tallied"); return; }
        foreach (var h in tally.Take(25))
            Console.WriteLine($"  {h.Bytes / (double)Math.Max(frames, 1),8:0.00} B/frame {h.Bytes,10} B in {h.Calls,6} calls  {h.Hook} {h.Type.Name}");
    }
}
