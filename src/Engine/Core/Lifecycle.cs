using System.Collections.Concurrent;
using System.Reflection;

namespace PlankRacers.Engine;

[Flags]
internal enum HookMask : byte
{
    None = 0,
    Frame = 1,
    Physics = 2,
    Late = 4,
    Resolved = 128,
}

/// <summary>
/// Drives component hooks: creation on first activation, enable/disable, the start queue and the
/// per-frame dispatch lists. Only components that override a per-frame hook are put on its list,
/// so idle components cost nothing per frame.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, HookMask> MaskCache = new();

    private readonly Runtime runtime;
    private readonly List<Component> startQueue = new(256);
    private readonly DispatchList[] lists = { new(0), new(1), new(2) };
    private readonly List<Component> deferredCreate = new(256);
    private int deferDepth;

    public Lifecycle(Runtime runtime) { this.runtime = runtime; }

    public DispatchList FrameList => lists[0];
    public DispatchList PhysicsList => lists[1];
    public DispatchList LateList => lists[2];

    /// <summary>While deferred, activations wait until <see cref="EndDefer"/> so that a whole scene's
    /// fields are set before any component is created.</summary>
    public void BeginDefer() => deferDepth++;

    public void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Creation may activate more objects; those arrive at the end of the list and are handled here too.
        for (int i = 0; i < deferredCreate.Count; i++)
        {
            var c = deferredCreate[i];
            if (c.IsAttached && !c.IsDestroyedFlag && c.Owner.ActiveInHierarchy) Activate(c);
        }
        deferredCreate.Clear();
    }

    /// <summary>Called when a component's object became live or the component was enabled while live.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyedFlag || !c.Owner.ActiveInHierarchy) return;
        if (deferDepth > 0)
        {
            if (!c.Created) { deferredCreate.Add(c); return; }
        }
        if (!c.Created)
        {
            c.Created = true;
            c.Hooks = MaskFor(c.GetType());
            Call(c, default(CreateHook));
            if (c.IsDestroyedFlag || !c.Owner.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        Call(c, default(EnableHook));
        if (!c.EnabledCalled) return; // disabled from inside OnEnable
        if (!c.Started)
        {
            if (c.StartQueueIndex < 0) { c.StartQueueIndex = startQueue.Count; startQueue.Add(c); }
        }
        else AddToLists(c);
    }

    /// <summary>Called when a component's object stopped being live or the component was disabled.</summary>
    public void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        RemoveFromLists(c);
        runtime.Routines.StopAll(c);
        Call(c, default(DisableHook));
    }

    public void Destroyed(Component c)
    {
        if (c.IsDestroyedFlag) return;
        Deactivate(c);
        c.IsDestroyedFlag = true;
        runtime.Timers.Cancel(c, null);
        runtime.Routines.StopAll(c);
        if (c.Created) Call(c, default(DestroyHook));
    }

    /// <summary>Runs OnStart of every component waiting for it, including ones that starts bring to life.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartQueueIndex = -1;
            if (c.Started || !c.EnabledCalled || c.IsDestroyedFlag) continue;
            c.Started = true;
            Call(c, default(StartHook));
            if (c.EnabledCalled && !c.IsDestroyedFlag) AddToLists(c);
        }
        startQueue.Clear();
    }

    public void RunFrame() => Run<FrameHook>(lists[0]);
    public void RunPhysics() => Run<PhysicsHook>(lists[1]);
    public void RunLate() => Run<LateHook>(lists[2]);

    private void Run<THook>(DispatchList list) where THook : struct, IComponentHook
    {
        var items = list.Items;
        int count = items.Count; // components enabled during this pass run from the next one
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c != null) Call(c, default(THook));
        }
        list.Compact();
    }

    /// <summary>Calls one hook of one component: what it throws is logged and the frame goes on; with a hook
    /// profile set, the call is measured.</summary>
    public void Call<THook>(Component c, THook hook) where THook : struct, IComponentHook
    {
        var profile = runtime.HookProfile;
        var call = profile != null ? MeasureScope.Start() : default;
        try { hook.Call(c); }
        catch (Exception e) { runtime.Log.Exception(e, $"{hook.Name} of {c}"); }
        profile?.Add(hook.Name, c.GetType(), call);
    }

    private void AddToLists(Component c)
    {
        if ((c.Hooks & HookMask.Frame) != 0) lists[0].Add(c);
        if ((c.Hooks & HookMask.Physics) != 0) lists[1].Add(c);
        if ((c.Hooks & HookMask.Late) != 0) lists[2].Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        lists[0].Remove(c);
        lists[1].Remove(c);
        lists[2].Remove(c);
    }

    internal static HookMask MaskFor(Type t) => MaskCache.GetOrAdd(t, static type =>
    {
        var mask = HookMask.Resolved;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HookMask.Physics;
        if (Overrides(type, nameof(Component.OnLateFrame))) mask |= HookMask.Late;
        return mask;
    });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A list of components with O(1) removal: removed slots are nulled and compacted after the pass.</summary>
internal sealed class DispatchList
{
    private readonly int slot;
    private bool holes;

    public DispatchList(int slot) { this.slot = slot; }

    public List<Component?> Items { get; } = new(1024);
    public int Count { get; private set; }

    public void Add(Component c)
    {
        if (c.DispatchSlots[slot] >= 0) return;
        c.DispatchSlots[slot] = Items.Count;
        Items.Add(c);
        Count++;
    }

    public void Remove(Component c)
    {
        int i = c.DispatchSlots[slot];
        if (i < 0) return;
        Items[i] = null;
        c.DispatchSlots[slot] = -1;
        holes = true;
        Count--;
    }

    public void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var c = Items[r];
            if (c == null) continue;
            c.DispatchSlots[slot] = w;
            Items[w++] = c;
        }
        Items.RemoveRange(w, Items.Count - w);
        holes = false;
    }
}
