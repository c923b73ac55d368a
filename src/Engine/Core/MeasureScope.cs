using System.Diagnostics;

namespace PlankRacers.Engine;

/// <summary>
/// Wall time and the managed bytes this thread allocated since the scope began: the one measuring tool of
/// the profiles and benchmarks. <c>var scope = MeasureScope.Start();</c>, do the work, then read
/// <see cref="Ticks"/>, <see cref="Milliseconds"/> or <see cref="Bytes"/>; reading does not end the scope, so
/// one scope can be read at several points of the work. A value: measuring makes no garbage.
/// </summary>
public readonly struct MeasureScope
{
    private readonly long startTicks, startBytes;

    private MeasureScope(long ticks, long bytes) { startTicks = ticks; startBytes = bytes; }

    /// <summary>Begins measuring now.</summary>
    public static MeasureScope Start() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary><see cref="Stopwatch"/> ticks since the start.</summary>
    public long Ticks => Stopwatch.GetTimestamp() - startTicks;

    /// <summary>Milliseconds since the start.</summary>
    public double Milliseconds => ToMilliseconds(Ticks);

    /// <summary>Managed bytes this thread allocated since the start.</summary>
    public long Bytes => GC.GetAllocatedBytesForCurrentThread() - startBytes;

    /// <summary><paramref name="ticks"/> <see cref="Stopwatch"/> ticks in milliseconds.</summary>
    public static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
