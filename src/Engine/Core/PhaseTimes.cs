using System.Diagnostics;

namespace PlankRacers.Engine;

/// <summary>
/// Wall time spent in each phase of the frame, summed over the frames run while it is set as
/// <see cref="Runtime.PhaseTimes"/> (benchmarks and profiling; off by default). Stopwatch ticks.
/// </summary>
public sealed class PhaseTimes
{
    public long PhysicsHooks, PhysicsWorld, PhysicsEvents, Starts, Input, FrameHooks, Timers, Routines, Animation, LateHooks, Draw, EndOfFrame, SceneLoads;
    public long Frames, PhysicsSteps;

    internal static long Mark(ref long slot, long since)
    {
        long now = Stopwatch.GetTimestamp();
        slot += now - since;
        return now;
    }

    /// <summary>Milliseconds per frame of each phase, one line.</summary>
    public override string ToString()
    {
        double f = Math.Max(Frames, 1) * (double)Stopwatch.Frequency / 1e6; // to microseconds per frame
        string P(string name, long ticks) => $"{name} {ticks / f:0.0}";
        return $"µs per frame over {Frames} frames ({PhysicsSteps} physics steps): " + string.Join(", ",
            P("physics hooks", PhysicsHooks), P("physics world", PhysicsWorld), P("contact hooks", PhysicsEvents),
            P("starts", Starts), P("input/UI", Input), P("frame hooks", FrameHooks), P("timed calls", Timers),
            P("routines", Routines), P("animation/systems", Animation), P("late hooks", LateHooks), P("draw", Draw),
            P("end of frame", EndOfFrame), P("scene loads", SceneLoads));
    }
}
