using System.Diagnostics;

namespace PlankRacers.Engine;

/// <summary>The phases of a frame that <see cref="PhaseTimes"/> tells apart, in frame order.</summary>
public enum FramePhase
{
    PhysicsHooks, PhysicsWorld, PhysicsEvents, Starts, Input, FrameHooks, Timers, Routines, Animation, LateHooks,
    Draw, EndOfFrame, SceneLoads,
}

/// <summary>
/// Wall time and managed bytes allocated in each phase of the frame, summed over the frames run while it is
/// set as <see cref="Runtime.PhaseTimes"/> (benchmarks and profiling; off by default). Ticks are
/// <see cref="Stopwatch"/> ticks; bytes are those the main thread allocated
/// (<see cref="GC.GetAllocatedBytesForCurrentThread"/>). Bytes allocated between two frames count towards the
/// first phase of the next one unless the caller marks the frame's start with <see cref="BeginFrame"/>.
/// With <see cref="TallyHooks"/> on, the frame's hook dispatch also tallies bytes per hook and component type.
/// </summary>
public sealed class PhaseTimes
{
    /// <summary>Number of phases.</summary>
    public const int PhaseCount = (int)FramePhase.SceneLoads + 1;

    private readonly long[] ticks = new long[PhaseCount];
    private readonly long[] bytes = new long[PhaseCount];
    private long lastBytes = GC.GetAllocatedBytesForCurrentThread();

    public long Frames, PhysicsSteps;

    /// <summary>Stopwatch ticks spent in each phase, indexed by <see cref="FramePhase"/>.</summary>
    public ReadOnlySpan<long> Ticks => ticks;

    /// <summary>Managed bytes allocated in each phase, indexed by <see cref="FramePhase"/>.</summary>
    public ReadOnlySpan<long> Bytes => bytes;

    /// <summary>Stopwatch ticks spent in <paramref name="phase"/>.</summary>
    public long TicksOf(FramePhase phase) => ticks[(int)phase];

    /// <summary>Managed bytes allocated in <paramref name="phase"/>.</summary>
    public long BytesOf(FramePhase phase) => bytes[(int)phase];

    /// <summary>Called by the host before it steps a frame: what was allocated since the last phase ended is
    /// nobody's (the caller's own work between frames).</summary>
    public void BeginFrame() => lastBytes = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Ends a phase: adds the time since <paramref name="since"/> and the bytes since the last mark
    /// to <paramref name="phase"/>; returns the time now, the start of the next phase.</summary>
    internal long Mark(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)phase] += now - since;
        bytes[(int)phase] += allocated - lastBytes;
        lastBytes = allocated;
        // Scene loads come right after the end of the frame; the tally leaves what they call out.
        inSceneLoad = phase == FramePhase.EndOfFrame;
        return now;
    }

    // ---- Per-hook tally -------------------------------------------------------------------------

    /// <summary>One hook and component type, with the bytes its calls allocated and how many of its calls
    /// allocated at all.</summary>
    public readonly record struct HookBytes(string Hook, Type Type, long Bytes, long Calls);

    private Dictionary<(string, Type), (long Bytes, long Calls)>? hookTally;
    private bool tallyPaused, inSceneLoad;

    /// <summary>Turns the per-hook tally on or off. While on, every dispatched hook call reads the allocation
    /// counter twice; off, the dispatch pays one null check per call.</summary>
    public bool TallyHooks
    {
        get => hookTally != null;
        set => hookTally = value ? hookTally ?? new Dictionary<(string, Type), (long, long)>(256) : null;
    }

    /// <summary>Pauses the tally without dropping it (frames the caller does not want to count, such as the
    /// first frames after a level load). Hooks that a scene load itself calls are never tallied.</summary>
    public bool TallyPaused { get => tallyPaused; set => tallyPaused = value; }

    /// <summary>The allocation counter as the tally reads it; pass it back to <see cref="EndHook"/>.</summary>
    public long BeginHook() => hookTally != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>Adds what one call of <paramref name="hook"/> on a <paramref name="type"/> allocated since
    /// <paramref name="since"/> (from <see cref="BeginHook"/>). A call that allocated nothing costs no
    /// look-up; a new entry allocates once, which the bytes of later calls do not include.</summary>
    public void EndHook(string hook, Type type, long since)
    {
        if (hookTally == null || tallyPaused || inSceneLoad) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - since;
        if (allocated <= 0) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(hookTally, (hook, type), out _);
        entry.Bytes += allocated;
        entry.Calls++;
        // The tally's own growth is not the hook's: leave it out of the phase figures too.
        lastBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The tallied hooks, most bytes first.</summary>
    public List<HookBytes> HookTally()
    {
        var list = new List<HookBytes>();
        if (hookTally != null)
            foreach (var ((hook, type), (b, calls)) in hookTally) list.Add(new HookBytes(hook, type, b, calls));
        list.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    private static readonly string[] Names =
    [
        "physics hooks", "physics world", "contact hooks", "starts", "input/UI", "frame hooks", "timed calls",
        "routines", "animation/systems", "late hooks", "draw", "end of frame", "scene loads",
    ];

    /// <summary>The name of <paramref name="phase"/> as the one-line summaries print it.</summary>
    public static string NameOf(FramePhase phase) => Names[(int)phase];

    /// <summary>Microseconds per frame of each phase, one line.</summary>
    public override string ToString()
    {
        double f = Math.Max(Frames, 1) * (double)Stopwatch.Frequency / 1e6; // to microseconds per frame
        var parts = new string[PhaseCount];
        for (int i = 0; i < PhaseCount; i++) parts[i] = $"{Names[i]} {ticks[i] / f:0.0}";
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
