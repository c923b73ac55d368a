using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Desktop;

/// <summary>
/// --headless: the same runtime and content without a window, sound or drawing (no Raylib call at
/// all), a fixed 1/60 s per frame, as fast as the machine allows.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, string? dataFolder)
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = dataFolder,
            Seed = options.Seed ?? Environment.TickCount,
        });
        var runtime = host.Runtime;
        runtime.Log.Info($"Headless run, data folder: {dataFolder ?? "(memory only)"}");
        Program.PrepareRuntime(runtime, options);

        // Unattended multi-level runs: one record per level, written as each level ends.
        LevelReportWriter? report = null;
        RaceRecorder? recorder = null;
        if (options.Levels != null || options.Report != null)
        {
            recorder = RaceRecorder.Attach(runtime);
            if (options.Report != null)
            {
                try { report = new LevelReportWriter(options.Report); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    runtime.Log.Error($">>> ERROR : the report '{options.Report}' cannot be written: {e.Message}");
                    return 1;
                }
            }
            recorder.LevelEnded += r =>
            {
                report?.Write(r);
                runtime.Log.Info($"Level {r.Level} done: placement {r.Placement?.ToString() ?? "-"}, {r.RaceSeconds?.ToString("0.#") ?? "-"} s, coins {r.Coins}");
            };
        }
        Program.LoadContent(runtime, options);

        // A level that never ends must not hang the run: ten minutes of game time a level at most.
        long limit = options.Frames ?? (options.Levels is int n ? (long)n * 60 * 600 : long.MaxValue);
        using (report)
        {
            for (long frame = 0; frame < limit && !host.Shell.QuitRequested; frame++)
            {
                if (recorder != null && options.Levels is int levels && recorder.Completed >= levels) break;
                host.Step();
            }
        }
        if (recorder != null && options.Levels is int wanted && recorder.Completed < wanted)
        {
            runtime.Log.Error($">>> ERROR : only {recorder.Completed} of {wanted} levels were played before the frame limit");
            runtime.App.RaiseQuit();
            return 1;
        }

        runtime.App.RaiseQuit();
        runtime.Log.Info($"Vibration requests: {Vibrator.Of(runtime).Count} (recorded only)");
        runtime.Log.Info($"Headless run ended after {runtime.Time.FrameCount} frames ({runtime.Time.Now:0.##} s of game time)");
        return 0;
    }
}
