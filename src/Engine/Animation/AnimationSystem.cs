namespace PlankRacers.Engine;

/// <summary>Something the animation system steps once per frame.</summary>
internal interface IAnimated
{
    int AnimationSlot { get; set; }
    void Animate(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// Steps the live <see cref="Animator"/>s, then the live <see cref="ClipPlayer"/>s, once per frame in the runtime's
/// animation phase (after timed calls and routines, before the late hooks), on game time.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly SlotList animators = new();
    private readonly SlotList players = new();

    private AnimationSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The runtime's animation system, registered in its animation phase on first use.</summary>
    public static AnimationSystem Of(Runtime runtime)
    {
        var system = runtime.GetSystem<AnimationSystem>();
        if (system != null) return system;
        system = new AnimationSystem(runtime);
        runtime.AddAnimationSystem(system);
        return system;
    }

    public int AnimatorCount => animators.Count;
    public int ClipPlayerCount => players.Count;

    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(ClipPlayer p) => players.Add(p);
    internal void Remove(ClipPlayer p) => players.Remove(p);

    public void Update(float deltaTime)
    {
        float unscaled = runtime.Time.UnscaledDeltaTime;
        animators.Run(runtime, deltaTime, unscaled);
        players.Run(runtime, deltaTime, unscaled);
    }

    /// <summary>A list with O(1) removal that tolerates adds and removes while it is being walked: removed slots are
    /// nulled and closed up after the walk; items added during a walk run from the next frame.</summary>
    private sealed class SlotList
    {
        private readonly List<IAnimated?> items = new(64);
        private bool holes;

        public int Count { get; private set; }

        public void Add(IAnimated item)
        {
            if (item.AnimationSlot >= 0) return;
            item.AnimationSlot = items.Count;
            items.Add(item);
            Count++;
        }

        public void Remove(IAnimated item)
        {
            int i = item.AnimationSlot;
            if (i < 0 || i >= items.Count || items[i] != item) return;
            items[i] = null;
            item.AnimationSlot = -1;
            holes = true;
            Count--;
        }

        public void Run(Runtime runtime, float dt, float unscaled)
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item == null) continue;
                try { item.Animate(dt, unscaled); }
                catch (Exception e) { runtime.Log.Exception(e, $"animation of {item}"); }
            }
            if (!holes) return;
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var item = items[r];
                if (item == null) continue;
                item.AnimationSlot = w;
                items[w++] = item;
            }
            items.RemoveRange(w, items.Count - w);
            holes = false;
        }
    }
}
