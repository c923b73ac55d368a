using PlankRacers.Content;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Benchmarks.Game;

/// <summary>What one unattended run measured.</summary>
public sealed record AutoplayFigures(
    int Levels, long Frames, double SimSeconds, double WallSeconds,
    long LaterFrames, long LaterBytes, long SteadyFrames, long SteadyBytes, double LoadWallSeconds)
{
    /// <summary>With phase times on: the bytes each frame phase allocated over the frames in play
    /// (<see cref="SteadyFrames"/>), indexed by <see cref="FramePhase"/>; empty otherwise.</summary>
    public long[] SteadyPhaseBytes { get; init; } = [];

    /// <summary>The bytes allocated in play in each race from the second on (index 0 is level 2).</summary>
    public long[] RaceBytes { get; init; } = [];

    /// <summary>How many of the frames in play allocated anything at all.</summary>
    public long SteadyAllocatingFrames { get; init; }

    /// <summary>Garbage collections (of any generation) that ran during frames in play.</summary>
    public long SteadyCollections { get; init; }

    /// <summary>Simulated seconds per wall second over the whole run.</summary>
    public double Speed => SimSeconds / WallSeconds;

    /// <summary>Managed bytes per frame over levels 2 onwards, level loads included.</summary>
    public double BytesPerLaterFrame => LaterFrames == 0 ? 0 : (double)LaterBytes / LaterFrames;

    /// <summary>Managed bytes per frame over levels 2 onwards, leaving out the frames that load a level and
    /// the few frames that follow a load (first starts).</summary>
    public double BytesPerSteadyFrame => SteadyFrames == 0 ? 0 : (double)SteadyBytes / SteadyFrames;

    /// <summary>Managed bytes allocated in play per race, levels 2 onwards.</summary>
    public double BytesPerRace => RaceBytes.Length == 0 ? 0 : RaceBytes.Average();

    public override string ToString()
    {
        int most = RaceBytes.Length == 0 ? 0 : Array.IndexOf(RaceBytes, RaceBytes.Max());
        return $"levels {Levels}, {Frames} frames, {SimSeconds:0.0} s simulated in {WallSeconds:0.00} s wall: " +
            $"{Speed:0} simulated s per wall s (level loads {LoadWallSeconds:0.00} s of it)" + Environment.NewLine +
            $"  in play, levels 2..{Levels}: {SteadyCollections} garbage collections, {BytesPerRace / 1024:0.0} KB allocated per race " +
            $"(most {(RaceBytes.Length == 0 ? 0 : RaceBytes[most]) / 1024.0:0.0} KB, level {most + 2}); " +
            $"{BytesPerSteadyFrame:0.0} B/frame over {SteadyFrames} frames, {SteadyAllocatingFrames} of which allocated; " +
            $"{BytesPerLaterFrame:0.0} B/frame with the level loads";
    }
}

/// <summary>
/// The same run as <c>--headless --autoplay --levels N</c>: the real game through its real screens on a
/// headless host, the autopilot playing, a fixed 1/60 s a frame, as fast as the machine allows.
/// </summary>
public static class AutoplayRun
{
    /// <summary>Frames after a level load that still count as loading (first starts, first layouts).</summary>
    public const int SettleFrames = 3;

    /// <summary>Plays <paramref name="levels"/> levels; <paramref name="hooks"/>, when given, profiles the hooks
    /// of the frames in play (levels 2 onwards, not the frames of or just after a load);
    /// <paramref name="frameLog"/>, when given with both, gets one line for each frame in play that allocated:
    /// the level, the frame since the load, the bytes, and the phases and hooks that allocated them.</summary>
    public static AutoplayFigures Play(int levels, int seed, PhaseTimes? phases = null, HookProfile? hooks = null,
        Action<string>? frameLog = null)
    {
        // As the game runs it: progress saved in a data folder (every save flushed to disk), the log written
        // to its file there; only the console is left out.
        using var folder = new ScratchFolder();
        var log = new Log { ToConsole = false };
        log.OpenFile(folder.Path);
        using var host = new HeadlessHost(new RuntimeOptions { Seed = seed, DataFolder = folder.Path, Log = log });
        var rt = host.Runtime;
        rt.PhaseTimes = phases;
        Autopilot.Attach(rt);
        var recorder = RaceRecorder.Attach(rt);
        var wall = MeasureScope.Start();
        GameBuild.Register(rt);
        rt.Scenes.LoadNow(0);

        bool loaded = false;
        rt.Scenes.Loaded += _ => loaded = true;
        long limit = (long)levels * 60 * 600;
        long laterFrames = 0, laterBytes = 0, steadyFrames = 0, steadyBytes = 0, loadTicks = 0, allocatingFrames = 0, collections = 0;
        int sinceLoad = 0;
        // Per-phase bytes of the frames in play: each frame's share is added once the frame proves steady.
        var steadyPhase = new long[phases != null ? PhaseTimes.PhaseCount : 0];
        var raceBytes = new long[Math.Max(levels - 1, 0)];
        var phaseBefore = new long[steadyPhase.Length];
        var hookBefore = new Dictionary<(string, Type), long>();
        for (long frame = 0; frame < limit && recorder.Completed < levels; frame++)
        {
            loaded = false;
            bool later = recorder.Completed >= 1;
            rt.HookProfile = hooks != null && later && sinceLoad >= SettleFrames ? hooks : null;
            // Before the frame's first mark, so the snapshot's own garbage is nobody's.
            if (frameLog != null && rt.HookProfile != null)
            {
                hookBefore.Clear();
                foreach (var (key, b) in rt.HookProfile.BytesByHook()) hookBefore[key] = b;
            }
            phases?.Bytes.CopyTo(phaseBefore);
            int race = recorder.Completed; // the level being played, less one
            int gcBefore = GC.CollectionCount(0);
            var step = MeasureScope.Start();
            host.Step();
            long bytes = step.Bytes;
            int gcs = GC.CollectionCount(0) - gcBefore; // a collection of any generation counts in generation 0
            bool loads = loaded;
            if (loads) { sinceLoad = 0; loadTicks += step.Ticks; }
            else sinceLoad++;
            if (!later) continue;
            laterFrames++;
            laterBytes += bytes;
            if (!loads && sinceLoad > SettleFrames)
            {
                steadyFrames++;
                steadyBytes += bytes;
                if (race >= 1 && race <= raceBytes.Length) raceBytes[race - 1] += bytes;
                if (bytes > 0) allocatingFrames++;
                collections += gcs;
                if (bytes > 0 && frameLog != null && phases != null && hooks != null)
                    frameLog(DescribeFrame(recorder.Completed + 1, sinceLoad, bytes, phases, phaseBefore, hooks, hookBefore));
                if (phases != null)
                {
                    var now = phases.Bytes;
                    for (int i = 0; i < steadyPhase.Length; i++) steadyPhase[i] += now[i] - phaseBefore[i];
                }
            }
        }
        double wallSeconds = wall.Milliseconds / 1000;
        long frames = rt.Time.FrameCount;
        return new AutoplayFigures(recorder.Completed, frames, frames * (double)HeadlessHost.FrameSeconds,
            wallSeconds, laterFrames, laterBytes, steadyFrames, steadyBytes, MeasureScope.ToMilliseconds(loadTicks) / 1000)
        {
            SteadyPhaseBytes = steadyPhase, RaceBytes = raceBytes, SteadyAllocatingFrames = allocatingFrames, SteadyCollections = collections,
        };
    }

    private static string DescribeFrame(int level, int sinceLoad, long bytes, PhaseTimes phases, long[] phaseBefore,
        HookProfile hooks, Dictionary<(string, Type), long> hookBefore)
    {
        var parts = new List<string>();
        var now = phases.Bytes;
        for (int i = 0; i < phaseBefore.Length; i++)
            if (now[i] > phaseBefore[i]) parts.Add($"{PhaseTimes.Name((FramePhase)i)} {now[i] - phaseBefore[i]}");
        foreach (var (key, b) in hooks.BytesByHook())
        {
            long grew = b - hookBefore.GetValueOrDefault(key);
            if (grew > 0) parts.Add($"[{key.Hook} {key.Type.Name} {grew}]");
        }
        return $"level {level} frame {sinceLoad}: {bytes} B: {string.Join(", ", parts)}";
    }
}

/// <summary>A data folder of its own for one run, deleted afterwards.</summary>
internal sealed class ScratchFolder : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-bench-");

    public string Path => dir.FullName;

    public void Dispose()
    {
        try { dir.Delete(recursive: true); }
        catch (IOException) { } // a file still open is the next run's temp clean-up
    }
}
