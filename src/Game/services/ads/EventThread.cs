using System.Collections.Concurrent;
using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

/// <summary>
/// Runs a network's event callbacks off the main thread, one at a time and in the order they were
/// posted, on pool threads. Delayed posts join the queue when their delay has passed.
/// </summary>
internal sealed class EventThread
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly Log log;
    private readonly string name;
    private int draining;

    public EventThread(string name, Log log)
    {
        this.name = name;
        this.log = log;
    }

    /// <summary>Number of callbacks posted and not yet finished (tests wait for 0).</summary>
    public int Pending => Volatile.Read(ref pending);
    private int pending;

    public void Post(Action action)
    {
        Interlocked.Increment(ref pending);
        queue.Enqueue(action);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static self => self.Drain(), this, preferLocal: false);
    }

    /// <summary>Posts <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public void PostAfter(float seconds, Action action)
    {
        if (!(seconds > 0f))
        {
            Post(action);
            return;
        }
        Interlocked.Increment(ref pending);
        Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ =>
        {
            Post(action);
            Interlocked.Decrement(ref pending);
        }, TaskScheduler.Default);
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
