using System.Diagnostics;
using System.Text;

namespace PlankRacers.Desktop.Tests;

/// <summary>What a run of the desktop program left behind.</summary>
public sealed record ProcessResult(int ExitCode, string Output, bool TimedOut)
{
    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}:\n{Output}";
}

/// <summary>Runs the built desktop program as a child process, optionally on an X display.</summary>
public static class DesktopProcess
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "PlankRacers.Desktop.dll");

    public static ProcessResult Run(string? display, TimeSpan timeout, params string[] args) =>
        Run(display, timeout, new Dictionary<string, string>(), args);

    /// <summary>Runs the program with extra environment variables (runtime settings, for one).</summary>
    public static ProcessResult Run(string? display, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = StartInfo(display, args);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(timeout);
        if (!exited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        lock (output) return new ProcessResult(exited ? p.ExitCode : -1, output.ToString(), !exited);
    }

    /// <summary>Starts the program and leaves it running; its output is discarded.</summary>
    public static Process Start(string? display, params string[] args)
    {
        var p = Process.Start(StartInfo(display, args))!;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static ProcessStartInfo StartInfo(string? display, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return start;
    }
}

/// <summary>
/// An X display for window tests: the session's own DISPLAY, or an Xvfb started on a free display
/// number and stopped afterwards. Without either, tests are skipped with <see cref="SkipReason"/>.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? xvfb;

    public XDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }

        string? exe = FindOnPath("Xvfb");
        if (exe == null)
        {
            SkipReason = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        for (int n = 91; n < 400 && Display == null; n++)
        {
            // A lock left by a server that was killed names a process that is gone: Xvfb takes such
            // a display over, so only a live owner makes us move on.
            if (LockHeld(n)) continue;
            var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                xvfb = p;
                Display = $":{n}";
            }
            else
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
        }
        if (Display == null) SkipReason = "Xvfb is installed but would not start on any display from :91 to :399";
    }

    private static bool LockHeld(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// Runs the program with <c>--screenshot</c> for <paramref name="frames"/> frames (data in
    /// <paramref name="dir"/>), checks it exited cleanly and returns the picture. Skips the test when
    /// there is no display. PR_KEEP_SCREENSHOTS=folder keeps a copy of every picture.
    /// </summary>
    public Picture Shoot(DirectoryInfo dir, TimeSpan timeout, string name, int frames, params string[] extra)
    {
        Skip.If(Display == null, SkipReason);
        var file = Path.Combine(dir.FullName, "shots", name);
        var args = new List<string> { "--screenshot", file, "--frames", frames.ToString(), "--data-dir", Path.Combine(dir.FullName, "data") };
        args.AddRange(extra);
        var r = DesktopProcess.Run(Display, timeout, args.ToArray());
        Assert.False(r.TimedOut, r.ToString());
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(file), $"no screenshot was written\n{r}");
        var keep = Environment.GetEnvironmentVariable("PR_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) { Directory.CreateDirectory(keep); File.Copy(file, Path.Combine(keep, name), true); }
        var pic = Picture.Load(file);
        if (File.Exists(file + ".json")) pic.Layout = ShotLayout.Load(file + ".json");
        return pic;
    }

    public string? Display { get; }
    public string? SkipReason { get; }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowTests : ICollectionFixture<XDisplay>
{
    public const string Name = "Window";
}
