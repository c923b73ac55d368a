/*
 * Checks the order of behaviour hooks, how a frame survives a throwing hook, and what the hook
 * profile counts. Probe writes its hooks to a journal that several probes can share, so one list
 * shows the order across objects. Thrower and Allocator give the other tests a hook that fails and
 * one that allocates a known amount. Each test steps a headless host and then compares journals,
 * counters, log text or profile entries.
 */
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests;

/// <summary>Records every hook it sees into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// While this is null nothing is noted, but the counters still run; tests that need only counts
    /// leave it unset.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";
    public int Frames;
    public int PhysicsSteps;

    private void Note(string what) => Journal?.Add($"{Label}.{what}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    /// <summary>
    /// Only the first frame goes into the journal, so its expected contents do not depend on how
    /// many frames are stepped.
    /// </summary>
    protected internal override void OnFrame() { Frames++; if (Frames == 1) Note("frame"); }
    protected internal override void OnPhysicsStep() => PhysicsSteps++;
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

public class LifecycleTests
{
    [Fact]
    public void SceneCreatesAllBeforeAnyStartAndHiddenObjectsWaitUntilShown()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var journal = new List<string>();
        Probe? hiddenProbe = null;
        rt.Scenes.Add("test", r =>
        {
            var a = new SceneObject(r, "a");
            // The callback runs before OnCreate; otherwise the journal would still be null and
            // "a.create" would be missing.
            a.Add<Probe>(p => { p.Journal = journal; p.Label = "a"; });
            var b = new SceneObject(r, "b");
            b.Add<Probe>(p => { p.Journal = journal; p.Label = "b"; });
            var hidden = new SceneObject(r, "hidden", b.Node);
            // Hidden before the probe is added, so loading the scene runs none of its hooks.
            hidden.SetActive(false);
            hiddenProbe = hidden.Add<Probe>(p => { p.Journal = journal; p.Label = "h"; });
        });
        rt.Scenes.LoadNow(0);
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, journal);

        host.Step();
        // Every waiting OnStart comes before the first OnFrame: b has started by the time a gets
        // its frame.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.frame", "b.frame" }, journal);

        journal.Clear();
        hiddenProbe!.Owner.SetActive(true);
        Assert.Equal(new[] { "h.create", "h.enable" }, journal);
        host.Step();
        Assert.Equal(new[] { "h.create", "h.enable", "h.start", "h.frame" }, journal);

        // Hiding a parent disables the child; showing it again enables without re-creating.
        journal.Clear();
        rt.FindObject("b")!.SetActive(false);
        Assert.Equal(new[] { "b.disable", "h.disable" }, journal);
        journal.Clear();
        hiddenProbe.Owner.Node.Parent!.Owner.SetActive(true);
        Assert.Equal(new[] { "b.enable", "h.enable" }, journal);
    }

    [Fact]
    public void ExceptionInOneBehaviourIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Log = new Log { Capture = true, ToConsole = false } });
        var o = new SceneObject(host.Runtime, "o");
        // Thrower is added ahead of Probe on the same object, so the probe's three frames show
        // that the exception stopped neither its neighbour nor the later frames.
        o.Add<Thrower>();
        var p = o.Add<Probe>();
        host.Step(3);
        Assert.Equal(3, p.Frames);
        Assert.True(host.Runtime.Log.Contains("boom"));
        Assert.True(host.Runtime.Log.Contains("OnFrame of o (Thrower)"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Allocator : Behaviour
    {
        public object? Last;
        /// <summary>
        /// Keeping the array in a field makes it outlive the call, so it has to be allocated on the
        /// heap where it can be measured.
        /// </summary>
        protected internal override void OnFrame() => Last = new byte[1000];
    }

    [Fact]
    public void HookProfileMeasuresEveryCallByHookAndTypeEvenOneThatThrows()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Log = new Log { Capture = true, ToConsole = false } });
        var o = new SceneObject(host.Runtime, "o");
        o.Add<Thrower>();
        var probe = o.Add<Probe>();
        o.Add<Allocator>();
        host.Step(); // starts and first calls, outside the profile
        var profile = new HookProfile();
        host.Runtime.HookProfile = profile;
        // Physics steps are compared with the probe's own count from here on, so the check holds
        // for any number of them in three frames.
        int steps = probe.PhysicsSteps;
        host.Step(3);

        Assert.Equal(3, profile.Of("OnFrame", typeof(Probe))?.Calls);
        Assert.Equal(3, profile.Of("OnFrame", typeof(Thrower))?.Calls);
        Assert.Equal(probe.PhysicsSteps - steps, profile.Of("OnPhysicsStep", typeof(Probe))?.Calls);
        // Each call allocates 1000 bytes of data plus the array's header, hence 3000 to 3300 for
        // three calls.
        Assert.InRange(profile.Of("OnFrame", typeof(Allocator))!.Bytes, 3 * 1000, 3 * 1100);
        // OnStart ran in the step before the profile was attached, and a hook with no measured
        // call has no entry.
        Assert.Null(profile.Of("OnStart", typeof(Probe)));
    }
}
