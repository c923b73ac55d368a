using System.Diagnostics;

namespace PlankRacers.KillHarness;

/// <summary>
/// Plays many levels in one run and watches the game from outside: its resident memory at every level
/// end (read from /proc, or the process's working set elsewhere) and the error lines of its log. Memory
/// is flat when the median of the last tenth of the levels is within 10 % of the median of the tenth
/// after the first (the first levels warm up: code is compiled, pools and caches fill).
/// </summary>
public static class Soak
{
    public const double AllowedGrowth = 0.10;

    public static bool Run(string folder, int levels, int seed)
    {
        Directory.CreateDirectory(folder);
        string report = Path.Combine(folder, "r.jsonl");
        var samples = new List<(int Level, long Bytes)>();
        var clock = Stopwatch.StartNew();
        int exit;
        using (var p = GameProcess.Start(folder, levels, seed, report: report))
        {
            int done = 0;
            while (!p.WaitForExit(50))
            {
                int now = File.Exists(report) ? CountLines(report) : 0;
                if (now > done && Resident(p) is long bytes)
                {
                    done = now;
                    samples.Add((done, bytes));
                }
                if (clock.Elapsed > TimeSpan.FromSeconds(10 + levels * 5.0)) { p.Kill(); p.WaitForExit(); break; }
            }
            exit = p.ExitCode;
        }
        int played = File.Exists(report) ? CountLines(report) : 0;
        var errors = GameProcess.LoggedErrors(folder);
        long Median(int from, int to)
        {
            var xs = samples.Where(s => s.Level >= from && s.Level <= to).Select(s => s.Bytes).Order().ToList();
            return xs.Count == 0 ? 0 : xs[xs.Count / 2];
        }
        int tenth = Math.Max(levels / 10, 1);
        long early = Median(tenth + 1, 2 * tenth), late = Median(levels - tenth + 1, levels);
        double growth = early > 0 ? late / (double)early - 1 : double.NaN;
        bool ok = exit == 0 && played == levels && errors.Count == 0 && early > 0 && late > 0 && growth <= AllowedGrowth;
        Console.WriteLine($"soak: {played} of {levels} levels in {clock.Elapsed.TotalSeconds:0} s, exit code {exit}, {errors.Count} errors logged, " +
                          $"memory {early / 1e6:0.0} MB (levels {tenth + 1}–{2 * tenth}) → {late / 1e6:0.0} MB (levels {levels - tenth + 1}–{levels}), " +
                          $"{growth * 100:+0.0;-0.0} % (at most +{AllowedGrowth * 100:0} %){(ok ? "" : " FAILED")}");
        foreach (var e in errors.Take(5)) Console.WriteLine("  " + e);
        return ok;
    }

    private static int CountLines(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            int n = 0, b;
            while ((b = s.ReadByte()) >= 0) if (b == '\n') n++;
            return n;
        }
        catch (IOException) { return 0; }
    }

    private static long? Resident(Process p)
    {
        try
        {
            string status = $"/proc/{p.Id}/status";
            if (File.Exists(status))
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
            p.Refresh();
            return p.WorkingSet64;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException) { return null; }
    }
}
