namespace PlankRacers.Engine;

/// <summary>
/// Wall time and managed bytes of every component hook (frame, physics-step, late, start, enable and
/// the rest, trigger and collision hooks) and of every frame system's update ("Update" and the system's type), summed by hook and type, over the frames run while
/// it is set as <see cref="Runtime.HookProfile"/> (profiling only; off by default, and then costs a null
/// check per call). A scene load's own hooks are left out.
/// </summary>
public sealed class HookProfile
{
    public sealed class Entry
    {
        public long Ticks, Bytes, Calls;
    }

    private readonly Dictionary<(string Hook, Type Type), Entry> entries = new();

    /// <summary>Adds one call measured by <paramref name="call"/>, which began just before it; the profile's own
    /// first look-up of a new entry is not counted.</summary>
    internal void Add(string hook, Type type, MeasureScope call)
    {
        long ticks = call.Ticks;
        long bytes = call.Bytes;
        if (!entries.TryGetValue((hook, type), out var e)) entries[(hook, type)] = e = new Entry();
        e.Ticks += ticks;
        e.Bytes += bytes;
        e.Calls++;
    }

    /// <summary>What the calls of <paramref name="hook"/> on components of <paramref name="type"/> cost so far, if any ran.</summary>
    public Entry? Of(string hook, Type type) => entries.GetValueOrDefault((hook, type));

    /// <summary>The bytes allocated so far by each hook and component type.</summary>
    public IEnumerable<((string Hook, Type Type) Key, long Bytes)> BytesByHook()
    {
        foreach (var kv in entries) yield return (kv.Key, kv.Value.Bytes);
    }

    /// <summary>The costliest hooks (by time, or by bytes with <paramref name="byBytes"/>), one line each:
    /// microseconds per frame, bytes per frame, calls per frame.</summary>
    public string Report(long frames, int top = 25, bool byBytes = false)
    {
        double f = Math.Max(frames, 1);
        var sorted = byBytes ? entries.Where(kv => kv.Value.Bytes > 0).OrderByDescending(kv => kv.Value.Bytes) : entries.OrderByDescending(kv => kv.Value.Ticks);
        var lines = sorted.Take(top).Select(kv =>
            $"  {MeasureScope.ToMilliseconds(kv.Value.Ticks) * 1e3 / f,7:0.00} µs {kv.Value.Bytes / f,8:0.0} B {kv.Value.Calls / f,7:0.0} calls  {kv.Key.Hook} {kv.Key.Type.Name}");
        return string.Join(Environment.NewLine, lines);
    }
}
