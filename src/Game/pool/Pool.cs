using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// One pool per template: copies are made in batches, handed out oldest-returned first and taken
/// back when switched off. Each pool lives on its own scene object "Pool-" + template name, which
/// belongs to the level scene; the static registry is reset when a level is created and drops
/// entries whose pool went with an earlier scene.
/// </summary>
public sealed class Pool : Behaviour
{
    private static Dictionary<PooledComponent, Pool> pools = new(ReferenceEqualityComparer.Instance);

    [NotCopied] private readonly Queue<PooledComponent> objects = new();
    [NotCopied] private readonly List<PooledComponent> disabledObjects = new();
    [NotCopied] private PooledComponent? sourceTemplate;

    /// <summary>The template this pool copies.</summary>
    public PooledComponent? SourceTemplate => sourceTemplate;

    /// <summary>Copies waiting to be handed out.</summary>
    public int AvailableCount => objects.Count;

    /// <summary>Copies made by this pool so far.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Replaces the registry with an empty one (each level starts with no pools).</summary>
    public static void InitPool() => pools = new Dictionary<PooledComponent, Pool>(ReferenceEqualityComparer.Instance);

    /// <summary>The template's pool, made on first use with <see cref="PooledComponent.initialPoolSize"/> copies.</summary>
    public static Pool GetPool(PooledComponent template) => GetPool(template, -1);

    /// <summary>The template's pool, holding at least <paramref name="WarmupCount"/> copies made: a pool that
    /// something else made first (with the template's own size) grows to the warm-up count too.</summary>
    public static Pool GetPool(PooledComponent template, int WarmupCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (pools.TryGetValue(template, out var existing))
        {
            if (IsAlive(existing, template))
            {
                if (WarmupCount > existing.CreatedCount) existing.GrowPool(WarmupCount - existing.CreatedCount);
                return existing;
            }
            pools.Remove(template);
        }
        var obj = new SceneObject(template.Owner.Runtime, "Pool-" + template.Name);
        var pool = obj.Add<Pool>();
        pool.sourceTemplate = template;
        pool.GrowPool(WarmupCount < 0 ? template.initialPoolSize : WarmupCount);
        pools[template] = pool;
        return pool;
    }

    /// <summary>Makes the template's pool ahead of use. <paramref name="IsParticle"/> changes nothing.</summary>
    public static void MakePool(PooledComponent template, bool IsParticle) => GetPool(template);

    /// <summary>Destroys the pools of every one-time-use template.</summary>
    public static void CleanPool()
    {
        var cleaned = new List<PooledComponent>();
        foreach (var (template, pool) in pools)
        {
            if (!template.OneTimeUse) continue;
            template.Log.Info("Cleaning : " + template.Name);
            cleaned.Add(template);
            pool.Clean();
        }
        foreach (var t in cleaned) pools.Remove(t);
    }

    /// <summary>True when the template has a pool that still exists in its runtime (tests).</summary>
    public static bool HasPool(PooledComponent template) => pools.TryGetValue(template, out var p) && IsAlive(p, template);

    private static bool IsAlive(Pool pool, PooledComponent template) =>
        pool.IsAttached && !pool.Owner.IsDestroyed && pool.Runtime == template.Owner.Runtime;

    /// <summary>Hands out the next free copy as a T (null if the pool's copies are not T); grows when empty.</summary>
    public T? Get<T>() where T : PooledComponent
    {
        if (sourceTemplate == null) return null;
        while (true)
        {
            // A copy destroyed with its user's object before it came back is skipped.
            while (objects.Count > 0 && objects.Peek().Owner.IsDestroyed) objects.Dequeue().Queued = false;
            if (objects.Count > 0) break;
            int before = CreatedCount;
            GrowPool(sourceTemplate.initialPoolSize);
            if (CreatedCount == before) return null;
        }
        if (objects.Peek() is not T) return null;
        var copy = (T)objects.Dequeue();
        copy.Queued = false;
        return copy;
    }

    /// <summary>Makes <paramref name="Count"/> copies (at least one); each is handed back as it is made.</summary>
    public void GrowPool(int Count)
    {
        if (sourceTemplate == null) return;
        var template = sourceTemplate;
        if (Count < 1)
        {
            Log.Error($">>> ERROR : pool size of '{template.Name}' is {Count}; growing by 1");
            Count = 1;
        }
        int slot = IndexOnOwner(template);
        for (int i = 0; i < Count; i++)
        {
            var obj = SceneObject.Copy(template.Owner);
            obj.Name = obj.Name + " " + i;
            var copy = (PooledComponent)obj.Components[slot];
            copy.OnDestroyEvent = () => AddObjectToAvailable(copy);
            CreatedCount++;
            copy.ObjectInitiated();
            obj.SetActive(false);
            // A copy whose own object started switched off never ran its disabled handler.
            if (!copy.Queued) AddObjectToAvailable(copy);
        }
    }

    private static int IndexOnOwner(PooledComponent c)
    {
        var comps = c.Owner.Components;
        for (int i = 0; i < comps.Count; i++) if (ReferenceEquals(comps[i], c)) return i;
        throw new InvalidOperationException($"'{c.Name}' does not hold its own component.");
    }

    /// <summary>Takes a copy back: it is free from now on and moves under the pool's object next frame.</summary>
    public void AddObjectToAvailable(PooledComponent pooledObject)
    {
        if (pooledObject.Queued) return;
        pooledObject.Queued = true;
        disabledObjects.Add(pooledObject);
        objects.Enqueue(pooledObject);
    }

    /// <summary>Destroys the free copies and the pool; copies in use elsewhere stay.</summary>
    public void Clean()
    {
        foreach (var c in disabledObjects)
            if (c.IsAttached && !c.Owner.IsDestroyed) c.Owner.Destroy();
        disabledObjects.Clear();
        Owner.Destroy();
    }

    /// <summary>Moves the copies handed back since the last frame under the pool's object, except those
    /// already taken again.</summary>
    public void MakeDisabledObjectsChildren()
    {
        if (disabledObjects.Count == 0) return;
        for (int i = 0; i < disabledObjects.Count; i++)
        {
            var c = disabledObjects[i];
            if (c.Owner.IsDestroyed || c.Owner.ActiveInHierarchy) continue;
            c.Node.SetParent(Node, keepWorld: false);
        }
        disabledObjects.Clear();
    }

    protected override void OnFrame() => MakeDisabledObjectsChildren();
}
