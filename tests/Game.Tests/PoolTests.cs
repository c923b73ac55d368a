/*
 * Checks how copies of a template are handed out, given back and reused, using a headless
 * one-level world stepped by hand. A test makes a template, takes copies through Get or Play, and
 * reads the counts of the Pool that GetPool finds for that template. Some effects are immediate
 * and others need a frame, so where the Step calls stand among the assertions is part of what is
 * tested.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests;

/// <summary>
/// Classes in one xUnit collection run one after another, which matters here because game state is
/// reached through statics such as GameManager.Instance.
/// </summary>
[Collection("Game")]
public sealed class PoolTests
{
    /// <summary>
    /// The size is also the batch by which an empty pool grows; oneTime marks the pool for removal
    /// by Pool.CleanPool.
    /// </summary>
    private static PooledComponent Template(Runtime rt, string name, int size = 1, bool oneTime = false)
    {
        var t = SceneObject.CreateTemplate(name, rt);
        return t.Add<PooledComponent>(p => { p.initialPoolSize = size; p.OneTimeUse = oneTime; });
    }

    private static TestWorld Level()
    {
        var w = new TestWorld();
        w.Build(levels: 1, first: 1);
        w.Step();
        return w;
    }

    [Fact]
    public void PoolsAreNamedAfterTheirTemplateAndGrowInBatchesWhenEmpty()
    {
        using var w = Level();
        var plank = Template(w.Runtime, "Plank");
        var first = plank.Get<PooledComponent>()!;
        var pool = Pool.GetPool(plank);
        Assert.Equal("Pool-Plank", pool.Name);
        Assert.Same(pool, w.Runtime.FindObject("Pool-Plank")!.Get<Pool>());
        Assert.Equal("Plank 0", first.Name);
        Assert.True(first.Owner.ActiveInHierarchy);
        Assert.Equal(1, pool.CreatedCount);
        // The single copy is still out, so this Get finds the pool empty and adds a batch of one.
        plank.Get<PooledComponent>();
        Assert.Equal(2, pool.CreatedCount);

        var crate = Template(w.Runtime, "Crate", size: 3);
        crate.PreLoad(5);
        var crates = Pool.GetPool(crate);
        Assert.Equal(5, crates.AvailableCount);
        // Five preloaded copies serve the first five calls; the sixth adds a batch of 3, giving 5
        // + 3 = 8 created and 8 - 6 = 2 left.
        var taken = Enumerable.Range(0, 6).Select(_ => crate.Get<PooledComponent>()!).ToList();
        Assert.Equal(8, crates.CreatedCount);
        Assert.Equal(2, crates.AvailableCount);
        Assert.Equal(6, taken.Distinct().Count());
        // Copy names count up within each batch.
        Assert.Equal(new[] { "Crate 0", "Crate 1", "Crate 2", "Crate 3", "Crate 4", "Crate 0" }, taken.Select(c => c.Name));

        // A warm-up after something else made the pool (a menu preview taking one copy) still fills it.
        var tile = Template(w.Runtime, "Tile", size: 2);
        tile.Get<PooledComponent>();
        // PreLoad counts copies that already exist: the Get above made a batch of 2, so 4 more are
        // added to reach 6, not 6 on top.
        tile.PreLoad(6);
        Assert.Equal(6, Pool.GetPool(tile).CreatedCount);
    }

    [Fact]
    public void CopySwitchedOffThroughItsParentIsBackAtOnceAndMovesUnderThePoolNextFrame()
    {
        using var w = Level();
        var plank = Template(w.Runtime, "Plank");
        var holder = new SceneObject(w.Runtime, "Stack");
        var copy = plank.Get<PooledComponent>(holder.Node, resetTransform: true)!;
        copy.Node.LocalPosition = new Vector3(0, 2, 0);
        var pool = Pool.GetPool(plank);
        Assert.Equal(0, pool.AvailableCount);

        // Only the parent is switched off, yet the copy must count as returned at once and have
        // its own active flag cleared.
        holder.SetActive(false);
        Assert.Equal(1, pool.AvailableCount);
        Assert.False(copy.Owner.ActiveSelf);
        holder.SetActive(true);
        Assert.False(copy.Owner.ActiveInHierarchy); // it stays off when its old parent shows again
        Assert.Same(holder.Node, copy.Node.Parent);
        // The move under the pool waits for the next frame, and it keeps the local position rather
        // than resetting it.
        w.Step();
        Assert.Same(pool.Node, copy.Node.Parent);
        Assert.Equal(new Vector3(0, 2, 0), copy.Node.LocalPosition);
        Assert.Same(copy, plank.Get<PooledComponent>());
    }

    [Fact]
    public void CopyTakenAgainInTheFrameItCameBackStaysWithItsUser()
    {
        using var w = Level();
        var plank = Template(w.Runtime, "Plank");
        var a = new SceneObject(w.Runtime, "A");
        var b = new SceneObject(w.Runtime, "B");
        var copy = plank.Get<PooledComponent>(a.Node)!;
        copy.Owner.SetActive(false);
        // The copy is taken again before any frame has run, so its move under the pool is still
        // due; the Step below must not pull it away from B.
        var again = plank.Get<PooledComponent>(b.Node)!;
        Assert.Same(copy, again);
        w.Step();
        Assert.Same(b.Node, again.Node.Parent);
        Assert.True(again.Owner.ActiveInHierarchy);
        // Handed back twice in a row, it is still queued once.
        again.Owner.SetActive(false);
        // Raises the return event by hand after SetActive(false) has already returned the copy; a
        // second queue entry would let two users get the same copy.
        again.OnDestroyEvent!();
        Assert.Equal(1, Pool.GetPool(plank).AvailableCount);
    }

    [Fact]
    public void SceneReloadGivesFreshPoolsAndCleaningSparesOrdinaryTemplates()
    {
        using var w = Level();
        var plank = Template(w.Runtime, "Plank");
        var once = Template(w.Runtime, "Confetti", oneTime: true);
        var oldPool = Pool.GetPool(plank);
        Pool.GetPool(once);

        // Only the one-time template's pool goes. The plank pool must survive as the same object.
        Pool.CleanPool();
        w.Step();
        Assert.True(w.Log.Contains("Cleaning : Confetti"));
        Assert.False(w.Log.Contains("Cleaning : Plank"));
        Assert.Null(w.Runtime.FindObject("Pool-Confetti"));
        Assert.Same(oldPool, Pool.GetPool(plank));

        GameManager.Instance!.ReloadScene();
        w.Step(2);
        Assert.True(oldPool.Owner.IsDestroyed);
        // Asked before GetPool, which would itself make a new pool for the template.
        Assert.False(Pool.HasPool(plank));
        var fresh = Pool.GetPool(plank);
        Assert.NotSame(oldPool, fresh);
        Assert.Equal(1, fresh.CreatedCount);
    }

    [Fact]
    public void SplashesOverlapInTwoCopiesAndAFinishedCopyIsReused()
    {
        using var w = Level();
        var t = SceneObject.CreateTemplate("Splash", w.Runtime);
        // Emission lasts 0.5 s but the copy stays reserved for ParticleDuration, 1 s, so a copy
        // can be done emitting and still not be free.
        var effect = t.Add<ParticleEffect>(p => { p.PlayOnEnable = false; p.Duration = 0.5f; });
        var splash = t.Add<ParticlePool>(p => { p.Particle = effect; p.ParticleDuration = 1f; });

        var first = splash.Play(new Vector3(1, -2, 3), 3.5f)!;
        Assert.Equal(new Vector3(1, -2, 3), first.Node.Position);
        Assert.Equal(new Vector3(3.5f), first.Node.LocalScale);
        Assert.True(first.Particle!.IsPlaying);
        // At 0.5 s the first splash is within its 1 s, so the next Play needs another copy.
        w.StepSeconds(0.5f);
        var second = splash.Play(new Vector3(4, -2, 0))!;
        Assert.NotSame(first, second);

        // Now at 1.1 s the first copy is past its 1 s while the second is only 0.6 s old, so the
        // third Play can reuse only the first.
        w.StepSeconds(0.6f);
        Assert.False(first.Particle.IsEmitting);
        Assert.True(first.Owner.ActiveSelf); // a finished splash is free while still switched on
        var third = splash.Play(Vector3.Zero)!;
        Assert.Same(first, third);
        Assert.Equal(2, Pool.GetPool(splash).CreatedCount);

        // Switching a splash off does not hand it back; an unpooled effect only stops.
        second.Owner.SetActive(false);
        Assert.Equal(0, Pool.GetPool(splash).AvailableCount);
        var loose = new SceneObject(w.Runtime, "Loose");
        var looseFx = loose.Add<ParticleEffect>(p => p.PlayOnEnable = false);
        // Added straight to a scene object instead of coming from a pool, so Finish has no pool to
        // return it to.
        var lone = loose.Add<ParticlePool>(p => p.Particle = looseFx);
        lone.PlayOneTimeUse();
        Assert.True(looseFx.IsPlaying);
        lone.Finish();
        Assert.False(looseFx.IsEmitting);
    }
}
