using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Which course file a level scene plays, for the log and the run reports, and a watch on its race: a
/// course that cannot be finished (a waypoint out of reach, a gap no racer can bridge) would otherwise
/// run on in silence. When <see cref="LongestRace"/> seconds of racing pass and nobody has crossed the
/// finish line, it says so once in the log.
/// </summary>
public sealed class LevelCourse : Behaviour
{
    /// <summary>The course file's name, as the log shows it.</summary>
    public string File = "";

    /// <summary>The course's own name.</summary>
    public string CourseName = "";

    /// <summary>Seconds of game time after the start by which somebody must have finished. The shipped
    /// races last under a minute.</summary>
    public float LongestRace = 240f;

    [NotCopied] private double started = -1;
    [NotCopied] private bool told;

    /// <summary>Whether this level's race was found to run on without an end.</summary>
    public bool Stalled => told;

    protected override void OnStart()
    {
        if (UIManager.Instance is { } ui) ui.OnMatchStart += () => started = Time.Now;
    }

    protected override void OnFrame()
    {
        if (told || started < 0 || Time.Now - started < LongestRace || FinishLine.Placements.Count > 0) return;
        told = true;
        Log.Error($">>> ERROR : {File}: (race): {LongestRace:0} s after the start nobody has crossed the finish line; the course may not be finishable");
    }
}
