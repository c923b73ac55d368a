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
        if (options.Fps is int fps) runtime.App.TargetFrameRate = fps;
        if (options.Autoplay)
            PlankRacers.Game.Autopilot.Attach(runtime, options.AutoplayRevive ? PlankRacers.Game.AutopilotMode.Revive
                : options.AutoplayVideo ? PlankRacers.Game.AutopilotMode.Video : PlankRacers.Game.AutopilotMode.Plain);
    }

    /// <summary>Registers the game's scenes (or the chosen built-in view) and loads the first.</summary>
    internal static void LoadContent(Runtime runtime, LaunchOptions options)
    {
        RegisterContent(runtime, options);
        LoadFirstScene(runtime);
    }

    /// <summary>Makes the game's content and registers its scenes (or the chosen built-in view). Touches
    /// nothing but the runtime's scene list, so it may run while the host opens its window.</summary>
    internal static void RegisterContent(Runtime runtime, LaunchOptions options)
    {
        if (options.View == null)
        {
            PlankRacers.Content.GameBuild.Register(runtime);
            return;
        }
        runtime.Scenes.Clear();
        runtime.Scenes.Add(options.View, options.View switch
        {
            "cubes" => Views.CubesView.Build,
            "axes" => Views.AxesView.Build,
            "clear" => Views.ClearView.Build,
            _ => PlankRacers.Content.Demo.DemoScene.Build,
        });
    }

    internal static void LoadFirstScene(Runtime runtime) => runtime.Scenes.LoadNow(0);
}
