/*
 * Checks the world's rays, box sweeps and overlap tests, and the layer names and masks that filter
 * them. The first class asks about two stacked slabs whose heights give exact distances. The other
 * two run the same random sweep or move twice, with VerticalFastPath on and then off, and demand
 * the same answer from the short cut and the general sweep. Counters kept by the world show that
 * the short cut was really taken, since two runs of the general sweep would agree as well. Fixed
 * seeds make a failing case come back on the next run.
 */
using System.Numerics;

namespace PlankRacers.Engine.Tests.Physics;

public class QueryTests
{
    private const int GroundLayer = 8;
    private const int OtherLayer = 9;

    /// <summary>Two grounds stacked: an upper slab (top 0, bottom −1) and a lower one (top −3).</summary>
    private static PhysicsScene TwoGrounds(bool triggerBetween = false)
    {
        // The caller owns the scene and must dispose it. The lower slab's top is at −3, and the
        // optional trigger fills −1.5 to −2.5 in the gap, touching neither slab.
        var s = new PhysicsScene();
        s.Ground("upper", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), GroundLayer);
        s.Ground("lower", new Vector3(0, -3.5f, 0), new Vector3(4, 1, 4), OtherLayer);
        if (triggerBetween) s.Trigger("pickup", new Vector3(0, -2f, 0), new Vector3(4, 1, 4));
        return s;
    }

    /// <summary>
    /// Distances are the origin's height less the height of the top that is hit: from 2 to 0 is 2,
    /// from −0.5 to −3 is 2.5. The last case starts at −1.2, below the upper slab and above the
    /// trigger, so the ray passes right through the trigger on its way to −3. Layer 3 holds no
    /// object, so its mask finds nothing.
    /// </summary>
    public static TheoryData<string, Vector3, int, bool, string?, float> Rays => new()
    {
        // case, origin, mask, trigger between, expected collider, expected distance
        { "from above hits the upper top", new Vector3(0, 2, 0), -1, false, "upper", 2f },
        { "from inside the upper skips it", new Vector3(0, -0.5f, 0), -1, false, "lower", 2.5f },
        { "mask leaves only the lower", new Vector3(0, 2, 0), 1 << OtherLayer, false, "lower", 5f },
        { "mask excludes both", new Vector3(0, 2, 0), 1 << 3, false, null, 0f },
        { "triggers are not seen", new Vector3(0, -1.2f, 0), -1, true, "lower", 1.8f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastDownReportsFirstGroundEntered(string @case, Vector3 origin, int mask, bool trigger, string? expected, float distance)
    {
        using var s = TwoGrounds(trigger);
        bool hit = s.World.Raycast(origin, -Vector3.UnitY, 100f, mask, out var h);
        Assert.True(hit == (expected != null), @case);
        // On a miss the hit holds nothing worth checking.
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Owner.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(origin.Y - distance, h.Point.Y, 3);
        Assert.Equal(Vector3.UnitY, h.Normal);
    }

    /// <summary>
    /// A sweep's distance is counted from the box's underside, 0.25 below its centre: from 1 that
    /// is 0.75 to the upper top. Started at −0.1 the box spans −0.35 to 0.15 and cuts the upper
    /// top, so that slab is skipped and the way to −3 is 2.65.
    /// </summary>
    public static TheoryData<string, Vector3, int, string?, float> Sweeps => new()
    {
        { "nearer of two grounds", new Vector3(0, 1, 0), -1, "upper", 0.75f },
        { "start overlapping the upper", new Vector3(0, -0.1f, 0), -1, "lower", 2.65f },
        { "mask excludes both", new Vector3(0, 1, 0), 1 << 3, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void BoxSweepDownReportsNearestGround(string @case, Vector3 start, int mask, string? expected, float distance)
    {
        using var s = TwoGrounds();
        var half = new Vector3(0.2f, 0.25f, 0.2f);
        bool hit = s.World.BoxCast(start, half, -Vector3.UnitY, Quaternion.Identity, 10f, mask, out var h);
        Assert.True(hit == (expected != null), @case);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Owner.Name);
        // Held to two decimals, where the rays are held to three.
        Assert.Equal(distance, h.Distance, 2);
        Assert.Equal(Vector3.UnitY, h.Normal);
    }

    [Fact]
    public void SwitchedOffOrMovedColliderIsSeenAsItIsNow()
    {
        using var s = TwoGrounds();
        var upper = s.Runtime.FindObject("upper")!;
        var down = -Vector3.UnitY;

        // No step runs anywhere in this test, so each query has to take in the latest switch or
        // move by itself. A query that waited for the next step would still name the old ground.
        upper.Get<BoxCollider>()!.Enabled = false;
        Assert.Equal("lower", Ray());
        upper.Get<BoxCollider>()!.Enabled = true;
        Assert.Equal("upper", Ray());
        upper.SetActive(false);
        Assert.Equal("lower", Ray());
        upper.SetActive(true);
        // At x 10 the slab covers 8 to 12, so the ray at x 0 passes it by.
        upper.Node.Position = new Vector3(10, -0.5f, 0);
        Assert.Equal("lower", Ray());
        upper.Node.Position = new Vector3(0, -0.5f, 0);
        Assert.Equal("upper", Ray());

        string? Ray() => s.World.Raycast(new Vector3(0, 2, 0), down, 100f, LayerMask.Everything, out var h) ? h.Collider.Owner.Name : null;
    }

    [Fact]
    public void OverlapBoxListsSolidsAndTriggersOnRequestWithoutAllocating()
    {
        using var s = TwoGrounds(triggerBetween: true);
        // Given room up front, so that growing the list is not taken for garbage of the query.
        var found = new List<Collider>(8);
        var half = new Vector3(0.5f, 1.4f, 0.5f);

        // The box spans y −2.9 to −0.1: it cuts the upper slab and the trigger but stops 0.1 short
        // of the lower slab. That gives 2 with triggers, 1 without, and 0 when the mask leaves
        // only the lower slab's layer.
        Assert.Equal(2, s.World.OverlapBox(new Vector3(0, -1.5f, 0), half, Quaternion.Identity, LayerMask.Everything, found, includeTriggers: true));
        Assert.Equal(1, s.World.OverlapBox(new Vector3(0, -1.5f, 0), half, Quaternion.Identity, LayerMask.Everything, found));
        Assert.Equal("upper", found[0].Owner.Name);
        Assert.Equal(0, s.World.OverlapBox(new Vector3(0, -1.5f, 0), half, Quaternion.Identity, LayerMask.OfLayers(OtherLayer), found));

        // Queries in steady state cost no garbage.
        s.World.Raycast(Vector3.Zero, -Vector3.UnitY, 10f, LayerMask.Everything, out _);
        // With the ray above, a first call outside the measured rounds, so that one-time costs
        // such as compiling the methods are not counted.
        s.World.BoxCast(Vector3.One, half, -Vector3.UnitY, Quaternion.Identity, 10f, LayerMask.Everything, out _);
        // The runtime itself may allocate once on this thread while the loop runs (tiered compilation,
        // other tests' first uses); a query that allocates does so every time: the best of three rounds.
        long least = long.MaxValue;
        // Stops at the first round that costs nothing. An allocation in each query would show in
        // all three rounds and keep the least above zero.
        for (int round = 0; round < 3 && least > 0; round++)
        {
            // Counts this thread alone, so tests running on other threads do not disturb the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                s.World.Raycast(new Vector3(0, -0.5f, 0), -Vector3.UnitY, 10f, LayerMask.Everything, out _);
                s.World.BoxCast(new Vector3(0, 1, 0), half * 0.2f, -Vector3.UnitY, Quaternion.Identity, 10f, LayerMask.Everything, out _);
                s.World.OverlapBox(new Vector3(0, -1.5f, 0), half, Quaternion.Identity, LayerMask.Everything, found, true);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Theory]
    [InlineData(0, "Default")]
    [InlineData(Layers.IgnoreRaycast, "Ignore Raycast")]
    [InlineData(31, "")]
    [InlineData(40, "")]
    public void LayerNamesHaveBuiltInDefaults(int layer, string name)
    {
        // Layer 31 exists but has no name, and 40 lies outside the 32 layers; both give an empty
        // string instead of throwing.
        Assert.Equal(name, Layers.Name(layer));
        // An empty name is shared by many layers, so it cannot be looked up backwards.
        if (name.Length > 0) Assert.Equal(layer, Layers.NameToLayer(name));
    }

    [Fact]
    public void LayerDefinitionsAreOnceOnlyAndMasksFollowNames()
    {
        // Names are kept for the whole process, not per runtime, so they outlast this test. The
        // prefix and the numbers 20 and 21 keep it clear of others; a test that named layer 20
        // differently would break one of the two.
        Assert.True(Layers.Define(20, "QueryTests.A"));
        Assert.True(Layers.Define(20, "QueryTests.A"));   // same again is harmless
        Assert.False(Layers.Define(20, "QueryTests.B"));  // taken by another name
        Assert.False(Layers.Define(21, "QueryTests.A"));  // the name belongs to 20
        // A mask has 32 bits, so 31 is the highest layer.
        Assert.False(Layers.Define(32, "QueryTests.C"));
        // A refused definition must leave no trace of its name.
        Assert.Equal(-1, Layers.NameToLayer("QueryTests.B"));

        var mask = LayerMask.Of("QueryTests.A", "Default", "no such layer");
        // Default is layer 0 and gives bit 1; the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 20) | 1, mask.Value);
        Assert.True(LayerMask.Everything.Contains(31));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(Layers.IgnoreRaycast));
    }
}

public class VerticalSweepTests
{
    // Upright boxes swept straight down (a racer's ground test) take an exact short cut; it must give
    // what the general sweep gives, over scenes of turned planks and tiles like a course's.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void VerticalBoxSweepAgreesWithTheGeneralSweep(int seed)
    {
        using var s = new PhysicsScene();
        var rng = new Random(seed);
        for (int i = 0; i < 60; i++)
        {
            var o = s.Ground($"box {i}", new Vector3(Next(-4, 4), Next(-1, 0.5f), Next(-4, 4)), new Vector3(Next(0.2f, 2), Next(0.1f, 0.6f), Next(0.2f, 2)));
            // Alternate tags give the comparison below something to tell the boxes apart by.
            o.Tag = i % 2 == 0 ? "Ground" : "Platform";
            o.Node.Rotation = MathX.Heading(Next(0, 360));
        }
        // Stands far from the rest, so only the sweeps aimed at it, one in ten, can meet it.
        var tilted = s.Ground("tilted", new Vector3(20, 0, 20), Vector3.One);
        tilted.Node.Rotation = MathX.Euler(10f, 30f, 0f);
        // Sloping shores among them (from numbers of their own, so the sweeps stay as they were); the
        // short cut meets them too.
        var shores = new Random(seed + 100);
        for (int i = 0; i < 16; i++)
        {
            var shore = s.Ground($"shore {i}", new Vector3(Shore(-4, 4), Shore(-1.5f, -0.5f), Shore(-4, 4)), new Vector3(Shore(2, 4), 0.3f, 1f));
            shore.Node.Rotation = MathX.Euler(Shore(-20, 20), Shore(0, 360), 0f);
            shore.Tag = "Ground";
        }

        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            // 40 of the 400 sweeps start above the tilted box, the others above the field of
            // planks and shores.
            var start = i % 10 == 0 ? new Vector3(Next(19, 21), 2, Next(19, 21)) : new Vector3(Next(-5, 5), Next(1, 2.5f), Next(-5, 5));
            var half = new Vector3(Next(0.1f, 0.4f), Next(0.1f, 0.3f), Next(0.1f, 0.4f));
            Compare(i, start, half, MathX.Heading(Next(0, 360)), Next(0.5f, 3f));
        }
        // Guards the test itself: with too few hits, or hardly a miss, agreement would say little.
        // Compare does the counting, so this must stand before the low sweeps, which add to hits
        // too.
        Assert.InRange(hits, 100, 390);
        // The 360 sweeps over the field cannot pass 380 alone, so at least 21 of those near the
        // tilted box must take the short cut as well.
        Assert.True(s.World.VerticalFastCount > 380, $"only {s.World.VerticalFastCount} of 400 sweeps took the short cut");
        // Sweeps that start low, some inside a shore (which they then do not report).
        for (int i = 0; i < 100; i++)
            Compare(400 + i, new Vector3(Shore(-4, 4), Shore(-1.2f, 0.5f), Shore(-4, 4)), new Vector3(0.2f, 0.25f, 0.2f), MathX.Heading(Shore(0, 360)), 0.95f);

        void Compare(int i, Vector3 start, Vector3 half, Quaternion turn, float reach)
        {
            // The flag belongs to the world and stays as it was last set, so it is set before each
            // of the two sweeps. Nothing moves between them, so both see the same scene.
            s.World.VerticalFastPath = true;
            bool fast = s.World.BoxCast(start, half, -Vector3.UnitY, turn, reach, LayerMask.Everything, out var a);
            s.World.VerticalFastPath = false;
            bool general = s.World.BoxCast(start, half, -Vector3.UnitY, turn, reach, LayerMask.Everything, out var b);
            Assert.True(fast == general, $"sweep {i} from {start}: fast {fast}, general {general}");
            // Both missed, as the check above has shown, so there is no hit to compare.
            if (!fast) return;
            hits++;
            Assert.True(MathF.Abs(b.Distance - a.Distance) < 1e-3f, $"sweep {i}: distance {a.Distance} against {b.Distance}");
            // Compares tags and not colliders: where boxes overlap at the same height either may
            // be named, as long as the kind of ground agrees.
            Assert.Equal(b.Collider.Tag, a.Collider.Tag);
            // The general sweep finds a tilted face's normal only roughly (off by up to about 0.015 here);
            // the short cut gives the face's own.
            bool onTilted = Vector3.Transform(Vector3.UnitY, a.Collider.Node.Rotation).Y < 0.999f;
            // An upward axis with Y below 0.999 leans more than about 2.6 degrees. Boxes that are
            // only turned about the upright keep Y at 1 and so fall under the strict limit.
            Assert.True(Vector3.Distance(a.Normal, b.Normal) < (onTilted ? 0.03f : 1e-3f), $"sweep {i}: normal {a.Normal} against {b.Normal}");
        }

        // Draws come from one sequence, so adding, dropping or reordering a call changes each
        // later box and sweep of that seed.
        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        float Shore(float lo, float hi) => lo + (float)shores.NextDouble() * (hi - lo);
    }
}

public class CodeMoveSweepTests
{
    // A dynamic body moved by code (a racer running, every step) skips its sweep when it clearly meets
    // nothing; it must end where the general sweep puts it, among turned neighbours as racers run side
    // by side, some of them leaning into it already.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void CodeMoveEndsWhereTheGeneralSweepPutsIt(int seed)
    {
        using var s = new PhysicsScene();
        var rng = new Random(seed);
        s.Ground("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var size = new Vector3(0.6f, 1f, 0.6f);
        for (int i = 0; i < 12; i++)
        {
            // Rivals are kinematic and no step is run, so they stand still and both runs of a move
            // meet the same crowd.
            var rival = s.Crate($"rival {i}", new Vector3(Next(-3, 3), 0.5f, Next(-3, 3)), size, kinematic: true);
            rival.Node.Rotation = MathX.Heading(Next(0, 360));
        }
        var mover = s.Crate("mover", new Vector3(50, 0.5f, 50), size);
        s.World.Sync();

        int clamped = 0;
        for (int i = 0; i < 300; i++)
        {
            var start = new Vector3(Next(-3.5f, 3.5f), 0.5f, Next(-3.5f, 3.5f));
            var turn = MathX.Heading(Next(0, 360));
            var move = Vector3.Transform(Vector3.UnitZ * Next(0.05f, 0.4f), MathX.Heading(Next(0, 360)));
            // The same switch governs this short cut, though the moves here are level.
            s.World.VerticalFastPath = true;
            var fast = MoveFrom(start, turn, move);
            s.World.VerticalFastPath = false;
            var general = MoveFrom(start, turn, move);
            Assert.True(Vector3.Distance(fast, general) < 1e-4f, $"move {i} from {start} by {move}: short cut {fast}, general {general}");
            // Counts the moves that were stopped or turned aside, judged by the general sweep: the
            // mover did not arrive at start plus move.
            if (Vector3.Distance(general, start + move) > 1e-4f) clamped++;
        }
        // At least 10 of the 300 moves must be hindered and at least 100 must go through, so both
        // outcomes are tested.
        Assert.InRange(clamped, 10, 200);
        Assert.True(s.World.ClearMoveCount > 250, $"only {s.World.ClearMoveCount} of 300 moves skipped the sweep");

        // Puts the mover at the start (a long jump there is a plain teleport), then moves it from code.
        Vector3 MoveFrom(Vector3 start, Quaternion turn, Vector3 move)
        {
            // Parks the mover 40 away on x and z first. The run before ended at most a short move
            // from the same start, so going straight back would count as a move by code and be
            // swept, not as a teleport.
            mover.Node.Position = start + new Vector3(40, 0, 40);
            mover.Node.Rotation = turn;
            s.World.Sync();
            mover.Node.Position = start;
            // Each placement needs its own Sync; without this one the world would see a single
            // long jump from the parking place to the end, with no short move to test.
            s.World.Sync();
            mover.Node.Position = start + move;
            s.World.Sync();
            return mover.Node.Position;
        }

        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
    }
}
