using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop.Drivers;

/// <summary>
/// <c>--screenshot FILE</c>: steps a fixed 1/60 s per frame (so the picture shows the same moment of
/// game time on any machine) and writes the last frame, or with <c>--screenshot-when</c> the first
/// frame of the moment, as a PNG with its sidecar (<see cref="ShotMoments.WriteSidecar"/>).
/// </summary>
internal sealed class ScreenshotDriver : WindowDriver
{
    /// <summary>Frames before the last that are drawn; the others are stepped only (drawing is nearly
    /// all of a frame's cost on software GL, and the game state does not depend on it).</summary>
    private const int DrawnFrames = 3;

    /// <summary>Frames of a run given no <c>--frames</c>.</summary>
    public const int DefaultFrames = 60;

    private readonly Runtime runtime;
    private readonly string file;
    private readonly string? momentName;
    private readonly ShotMoments? moment;
    private readonly long frames;
    private long frame;
    private bool captureNow, failed;
    private string? writtenTo;

    public ScreenshotDriver(Runtime runtime, LaunchOptions options)
    {
        this.runtime = runtime;
        file = options.Screenshot!;
        momentName = options.ScreenshotWhen;
        moment = momentName != null ? new ShotMoments(momentName) : null;
        frames = options.Frames ?? DefaultFrames;
    }

    public override float FrameSeconds(float realSeconds) => HeadlessHost.FrameSeconds;

    public override bool BeginFrame(long frame)
    {
        this.frame = frame;
        // A moment is checked on the state the last frame left, so the picture drawn now shows it.
        captureNow = writtenTo == null && !failed && (moment != null ? moment.Reached(runtime) : frame == frames);
        return captureNow || frame > frames - DrawnFrames;
    }

    public override void BeforePresent()
    {
        if (captureNow) Capture();
    }

    public override bool EndFrame(long frame, double milliseconds) => frame < frames && !(moment != null && writtenTo != null);

    public override int Finish()
    {
        if (writtenTo != null && !failed)
        {
            runtime.Log.Info($"Screenshot written to {writtenTo}");
            return 0;
        }
        runtime.Log.Error(momentName != null && !failed
            ? $">>> ERROR : the moment '{momentName}' did not come within {frames} frames; no screenshot was written"
            : $">>> ERROR : the screenshot '{file}' was not written");
        return 1;
    }

    private void Capture()
    {
        // Read the frame before it is swapped away; TakeScreenshot would drop the folder.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            string path = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (ExportImage(image, path))
            {
                writtenTo = path;
                ShotMoments.WriteSidecar(runtime, path + ".json", frame);
            }
            else failed = true;
        }
        catch (Exception e)
        {
            runtime.Log.Error($">>> ERROR : screenshot failed: {e.Message}");
            failed = true;
        }
        finally { UnloadImage(image); }
    }
}
