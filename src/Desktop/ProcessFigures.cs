using System.Diagnostics;
using PlankRacers.Engine;

namespace PlankRacers.Desktop;

/// <summary>
/// What the measuring runs print about the process itself: how long it took from its start to the first
/// frame on screen and to the first frame of a level (the menu), and its memory and threads.
/// </summary>
internal sealed class ProcessFigures
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private double firstFrameMs = -1, menuMs = -1;
    private double firstFrameUnixMs, menuUnixMs;

    /// <summary>True once the frame the start measurement waits for has been shown: the menu's, or for a
    /// built-in view its first frame.</summary>
    public bool Done { get; private set; }

    /// <summary>Call right after a frame was presented.</summary>
    public void FramePresented(Runtime runtime, bool view)
    {
        if (Done) return;
        var now = DateTime.UtcNow;
        double sinceStart = (now - processStart).TotalMilliseconds;
        double unix = (now - DateTime.UnixEpoch).TotalMilliseconds;
        if (firstFrameMs < 0) { firstFrameMs = sinceStart; firstFrameUnixMs = unix; }
        // Scene 0 is the start-up scene with the title card; every later scene is a level, which opens on its menu.
        if (view || runtime.Scenes.ActiveIndex >= 1)
        {
            menuMs = sinceStart; menuUnixMs = unix;
            Done = true;
        }
    }

    /// <summary>Start figures, in milliseconds after the process started (the clock the OS keeps for that
    /// counts in 10 ms steps) and as Unix times, for a caller that noted when it launched the process.</summary>
    public void PrintStart()
    {
        Console.WriteLine($"bench start first_frame_ms={firstFrameMs:0} menu_ms={menuMs:0} " +
                          $"first_frame_unix_ms={firstFrameUnixMs:0.0} menu_unix_ms={menuUnixMs:0.0} {MemoryLine()}");
    }

    /// <summary>Processor time the whole process has used so far, all threads together (makes no garbage).</summary>
    public static TimeSpan CpuTime() => Environment.CpuUsage.TotalTime;

    /// <summary>Peak and current resident memory, the managed heap's share and the live threads.</summary>
    public static string MemoryLine()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        const double mb = 1024 * 1024;
        var gc = GC.GetGCMemoryInfo();
        return $"peak_rss_mb={p.PeakWorkingSet64 / mb:0.0} rss_mb={p.WorkingSet64 / mb:0.0} " +
               $"managed_heap_mb={gc.HeapSizeBytes / mb:0.0} managed_committed_mb={gc.TotalCommittedBytes / mb:0.0} threads={p.Threads.Count}";
    }
}
