using PlankRacers.Engine;

namespace PlankRacers.Desktop.Drivers;

/// <summary><c>--bench=start</c>: the game starts as a player starts it, on the real clock; once the menu (or a
/// built-in view's first frame) is on screen the run prints how long that took and ends.</summary>
internal sealed class StartDriver(Runtime runtime, bool view) : WindowDriver
{
    private readonly ProcessFigures figures = new();

    public override void Drawn(DrawCost cost) => figures.FramePresented(runtime, view);

    public override bool EndFrame(long frame, double milliseconds) => !figures.Done;

    public override int Finish()
    {
        figures.PrintStart();
        return 0;
    }
}
