using System.Collections;

namespace PlankRacers.Engine;

/// <summary>What a routine may yield to wait: null waits one frame.</summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Waits this many seconds of game time (slowed by the time scale).</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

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

/// <summary>A started routine; pass it to <see cref="Component.StopRoutine"/>, or yield it from another routine to wait for it.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body) { Owner = owner; Top = body; }
    internal Component Owner { get; }
    /// <summary>The innermost running body; the ones it runs inside wait in <see cref="Outer"/>
    /// (made only for a routine that runs another).</summary>
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal RoutineWake Wake;
    internal double WakeTime;
    internal long WakeFrame;
    internal Func<bool>? Until;
    internal RoutineHandle? WaitingFor;
    public bool IsRunning { get; internal set; } = true;
}

internal enum RoutineWake : byte { Frame, GameTime, RealTime, PhysicsStep, EndOfFrame, Until, Routine }

/// <summary>
/// Steps routines: the frame phase resumes frame, game-time, real-time and condition waits; the
/// physics phase resumes physics-step waits; the end of frame resumes end-of-frame waits.
/// A yielded IEnumerator runs as a nested routine; a yielded handle waits for that routine.
/// </summary>
internal sealed class Routines
{
    private readonly Runtime runtime;
    private readonly List<RoutineHandle> active = new(64);
    private readonly List<RoutineHandle> snapshot = new(64);

    public Routines(Runtime runtime) { this.runtime = runtime; }

    public int Count => active.Count;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var h = new RoutineHandle(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            runtime.Log.Error($">>> ERROR : routine not started: {owner} is not active");
            h.IsRunning = false;
            return h;
        }
        active.Add(h);
        Advance(h);
        return h;
    }

    public void Stop(RoutineHandle? h)
    {
        if (h == null || !h.IsRunning) return;
        h.IsRunning = false;
        active.Remove(h);
    }

    public void StopAll(Component owner)
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var h = active[i];
            if (h.Owner != owner) continue;
            h.IsRunning = false;
            active.RemoveAt(i);
        }
    }

    public void RunFramePhase() => Run(RoutineWake.Frame);
    public void RunPhysicsPhase() => Run(RoutineWake.PhysicsStep);
    public void RunEndOfFrame() => Run(RoutineWake.EndOfFrame);

    private void Run(RoutineWake phase)
    {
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
                    RoutineWake.Routine => h.WaitingFor == null || !h.WaitingFor.IsRunning,
                    _ => false,
                },
            };
            if (ready) Advance(h);
        }
        snapshot.Clear();
    }

    private bool SafeCheck(RoutineHandle h)
    {
        try { return h.Until!(); }
        catch (Exception e) { runtime.Log.Exception(e, $"routine condition of {h.Owner}"); Stop(h); return false; }
    }

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    private void Advance(RoutineHandle h)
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
                Stop(h);
                return;
            }
            if (!h.IsRunning) return; // stopped from inside
            if (!more)
            {
                if (h.Outer is not { Count: > 0 } outer) { h.Top = null; Stop(h); return; }
                h.Top = outer.Pop();
                continue; // the outer routine resumes at once
            }
            switch (top.Current)
            {
                case null:
                    h.Wake = RoutineWake.Frame; h.WakeFrame = time.FrameCount; return;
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
