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
        field = RivalDifficulty.For(core.CurrentLevel, CoursePressure);
        field.ApplyTo(core);
        core.SpawnAI();
        foreach (var racer in core.ReadyAI) field.ApplyTo(racer);
        // The first of the field is its daring one.
        if (core.ReadyAI.Count > 0) MakeDaring(core, core.ReadyAI.Peek());
    }

    /// <summary>Planks more than the daring racer's with which another rival takes over its daring.</summary>
    public const int RicherBy = 8;

    // Until some rival has tried a bridge, the daring goes to whoever can afford one: to the next rival
    // still running when the daring one is knocked out, and to a rival carrying clearly more planks than
    // it (the player and the field may have cleared its pick-ups), so every race has a rival bridge.
    protected override void OnFrame()
    {
        var core = Sibling<GameManager>();
        if (core == null || daring == null) return;
        bool gone = daring.IsPushed || daring.IsDead;
        // Once a rival has tried a bridge the daring racer races as the rest of its field again.
        if (core.ShortcutsTaken > 0)
        {
            if (!gone) MakeOrdinary(daring);
            daring = null;
            return;
        }
        AIController? best = gone ? null : daring;
        foreach (var racer in core.Characters)
            if (racer is AIController rival && rival != daring && Running(rival) && (best == null || rival.StackCount >= best.StackCount + RicherBy))
                best = rival;
        if (best == daring) return;
        if (!gone) MakeOrdinary(daring);
        if (best == null) daring = null;
        else MakeDaring(core, best);
    }

    private static bool Running(AIController r) => !r.IsPushed && !r.IsDead && r.IsMoving && !FinishLine.Placements.Contains(r);

    private RivalDifficulty field;
    private AIController? daring;
    private Curve? ordinaryCurve;

    private void MakeDaring(GameManager core, AIController racer)
    {
        daring = racer;
        ordinaryCurve = racer.DifficultyCurve;
        RivalDifficulty.Leader.ApplyTo(racer);
        if ((uint)GameManager.HardCurve < (uint)core.DifficultyCurves.Length) racer.DifficultyCurve = core.DifficultyCurves[GameManager.HardCurve];
    }

    private void MakeOrdinary(AIController racer)
    {
        field.ApplyTo(racer);
        racer.DifficultyCurve = ordinaryCurve;
    }
}
