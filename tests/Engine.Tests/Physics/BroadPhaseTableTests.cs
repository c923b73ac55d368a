using System.Numerics;

namespace PlankRacers.Engine.Tests.Physics;

public class BroadPhaseTableTests
{
    // The physics library walks its whole pair table every step; ours is kept near the size its pairs
    // need, grows when pairs pile up, and contacts keep working across both.
    [Fact]
    public void PairTable_ShrinksToItsPairs_GrowsWithThem_AndContactsStillWork()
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
