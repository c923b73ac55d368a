using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The base of every pooled object. Copies are taken with <see cref="Get{T}(bool)"/> on the template and
/// handed back simply by switching them off (directly or through a parent).
/// </summary>
public class PooledComponent : Behaviour
{
    /// <summary>Copies made by each growth of this template's pool; at least 1.</summary>
    public int initialPoolSize = 1;

    /// <summary><see cref="Pool.CleanPool"/> destroys this template's pool.</summary>
    public bool OneTimeUse;

    /// <summary>Set by the pool on each copy it makes; raising it hands the copy back.</summary>
    [NotCopied] public Action? OnDestroyEvent;

    /// <summary>True while the copy waits in its pool's queue (keeps it there at most once).</summary>
    [NotCopied] internal bool Queued;

    public int InitialPoolSize => initialPoolSize;

    /// <summary>Called once on each new copy, before it is first switched off.</summary>
    public virtual void ObjectInitiated() { }

    /// <summary>Makes this template's pool ahead of use.</summary>
    public virtual void PreLoad() => Pool.GetPool(this);

    /// <summary>Makes this template's pool ahead of use with <paramref name="Count"/> copies.</summary>
    public virtual void PreLoad(int Count) => Pool.GetPool(this, Count);

    /// <summary>Switching a copy off hands it back: its own object is switched off too, so a copy
    /// disabled through its parent stays off when that parent is shown again.</summary>
    protected override void OnDisable()
    {
        Owner.SetActive(false);
        OnDestroyEvent?.Invoke();
    }

    /// <summary>Takes a copy from this template's pool; with <paramref name="enable"/> it is switched on.</summary>
    public T? Get<T>(bool enable = true) where T : PooledComponent
    {
        var copy = Pool.GetPool(this).Get<T>();
        if (copy != null && enable) copy.Owner.SetActive(true);
        return copy;
    }

    /// <summary>Takes a switched-on copy and puts it under <paramref name="parent"/>, keeping its local
    /// placement, or zeroing it with <paramref name="resetTransform"/>.</summary>
    public T? Get<T>(Node parent, bool resetTransform = false) where T : PooledComponent
    {
        var copy = Get<T>(true);
        if (copy == null) return null;
        copy.Node.SetParent(parent, keepWorld: false);
        if (resetTransform)
        {
            copy.Node.LocalPosition = Vector3.Zero;
            copy.Node.LocalRotation = Quaternion.Identity;
        }
        return copy;
    }

    /// <summary>Takes a copy, puts it under <paramref name="parent"/> and places it there.</summary>
    public T? Get<T>(Node parent, Vector3 relativePosition, Quaternion relativeRotation, bool enable = true) where T : PooledComponent
    {
        var copy = Get<T>(enable);
        if (copy == null) return null;
        copy.Node.SetParent(parent, keepWorld: false);
        copy.Node.LocalPosition = relativePosition;
        copy.Node.LocalRotation = relativeRotation;
        return copy;
    }
}
