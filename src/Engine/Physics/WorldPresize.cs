using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace PlankRacers.Engine;

/// <summary>
/// Sizes Jitter2's own pools and tables when the world is made, to more than a busy race reaches. Jitter2
/// starts them empty and grows them when a new high is reached, inside its step: the arbiter table's shards,
/// the arbiter and island pools, the lists of new and broken arbiters, of moved shapes and of islands going
/// to sleep, and the solver's lists. Each growth was a
/// small allocation mid-race, a few a level. The fields are internal in Jitter2 2.13: if a later version
/// renames them, this logs once and does nothing more.
/// </summary>
internal static class WorldPresize
{
    /// <summary>Arbiters made up front: a race has a few hundred contacts at its busiest.</summary>
    public const int Arbiters = 1024;
    /// <summary>Room in each shard of the arbiter table (the table has one shard per core or so).</summary>
    public const int ArbitersPerShard = 128;
    /// <summary>Islands made up front, each with room for <see cref="BodyPresize.IslandBodies"/> bodies. Every
    /// body starts in an island of its own (a level has some 600 bodies), and islands merge as bodies touch.</summary>
    public const int Islands = 1024;
    /// <summary>Room in the lists of one step's new arbiters and of the islands going to sleep.</summary>
    public const int StepLists = 1024;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island Island, bool RaiseEvent)> InactivateIslands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(World world);

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    public static void Apply(World world, Log? log)
    {
        try
        {
            var arbiters = ArbiterPool(world);
            arbiters.EnsureCapacity(Arbiters);
            for (int i = arbiters.Count; i < Arbiters; i++) arbiters.Push(new Arbiter());
            var islands = IslandPool(world);
            islands.EnsureCapacity(Islands);
            for (int i = islands.Count; i < Islands; i++)
            {
                var island = new Island();
                BodyPresize.IslandBodySet(island).EnsureCapacity(BodyPresize.IslandBodies);
                islands.Push(island);
            }
            DispatchArbiters(world).EnsureCapacity(StepLists);
            InactivateIslands(world).EnsureCapacity(StepLists);
            // The solver's step lists: each active body's island, and the contacts and islands in solving order.
            HandleToIsland(world).EnsureCapacity(2 * StepLists);
            SetCapacity(world, "sortedContacts", 2 * StepLists);
            SetCapacity(world, "islandRanges", StepLists);

            // The arbiter table and the bag of new arbiters are of internal types: reached by reflection, once.
            var table = typeof(World).GetField("arbiters", Private)?.GetValue(world);
            var shards = table?.GetType().GetField("dictionaries", Private)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[]
                ?? throw new MissingFieldException("World.arbiters.dictionaries");
            foreach (var shard in shards) shard.EnsureCapacity(ArbitersPerShard);
            GrowBag(typeof(World).GetField("deferredArbiters", Private)?.GetValue(world), "World.deferredArbiters");
            GrowBag(typeof(World).GetField("brokenArbiters", Private)?.GetValue(world), "World.brokenArbiters");
            GrowBag(typeof(DynamicTree).GetField("movedProxies", Private)?.GetValue(world.DynamicTree), "DynamicTree.movedProxies");
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or TargetInvocationException or InvalidCastException)
        {
            log?.Info($"Physics: this Jitter2 version keeps its pools elsewhere; they grow as the race needs ({e.Message}).");
        }
    }

    /// <summary>Gives one of the library's bags room for <see cref="StepLists"/> items.</summary>
    private static void GrowBag(object? bag, string name)
    {
        if (bag == null) throw new MissingFieldException(name);
        var grow = bag.GetType().GetMethod("EnsureCapacity", Private, [typeof(int)]) ?? throw new MissingMethodException($"{name}.EnsureCapacity");
        grow.Invoke(bag, [StepLists]);
    }

    /// <summary>Sets the capacity of one of the world's lists of internal entry types.</summary>
    private static void SetCapacity(World world, string field, int capacity)
    {
        var list = typeof(World).GetField(field, Private)?.GetValue(world) ?? throw new MissingFieldException($"World.{field}");
        var property = list.GetType().GetProperty("Capacity") ?? throw new MissingMemberException($"World.{field}.Capacity");
        if ((int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
    }
}
