using System.Diagnostics;
using PlankRacers.Desktop.Rendering;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Drivers;

/// <summary>
/// <c>--bench</c>: measures frames on the real clock and prints one line of frame times, drawing costs
/// and garbage, and one of the garbage of each frame phase. A built-in view is measured over
/// <c>--frames N</c> frames (600) after a warm-up; the game itself (with <c>--autoplay</c>) warms up
/// until the race has started, then measures <see cref="RaceSeconds"/> of game time or the frames asked
/// for, whichever ends first, and never the next level's load.
/// </summary>
internal sealed class BenchDriver : WindowDriver
{
    private const int WarmUpFrames = 60;

    /// <summary>Game seconds a bench of the game measures once the race has started.</summary>
    private const double RaceSeconds = 60;

    /// <summary>Longest wait for the race to start before a bench of the game measures anyway, in frames.</summary>
    private const int RaceStartFrames = 60 * 30;

    private readonly Runtime runtime;
    private readonly SceneRenderer renderer;
    private readonly string? view;
    private readonly double[] frameTimes;
    private int measured;
    private long measureFrom = WarmUpFrames + 1;
    private bool measuring, levelLoaded;
    private double raceStart = -1;
    private long allocatedStart = -1, allocated;
    private TimeSpan cpuStart, cpu;
    private long[]? phaseStart, phaseEnd;
    private double drawMs, presentMs;
    private long sceneBytes, uiBytes;

    public BenchDriver(Runtime runtime, SceneRenderer renderer, LaunchOptions options)
    {
        this.runtime = runtime;
        this.renderer = renderer;
        view = options.View;
        frameTimes = new double[Math.Max(options.Frames ?? (view == null ? 60 * 400 : 600), 1)];
        // Each frame phase's garbage is counted too (about a microsecond a frame).
        runtime.PhaseTimes ??= new PhaseTimes();
        runtime.Scenes.Loaded += _ => levelLoaded = true;
    }

    private bool RaceBench => view == null;

    public override bool BeginFrame(long frame)
    {
        if (RaceBench && raceStart < 0)
        {
            bool started = PlankRacers.Game.GameManager.Instance?.CheckPlacement == true;
            if (started || frame > RaceStartFrames)
            {
                raceStart = runtime.Time.Now;
                measureFrom = frame + WarmUpFrames;
            }
            else measureFrom = long.MaxValue;
        }
        measuring = frame >= measureFrom;
        if (measuring && allocatedStart < 0)
        {
            allocatedStart = GC.GetAllocatedBytesForCurrentThread();
            cpuStart = ProcessFigures.CpuTime();
            if (runtime.PhaseTimes != null)
            {
                phaseStart = runtime.PhaseTimes.Bytes.ToArray();
                phaseEnd = new long[phaseStart.Length];
            }
        }
        levelLoaded = false;
        return true;
    }

    public override void Drawn(DrawCost cost)
    {
        if (!measuring) return;
        sceneBytes += cost.SceneBytes;
        uiBytes += cost.UiBytes;
        // Drawing: our walk of the scene and the GL calls it makes (llvmpipe rasterises inside them);
        // presenting: the buffer swap, where the rest of the GL work finishes.
        drawMs += cost.DrawTicks * 1000.0 / Stopwatch.Frequency;
        presentMs += cost.PresentTicks * 1000.0 / Stopwatch.Frequency;
    }

    public override bool EndFrame(long frame, double milliseconds)
    {
        if (!measuring) return true;
        // The race's level has ended: the next level's load is no frame of the race.
        if (RaceBench && levelLoaded) return false;
        frameTimes[measured++] = milliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedStart;
        cpu = ProcessFigures.CpuTime() - cpuStart;
        runtime.PhaseTimes?.Bytes.CopyTo(phaseEnd);
        if (RaceBench && runtime.Time.Now - raceStart >= RaceSeconds + WarmUpFrames / 60.0) return false;
        return measured < frameTimes.Length;
    }

    public override int Finish()
    {
        int n = Math.Max(measured, 1);
        var sorted = frameTimes.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double median = sorted[n / 2], p99 = sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        double mean = sorted.Average();
        Console.WriteLine($"bench view={view ?? "game"} size={runtime.Screen.Width}x{runtime.Screen.Height} frames={n} " +
                          $"median_ms={median:0.00} p99_ms={p99:0.00} mean_ms={mean:0.00} draw_calls={renderer.DrawCalls} instanced={renderer.InstancedObjects} culled={renderer.Culled} " +
                          $"draw_ms={drawMs / n:0.00} present_ms={presentMs / n:0.00} " +
                          $"allocated_bytes_per_frame={allocated / (double)n:0.#} " +
                          $"scene_draw_bytes_per_frame={sceneBytes / (double)n:0.#} ui_draw_bytes_per_frame={uiBytes / (double)n:0.#}");
        if (phaseStart != null && phaseEnd != null)
        {
            var bytes = new long[phaseEnd.Length];
            for (int i = 0; i < bytes.Length; i++) bytes[i] = phaseEnd[i] - phaseStart[i];
            Console.WriteLine("bench phases " + PhaseTimes.BytesLine(bytes, n));
        }
        Console.WriteLine("bench memory " + ProcessFigures.MemoryLine());
        // Processor time of every thread (the rasteriser's included): unlike frame times, barely moved by other work on the machine.
        Console.WriteLine($"bench cpu cpu_ms_per_frame={cpu.TotalMilliseconds / n:0.00}");
        return 0;
    }
}
