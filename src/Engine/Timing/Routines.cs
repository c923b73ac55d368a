using System.Collections;

namespace PlankRacers.Engine;

/// <summary>What a routine may yield to wait: null waits one frame.</summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Waits this many seconds of game time (slowed by the time scale).</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>A game-time wait its owner keeps and sets again before each yield (a wait is read when it is
    /// yielded), so a routine that waits again and again all level long makes no garbage.</summary>
    public sealed class Delay : Wait
    {
        /// <summary>Seconds of game time the next yield of this wait waits.</summary>
        public float Duration;
        /// <summary>Sets the seconds and returns the wait, ready to yield.</summary>
        public Delay For(float seconds) { Duration = seconds; return this; }
    }

    /// <summary>Waits this many seconds of real time.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resumes after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new PhysicsStepWait();

    /// <summary>Resumes at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Waits until <paramref name="condition"/> is true, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class GameSeconds(float s) : Wait { public readonly float S = s; }
    internal sealed class RealSecondsWait(float s) : Wait { public readonly float S = s; }
    internal sealed class PhysicsStepWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class UntilWait(Func<bool> c) : Wait { public readonly Func<bool> C = c; }
}

/// <summary>A started routine; pass it to <see cref="Component.StopRoutine"/>, or yield it from another routine to
/// wait for it. The default handle is of no routine. A handle stays valid after its routine ends: the run
/// behind it is reused for later routines, and the handle then only reports that its own routine ended.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(RoutineRun run) { Run = run; Generation = run.Generation; }
    internal readonly RoutineRun? Run;
    internal readonly int Generation;
    public bool IsRunning => Run != null && Run.Generation == Generation && Run.IsRunning;
    public bool Equals(RoutineHandle other) => Run == other.Run && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Run, Generation);
}

/// <summary>One routine's run. Runs are reused: <see cref="Generation"/> tells a handle's run from a later one.</summary>
internal sealed class RoutineRun
{
    internal Component? Owner;
    internal int Generation;
    /// <summary>The innermost running body; the ones it runs inside wait in <see cref="Outer"/>
    /// (made only for a routine that runs another, and kept with the run).</summary>
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal RoutineWake Wake;
    internal double WakeTime;
    internal long WakeFrame;
    internal Func<bool>? Until;
    internal RoutineHandle WaitingFor;
    internal bool IsRunning;
}

internal enum RoutineWake : byte { Frame, GameTime, RealTime, PhysicsStep, EndOfFrame, Until, Routine }

/// <summary>
/// Steps routines: the frame phase resumes frame, game-time, real-time and condition waits; the
/// physics phase resumes physics-step waits; the end of frame resumes end-of-frame waits.
/// A yielded IEnumerator runs as a nested routine; a yielded handle waits for that routine.
/// Runs are kept for reuse, so starting a routine makes no garbage of its own.
/// </summary>
internal sealed class Routines
{
    private readonly Runtime runtime;
    private readonly List<RoutineRun> active = new(64);
    private readonly List<RoutineRun> snapshot = new(64);
    /// <summary>Runs ready for reuse, and runs ended since the last pass began: those may still sit in
    /// that pass's snapshot, so they wait for the next pass before they are reused.</summary>
    private readonly Stack<RoutineRun> free = new(64);
    private readonly List<RoutineRun> ended = new(64);

    /// <summary>Runs made up front: more routines than a level has running at once.</summary>
    public const int SpareRuns = 64;

    public Routines(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < SpareRuns; i++) free.Push(new RoutineRun());
    }

    public int Count => active.Count;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsActiveAndEnabled)
        {
            runtime.Log.Error($">>> ERROR : routine not started: {owner} is not active");
            return default;
        }
        var run = free.Count > 0 ? free.Pop() : new RoutineRun();
        run.Generation++;
        run.Owner = owner;
        run.Top = body;
        run.IsRunning = true;
        run.Wake = RoutineWake.Frame;
        var h = new RoutineHandle(run);
        active.Add(run);
        Advance(run);
        return h;
    }

    public void Stop(RoutineHandle h)
    {
        if (h.IsRunning) End(h.Run!);
    }

    public void StopAll(Component owner)
    {
        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i].Owner == owner) End(active[i]);
    }

    /// <summary>Ends a running run and lets go of what it held.</summary>
    private void End(RoutineRun run)
    {
        run.IsRunning = false;
        active.Remove(run);
        run.Owner = null;
        run.Top = null;
        run.Outer?.Clear();
        run.Until = null;
        run.WaitingFor = default;
        ended.Add(run);
    }

    public void RunFramePhase() => Run(RoutineWake.Frame);
    public void RunPhysicsPhase() => Run(RoutineWake.PhysicsStep);
    public void RunEndOfFrame() => Run(RoutineWake.EndOfFrame);

    private void Run(RoutineWake phase)
    {
        foreach (var run in ended) free.Push(run);
        ended.Clear();
        if (active.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(active);
        var time = runtime.Time;
        foreach (var h in snapshot)
        {
            if (!h.IsRunning) continue;
            bool ready = phase switch
            {
                RoutineWake.PhysicsStep => h.Wake == RoutineWake.PhysicsStep && h.WakeFrame < time.PhysicsStepCount,
                RoutineWake.EndOfFrame => h.Wake == RoutineWake.EndOfFrame,
                _ => h.Wake switch
                {
                    RoutineWake.Frame => h.WakeFrame < time.FrameCount,
                    RoutineWake.GameTime => time.Now + 1e-9 >= h.WakeTime,
                    RoutineWake.RealTime => time.RealNow + 1e-9 >= h.WakeTime,
                    RoutineWake.Until => SafeCheck(h),
                    RoutineWake.Routine => !h.WaitingFor.IsRunning,
                    _ => false,
                },
            };
            if (ready) Advance(h);
        }
        snapshot.Clear();
    }

    private bool SafeCheck(RoutineRun h)
    {
        try { return h.Until!(); }
        catch (Exception e) { runtime.Log.Exception(e, $"routine condition of {h.Owner}"); End(h); return false; }
    }

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    private void Advance(RoutineRun h)
    {
        var time = runtime.Time;
        while (h.IsRunning)
        {
            var top = h.Top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                runtime.Log.Exception(e, $"routine of {h.Owner}");
                if (h.IsRunning) End(h);
                return;
            }
            if (!h.IsRunning) return; // stopped from inside
            if (!more)
            {
                if (h.Outer is not { Count: > 0 } outer) { End(h); return; }
                h.Top = outer.Pop();
                continue; // the outer routine resumes at once
            }
            switch (top.Current)
            {
                case null:
                    h.Wake = RoutineWake.Frame; h.WakeFrame = time.FrameCount; return;
                case Wait.Delay d:
                    h.Wake = RoutineWake.GameTime; h.WakeTime = time.Now + Math.Max(0f, d.Duration);
                    if (d.Duration <= 0f) { h.Wake = RoutineWake.Frame; h.WakeFrame = time.FrameCount; }
                    return;
                case Wait.GameSeconds g:
                    h.Wake = RoutineWake.GameTime; h.WakeTime = time.Now + Math.Max(0f, g.S);
                    if (g.S <= 0f) { h.Wake = RoutineWake.Frame; h.WakeFrame = time.FrameCount; }
                    return;
                case Wait.RealSecondsWait r:
                    h.Wake = RoutineWake.RealTime; h.WakeTime = time.RealNow + Math.Max(0f, r.S);
                    if (r.S <= 0f) { h.Wake = RoutineWake.Frame; h.WakeFrame = time.FrameCount; }
                    return;
                case Wait.PhysicsStepWait:
                    h.Wake = RoutineWake.PhysicsStep; h.WakeFrame = time.PhysicsStepCount; return;
                case Wait.EndOfFrameWait:
                    h.Wake = RoutineWake.EndOfFrame; return;
                case Wait.UntilWait u:
                    h.Wake = RoutineWake.Until; h.Until = u.C; return;
                case RoutineHandle other:
                    h.Wake = RoutineWake.Routine; h.WaitingFor = other; return;
                case IEnumerator nested:
                    (h.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                    h.Top = nested;
                    continue;
                default:
                    h.Wake = RoutineWake.Frame; h.WakeFrame = time.FrameCount; return;
            }
        }
    }
}
