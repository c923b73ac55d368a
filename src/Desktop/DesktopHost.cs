using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using PlankRacers.Desktop.Drivers;
using PlankRacers.Desktop.Rendering;
using PlankRacers.Desktop.UiDraw;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop;

/// <summary>
/// The windowed game: a resizable, high-DPI aware 1280×720 window (or the size --window gives) with 4× MSAA, a real clock,
/// Raylib drawing, input and sound. Focus loss or minimising pauses the app, closing raises quit.
/// What a run does with its frames (play, measure, take a screenshot) is up to its driver.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int DefaultFrameRate = 300;

    private readonly LaunchOptions options;
    private readonly Runtime runtime;
    private readonly DesktopShell shell;
    private readonly RaylibInput input = new();
    private readonly RaylibGamepad gamepad;
    private readonly WindowSettings windowSettings;
    private readonly SceneRenderer renderer;
    private readonly UiPainter painter;
    private readonly Action drawFrame;
    private readonly WindowDriver driver;
    private bool paused;
    private long framesShown;
    /// <summary>The window's size when it is not fullscreen, pixels.</summary>
    private readonly (int Width, int Height) windowSize;

    private DesktopHost(LaunchOptions options, string? dataFolder)
    {
        this.options = options;
        Log? log = null;
        shell = new DesktopShell(() => log);

        SetTraceLogLevel(TraceLogLevel.Warning);
        windowSize = options.Window ?? (1280, 720);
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
            ScreenWidth = windowSize.Width,
            ScreenHeight = windowSize.Height,
        });
        // The game's content is made while the window opens: neither waits for the other.
        var content = Task.Run(() => Program.RegisterContent(runtime, options));

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        // Multisampling on a GPU; on a software rasteriser it would multiply the cost of every pixel.
        if (!SoftwareGl()) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(windowSize.Width, windowSize.Height, "Plank Racers");
        if (!IsWindowReady())
        {
            // The content is left to finish before the runtime goes; the window's failure is the one to report.
            try { content.Wait(); } catch (AggregateException) { }
            runtime.Dispose();
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        runtime.Log.Info($"Window {GetRenderWidth()}x{GetRenderHeight()}, data folder: {dataFolder ?? "(memory only)"}");
        UpdateScreenSize();

        input.ReadPointer = !options.Autoplay;
        if (input.ReadPointer) GlfwMouseButtons.Install(runtime.Log);
        renderer = new SceneRenderer(runtime.Log) { RenderScale = options.RenderScale ?? SceneRenderer.MaxRenderScale };
        painter = new UiPainter(runtime.Log);
        painter.RenderTargets = renderer.TargetPicture;
        drawFrame = DrawFrame;

        runtime.App.TargetFrameRateChanged += ApplyFrameRate;
        Vibrator.Of(runtime).Device = new GamepadVibrator(runtime.Log);
        Notifications.Attach(runtime, DesktopNotifier.ForThisDesktop(runtime.Log, dataFolder));
        gamepad = new RaylibGamepad(runtime.Log);
        RaylibGamepad.LoadMappings(runtime.Log);
        Program.PrepareRuntime(runtime, options);
        windowSettings = new WindowSettings(runtime, windowSize, () => ApplyFrameRate(runtime.App.TargetFrameRate));
        windowSettings.RenderScaleChanged += ApplyRenderScale;
        windowSettings.ApplyAtStart();
        content.GetAwaiter().GetResult();
        Program.LoadFirstScene(runtime, options);
        driver = options.Bench ? new BenchDriver(runtime, renderer, options)
            : options.BenchStart ? new StartDriver(runtime, options.View != null)
            : options.Screenshot != null ? new ScreenshotDriver(runtime, options)
            : new PlayDriver(options.Frames);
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
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        for (long frame = 1; !WindowShouldClose() && !shell.QuitRequested; frame++)
        {
            PollWindow();
            input.Poll(runtime.Input, runtime.Screen.Height, PixelScale());
            gamepad.Poll(runtime.Input);
            long now = clock.ElapsedTicks;
            float real = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;

            var step = MeasureScope.Start();
            bool draw = driver.BeginFrame(frame);
            runtime.Step(driver.FrameSeconds(real), draw ? drawFrame : null);
            if (!draw) PollInputEvents();
            if (!driver.EndFrame(frame, step.Milliseconds)) break;
        }
        runtime.App.RaiseQuit();
        return driver.Finish();
    }

    private void DrawFrame()
    {
        var drawing = MeasureScope.Start();
        BeginDrawing();
        // A screen the UI covers whole (the title card, a video) shows no 3D scene: it is not drawn.
        // Such frames after the first also draw each kind of 3D surface once, out of sight, so the first
        // scene drawn finds its shaders ready.
        if (painter.Prepare(runtime)) renderer.DrawHidden(runtime, firstFrame: framesShown == 0);
        else renderer.Draw(runtime);
        long sceneBytes = drawing.Bytes;
        painter.Draw(runtime);
        long uiBytes = drawing.Bytes - sceneBytes;
        driver.BeforePresent();
        long built = drawing.Ticks;
        var present = MeasureScope.Start();
        EndDrawing();
        framesShown++;
        driver.Drawn(new DrawCost(sceneBytes, uiBytes, built, present.Ticks));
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

    /// <summary>The player's render scale, for the renderer (0.25 to 1 of the window's resolution); --render-scale
    /// overrides it for the run.</summary>
    private void ApplyRenderScale(float scale)
    {
        renderer.RenderScale = options.RenderScale ?? scale;
        runtime.Log.Info($"Render scale {renderer.RenderScale * 100f:0}%");
    }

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
        int fps = ChooseFrameRate(options.Fps, target, GetMonitorRefreshRate(GetCurrentMonitor()));
        // The settings screen's cap holds unless the command line asked for a rate of its own.
        if (options.Fps == null && windowSettings != null) fps = windowSettings.Cap(fps);
        SetTargetFPS(fps);
        runtime?.Log.Info($"Frame rate: {fps} per second");
    }

    /// <summary>The frames a second the window aims for: the command line's <c>--fps</c> whatever the game
    /// asks (the loader and the player's racer ask for 300), else what the game asked for, else the
    /// display's rate, else <see cref="DefaultFrameRate"/>.</summary>
    internal static int ChooseFrameRate(int? commandLine, int asked, int display)
    {
        if (commandLine is > 0) return commandLine.Value;
        if (asked > 0) return asked;
        return display > 0 ? display : DefaultFrameRate;
    }

    public void Dispose()
    {
        painter.Dispose();
        renderer.Dispose();
        runtime.Dispose(); // closes the audio device through the runtime's audio system
        CloseWindow();
    }
}
