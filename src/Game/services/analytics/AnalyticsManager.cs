using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Starts the event analytics and hands work that finishes on other threads to the main thread. When
/// created it runs the analytics' dependency check; its result arrives on a worker thread, so the
/// continuation only queues an action, and the action, run by this manager's per-frame drain, marks
/// the analytics as usable. Lives for the whole run.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    private static AnalyticsManager? instance;

    /// <summary>Work waiting to run on the main thread; its own lock guards it.</summary>
    [NotCopied] private readonly Queue<Action> _actionQueue = new();

    /// <summary>The dependency check finished without error. Written only on the main thread.</summary>
    [NotCopied] public bool sdkInitialized;

    /// <summary>The live manager of the current runtime, or null.</summary>
    public static AnalyticsManager? Instance => IsLive(instance) ? instance : null;

    /// <summary>True when there is a live manager and its analytics passed the dependency check.</summary>
    public static bool IsInitialized => Instance is { sdkInitialized: true };

    private static bool IsLive(AnalyticsManager? m) =>
        m != null && m.IsAttached && !m.Owner.IsDestroyed && m.Runtime == Runtime.CurrentOrNull;

    protected override void OnCreate()
    {
        // A manager made later replaces the earlier one.
        instance = this;
        Owner.KeepAcrossScenes();
        var log = Log;
        EventAnalytics.Of(Runtime).CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // On a worker thread: only the queue may be touched here.
            if (task.Exception != null)
            {
                log.Error($">>> ERROR : analytics could not start: {task.Exception.GetBaseException().Message}; the game runs on without it");
                return;
            }
            EnqueueAction(() => sdkInitialized = true);
        }, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues <paramref name="action"/> to run on the main thread in the next drain. Any thread.</summary>
    public void EnqueueAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_actionQueue) _actionQueue.Enqueue(action);
    }

    /// <summary>True when actions are waiting. Any thread.</summary>
    public bool QueueHasElements()
    {
        lock (_actionQueue) return _actionQueue.Count > 0;
    }

    /// <summary>Runs every queued action in order, outside the lock, including those queued meanwhile.
    /// An action that throws ends this frame's drain; the rest run in the next frame.</summary>
    protected override void OnFrame()
    {
        try
        {
            while (QueueHasElements())
            {
                Action action;
                lock (_actionQueue) action = _actionQueue.Dequeue();
                action();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "an analytics action on the main thread");
        }
    }
}
