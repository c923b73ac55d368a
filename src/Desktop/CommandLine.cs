using System.Globalization;

namespace PlankRacers.Desktop;

/// <summary>What the command line asked for. Null numbers were not given.</summary>
internal sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int? Level { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>With --screenshot: take it on the first frame of this race moment instead of the last frame.</summary>
    public string? ScreenshotWhen { get; init; }
    public int? Fps { get; init; }
    public bool Help { get; init; }
    /// <summary>A built-in view drawn instead of the game (demo, cubes, axes), for checks and measurements.</summary>
    public string? View { get; init; }
    public bool Bench { get; init; }
    /// <summary>--bench=start: run as a player starts the game, print how long the title card and the menu took, then exit.</summary>
    public bool BenchStart { get; init; }
    /// <summary>An autopilot plays as a person would, through the pointer.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/> (--autoplay=video): the autopilot watches the videos for the
    /// triple reward and for a revive instead of refusing them.</summary>
    public bool AutoplayVideo { get; init; }
    /// <summary>With <see cref="AutoplayVideo"/> (--autoplay=revive): it also runs into the water once at
    /// the start of each level, to take the revive offer.</summary>
    public bool AutoplayRevive { get; init; }
    /// <summary>With --headless --autoplay: stop after this many levels.</summary>
    public int? Levels { get; init; }
    /// <summary>With --headless --autoplay: write one JSON line per level to this file.</summary>
    public string? Report { get; init; }
    /// <summary>Fraction of the window's size the 3D scene is drawn at (0.25 to 1); the UI stays at full size.</summary>
    public float? RenderScale { get; init; }
    /// <summary>The promo video catalogue's http or https address (overrides promo.json's).</summary>
    public string? PromoUrl { get; init; }
    /// <summary>The window's size in pixels at start (--window WxH); null: 1280×720.</summary>
    public (int Width, int Height)? Window { get; init; }
    /// <summary>A folder of players' course files, played after the shipped courses (default: the data
    /// folder's "courses" folder, when there is one).</summary>
    public string? Courses { get; init; }
    /// <summary>Play only the players' courses, not the shipped ones.</summary>
    public bool CoursesOnly { get; init; }
}

/// <summary>The result of parsing: options, or an error message for the user.</summary>
internal readonly record struct ParseResult(LaunchOptions Options, string? Error);

/// <summary>
/// The command line, the same on every build. Options take their value as the next argument or
/// after '=' (<c>--frames 60</c> or <c>--frames=60</c>).
/// </summary>
internal static class CommandLine
{
    public static readonly string[] Views = { "demo", "cubes", "axes", "props", "shop", "skins", "piggy", "clear" };

    /// <summary>Smallest and largest side of the window --window accepts, pixels.</summary>
    public const int MinWindow = 200, MaxWindow = 8192;

    public const string Usage =
        """
        Usage: PlankRacers.Desktop [options]

          --data-dir DIR       keep prefs, log and downloads in DIR (default: the user's data folder)
          --seed N             seed the shared random generator with N
          --level N            store N as the current level before start-up
          --headless           run without a window, sound or drawing, 1/60 s of game time per frame
          --frames N           run N frames, then exit
          --screenshot FILE    write the last frame as a PNG to FILE (with --frames; default 60 frames)
          --screenshot-when M  with --screenshot: take it at the first moment M of the race
                               (rivals, climb, podium) within --frames N frames, and fail if none came
          --fps N              aim for N frames per second, whatever the game asks for (default: the
                               game's 300, before it asks the display's rate)
          --view NAME          draw a built-in view instead of the game: demo, cubes, axes, props (a
                               course with the race props), shop (the stored level, its shop open),
                               skins (its plank-skin panel open), piggy (its piggy bank filling),
                               clear (a window that only clears)
          --bench              measure frame times over --frames N frames (default 600) and print them
          --bench=start        start as a player does; print the times to the first frame and the menu
          --autoplay           let an autopilot play through the pointer as a person would
          --autoplay=video     the same, but it watches the rewarded videos to their end: the
                               triple reward on the results screen and the revive offer
          --autoplay=revive    as =video, and it first runs into the water at the start of each
                               level, so the revive offer comes up
          --levels N           with --headless --autoplay: play N levels, then exit
          --report FILE        with --headless --autoplay: write one JSON line per level to FILE
          --render-scale X     draw the 3D scene at X (0.25 to 1) of the window's size, the UI at full size
          --promo-url URL      fetch the menu's promo videos from the catalogue at URL (http or https)
          --window WxH         open the window W pixels wide and H high (default 1280x720)
          --courses DIR        play the course files (*.json) in DIR after the shipped courses
                               (default: the "courses" folder in the data folder, if there is one)
          --courses-only       play only those courses, not the shipped ones
          --help               show this text
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value.";
                return null;
            }
            int? Number(int min)
            {
                string? v = Value();
                if (v == null) return null;
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    error = $"{name}: '{v}' is not a whole number.";
                else if (n < min)
                    error = $"{name}: {n} is below the smallest allowed value, {min}.";
                else return n;
                return null;
            }
            bool Flag()
            {
                if (inline != null) error = $"{name} takes no value.";
                return true;
            }

            switch (name)
            {
                case "--data-dir":
                    var dir = Value();
                    if (dir != null && dir.Trim().Length == 0) error = "--data-dir: the folder name is empty.";
                    o = o with { DataDir = dir };
                    break;
                case "--seed": o = o with { Seed = Number(int.MinValue) }; break;
                case "--level": o = o with { Level = Number(1) }; break;
                case "--frames": o = o with { Frames = Number(1) }; break;
                case "--fps": o = o with { Fps = Number(1) }; break;
                case "--headless": o = o with { Headless = Flag() }; break;
                case "--bench":
                    if (inline == "start") o = o with { BenchStart = true };
                    else o = o with { Bench = Flag() };
                    break;
                case "--help": case "-h": o = o with { Help = Flag() }; break;
                case "--screenshot":
                    var file = Value();
                    if (file != null && file.Trim().Length == 0) error = "--screenshot: the file name is empty.";
                    o = o with { Screenshot = file };
                    break;
                case "--screenshot-when":
                    var moment = Value();
                    if (moment != null && Array.IndexOf(ShotMoments.Names, moment) < 0)
                        error = $"--screenshot-when: '{moment}' is not one of {string.Join(", ", ShotMoments.Names)}.";
                    o = o with { ScreenshotWhen = moment };
                    break;
                case "--view":
                    var view = Value();
                    if (view != null && Array.IndexOf(Views, view) < 0)
                        error = $"--view: '{view}' is not one of {string.Join(", ", Views)}.";
                    o = o with { View = view };
                    break;
                case "--autoplay":
                    if (inline == null) { o = o with { Autoplay = true }; break; }
                    if (inline == "video") o = o with { Autoplay = true, AutoplayVideo = true };
                    else if (inline == "revive") o = o with { Autoplay = true, AutoplayVideo = true, AutoplayRevive = true };
                    else if (inline == "plain") o = o with { Autoplay = true };
                    else error = $"--autoplay: '{inline}' is not a mode; use --autoplay, --autoplay=video or --autoplay=revive.";
                    break;
                case "--levels": o = o with { Levels = Number(1) }; break;
                case "--render-scale":
                    var scale = Value();
                    if (scale == null) break;
                    if (!float.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x))
                        error = $"--render-scale: '{scale}' is not a number.";
                    else if (x < 0.25f || x > 1f)
                        error = $"--render-scale: {scale} is outside 0.25 to 1.";
                    else o = o with { RenderScale = x };
                    break;
                case "--report":
                    var report = Value();
                    if (report != null && report.Trim().Length == 0) error = "--report: the file name is empty.";
                    o = o with { Report = report };
                    break;
                case "--promo-url":
                    var promo = Value();
                    if (promo != null && PlankRacers.Engine.Web.ParseWebAddress(promo) == null)
                        error = $"--promo-url: '{promo}' is not an http or https address.";
                    o = o with { PromoUrl = promo };
                    break;
                case "--window":
                    var size = Value();
                    if (size != null)
                    {
                        var parts = size.Split('x', 'X');
                        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
                            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
                            w is >= MinWindow and <= MaxWindow && h is >= MinWindow and <= MaxWindow)
                            o = o with { Window = (w, h) };
                        else error = $"--window: '{size}' is not a size such as 1280x720 (each side {MinWindow} to {MaxWindow} pixels).";
                    }
                    break;
                case "--courses":
                    var courses = Value();
                    if (courses != null && courses.Trim().Length == 0) error = "--courses: the folder name is empty.";
                    o = o with { Courses = courses };
                    break;
                case "--courses-only": o = o with { CoursesOnly = Flag() }; break;
                default:
                    error = $"Unknown option '{arg}'.";
                    break;
            }
            if (error != null) return new ParseResult(o, error);
        }

        if (o.Help) return new ParseResult(o, null);
        if (o.Headless && o.Screenshot != null) return new ParseResult(o, "--screenshot needs a window; it cannot be used with --headless.");
        if (o.ScreenshotWhen != null && o.Screenshot == null) return new ParseResult(o, "--screenshot-when needs --screenshot FILE.");
        if (o.Headless && (o.Bench || o.BenchStart)) return new ParseResult(o, "--bench measures the window; it cannot be used with --headless.");
        if (o.Bench && o.Screenshot != null) return new ParseResult(o, "--bench measures frames; it cannot be used with --screenshot.");
        if ((o.Levels != null || o.Report != null) && !(o.Headless && o.Autoplay))
            return new ParseResult(o, "--levels and --report are for unattended runs: use them with --headless --autoplay.");
        return new ParseResult(o, null);
    }
}
