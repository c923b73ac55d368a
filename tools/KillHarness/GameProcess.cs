using System.Diagnostics;

namespace PlankRacers.KillHarness;

/// <summary>Starts the built game headless, optionally under strace with a kill injected at one system call.</summary>
public static class GameProcess
{
    /// <summary>The game's main assembly: the one built beside the harness unless <c>--game</c> names another.</summary>
    public static string GamePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "PlankRacers.Desktop.dll");

    public static Process Start(string dataFolder, int levels, int seed, string? strace = null, string? report = null)
    {
        var start = new ProcessStartInfo(strace != null ? "strace" : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (strace != null) foreach (var a in strace.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
        if (strace != null) start.ArgumentList.Add("dotnet");
        foreach (var a in new[] { "exec", GamePath, "--headless", "--autoplay", "--levels", levels.ToString(), "--seed", seed.ToString(), "--data-dir", dataFolder })
            start.ArgumentList.Add(a);
        if (report != null) { start.ArgumentList.Add("--report"); start.ArgumentList.Add(report); }
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs the game to its end; its exit code, or -1 when it did not end in time (then it is killed).</summary>
    public static int Run(string dataFolder, int levels, int seed, TimeSpan limit, string? strace = null)
    {
        using var p = Start(dataFolder, levels, seed, strace);
        if (!p.WaitForExit(limit)) { p.Kill(entireProcessTree: true); p.WaitForExit(); return -1; }
        return p.ExitCode;
    }

    /// <summary>Error lines of the game's last log in the folder.</summary>
    public static List<string> LoggedErrors(string dataFolder)
    {
        string log = Path.Combine(dataFolder, "log.txt");
        if (!File.Exists(log)) return new();
        return File.ReadLines(log).Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToList();
    }
}
