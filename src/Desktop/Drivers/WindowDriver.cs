namespace PlankRacers.Desktop.Drivers;

/// <summary>What drawing one frame cost: managed bytes of the scene walk and of the UI, and the ticks
/// (<see cref="System.Diagnostics.Stopwatch"/>) spent drawing and presenting.</summary>
internal readonly record struct DrawCost(long SceneBytes, long UiBytes, long DrawTicks, long PresentTicks);

/// <summary>
/// What a window run does with its frames: playing, measuring or taking a screenshot. Each frame the
/// host polls the window and input, asks the driver whether to draw and how long the frame lasts,
/// steps the game, and tells the driver the frame is done; the driver says when the run ends and with
/// what exit code.
/// </summary>
internal abstract class WindowDriver
{
    /// <summary>Game seconds for a frame that took <paramref name="realSeconds"/>.</summary>
    public virtual float FrameSeconds(float realSeconds) => realSeconds;

    /// <summary>Before frame <paramref name="frame"/> (from 1) is stepped: whether it is drawn.</summary>
    public virtual bool BeginFrame(long frame) => true;

    /// <summary>In a drawn frame, after the scene and the UI are drawn and before the picture is shown.</summary>
    public virtual void BeforePresent() { }

    /// <summary>After a drawn frame is shown.</summary>
    public virtual void Drawn(DrawCost cost) { }

    /// <summary>After frame <paramref name="frame"/>, which took <paramref name="milliseconds"/>:
    /// whether the run goes on.</summary>
    public abstract bool EndFrame(long frame, double milliseconds);

    /// <summary>After the last frame: the run's exit code.</summary>
    public virtual int Finish() => 0;
}
