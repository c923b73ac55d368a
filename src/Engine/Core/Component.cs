using System.Collections;

namespace PlankRacers.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. Hooks are called by the
/// runtime: <see cref="OnCreate"/> once, the first time the object is live; <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> on every show and hide (also through a parent); <see cref="OnStart"/>
/// before the first frame the component is live in; then the per-frame, per-physics-step and late hooks.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Runtime bookkeeping, never copied.
    [NotCopied] internal bool Created;
    [NotCopied] internal bool Started;
    [NotCopied] internal bool EnabledCalled;
    [NotCopied] internal bool IsDestroyedFlag;
    [NotCopied] internal int StartQueueIndex = -1;
    [NotCopied] internal readonly int[] DispatchSlots = { -1, -1, -1 };
    [NotCopied] internal HookMask Hooks;

    [NotCopied] private SceneObject? owner;

    public SceneObject Owner
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        internal set => owner = value;
    }

    public bool IsAttached => owner != null;
    public Node Node => Owner.Node;
    public Runtime Runtime => Owner.Runtime;
    public Time Time => Owner.Runtime.Time;
    public Log Log => Owner.Runtime.Log;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    /// <summary>Whether the component's hooks run while its object is live.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || !owner.ActiveInHierarchy) return;
            if (value) owner.Runtime.Lifecycle.Activate(this);
            else owner.Runtime.Lifecycle.Deactivate(this);
        }
    }

    /// <summary>True when the object is live and the component enabled.</summary>
    public bool IsActiveAndEnabled => enabled && owner != null && owner.ActiveInHierarchy && !IsDestroyedFlag;

    /// <summary>Another component on the same object (named apart from game operations called Get).</summary>
    public T? Sibling<T>() where T : class => Owner.Get<T>();

    // ---- Hooks -------------------------------------------------------------------------------

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Contact contact) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    // ---- Timed calls ------------------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="seconds"/> of game time (0 = next frame).</summary>
    public void CallLater(string methodName, float seconds) => Runtime.Timers.Schedule(this, methodName, seconds);

    /// <summary>Cancels every pending call of <paramref name="methodName"/> on this component.</summary>
    public void CancelCall(string methodName) => Runtime.Timers.Cancel(this, methodName);

    /// <summary>Cancels all pending timed calls of this component.</summary>
    public void CancelAllCalls() => Runtime.Timers.Cancel(this, null);

    public bool IsCallPending(string methodName) => Runtime.Timers.IsPending(this, methodName);

    // ---- Routines ---------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs at once. It stops when this component is disabled or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);

    /// <summary>Starts a routine in place of the one <paramref name="slot"/> holds (stopped if it still runs) and
    /// keeps its handle there: a sequence started again takes over from its earlier run instead of running beside it.</summary>
    public RoutineHandle RestartRoutine(ref RoutineHandle slot, IEnumerator routine)
    {
        StopRoutine(slot);
        return slot = StartRoutine(routine);
    }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

/// <summary>The base of the game's own components.</summary>
public abstract class Behaviour : Component { }
