namespace PlankRacers.Engine;

/// <summary>
/// Drives a runtime without a window: a manual clock that advances a fixed 1/60 s per frame, silent
/// audio and a recording shell. Tests, benchmarks and <c>--headless</c> runs use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions { Seed = 1 };
        Shell = options.Shell as RecordingShell ?? new RecordingShell();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            Shell = options.Shell ?? Shell,
            Audio = options.Audio,
            Log = options.Log,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });
    }

    public Runtime Runtime { get; }
    public RecordingShell Shell { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each (default 1/60).</summary>
    public void Step(int frames = 1, float delta = FrameSeconds)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(delta);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float delta = FrameSeconds)
    {
        int frames = (int)Math.Ceiling(seconds / delta - 1e-6);
        Step(frames, delta);
    }

    /// <summary>Presses and releases the pointer at a pixel (origin bottom left) over two frames.</summary>
    public void Click(System.Numerics.Vector2 pixel)
    {
        Runtime.Input.SetPointer(pixel, true);
        Step();
        Runtime.Input.SetPointer(pixel, false);
        Step();
    }

    public void Dispose() => Runtime.Dispose();
}
