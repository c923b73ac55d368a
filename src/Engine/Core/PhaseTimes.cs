namespace PlankRacers.Engine;

/// <summary>The phases of a frame that <see cref="PhaseTimes"/> tells apart, in frame order.</summary>
public enum FramePhase
{
    PhysicsHooks, PhysicsWorld, PhysicsEvents, Starts, Input, FrameHooks, Timers, Routines, Animation, LateHooks,
    Draw, EndOfFrame, SceneLoads,
}

/// <summary>
/// Wall time and managed bytes allocated in each phase of the frame, summed over the frames run while it is
/// set as <see cref="Runtime.PhaseTimes"/> (benchmarks and profiling; off by default), as a
/// <see cref="MeasureScope"/> gives them: <see cref="System.Diagnostics.Stopwatch"/> ticks and the bytes the main
/// thread allocated. What the host does between two frames counts in no phase.
/// <see cref="Runtime.HookProfile"/> breaks the hooks down by component type.
/// </summary>
public sealed class PhaseTimes
{
    /// <summary>Number of phases.</summary>
    public const int PhaseCount = (int)FramePhase.SceneLoads + 1;

    private readonly long[] ticks = new long[PhaseCount];
    private readonly long[] bytes = new long[PhaseCount];
    private MeasureScope phase;

    public long Frames, PhysicsSteps;

    /// <summary>Stopwatch ticks spent in each phase, indexed by <see cref="FramePhase"/>.</summary>
    public ReadOnlySpan<long> Ticks => ticks;

    /// <summary>Managed bytes allocated in each phase, indexed by <see cref="FramePhase"/>.</summary>
    public ReadOnlySpan<long> Bytes => bytes;

    /// <summary>Called as a frame begins: its first phase starts now.</summary>
    internal void BeginFrame() => phase = MeasureScope.Start();

    /// <summary>Ends <paramref name="ended"/>: adds its time and bytes; the next phase starts now.</summary>
    internal void Mark(FramePhase ended)
    {
        ticks[(int)ended] += phase.Ticks;
        bytes[(int)ended] += phase.Bytes;
        phase = MeasureScope.Start();
    }

    /// <summary>The name of a phase, as the reports print it.</summary>
    public static string Name(FramePhase phase) => Names[(int)phase];

    private static readonly string[] Names =
    [
        "physics hooks", "physics world", "contact hooks", "starts", "input/UI", "frame hooks", "timed calls",
        "routines", "animation/systems", "late hooks", "draw", "end of frame", "scene loads",
    ];

    /// <summary>Microseconds per frame of each phase, one line.</summary>
    public override string ToString()
    {
        double frames = Math.Max(Frames, 1);
        var parts = new string[PhaseCount];
        for (int i = 0; i < PhaseCount; i++) parts[i] = $"{Names[i]} {MeasureScope.ToMilliseconds(ticks[i]) * 1e3 / frames:0.0}";
        return $"µs per frame over {Frames} frames ({PhysicsSteps} physics steps): " + string.Join(", ", parts);
    }

    /// <summary>Bytes per frame of each phase that allocated, over <paramref name="frames"/> frames, one line.</summary>
    public static string BytesLine(ReadOnlySpan<long> phaseBytes, long frames)
    {
        var parts = new List<string>();
        for (int i = 0; i < phaseBytes.Length && i < PhaseCount; i++)
            if (phaseBytes[i] != 0) parts.Add($"{Names[i]} {phaseBytes[i] / (double)Math.Max(frames, 1):0.0}");
        return $"B per frame over {frames} frames: " + (parts.Count == 0 ? "none" : string.Join(", ", parts));
    }
}
