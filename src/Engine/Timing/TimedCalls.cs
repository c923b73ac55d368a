using System.Collections.Concurrent;
using System.Reflection;

namespace PlankRacers.Engine;

/// <summary>
/// Delayed calls of a component's parameterless method by name, on game time. Calls keep running
/// while their component is disabled and end when it is destroyed. A call due in the frame it was
/// scheduled waits for the next one, so a delay of 0 means "next frame".
/// </summary>
internal sealed class TimedCalls
{
    private struct Entry
    {
        public Component Target;
        public string Method;
        public Action<Component> Call;
        public double Due;
        public long ScheduledFrame;
        public long Order;
    }

    // One caller per component type and method name, made on first use: scheduling a call then
    // allocates nothing.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Callers = new();
    private static readonly MethodInfo OpenCallerMethod =
        typeof(TimedCalls).GetMethod(nameof(OpenCaller), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly Runtime runtime;
    // Room for a racer throwing off a hoard of planks at once (each plank schedules its switch-off).
    private const int Room = 512;
    private readonly List<Entry> entries = new(Room);
    private readonly List<Entry> due = new(Room);
    private long order;

    public TimedCalls(Runtime runtime) { this.runtime = runtime; }

    public int Count => entries.Count;

    public void Schedule(Component target, string method, float seconds)
    {
        var call = Callers.GetOrAdd((target.GetType(), method), static key => MakeCaller(key.Item1, key.Item2));
        if (call == null)
        {
            runtime.Log.Error($">>> ERROR : timed call '{method}' not found on {target.GetType().Name} ({target.Owner.Name})");
            return;
        }
        if (target.IsDestroyedFlag) return;
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        entries.Add(new Entry
        {
            Target = target,
            Method = method,
            Call = call,
            Due = runtime.Time.Now + seconds,
            ScheduledFrame = runtime.Time.FrameCount,
            Order = order++,
        });
    }

    public void Cancel(Component target, string? method)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Target == target && (method == null || e.Method == method)) entries.RemoveAt(i);
        }
    }

    public bool IsPending(Component target, string method)
    {
        foreach (var e in entries) if (e.Target == target && e.Method == method) return true;
        return false;
    }

    /// <summary>Runs every call whose time has come, earliest first, in scheduling order for ties.</summary>
    public void RunDue()
    {
        if (entries.Count == 0) return;
        double now = runtime.Time.Now;
        long frame = runtime.Time.FrameCount;
        due.Clear();
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Due <= now + 1e-9 && e.ScheduledFrame < frame)
            {
                due.Add(e);
                entries.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        if (due.Count > 1) due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in due)
        {
            if (e.Target.IsDestroyedFlag) continue;
            try { e.Call(e.Target); }
            catch (Exception ex) { runtime.Log.Exception(ex, $"timed call {e.Method} of {e.Target}"); }
        }
        due.Clear();
    }

    private static Action<Component>? MakeCaller(Type type, string name)
    {
        var m = Find(type, name);
        if (m == null) return null;
        if (m.DeclaringType is { } d && typeof(Component).IsAssignableFrom(d) && !d.ContainsGenericParameters)
            return (Action<Component>)OpenCallerMethod.MakeGenericMethod(d).Invoke(null, [m])!;
        return c => m.Invoke(c, null);
    }

    private static Action<Component> OpenCaller<T>(MethodInfo m) where T : Component
    {
        var open = m.CreateDelegate<Action<T>>();
        return c => open((T)c);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
