using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using PlankRacers.Desktop.Rendering;
using PlankRacers.Desktop.UiDraw;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop;

/// <summary>
/// The windowed game: a resizable, high-DPI aware 1280×720 window with 4× MSAA, a real clock,
/// Raylib drawing, input and sound. Focus loss or minimising pauses the app, closing raises quit.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int DefaultFrameRate = 300;
    private const int BenchWarmUpFrames = 60;

    /// <summary>Game seconds a bench of the game itself measures once the race has started.</summary>
    private const double BenchRaceSeconds = 60;

    /// <summary>Longest wait for the race to start before a bench of the game measures anyway, in frames.</summary>
    private const int BenchStartFrames = 60 * 30;

    private readonly LaunchOptions options;
    private readonly Runtime runtime;
    private readonly DesktopShell shell;
    private readonly RaylibInput input = new();
    private readonly RaylibGamepad gamepad;
    private readonly WindowSettings windowSettings;
    private readonly SceneRenderer renderer;
    private readonly UiPainter painter;
    private readonly Action drawFrame;
    private readonly double[] frameTimes;
    private long benchAllocatedStart = -1, benchAllocated;
    private int benchMeasured;
    private double benchDrawMs, benchPresentMs;
    private long benchSceneBytes, benchUiBytes;
    private long[]? benchPhaseStart, benchPhaseEnd;
    private bool paused;
    private bool captureThisFrame;
    /// <summary>Frames drawn at the end of a screenshot run before its picture (the others are stepped only).</summary>
    private const int ScreenshotDrawnFrames = 3;
    private string? capturedTo;
    private bool captureFailed;
    private long shotFrame;
    private readonly ShotMoments? shotMoment;

    private DesktopHost(LaunchOptions options, string? dataFolder)
    {
        this.options = options;
        Log? log = null;
        shell = new DesktopShell(() => log);

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        // Multisampling on a GPU; on a software rasteriser it would multiply the cost of every pixel.
        if (!SoftwareGl()) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(1280, 720, "Plank Racers");
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game

        var runLog = new Log();
        if (dataFolder != null) runLog.OpenFile(dataFolder);
        log = runLog;
        var audio = new RaylibAudioDevice(runLog);
        runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = dataFolder,
            Log = runLog,
            Seed = options.Seed ?? Environment.TickCount,
            Shell = shell,
            Audio = audio,
            ScreenWidth = GetRenderWidth(),
            ScreenHeight = GetRenderHeight(),
        });
        runtime.Log.Info($"Window {GetRenderWidth()}x{GetRenderHeight()}, data folder: {dataFolder ?? "(memory only)"}");
        UpdateScreenSize();

        input.ReadPointer = !options.Autoplay;
        renderer = new SceneRenderer(runtime.Log);
        painter = new UiPainter(runtime.Log);
        drawFrame = DrawFrame;
        shotMoment = options.ScreenshotWhen is string moment ? new ShotMoments(moment) : null;
        frameTimes = new double[options.Bench ? Math.Max(options.Frames ?? (options.View == null ? 60 * 400 : 600), 1) : 0];

        runtime.App.TargetFrameRateChanged += ApplyFrameRate;
        Vibrator.Of(runtime).Device = new GamepadVibrator(runtime.Log);
        gamepad = new RaylibGamepad(runtime.Log);
        RaylibGamepad.LoadMappings(runtime.Log);
        Program.PrepareRuntime(runtime, options);
        windowSettings = new WindowSettings(runtime, () => ApplyFrameRate(runtime.App.TargetFrameRate));
        windowSettings.RenderScaleChanged += ApplyRenderScale;
        windowSettings.ApplyAtStart();
        Program.LoadContent(runtime, options);
    }

    /// <summary>True when Mesa is told to draw in software (llvmpipe), as under Xvfb and in our tests.</summary>
    private static bool SoftwareGl() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || string.Equals(Environment.GetEnvironmentVariable("GALLIUM_DRIVER"), "llvmpipe", StringComparison.OrdinalIgnoreCase);

    public static int Run(LaunchOptions options, string? dataFolder)
    {
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        using var host = new DesktopHost(options, dataFolder);
        return host.Loop();
    }

    private int Loop()
    {
        bool fixedRun = options.Frames.HasValue || options.Screenshot != null || options.Bench;
        long frames = options.Frames ?? (options.Screenshot != null ? 60 : long.MaxValue);
        // A bench of the game (no view) warms up until the autopilot's race has started, then measures
        // BenchRaceSeconds of game time or the frames asked for, whichever ends first.
        bool benchRace = options.Bench && options.View == null;
        bool screenshotRun = options.Screenshot != null && !options.Bench;
        long measureFrom = options.Bench ? BenchWarmUpFrames + 1 : long.MaxValue;
        // A bench also counts each frame phase's garbage (about a microsecond a frame). It ends with the
        // race's level: the next level's load is no frame of the race.
        if (options.Bench) runtime.PhaseTimes ??= new PhaseTimes();
        bool levelLoaded = false;
        runtime.Scenes.Loaded += _ => levelLoaded = true;
        double raceStart = -1;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;

        for (long frame = 1; ; frame++)
        {
            if (options.Bench ? benchMeasured >= frameTimes.Length : frame > frames) break;
            if (WindowShouldClose() || shell.QuitRequested) break;
            PollWindow();
            input.Poll(runtime.Input, runtime.Screen.Height, PixelScale());
            gamepad.Poll(runtime.Input);

            long now = clock.ElapsedTicks;
            float dt = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            // A fixed run (screenshot, frame count) steps the game like the headless host does, so
            // its pictures show the same moment of game time on any machine.
            if (fixedRun && !options.Bench) dt = HeadlessHost.FrameSeconds;

            if (benchRace && raceStart < 0)
            {
                bool started = PlankRacers.Game.GameManager.Instance?.CheckPlacement == true;
                if (started || frame > BenchStartFrames)
                {
                    raceStart = runtime.Time.Now;
                    measureFrom = frame + BenchWarmUpFrames;
                }
                else measureFrom = long.MaxValue;
            }
            bool measure = frame >= measureFrom;
            if (measure && benchAllocatedStart < 0)
            {
                benchAllocatedStart = GC.GetAllocatedBytesForCurrentThread();
                if (runtime.PhaseTimes != null)
                {
                    benchPhaseStart = runtime.PhaseTimes.Bytes.ToArray();
                    benchPhaseEnd = new long[benchPhaseStart.Length];
                }
            }

            // A moment is checked on the state the last frame left, so the picture drawn now shows it.
            captureThisFrame = options.Screenshot != null && capturedTo == null && !captureFailed &&
                (shotMoment != null ? shotMoment.Reached(runtime) : frame == frames);
            shotFrame = frame;
            measuringDraw = measure;
            // A screenshot run draws only its last frames (and the one it captures): drawing is nearly
            // all of a frame's cost on software GL, and the game state does not depend on it.
            bool draw = !screenshotRun || captureThisFrame || frame > frames - ScreenshotDrawnFrames;
            levelLoaded = false;
            runtime.Step(dt, draw ? drawFrame : null);
            if (!draw) PollInputEvents();

            if (measure)
            {
                if (benchRace && levelLoaded) break;
                frameTimes[benchMeasured++] = (clock.ElapsedTicks - now) * 1000.0 / Stopwatch.Frequency;
                benchAllocated = GC.GetAllocatedBytesForCurrentThread() - benchAllocatedStart;
                runtime.PhaseTimes?.Bytes.CopyTo(benchPhaseEnd);
                if (benchRace && runtime.Time.Now - raceStart >= BenchRaceSeconds + BenchWarmUpFrames / 60.0) break;
            }
            if (capturedTo != null && options.ScreenshotWhen != null) break;
        }

        runtime.App.RaiseQuit();
        if (options.Bench) PrintBench();
        if (options.Screenshot != null)
        {
            if (captureFailed || capturedTo == null)
            {
                runtime.Log.Error(options.ScreenshotWhen is string m && !captureFailed
                    ? $">>> ERROR : the moment '{m}' did not come within {frames} frames; no screenshot was written"
                    : $">>> ERROR : the screenshot '{options.Screenshot}' was not written");
                return 1;
            }
            runtime.Log.Info($"Screenshot written to {capturedTo}");
        }
        return 0;
    }

    private bool measuringDraw;

    private void DrawFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        BeginDrawing();
        renderer.Draw(runtime);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        painter.Draw(runtime);
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        if (captureThisFrame) Capture();
        long t1 = Stopwatch.GetTimestamp();
        EndDrawing();
        if (!measuringDraw) return;
        benchSceneBytes += b1 - b0;
        benchUiBytes += b2 - b1;
        // Drawing: our walk of the scene and the GL calls it makes (llvmpipe rasterises inside them);
        // presenting: the buffer swap, where the rest of the GL work finishes.
        benchDrawMs += (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        benchPresentMs += (Stopwatch.GetTimestamp() - t1) * 1000.0 / Stopwatch.Frequency;
    }

    private void Capture()
    {
        // Read the frame before it is swapped away; TakeScreenshot would drop the folder.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            string path = Path.GetFullPath(options.Screenshot!);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (ExportImage(image, path))
            {
                capturedTo = path;
                ShotMoments.WriteSidecar(runtime, path + ".json", shotFrame);
            }
            else captureFailed = true;
        }
        catch (Exception e)
        {
            runtime.Log.Error($">>> ERROR : screenshot failed: {e.Message}");
            captureFailed = true;
        }
        finally { UnloadImage(image); }
    }

    private void PollWindow()
    {
        bool shouldPause = !IsWindowFocused() || IsWindowMinimized() || IsWindowHidden();
        if (shouldPause != paused)
        {
            paused = shouldPause;
            runtime.App.SetPaused(paused);
        }
        windowSettings.Poll();
        if (IsWindowResized()) UpdateScreenSize();
    }

    /// <summary>The player's render scale, for the renderer (0.25 to 1 of the window's resolution).</summary>
    private void ApplyRenderScale(float scale) =>
        runtime.Log.Info($"Render scale {scale * 100f:0}% (the renderer draws at the window's resolution)");

    private void UpdateScreenSize()
    {
        var dpi = GetWindowScaleDPI();
        runtime.Screen.SetSize(GetRenderWidth(), GetRenderHeight(), dpi.X > 0 ? dpi.X : 1f);
    }

    // Mouse positions come in window units; on a high-DPI screen the framebuffer has more pixels.
    private static Vector2 PixelScale()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        return w > 0 && h > 0 ? new Vector2((float)GetRenderWidth() / w, (float)GetRenderHeight() / h) : Vector2.One;
    }

    private void ApplyFrameRate(int target)
    {
        if (options.Bench) { SetTargetFPS(0); return; } // measure the frame, not the limiter
        int fps = target > 0 ? target : GetMonitorRefreshRate(GetCurrentMonitor());
        if (fps <= 0) fps = DefaultFrameRate;
        if (windowSettings != null) fps = windowSettings.Cap(fps);
        SetTargetFPS(fps);
        runtime?.Log.Info($"Frame rate: {fps} per second");
    }

    private void PrintBench()
    {
        int n = Math.Max(benchMeasured, 1);
        var sorted = frameTimes.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double median = sorted[n / 2], p99 = sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        double mean = sorted.Average();
        Console.WriteLine($"bench view={options.View ?? "game"} size={runtime.Screen.Width}x{runtime.Screen.Height} frames={n} " +
                          $"median_ms={median:0.00} p99_ms={p99:0.00} mean_ms={mean:0.00} draw_calls={renderer.DrawCalls} instanced={renderer.InstancedObjects} culled={renderer.Culled} " +
                          $"draw_ms={benchDrawMs / n:0.00} present_ms={benchPresentMs / n:0.00} " +
                          $"allocated_bytes_per_frame={benchAllocated / (double)n:0.#} " +
                          $"scene_draw_bytes_per_frame={benchSceneBytes / (double)n:0.#} ui_draw_bytes_per_frame={benchUiBytes / (double)n:0.#}");
        if (benchPhaseStart != null && benchPhaseEnd != null)
        {
            var bytes = new long[benchPhaseEnd.Length];
            for (int i = 0; i < bytes.Length; i++) bytes[i] = benchPhaseEnd[i] - benchPhaseStart[i];
            Console.WriteLine("bench phases " + PhaseTimes.BytesLine(bytes, n));
        }
    }

    public void Dispose()
    {
        painter.Dispose();
        renderer.Dispose();
        runtime.Dispose(); // closes the audio device through the runtime's audio system
        CloseWindow();
    }
}
