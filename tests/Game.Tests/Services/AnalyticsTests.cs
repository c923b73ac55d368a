/*
 * Checks how analytics start up and how work from other threads reaches the main thread. The
 * service's start-up check finishes off the main thread and queues a hand-over in
 * AnalyticsManager; the next frame drains that queue and sets IsInitialized. AnalyticsWorld builds
 * the scene with both managers, and WaitFor lets real time pass without running frames, so the
 * tests can look between queuing and draining.
 */
using System.Diagnostics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Services;

/// <summary>
/// AnalyticsManager.Instance and IsInitialized are static, so these tests share the xunit
/// collection that keeps them from running in parallel.
/// </summary>
[Collection("Game")]
public sealed class AnalyticsTests
{
    /// <summary>A run whose scene 0 holds the two analytics managers, as the start-up scene has them.</summary>
    private sealed class AnalyticsWorld : IDisposable
    {
        public AnalyticsWorld(Action<EventAnalytics>? tune = null)
        {
            World = new TestWorld();
            // The service is tuned before the scene loads, because loading creates the manager
            // that starts the check.
            tune?.Invoke(EventAnalytics.Of(World.Runtime));
            World.Runtime.Scenes.Add("Boot", rt =>
            {
                Manager = new SceneObject(rt, "AnalyticsManager").Add<AnalyticsManager>();
                new SceneObject(rt, "MonetizationToolsManager").Add<MonetizationToolsManager>();
            });
            World.Runtime.Scenes.LoadNow(0);
        }

        public TestWorld World { get; }
        public AnalyticsManager Manager { get; private set; } = null!;

        /// <summary>Waits in real time (no frames) until <paramref name="condition"/> holds.</summary>
        public static void WaitFor(Func<bool> condition, string what)
        {
            // The check runs in real time, not frame time, so a wall clock limits the wait and a
            // check that hangs becomes a failed assertion.
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{what} did not happen within 10 s");
                Thread.Sleep(1);
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void AnalyticsCountAsStartedOnlyInTheFirstDrainAfterTheCheckNeverOnItsWorkerThread()
    {
        // A 30 s check is still running after these 30 frames. The block disposes this world
        // before the next one takes over the static instance.
        using (var slow = new AnalyticsWorld(a => a.CheckDuration = TimeSpan.FromSeconds(30)))
        {
            slow.World.Step(30);
            Assert.Same(slow.Manager, AnalyticsManager.Instance);
            Assert.False(AnalyticsManager.IsInitialized);
        }

        using var w = new AnalyticsWorld(a => a.CheckDuration = TimeSpan.Zero);
        // The check has finished and its continuation has queued the hand-over, with no frame run since.
        AnalyticsWorld.WaitFor(() => w.Manager.QueueHasElements(), "the check's continuation");
        // The service is already ready here while the manager still says no: the flag changes in
        // the drain, not when the check ends.
        Assert.True(EventAnalytics.Of(w.World.Runtime).IsReady);
        Assert.False(AnalyticsManager.IsInitialized);
        w.World.Step();
        Assert.True(AnalyticsManager.IsInitialized);
        Assert.False(w.Manager.QueueHasElements());
    }

    [Fact]
    public void AFailedCheckLeavesAnalyticsOffForTheRunWithAnErrorLine()
    {
        using var w = new AnalyticsWorld(a => { a.CheckDuration = TimeSpan.Zero; a.FailCheck = true; });
        AnalyticsWorld.WaitFor(() => w.World.Log.Contains("analytics could not start"), "the error line");
        // Sixty frames give a late hand-over every chance to run before the flag is read.
        w.World.Step(60);
        Assert.False(AnalyticsManager.IsInitialized);
        // An event logged while analytics are off is dropped, not kept for later, so the file
        // holds no trace of it.
        EventAnalytics.Of(w.World.Runtime).LogEvent("Rating", EventAnalytics.ParameterValue, "dropped");
        Assert.DoesNotContain(AnalyticsFile.Of(w.World.Runtime).ReadAll(), r => r.Event == "Rating");
    }

    [Fact]
    public void ActionsQueuedFromAnotherThreadRunInOrderInOneFrameOnTheMainThreadWithThoseTheyQueue()
    {
        using var w = new AnalyticsWorld();
        w.World.Step();
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(string Name, int Thread)>();
        // The thread id is noted inside the action, which shows where it ran and not where it was
        // queued.
        void Note(string name) => ran.Add((name, Environment.CurrentManagedThreadId));

        var other = new Thread(() =>
        {
            w.Manager.EnqueueAction(() => Note("a"));
            w.Manager.EnqueueAction(() => { Note("b"); w.Manager.EnqueueAction(() => Note("b's own")); });
            w.Manager.EnqueueAction(() => Note("c"));
        });
        other.Start();
        // Joining first means all three actions are queued before the frame, and the empty list
        // then proves that queuing alone runs nothing.
        other.Join();
        Assert.Empty(ran);

        w.World.Step();
        // An action queued during the drain goes to the end of the queue but still runs in that
        // frame, hence "b's own" after "c".
        Assert.Equal(new[] { "a", "b", "c", "b's own" }, ran.Select(r => r.Name));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
        Assert.False(w.Manager.QueueHasElements());
    }

    [Fact]
    public void AFailingActionEndsThatFramesDrainWithAnErrorLineAndTheRestRunNextFrame()
    {
        using var w = new AnalyticsWorld();
        w.World.Step();
        var ran = new List<string>();
        w.Manager.EnqueueAction(() => ran.Add("a"));
        w.Manager.EnqueueAction(() => throw new InvalidOperationException("broken action"));
        w.Manager.EnqueueAction(() => ran.Add("c"));

        // The exception does not escape from Step; it is logged, and "c" stays queued behind the
        // failed action, which is not tried again.
        w.World.Step();
        Assert.Equal(new[] { "a" }, ran);
        Assert.Contains(w.World.Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("broken action"));
        w.World.Step();
        Assert.Equal(new[] { "a", "c" }, ran);
    }

    [Fact]
    public void TheSessionAnalyticsStartOnceBeforeTheFirstFrameAndRecordItInTheDataFolder()
    {
        using var w = new AnalyticsWorld();
        w.World.Step(10);
        Assert.NotNull(MonetizationToolsManager.Instance);
        // A second AnalyticsFile on the same folder reads what was really written to disk.
        var starts = new AnalyticsFile(w.World.Folder, new Log { ToConsole = false }).ReadAll();
        var start = Assert.Single(starts);
        Assert.Equal((SessionAnalytics.Source, "start"), (start.Source, start.Event));
    }
}
