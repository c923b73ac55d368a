/*
 * Checks how game time and real time drive delayed calls, routines and physics steps, and how many
 * whole steps FixedStepper gives. Apart from the FixedStepper tests, each one builds a
 * HeadlessHost, adds a small Behaviour to a SceneObject, queues work on it and then drives the
 * frames by hand with Step or StepSeconds. The first part of a routine runs inside StartRoutine,
 * before any frame, so the expected step counts include it. The later tests pin what a
 * RoutineHandle means once its run has ended or been replaced.
 */
using System.Collections;
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests;

public class TimingTests
{
    /// <summary>Counts timed calls, routine wake-ups and physics steps against game and real time.</summary>
    private sealed class Clocked : Behaviour
    {
        /// <summary>
        /// -1 means "has not happened", which the tests rely on to prove that something never ran.
        /// All three hold real time, even for game-time work, so a slowed clock shows up as a later
        /// value.
        /// </summary>
        public double CalledAt = -1, GameWaitDoneAt = -1, RealWaitDoneAt = -1;
        public int PhysicsSteps, Ticks;
        public void Ping() => CalledAt = Time.RealNow;
        public void Tick() => Ticks++;
        protected internal override void OnPhysicsStep() => PhysicsSteps++;

        public IEnumerator GameWait()
        {
            yield return Wait.Seconds(1f);
            GameWaitDoneAt = Time.RealNow;
        }

        public IEnumerator RealWait()
        {
            yield return Wait.RealSeconds(1f);
            RealWaitDoneAt = Time.RealNow;
        }

        /// <summary>Waits a quarter, then half a second with one kept wait.</summary>
        public IEnumerator KeptWait(Wait.Delay delay)
        {
            yield return delay.For(0.25f);
            yield return delay.For(0.5f);
            GameWaitDoneAt = Time.RealNow;
        }
    }

    [Theory]
    [InlineData(1.0f, 1.0, 50)]
    [InlineData(0.1f, 10.0, 5)]
    public void TimeScaleSlowsTimedCallsGameRoutinesAndPhysicsButNotRealWaits(float scale, double expectedGameDone, int expectedStepsPerSecond)
    {
        using var host = new HeadlessHost();
        var c = new SceneObject(host.Runtime, "c").Add<Clocked>();
        // StepSeconds counts real seconds, so at scale 0.1 one game second takes ten of them: the
        // call and the game wait land near 10.0, and one real second holds 5 physics steps instead
        // of 50.
        host.Runtime.Time.TimeScale = scale;
        c.CallLater(nameof(Clocked.Ping), 1f);
        c.StartRoutine(c.GameWait());
        c.StartRoutine(c.RealWait());

        // The steps are checked after exactly one second, before the longer run adds more.
        // Together the two runs last 11.1 seconds, enough for the slow case to finish at 10.
        host.StepSeconds(1f);
        Assert.InRange(c.PhysicsSteps, expectedStepsPerSecond - 1, expectedStepsPerSecond + 1);
        host.StepSeconds(10.1f);

        Assert.InRange(c.CalledAt, expectedGameDone - 0.02, expectedGameDone + 0.02);
        Assert.InRange(c.GameWaitDoneAt, expectedGameDone - 0.02, expectedGameDone + 0.02);
        Assert.InRange(c.RealWaitDoneAt, 0.99, 1.02);
    }

    [Fact]
    public void AKeptWaitWaitsWhatItIsSetToAtEachYield()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject(host.Runtime, "c").Add<Clocked>();
        c.StartRoutine(c.KeptWait(new Wait.Delay()));
        host.StepSeconds(2f);
        // The waits add up, 0.25 + 0.5. Had the second yield kept the first setting, the routine
        // would have finished near 0.5.
        Assert.InRange(c.GameWaitDoneAt, 0.75, 0.75 + 0.02);
    }

    [Fact]
    public void PausingStopsGameTimePhysicsTimedCallsAndGameRoutinesButNotRealTime()
    {
        using var host = new HeadlessHost();
        var t = host.Runtime.Time;
        var c = new SceneObject(host.Runtime, "c").Add<Clocked>();
        t.TimeScale = 0.5f;
        // At half speed this call is due after 1 real second and the game wait after 2, so both
        // are still waiting when the pause begins at 0.5.
        c.CallLater(nameof(Clocked.Ping), 0.5f);
        c.StartRoutine(c.GameWait());
        c.StartRoutine(c.RealWait());
        host.StepSeconds(0.5f);
        t.Paused = true;
        // One whole paused frame passes before anything is read, so the deltas below belong to a
        // paused frame and the saved time and step count are the ones that must hold still.
        host.Step();
        var (now, steps) = (t.Now, c.PhysicsSteps);
        Assert.Equal((0f, 0f), (t.DeltaTime, t.UnscaledGameDeltaTime));
        Assert.Equal(HeadlessHost.FrameSeconds, t.UnscaledDeltaTime);

        host.StepSeconds(3f);
        Assert.Equal(now, t.Now);
        Assert.Equal(steps, c.PhysicsSteps);
        Assert.Equal((-1.0, -1.0), (c.CalledAt, c.GameWaitDoneAt));
        Assert.InRange(c.RealWaitDoneAt, 0.99, 1.02);       // real time went on
        Assert.Equal(0.5f, t.TimeScale);                     // the time scale is kept

        t.Paused = false;
        // A quarter of a game second was used before the pause. The call has 0.25 left, or 0.5
        // real seconds, and the game wait 0.75, or 1.5 real seconds, so 2.2 covers both. The
        // checks against 3.5 also fail if either never ran, since the field would still be -1.
        host.StepSeconds(2.2f);
        Assert.True(c.CalledAt > 3.5, $"the call came at {c.CalledAt}");
        Assert.True(c.GameWaitDoneAt > 3.5, $"the routine woke at {c.GameWaitDoneAt}");
        // A full frame although the scale is still 0.5: this delta ignores the scale but, as
        // checked above, drops to zero in a pause.
        Assert.Equal(HeadlessHost.FrameSeconds, t.UnscaledGameDeltaTime);
    }

    [Fact]
    public void CancellingByNameRemovesOnlyThatMethodAndZeroDelayRunsNextFrame()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject(host.Runtime, "c").Add<Clocked>();
        c.CallLater(nameof(Clocked.Ping), 0.5f);
        c.CallLater(nameof(Clocked.Ping), 0.7f);
        c.CallLater(nameof(Clocked.Tick), 0f);
        Assert.True(c.IsCallPending(nameof(Clocked.Ping)));

        // One cancel takes out both queued Ping calls. The second that passes below goes beyond
        // 0.5 and 0.7, so a survivor would have set CalledAt.
        c.CancelCall(nameof(Clocked.Ping));
        Assert.False(c.IsCallPending(nameof(Clocked.Ping)));
        Assert.True(c.IsCallPending(nameof(Clocked.Tick)));

        host.Step();
        Assert.Equal(1, c.Ticks);
        host.StepSeconds(1f);
        Assert.Equal(-1, c.CalledAt);
    }

    [Fact]
    public void UnknownMethodIsLoggedNotThrown()
    {
        // Capture keeps the lines in memory, where Contains can search them.
        using var host = new HeadlessHost(new RuntimeOptions { Log = new Log { Capture = true, ToConsole = false } });
        var c = new SceneObject(host.Runtime, "c").Add<Clocked>();
        c.CallLater("NoSuchMethod", 0f);
        host.Step(2);
        Assert.True(host.Runtime.Log.Contains("'NoSuchMethod' not found"));
    }

    private sealed class Sequencer : Behaviour
    {
        public readonly List<string> Journal = new();
        public IEnumerator Steps()
        {
            Journal.Add($"start@{Time.FrameCount}");
            yield return null;
            Journal.Add($"frame@{Time.FrameCount}");
            yield return Wait.PhysicsStep;
            Journal.Add($"physics@{Time.InPhysicsStep}");
            yield return Wait.EndOfFrame;
            Journal.Add("end-of-frame");
            yield return Inner();
            Journal.Add("after-inner");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner");
            yield return null;
        }
    }

    [Fact]
    public void RoutineRunsFirstStepAtOnceAndResumesInTheRightPhases()
    {
        using var host = new HeadlessHost();
        var s = new SceneObject(host.Runtime, "s").Add<Sequencer>();
        var h = s.StartRoutine(s.Steps());
        // Checked before any Step: StartRoutine itself runs the body up to its first yield, while
        // the frame count is still 0.
        Assert.Equal(new[] { "start@0" }, s.Journal);
        host.Step(5);
        Assert.Equal(new[] { "start@0", "frame@1", "physics@True", "end-of-frame", "inner", "after-inner" }, s.Journal);
        Assert.False(h.IsRunning);
    }

    /// <summary>Starts <see cref="Sequencer.Steps"/> from its own frame hook, in the frame given.</summary>
    private sealed class FrameStarter : Behaviour
    {
        public Sequencer? Target;
        public long StartIn;
        protected internal override void OnFrame()
        {
            // Comparing for equality starts the routine in that one frame, not in every frame from
            // then on.
            if (Time.FrameCount == StartIn) Target!.StartRoutine(Target.Steps());
        }
    }

    // Started from a frame hook, before the frame's routines run: the routine's null still waits for
    // the next frame rather than resuming in the frame that started it.
    [Fact]
    public void ARoutineStartedInAFrameHookResumesFromNullInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var s = new SceneObject(host.Runtime, "s").Add<Sequencer>();
        s.Owner.Add<FrameStarter>(f => { f.Target = s; f.StartIn = 3; });
        host.Step(3);
        Assert.Equal(new[] { "start@3" }, s.Journal);
        host.Step();
        // Only two entries are compared, since the routine may get further within frame 4 if a
        // physics step falls in it.
        Assert.Equal(new[] { "start@3", "frame@4" }, s.Journal.Take(2));
    }

    [Fact]
    public void RoutinesStopWithTheirBehaviourAndByHandle()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject(host.Runtime, "o");
        var c = o.Add<Clocked>();
        var byHandle = c.StartRoutine(c.GameWait());
        c.StopRoutine(byHandle);
        var withObject = c.StartRoutine(c.RealWait());
        o.SetActive(false);
        Assert.False(byHandle.IsRunning);
        Assert.False(withObject.IsRunning);
        // Switching the object back on must not revive the stopped routine. The 1.5 seconds that
        // follow outlast both one-second waits.
        o.SetActive(true);
        host.StepSeconds(1.5f);
        Assert.Equal(-1, c.GameWaitDoneAt);
        Assert.Equal(-1, c.RealWaitDoneAt);
    }

    /// <summary>Counts its steps, one a frame, for the frames it is begun with; begun again, it is a new
    /// routine body without a new object.</summary>
    private sealed class Counting : IEnumerator
    {
        public int Steps;
        private int left;
        /// <summary>
        /// Sets only the frames left; Steps keeps adding up over several runs.
        /// </summary>
        public Counting Begin(int frames) { left = frames; return this; }
        public object? Current => null;
        public bool MoveNext()
        {
            // Begin(n) gives n steps and ends on call n + 1. With Begin(1) the first call counts a
            // step and the second returns false.
            if (left-- <= 0) return false;
            Steps++;
            return true;
        }
        public void Reset() { }
    }

    [Fact]
    public void AFinishedRoutinesHandleLeavesTheRunThatReusesItsSlotAlone()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject(host.Runtime, "c").Add<Clocked>();
        var first = c.StartRoutine(new Counting().Begin(1));
        host.Step(3);
        Assert.False(first.IsRunning);

        var later = new Counting().Begin(10);
        var second = c.StartRoutine(later);
        c.StopRoutine(first); // a stale handle: must not stop the routine now in its run
        Assert.True(second.IsRunning);
        Assert.False(first.IsRunning);
        Assert.NotEqual(first, second);
        host.Step(3);
        // One step at the start and one in each of three frames. Begin(10) leaves plenty over, so
        // the run cannot have ended by itself.
        Assert.Equal(4, later.Steps);
    }

    [Fact]
    public void ARoutineRestartedInItsSlotTakesOverFromItsEarlierRun()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject(host.Runtime, "c").Add<Clocked>();
        // An empty handle, so the first restart has no earlier run to stop. Each restart writes
        // the new handle back through the ref.
        var slot = default(RoutineHandle);
        var longOne = new Counting();
        var first = c.RestartRoutine(ref slot, longOne.Begin(100));
        host.Step(2);
        var shortOne = new Counting();
        var second = c.RestartRoutine(ref slot, shortOne.Begin(2));
        Assert.False(first.IsRunning);
        Assert.Equal(second, slot);
        host.Step(5);
        Assert.False(second.IsRunning);
        // One step at the start plus two frames; the five frames after the restart add none.
        Assert.Equal(3, longOne.Steps); // stopped when the second began
        Assert.Equal(2, shortOne.Steps);
    }

    [Fact]
    public void StartingRoutinesOverAndOverReusesTheirRuns()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject(host.Runtime, "c").Add<Clocked>();
        var bodies = new[] { new Counting(), new Counting(), new Counting() };
        void Round()
        {
            foreach (var body in bodies) c.StartRoutine(body.Begin(2));
            host.Step(4);
        }
        // Four frames are enough for each two-step body to finish, so every round hands its runs
        // back before the next begins.
        Round(); // the runs are made once
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Round();
            // The smallest of three measurements counts, so an allocation that turns up in only
            // some of them does not fail the test, while one made by each start does. The counter
            // covers this thread alone, which keeps out tests running on others.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(1.0 / 60.0, 0)]
    [InlineData(0.05, 2)]
    [InlineData(10.0, FixedStepper.MaxStepsPerFrame)]
    public void FixedStepperCountsWholeSteps(double delta, int expected)
    {
        var s = new FixedStepper();
        // A fresh stepper has no time left over: 0.05 holds two and a half steps and gives 2, a
        // sixtieth is less than one and gives 0, and 10 seconds would be 500 but stops at the
        // limit.
        Assert.Equal(expected, s.Advance(delta, 0.02));
    }

    [Fact]
    public void FixedStepperGivesFiftyStepsInASecondOfSixtiethFrames()
    {
        var s = new FixedStepper();
        int total = 0;
        // No frame is as long as a step, so the remainder must carry over: six frames make 0.1
        // seconds, or five steps. The 50th falls due exactly on the last frame, so rounding must
        // not lose it.
        for (int i = 0; i < 60; i++) total += s.Advance(1.0 / 60.0, 0.02);
        Assert.Equal(50, total);
    }
}
