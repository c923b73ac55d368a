using System.Collections.Concurrent;
using System.Diagnostics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

/// <summary>
/// Runs a network's event callbacks off the main thread, one at a time and in the order they were
/// posted, on pool threads. Delayed posts count their delay in frame time (<see cref="Advance"/>,
/// main thread, once a frame) and join the queue in the frame their delay runs out; the frame then
/// waits for the queue to run dry, so what a callback sets is seen in the same frame of every run
/// with the same input, however busy the machine is.
/// </summary>
internal sealed class EventThread
{
    /// <summary>Longest wait for the worker at the end of a frame before the frame goes on without it.</summary>
    private static readonly long FenceTimeout = Stopwatch.Frequency * 2;

    private readonly ConcurrentQueue<Action> queue = new();
    private readonly List<(float Left, Action Action)> delayed = new(4);
    private readonly Log log;
    private readonly string name;
    private int draining;
    private int pending;
    private int waiting;

    public EventThread(string name, Log log)
    {
        this.name = name;
        this.log = log;
    }

    /// <summary>Callbacks posted to the worker and not yet finished (tests wait for 0). Delayed posts
    /// count once their delay has run out.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>Delayed posts still waiting for their delay.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    public void Post(Action action)
    {
        Interlocked.Increment(ref pending);
        queue.Enqueue(action);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static self => self.Drain(), this, preferLocal: false);
    }

    /// <summary>Posts <paramref name="action"/> once <paramref name="seconds"/> of frame time have passed.</summary>
    public void PostAfter(float seconds, Action action)
    {
        if (!(seconds > 0f))
        {
            Post(action);
            return;
        }
        lock (delayed)
        {
            delayed.Add((seconds, action));
            Volatile.Write(ref waiting, delayed.Count);
        }
    }

    /// <summary>
    /// Counts <paramref name="seconds"/> of frame time off the delayed posts, posts those that are due
    /// (in the order they were made), then waits until the worker has run everything posted so far.
    /// Main thread, once a frame.
    /// </summary>
    public void Advance(float seconds)
    {
        // Most frames have nothing waiting and nothing in flight: no lock, no wait.
        if (Volatile.Read(ref waiting) > 0) CountDown(seconds);
        if (Volatile.Read(ref pending) > 0) Fence();
    }

    private void CountDown(float seconds)
    {
        lock (delayed)
        {
            int kept = 0;
            for (int i = 0; i < delayed.Count; i++)
            {
                var (left, action) = delayed[i];
                left -= seconds;
                if (left <= 0f) Post(action);
                else delayed[kept++] = (left, action);
            }
            if (kept < delayed.Count) delayed.RemoveRange(kept, delayed.Count - kept);
            Volatile.Write(ref waiting, delayed.Count);
        }
    }

    private void Fence()
    {
        long start = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (Volatile.Read(ref pending) > 0)
        {
            if (Stopwatch.GetTimestamp() - start > FenceTimeout)
            {
                log.Error($">>> ERROR : {name}: the event thread is still busy after 2 s; the frame goes on without it");
                return;
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private void Drain()
    {
        while (true)
        {
            while (queue.TryDequeue(out var action))
            {
                try { action(); }
                catch (Exception e) { log.Exception(e, name + " event"); }
                finally { Interlocked.Decrement(ref pending); }
            }
            Volatile.Write(ref draining, 0);
            // A post that came in after the queue looked empty but before the flag was cleared.
            if (queue.IsEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0) return;
        }
    }
}
