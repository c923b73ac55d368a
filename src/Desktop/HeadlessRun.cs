using PlankRacers.Engine;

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
        Program.LoadContent(runtime, options);

        long limit = options.Frames ?? long.MaxValue;
        for (long frame = 0; frame < limit && !host.Shell.QuitRequested; frame++)
            host.Step();

        runtime.App.RaiseQuit();
        runtime.Log.Info($"Vibration requests: {Vibrator.Of(runtime).Count} (recorded only)");
        runtime.Log.Info($"Headless run ended after {runtime.Time.FrameCount} frames ({runtime.Time.Now:0.##} s of game time)");
        return 0;
    }
}
