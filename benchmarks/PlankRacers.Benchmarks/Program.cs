using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace PlankRacers.Benchmarks;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project benchmarks/PlankRacers.Benchmarks -- --filter '*'</c>;
/// <c>-- autoplay [levels] [seed]</c> prints the figures of unattended runs without BenchmarkDotNet, and
/// <c>-- copies [rounds]</c> the cost of one plank copy.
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
            // The first run pays for the JIT; the second shows the game itself, phase by phase; the next three are
            // the same run without the phase timing (its clock and allocation-counter reads cost about 1 µs a frame).
            Game.AutoplayFigures? phased = null;
            for (int run = 1; run <= 2; run++)
            {
                var phases = new PlankRacers.Engine.PhaseTimes();
                var profile = hooks ? new PlankRacers.Engine.HookProfile() : null;
                var figures = phased = Game.AutoplayRun.Play(levels, seed, phases, profile);
                Console.WriteLine($"run {run}: {figures}");
                Console.WriteLine($"  {phases}");
                Console.WriteLine($"  in play: {PlankRacers.Engine.PhaseTimes.BytesLine(figures.SteadyPhaseBytes, figures.SteadyFrames)}");
                if (profile != null)
                {
                    Console.WriteLine("  hooks in play by time:");
                    Console.WriteLine(profile.Report(figures.SteadyFrames, 15));
                    Console.WriteLine("  hooks in play that allocated, most bytes first:");
                    Console.WriteLine(profile.Report(figures.SteadyFrames, 15, byBytes: true));
                }
            }
            // Then three runs without the phase timing; the median of them is the figure to quote, since
            // a shared machine's neighbours slow single runs down.
            var plain = new List<Game.AutoplayFigures>();
            for (int run = 3; run <= 5; run++)
            {
                plain.Add(Game.AutoplayRun.Play(levels, seed));
                Console.WriteLine($"run {run} (no phase timing): {plain[^1]}");
            }
            var speeds = plain.Select(f => f.Speed).Order().ToList();
            Console.WriteLine($"runs 3-5: median {speeds[1]:0} simulated s per wall s (from {speeds[0]:0} to {speeds[2]:0})");
            // The goals of play after the warm-up run: no garbage collection, at most 16 KB allocated per race.
            var warm = plain.Prepend(phased!).ToList();
            Console.WriteLine($"runs 2-5 in play: {warm.Sum(f => f.SteadyCollections)} garbage collections; " +
                $"{warm.Max(f => f.BytesPerRace) / 1024:0.0} KB allocated per race at most of the four runs' means, " +
                $"{warm.Max(f => f.RaceBytes.DefaultIfEmpty().Max()) / 1024.0:0.0} KB in the costliest race (goals: 0 and 16 KB)");
            return;
        }
        // Every frame in play that allocated, with its phases and hooks: -- frames [levels] [seed] [cold]
        if (args.Length > 0 && args[0] == "frames")
        {
            bool cold = args.Contains("cold");
            int levels = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 10;
            int seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 3;
            // A first run pays for the JIT and fills the profile's own tables; the second is listed
            // (with "cold", the first run is listed: the JIT's and first uses' own garbage included).
            var profile = new PlankRacers.Engine.HookProfile();
            if (!cold) Game.AutoplayRun.Play(levels, seed, new PlankRacers.Engine.PhaseTimes(), profile);
            var figures = Game.AutoplayRun.Play(levels, seed, new PlankRacers.Engine.PhaseTimes(), profile, Console.WriteLine);
            Console.WriteLine(figures);
            return;
        }
        // Quick figure of a plank copy (a level's pool makes hundreds): -- copies [rounds]
        if (args.Length > 0 && args[0] == "copies")
        {
            int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 20;
            Console.WriteLine($"plank copy: {Game.PlankCopyBenchmark.Measure(rounds):0.00} µs (copied, made live, switched off; destroy and a frame included)");
            return;
        }
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
            .AddColumn(StatisticColumn.Median, StatisticColumn.P95);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
