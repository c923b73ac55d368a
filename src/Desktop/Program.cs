using PlankRacers.Engine;

namespace PlankRacers.Desktop;

/// <summary>The game's executable: parses the command line, then runs the window or the headless host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        string? dataFolder = DataFolder.Resolve(options.DataDir, Console.Error.WriteLine);
        try
        {
            return options.Headless ? HeadlessRun.Run(options, dataFolder) : DesktopHost.Run(options, dataFolder);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($">>> ERROR : the game stopped: {e}");
            return 1;
        }
    }

    /// <summary>Settings every host applies before the first scene loads.</summary>
    internal static void PrepareRuntime(Runtime runtime, LaunchOptions options)
    {
        if (options.Level is int level) runtime.Prefs.SetInt("CurrentLevel", level);
        // The player's settings apply before the first scene; a run that must play on by itself
        // (an autopilot, a fixed number of frames) is not paused by the window losing focus.
        PlankRacers.Game.GameSettings.Of(runtime).FocusLossMayPause =
            !(options.Autoplay || options.Frames.HasValue || options.Screenshot != null || options.Bench);
        var promo = PlankRacers.Game.Promo.PromoSettings.For(runtime);
        if (options.PromoUrl != null) promo = (promo with { CatalogueUrl = options.PromoUrl }).Checked(runtime.Log);
        PlankRacers.Game.Promo.PromoSettings.Use(runtime, promo);
        // The window plays videos through ffmpeg; a headless run has no pictures to show them in.
        if (!options.Headless) VideoSystem.Of(runtime).Device = Video.FfmpegVideo.FromPath(runtime.Log);
        if (options.Fps is int fps) runtime.App.TargetFrameRate = fps;
        if (options.Autoplay)
            PlankRacers.Game.Autopilot.Attach(runtime, options.AutoplayRevive ? PlankRacers.Game.AutopilotMode.Revive
                : options.AutoplayVideo ? PlankRacers.Game.AutopilotMode.Video : PlankRacers.Game.AutopilotMode.Plain);
    }

    /// <summary>Registers the game's scenes (or the chosen built-in view) and loads the first.</summary>
    internal static void LoadContent(Runtime runtime, LaunchOptions options)
    {
        if (options.View == null)
        {
            PlankRacers.Content.GameBuild.Register(runtime);
            runtime.Scenes.LoadNow(0);
            return;
        }
        runtime.Scenes.Clear();
        runtime.Scenes.Add(options.View, options.View switch
        {
            "cubes" => Views.CubesView.Build,
            "axes" => Views.AxesView.Build,
            _ => PlankRacers.Content.Demo.DemoScene.Build,
        });
        runtime.Scenes.LoadNow(0);
    }
}
