namespace PlankRacers.Engine;

/// <summary>Everything a runtime is made with; hosts fill it in.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder for prefs.json, log.txt and downloads; null keeps prefs in memory and writes no log file.</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public IPlatformShell? Shell { get; init; }
    public IAudioDevice? Audio { get; init; }
    public Log? Log { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>
/// One running game: the objects, the clock, the services, and the frame loop that drives them.
/// One frame runs, in order: due physics steps (each: physics-step hooks, world step, contact hooks,
/// routines waiting for a physics step), starts, input systems (UI pointer events), frame hooks, timed calls and routines, animation,
/// late hooks, drawing (by the host), end-of-frame routines, destroys, then a pending scene load.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    private FixedStepper stepper;
    private readonly List<IFrameSystem> animationSystems = new();
    private readonly List<IFrameSystem> inputSystems = new();
    private readonly List<IPhysicsSystem> physicsSystems = new();

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        current = this;
        Log = options.Log ?? new Log();
        if (options.DataFolder != null && options.Log == null) Log.OpenFile(options.DataFolder);
        Time = new Time();
        Lifecycle = new Lifecycle(this);
        Timers = new TimedCalls(this);
        Routines = new Routines(this);
        Objects = new ObjectRegistry(this);
        Scenes = new SceneList(this);
        Random = new SharedRandom(options.Seed);
        Prefs = new Prefs(options.DataFolder, Log);
        App = new App(this, options.DataFolder, options.Shell ?? new RecordingShell());
        Input = new Input();
        Screen = new Screen();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Audio = new AudioSystem(this, options.Audio ?? new SilentAudioDevice());
        Graphics = new RenderSettings();
    }

    /// <summary>The runtime of this thread: the last one made or stepped on it.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime has been created on this thread.");
    public static Runtime? CurrentOrNull => current;

    public Time Time { get; }
    public Log Log { get; }
    public Prefs Prefs { get; }
    public SharedRandom Random { get; }
    public App App { get; }
    public Input Input { get; }
    public Screen Screen { get; }
    public SceneList Scenes { get; }
    public AudioSystem Audio { get; }
    public RenderSettings Graphics { get; }

    internal Lifecycle Lifecycle { get; }
    internal TimedCalls Timers { get; }
    internal Routines Routines { get; }
    internal ObjectRegistry Objects { get; }

    /// <summary>The live and kept root objects.</summary>
    public IReadOnlyList<SceneObject> Roots => Objects.Roots;

    /// <summary>When set, each frame adds the wall time of its phases here (benchmarks; null costs nothing).</summary>
    public PhaseTimes? PhaseTimes { get; set; }

    /// <summary>When set, every frame, physics-step and late hook adds its wall time and bytes here, by
    /// component type (profiling; null costs nothing).</summary>
    public HookProfile? HookProfile { get; set; }

    /// <summary>Number of live components that run a per-frame hook (diagnostics).</summary>
    public int FrameHookCount => Lifecycle.FrameList.Count;

    public void MakeCurrent() => current = this;

    /// <summary>Defers component creation until the returned scope ends, so a group of objects can be
    /// built and configured first (scenes are built this way).</summary>
    public DeferScope DeferCreation()
    {
        Lifecycle.BeginDefer();
        return new DeferScope(this);
    }

    public readonly struct DeferScope : IDisposable
    {
        private readonly Runtime runtime;
        internal DeferScope(Runtime r) { runtime = r; }
        public void Dispose() => runtime.Lifecycle.EndDefer();
    }

    /// <summary>Registers an engine system that runs in the physics phase (the physics world).</summary>
    public void AddPhysicsSystem(IPhysicsSystem system) { if (!physicsSystems.Contains(system)) physicsSystems.Add(system); }

    /// <summary>Registers an engine system that runs after starts and before frame hooks (UI pointer events),
    /// so a click is handled in the frame it happens.</summary>
    public void AddInputSystem(IFrameSystem system) { if (!inputSystems.Contains(system)) inputSystems.Add(system); }

    /// <summary>Registers an engine system that runs in the animation phase (animators, clip players, particles).</summary>
    public void AddAnimationSystem(IFrameSystem system) { if (!animationSystems.Contains(system)) animationSystems.Add(system); }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in physicsSystems) if (s is T t) return t;
        foreach (var s in animationSystems) if (s is T t) return t;
        foreach (var s in inputSystems) if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds. <paramref name="draw"/> is called between
    /// the late hooks and the end-of-frame routines.
    /// </summary>
    public void Step(float realDelta, Action? draw = null)
    {
        current = this;
        // Whatever the frame stores lands in one save at its end (a level's end writes several keys).
        using var saveOnce = Prefs.Batch();
        StepFrame(realDelta, draw);
    }

    private void StepFrame(float realDelta, Action? draw)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > Time.MaxFrameDelta) realDelta = Time.MaxFrameDelta;

        Time.FrameCount++;
        Time.UnscaledDeltaTime = realDelta;
        Time.UnscaledGameDeltaTime = Time.Paused ? 0f : realDelta;
        Time.RealNow += realDelta;
        float scaled = Time.Paused ? 0f : realDelta * Time.TimeScale;

        var prof = PhaseTimes;
        prof?.BeginFrame();

        // Anything brought to life since the last frame starts before it first steps.
        Lifecycle.RunStarts();
        prof?.Mark(FramePhase.Starts);

        int steps = stepper.Advance(scaled, Time.PhysicsStep);
        for (int i = 0; i < steps; i++) PhysicsStep(prof);

        Time.DeltaTime = scaled;
        Time.Now += scaled;
        Time.PhysicsAlpha = stepper.Alpha(Time.PhysicsStep);

        Lifecycle.RunStarts();
        prof?.Mark(FramePhase.Starts);
        RunSystems(inputSystems, scaled);
        prof?.Mark(FramePhase.Input);
        Lifecycle.RunFrame();
        prof?.Mark(FramePhase.FrameHooks);
        Timers.RunDue();
        prof?.Mark(FramePhase.Timers);
        Routines.RunFramePhase();
        prof?.Mark(FramePhase.Routines);

        RunSystems(animationSystems, scaled);
        prof?.Mark(FramePhase.Animation);

        Lifecycle.RunLate();
        prof?.Mark(FramePhase.LateHooks);

        if (draw != null)
        {
            try { draw(); }
            catch (Exception e) { Log.Exception(e, "drawing"); }
            prof?.Mark(FramePhase.Draw);
        }

        Routines.RunEndOfFrame();
        Objects.FlushDestroyed();
        Input.EndFrame();
        prof?.Mark(FramePhase.EndOfFrame);
        // A scene load's own hooks are its cost, not the frame's: the hook profile leaves them out.
        var hooks = HookProfile;
        HookProfile = null;
        Scenes.ApplyPending();
        HookProfile = hooks;
        if (prof != null)
        {
            prof.Mark(FramePhase.SceneLoads);
            prof.Frames++;
        }
    }

    private void RunSystems(List<IFrameSystem> systems, float dt)
    {
        var profile = HookProfile;
        for (int i = 0; i < systems.Count; i++)
        {
            var call = profile != null ? MeasureScope.Start() : default;
            try { systems[i].Update(dt); }
            catch (Exception e) { Log.Exception(e, systems[i].GetType().Name); }
            profile?.Add("Update", systems[i].GetType(), call);
        }
    }

    private void PhysicsStep(PhaseTimes? prof)
    {
        Time.InPhysicsStep = true;
        Time.DeltaTime = Time.PhysicsStep;
        Lifecycle.RunStarts();
        Lifecycle.RunPhysics();
        prof?.Mark(FramePhase.PhysicsHooks);
        for (int i = 0; i < physicsSystems.Count; i++)
        {
            try { physicsSystems[i].Step(Time.PhysicsStep); }
            catch (Exception e) { Log.Exception(e, physicsSystems[i].GetType().Name); }
        }
        prof?.Mark(FramePhase.PhysicsWorld);
        Time.PhysicsTime += Time.PhysicsStep;
        Time.PhysicsStepCount++;
        for (int i = 0; i < physicsSystems.Count; i++)
        {
            try { physicsSystems[i].DeliverEvents(); }
            catch (Exception e) { Log.Exception(e, physicsSystems[i].GetType().Name); }
        }
        Routines.RunPhysicsPhase();
        Time.InPhysicsStep = false;
        if (prof != null)
        {
            prof.Mark(FramePhase.PhysicsEvents);
            prof.PhysicsSteps++;
        }
    }

    /// <summary>Calls <paramref name="hook"/> on every created component of every live object.</summary>
    internal void Broadcast<THook>(THook hook) where THook : struct, IComponentHook
    {
        var list = new List<Component>();
        foreach (var root in Objects.Roots.ToArray()) root.GetAllInChildren(false, list);
        foreach (var c in list)
            if (c.IsActiveAndEnabled && c.Created) Lifecycle.Call(c, hook);
    }

    /// <summary>Every live component of type T in the world.</summary>
    public List<T> FindAll<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        var buf = new List<T>();
        foreach (var root in Objects.Roots)
        {
            buf.Clear();
            root.GetAllInChildren(false, buf);
            foreach (var c in buf) if (c is not Component comp || comp.IsActiveAndEnabled) into.Add(c);
        }
        return into;
    }

    public T? Find<T>() where T : class
    {
        var all = FindAll<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The first live object with this name, searched breadth first from the roots.</summary>
    public SceneObject? FindObject(string name)
    {
        var queue = new Queue<SceneObject>(Objects.Roots);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (!o.ActiveInHierarchy) continue;
            if (o.Name == name) return o;
            foreach (var c in o.Node.Children) queue.Enqueue(c.Owner);
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        var queue = new Queue<SceneObject>(Objects.Roots);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (!o.ActiveInHierarchy) continue;
            if (o.Tag == tag) return o;
            foreach (var c in o.Node.Children) queue.Enqueue(c.Owner);
        }
        return null;
    }

    public void Dispose()
    {
        Prefs.Flush();
        foreach (var s in physicsSystems) (s as IDisposable)?.Dispose();
        Audio.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}

/// <summary>An engine system stepped in the physics phase.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    void Step(float dt);

    /// <summary>Delivers trigger and collision hooks gathered by the last step.</summary>
    void DeliverEvents();
}

/// <summary>An engine system stepped once per frame in the animation phase.</summary>
public interface IFrameSystem
{
    void Update(float deltaTime);
}
