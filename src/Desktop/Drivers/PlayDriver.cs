using PlankRacers.Engine;

namespace PlankRacers.Desktop.Drivers;

/// <summary>The game as a person plays it, on the real clock, until the window closes; with
/// <c>--frames N</c> it stops after N frames, each a fixed 1/60 s as on the headless host, so the run
/// reaches the same moment of game time on any machine.</summary>
internal sealed class PlayDriver(int? frames) : WindowDriver
{
    public override float FrameSeconds(float realSeconds) => frames.HasValue ? HeadlessHost.FrameSeconds : realSeconds;

    public override bool EndFrame(long frame, double milliseconds) => frames is not int last || frame < last;
}
