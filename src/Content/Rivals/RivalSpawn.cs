using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Rivals;

/// <summary>Spawns the level's computer racers for the race core on the same object, once every object
/// of the level has been made: before the first frame, ahead of the reveal's first wait. The field is
/// as fierce as the level number and the course make it (<see cref="RivalDifficulty"/>).</summary>
/// <remarks>Not from creation: the race core's own creation copies its crown, and that copy makes the
/// rest of the scene (this component too) before the race core has finished, whose last step then
/// empties the reveal queue again.</remarks>
internal sealed class RivalSpawn : Behaviour
{
    /// <summary>The course's own pressure (its file's <c>rivals.pressure</c>).</summary>
    public float CoursePressure = 0.5f;

    protected override void OnStart()
    {
        var core = Sibling<GameManager>();
        if (core == null)
        {
            Log.Error(">>> ERROR : no race core to spawn computer racers for");
            return;
        }
        var field = RivalDifficulty.For(core.CurrentLevel, CoursePressure);
        field.ApplyTo(core);
        core.SpawnAI();
        foreach (var racer in core.ReadyAI) field.ApplyTo(racer);
        // The first of the field is its daring one.
        if (core.ReadyAI.Count > 0) MakeDaring(core, core.ReadyAI.Peek());
    }

    // A daring racer knocked out of the race hands its daring on to the next rival still running, so
    // the field keeps one racer that tries the bridges however the race goes.
    protected override void OnFrame()
    {
        if (daring == null || !(daring.IsPushed || daring.IsDead)) return;
        var core = Sibling<GameManager>();
        daring = null;
        if (core == null) return;
        foreach (var racer in core.Characters)
            if (racer is AIController rival && !rival.IsPushed && !rival.IsDead && rival.IsMoving && !FinishLine.Placements.Contains(rival))
            {
                MakeDaring(core, rival);
                return;
            }
    }

    private AIController? daring;

    private void MakeDaring(GameManager core, AIController racer)
    {
        daring = racer;
        RivalDifficulty.Leader.ApplyTo(racer);
        if ((uint)GameManager.HardCurve < (uint)core.DifficultyCurves.Length) racer.DifficultyCurve = core.DifficultyCurves[GameManager.HardCurve];
    }
}
