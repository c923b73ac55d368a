using System.Numerics;

namespace PlankRacers.Engine.Tests.Physics;

public class BroadPhaseTableTests
{
    // The physics library walks its whole pair table every step; ours is kept near the size its pairs
    // need, grows when pairs pile up, and contacts keep working across both.
    [Fact]
    public void PairTableShrinksToItsPairsGrowsWithThemAndContactsStillWork()
    {
        using var s = new PhysicsScene();
        // Four hundred pads apart from one another, as a course's scenery, and a floor for a heap.
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
                s.Ground($"pad {x} {z}", new Vector3(x * 2f - 20, -0.5f, z * 2f - 40), new Vector3(1, 1, 1));
        s.Ground("floor", new Vector3(0, -0.5f, 10), new Vector3(20, 1, 10));
        var first = s.Crate("first", new Vector3(0, 2, -20), new Vector3(0.5f, 0.5f, 0.5f));
        s.Seconds(1f);
        Assert.True(s.World.PairTable.Slots <= 1024, $"table of {s.World.PairTable.Slots} slots for {s.World.PairTable.Pairs} pairs");

        // A heap of 300 crates makes far more pairs than the small table holds.
        for (int i = 0; i < 300; i++)
            s.Crate($"heap {i}", new Vector3(i % 15 * 0.55f - 4, 1 + i / 15 * 0.55f, 10), new Vector3(0.5f, 0.5f, 0.5f));
        s.Seconds(2f);

        Assert.InRange(first.Node.Position.Y, 0.2f, 0.3f);
        Assert.All(s.Runtime.Roots.Where(r => r.Name.StartsWith("heap ")), c => Assert.True(c.Node.Position.Y > 0.1f, $"{c.Name} at {c.Node.Position}"));
        var (slots, pairs) = s.World.PairTable;
        Assert.True(pairs > 128, $"{pairs} pairs");
        Assert.True(slots >= 2 * pairs && slots <= 32 * pairs, $"table of {slots} slots for {pairs} pairs");
    }
}

public class StaticBodyReuseTests
{
    // Static colliders come and go all race long (a laid plank is one): the bodies of switched-off ones
    // are parked and serve the next ones, which then collide and answer queries.
    [Fact]
    public void SwitchedOffStaticCollidersLendTheirBodiesToNewOnes()
    {
        using var s = new PhysicsScene();
        var old = new List<BoxCollider>();
        for (int i = 0; i < 40; i++)
            old.Add(s.Ground($"old {i}", new Vector3(i * 3f, -0.5f, 0), Vector3.One).Get<BoxCollider>()!);
        var fresh = new List<BoxCollider>();
        for (int i = 0; i < 40; i++)
        {
            var g = s.Ground($"new {i}", new Vector3(i * 3f, -0.5f, 20), new Vector3(2, 1, 2));
            var c = g.Get<BoxCollider>()!;
            c.Enabled = false;
            fresh.Add(c);
        }
        s.Steps(2);
        foreach (var c in old) c.Enabled = false;
        s.Steps(2);

        int bodies = s.World.LibraryBodyCount;
        foreach (var c in fresh) c.Enabled = true;
        s.Steps(1);
        Assert.Equal(bodies, s.World.LibraryBodyCount); // all forty came from the parked ones

        var crate = s.Crate("crate", new Vector3(30, 2, 20), new Vector3(0.5f, 0.5f, 0.5f));
        s.Seconds(1f);
        Assert.InRange(crate.Node.Position.Y, 0.2f, 0.3f);
        Assert.True(s.World.Raycast(new Vector3(9, 5, 20), -Vector3.UnitY, 10f, LayerMask.Everything, out var hit));
        Assert.Equal("new 3", hit.Collider.Owner.Name);
        Assert.False(s.World.Raycast(new Vector3(9, 5, 0), -Vector3.UnitY, 10f, LayerMask.Everything, out _), "a switched-off collider is gone");
        Assert.False(s.World.Raycast(new Vector3(0, -9990, 0), -Vector3.UnitY, 1000f, LayerMask.Everything, out _), "parked bodies answer no query");
    }

    // Bodies reserved at a level's start serve thrown planks (bodies without colliders) mid-race, and
    // behave as new ones: a reused body falls, one reused as kinematic stays put.
    [Fact]
    public void ReservedBodiesJoinWithoutGarbageAndBehaveAsNewOnes()
    {
        using var s = new PhysicsScene();
        s.World.Reserve(bodies: 12, staticBodies: 0);
        var planks = new List<Body>();
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject(s.Runtime, $"plank {i}");
            o.Node.Position = new Vector3(i, 10, 0);
            var b = o.Add<Body>(x => x.IsKinematic = true);
            b.Enabled = false;
            planks.Add(b);
        }
        // Parked bodies are asleep after a couple of steps; only then do they serve.
        s.Steps(3);

        int bodies = s.World.LibraryBodyCount;
        foreach (var b in planks) { b.Enabled = true; b.IsKinematic = false; }
        s.Steps(1);
        Assert.Equal(bodies, s.World.LibraryBodyCount); // the ten came from the reserve

        s.Seconds(0.5f);
        Assert.All(planks, b => Assert.InRange(b.Node.Position.Y, 8f, 9.5f));

        foreach (var b in planks) b.Enabled = false;
        s.Steps(3);
        var again = planks[0];
        again.Node.Position = new Vector3(0, 10, 0);
        again.IsKinematic = true;
        again.Velocity = new Vector3(0, 0, 1);
        again.Enabled = true;
        s.Seconds(1f);
        Assert.Equal(10f, again.Node.Position.Y, 3);
        Assert.InRange(again.Node.Position.Z, 0.9f, 1.1f);
    }
}

public class PairTableTrimTests
{
    // The trim reaches one private member of the physics library: an update that renames it is caught here.
    [Fact]
    public void PairTableTrimFindsTheLibraryMemberItNeeds()
    {
        using var s = new PhysicsScene();
        Assert.True(s.World.TrimsPairTable,
            $"Jitter2 no longer has {PairTableTrim.Member}: the pair table is walked at full size every step; find the new member or drop the trim.");
    }
}
