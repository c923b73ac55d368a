using PlankRacers.Engine;

namespace PlankRacers.Desktop;

/// <summary>The game's executable: parses the command line, then runs the window or the headless host.</summary>
public static class Program
{
    /// <summary>Exit code when another running game holds the data folder.</summary>
    public const int ExitFolderInUse = 3;

    /// <summary>Exit code when a window is asked for and there is no display to open it on.</summary>
    public const int ExitNoDisplay = 4;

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
        if (!options.Headless && DisplayProbe.Problem() is string noDisplay)
        {
            Console.Error.WriteLine($">>> ERROR : {noDisplay}. The game needs a desktop to open its window; use --headless to run without one.");
            return ExitNoDisplay;
        }
        string? dataFolder = DataFolder.Resolve(options.DataDir, Console.Error.WriteLine);
        bool inUse = false;
        string? lockProblem = null;
        using var folderLock = dataFolder != null ? DataFolderLock.Take(dataFolder, out inUse, out lockProblem) : null;
        if (inUse)
        {
            Console.Error.WriteLine($">>> ERROR : the data folder '{dataFolder}' is in use by another copy of the game. " +
                                    "Close that copy first, or give this one its own folder with --data-dir.");
            return ExitFolderInUse;
        }
        if (lockProblem != null) Console.Error.WriteLine($">>> ERROR : the data folder cannot be locked: {lockProblem}; another copy could overwrite this one's progress");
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

    /// <summary>The players' course folder: --courses DIR, else the data folder's "courses" folder.</summary>
    internal static PlankRacers.Content.GameBuild.PlayerCourses? PlayerCourses(Runtime runtime, LaunchOptions options)
    {
        if (options.Courses != null) return new(options.Courses, options.CoursesOnly, Named: true);
        if (runtime.App.DataFolder is string data) return new(Path.Combine(data, "courses"), options.CoursesOnly, Named: false);
        if (options.CoursesOnly) runtime.Log.Error(">>> ERROR : --courses-only: there is no courses folder without --courses DIR or a data folder; playing the shipped courses");
        return null;
    }

    /// <summary>Registers the game's scenes (or the chosen built-in view) and loads the first.</summary>
    internal static void LoadContent(Runtime runtime, LaunchOptions options)
    {
        RegisterContent(runtime, options);
        LoadFirstScene(runtime, options);
    }

    private static bool IsShowcase(string? view) => view is "shop" or "props" or "skins" or "piggy";

    /// <summary>Makes the game's content and registers its scenes (or the chosen built-in view). Touches
    /// nothing but the runtime's scene list, so it may run while the host opens its window.</summary>
    internal static void RegisterContent(Runtime runtime, LaunchOptions options)
    {
        if (options.View == null)
        {
            PlankRacers.Content.GameBuild.Register(runtime, courses: PlayerCourses(runtime, options));
            return;
        }
        if (IsShowcase(options.View)) return; // made as it loads, by LoadFirstScene
        runtime.Scenes.Clear();
        runtime.Scenes.Add(options.View, options.View switch
        {
            "cubes" => Views.CubesView.Build,
            "axes" => Views.AxesView.Build,
            "clear" => Views.ClearView.Build,
            _ => PlankRacers.Content.Demo.DemoScene.Build,
        });
    }

    /// <summary>Loads the first scene of what <see cref="RegisterContent"/> registered (a showcase view makes and loads its own).</summary>
    internal static void LoadFirstScene(Runtime runtime, LaunchOptions options)
    {
        if (IsShowcase(options.View)) PlankRacers.Content.Demo.Showcases.Load(runtime, options.View!);
        else runtime.Scenes.LoadNow(0);
    }
}
