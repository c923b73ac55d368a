using System.Diagnostics;

namespace PlankRacers.Engine;

/// <summary>
/// Wall time and managed bytes of every component hook, summed by hook and component type, over the
/// frames run while it is set as <see cref="Runtime.HookProfile"/> (profiling only; off by default,
/// and then costs nothing).
/// </summary>
public sealed class HookProfile
{
    public sealed class Entry
    {
        public long Ticks, Bytes, Calls;
    }

    private readonly Dictionary<(string Hook, Type Type), Entry> entries = new();

    internal Entry For(string hook, Type type)
    {
        if (!entries.TryGetValue((hook, type), out var e)) entries[(hook, type)] = e = new Entry();
        return e;
    }

    /// <summary>The costliest hooks, one line each: microseconds per frame, bytes per frame, calls per frame.</summary>
    public string Report(long frames, int top = 25)
    {
        double f = Math.Max(frames, 1);
        var lines = entries.OrderByDescending(kv => kv.Value.Ticks).Take(top).Select(kv =>
            $"  {kv.Value.Ticks * 1e6 / Stopwatch.Frequency / f,7:0.00} µs {kv.Value.Bytes / f,8:0.0} B {kv.Value.Calls / f,7:0.0} calls  {kv.Key.Hook} {kv.Key.Type.Name}");
        return string.Join(Environment.NewLine, lines);
    }
}
