using System.Diagnostics;
using System.Text.RegularExpressions;

namespace PlankRacers.KillHarness;

/// <summary>
/// Kills the headless game at random moments and at every step of its saves, restarts it, and checks the
/// data folder each time: nothing unreadable, nothing lost, nothing gone back, and the game goes on. Then,
/// optionally, a long run that watches the game's memory and log. Usage:
/// <c>dotnet run -c Release --project tools/KillHarness -- [--kills N] [--no-save-steps] [--soak LEVELS] [--seed S] [--work DIR] [--game PATH]</c>
/// Exit code 0 when everything held.
/// </summary>
public static partial class Program
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    public static int Main(string[] args)
    {
        int kills = 200, soak = 0, seed = 7;
        bool saveSteps = true;
        string work = Path.Combine(Path.GetTempPath(), "pr-kill-" + Environment.ProcessId);
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--kills" when int.TryParse(next, out int n) && n >= 0: kills = n; i++; break;
                case "--soak" when int.TryParse(next, out int n) && n >= 0: soak = n; i++; break;
                case "--seed" when int.TryParse(next, out int n): seed = n; i++; break;
                case "--work" when next != null: work = next; i++; break;
                case "--no-save-steps": saveSteps = false; break;
                case "--game" when next != null: GameProcess.GamePath = Path.GetFullPath(next); i++; break;
                default:
                    Console.Error.WriteLine("usage: kill-harness [--kills N] [--no-save-steps] [--soak LEVELS] [--seed S] [--work DIR] [--game PATH]");
                    return 2;
            }
        }
        if (!File.Exists(GameProcess.GamePath)) { Console.Error.WriteLine($"the game is not built at {GameProcess.GamePath}"); return 2; }
        Directory.CreateDirectory(work);
        bool ok = true;
        try
        {
            if (kills > 0) ok &= RandomKills(Path.Combine(work, "random"), kills, seed);
            if (saveSteps) ok &= SaveStepKills(Path.Combine(work, "steps"), seed);
            if (soak > 0) ok &= Soak.Run(Path.Combine(work, "soak"), soak, seed);
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
        Console.WriteLine(ok ? "kill harness: everything held" : "kill harness: FAILED");
        return ok ? 0 : 1;
    }

    /// <summary>Kills one continuing game at random moments (start-up, menu, race, results, level end).</summary>
    private static bool RandomKills(string folder, int kills, int seed)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var tally = new Tally();
        var state = StoredState.Empty;
        int firstLevel = -1;
        for (int i = 1; i <= kills; i++)
        {
            using (var p = GameProcess.Start(folder, levels: 100_000, seed: seed + i))
            {
                Thread.Sleep(TimeSpan.FromSeconds(0.3 + random.NextDouble() * 3.7));
                if (p.HasExited) tally.Note(ref tally.Stalled, $"kill {i}: the game had already ended with exit code {p.ExitCode}");
                else p.Kill();
                p.WaitForExit();
            }
            state = tally.After(folder, state, $"kill {i}");
            if (firstLevel < 0) firstLevel = state.Level;
        }
        GoesOn(folder, state, seed, tally, "after the last kill");
        Console.WriteLine($"random kills: {tally.Summary}; stored level {firstLevel} → {StoredState.Read(folder).Level}");
        return Report(tally);
    }

    /// <summary>Learns the system calls of the first saves from a traced run, then kills a fresh game at each
    /// of them in turn (strace's fault injection), restarting it after every kill.</summary>
    private static bool SaveStepKills(string folder, int seed)
    {
        if (!OnPath("strace"))
        {
            Console.WriteLine("save-step kills: skipped (strace is not installed)");
            return true;
        }
        const int levels = 2;
        string dry = Path.Combine(folder, "dry");
        Directory.CreateDirectory(dry);
        string trace = Path.Combine(folder, "dry.trace");
        int dryExit = GameProcess.Run(dry, levels, seed, RunLimit, Strace(dry, $"-xx -s 1000000 -o {trace}"));
        if (dryExit != 0) { Console.WriteLine($"save-step kills: FAILED: the traced run ended with exit code {dryExit}"); return false; }
        var steps = new List<(string Call, int When)>();
        var seen = new Dictionary<string, int>();
        // The same seed plays the same levels: every coin count each level was stored with, from the files the
        // run wrote (a level's end stores its reward; a purchase in the next menu stores what is left).
        var coinsOfLevel = new Dictionary<int, HashSet<int>>();
        string traced = File.ReadAllText(trace);
        foreach (Match m in CallPattern().Matches(traced))
        {
            string call = m.Groups[1].Value;
            seen[call] = seen.GetValueOrDefault(call) + 1;
            steps.Add((call, seen[call]));
        }
        foreach (Match m in WritePattern().Matches(traced))
        {
            var bytes = Convert.FromHexString(m.Groups[1].Value.Replace("\\x", ""));
            var content = PlankRacers.Engine.Prefs.Parse(bytes);
            if (content.Ints.TryGetValue("CurrentLevel", out int level))
            {
                if (!coinsOfLevel.TryGetValue(level, out var stored)) coinsOfLevel[level] = stored = new HashSet<int>();
                stored.Add(content.Ints.GetValueOrDefault("CoinAmount"));
            }
        }

        var tally = new Tally();
        int notReached = 0;
        foreach (var (call, when) in steps)
        {
            string data = Path.Combine(folder, $"{call}-{when}");
            Directory.CreateDirectory(data);
            int exit = GameProcess.Run(data, levels, seed, RunLimit, Strace(data, $"-o /dev/null -e inject={call}:signal=KILL:when={when}"));
            if (exit == 0) notReached++;
            var state = tally.After(data, StoredState.Empty, $"{call} #{when}");
            // A level stored with coins it was never saved with is a save cut in half.
            if (state.Unreadable == null && coinsOfLevel.TryGetValue(state.Level, out var coins) && !coins.Contains(state.Coins))
                tally.Note(ref tally.Lost, $"{call} #{when}: level {state.Level} is stored with {state.Coins} coins, not one of {string.Join(", ", coins.Order())}");
            GoesOn(data, state, seed, tally, $"after {call} #{when}");
            Directory.Delete(data, true);
        }
        string calls = string.Join(", ", seen.Select(kv => $"{kv.Key} ×{kv.Value}"));
        Console.WriteLine($"save-step kills: {steps.Count} steps of the saves of {levels} levels ({calls}), {notReached} not reached; {tally.Summary}");
        return Report(tally);
    }

    /// <summary>strace arguments that follow only the store's files, so counts and kills land on its saves.</summary>
    private static string Strace(string data, string more) =>
        $"-f -qq -e trace=openat,pwrite64,write,fsync,fdatasync,close,rename,renameat,renameat2,unlink " +
        $"-P {Path.Combine(data, "prefs.json.tmp")} -P {Path.Combine(data, "prefs.json")} -P {data} {more}";

    [GeneratedRegex(@"^\d+ +(\w+)\(", RegexOptions.Multiline)]
    private static partial Regex CallPattern();

    [GeneratedRegex(@"^\d+ +pwrite64\(\d+, ""((?:\\x[0-9a-f]{2})*)""", RegexOptions.Multiline)]
    private static partial Regex WritePattern();

    /// <summary>Restarts the game for one more level: it must play it and store it.</summary>
    private static void GoesOn(string folder, StoredState before, int seed, Tally tally, string moment)
    {
        int exit = GameProcess.Run(folder, 1, seed, RunLimit);
        var after = StoredState.Read(folder);
        if (exit != 0 || after.Unreadable != null || after.Level < Math.Max(before.Level, 1) + 1)
            tally.Note(ref tally.Stalled, $"{moment}: the restarted game ended with exit code {exit} at {after} (before: {before})");
        foreach (var e in GameProcess.LoggedErrors(folder)) tally.Note(ref tally.Errors, $"{moment}, restarted: the game logged {e}");
    }

    private static bool Report(Tally tally)
    {
        foreach (var e in tally.Examples) Console.WriteLine("  " + e);
        return tally.Clean;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));
}
