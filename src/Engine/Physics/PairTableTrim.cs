using System.Reflection;
using Jitter2.Collision;

namespace PlankRacers.Engine;

/// <summary>
/// Keeps Jitter2's broad-phase pair table sized to the pairs in it. Jitter2 walks every slot of that
/// table each step, and never lets it shrink below 16,384 slots (128 KB), which alone cost more than the
/// rest of a race's physics (a race has a few dozen pairs); trimmed, a race's physics steps take about
/// half as long. After each step, a table more than eight times larger than its pairs need is rehashed
/// smaller by Jitter2's own resize; when pairs pile up, Jitter2 grows it again as usual.
///
/// This is the one place the engine reaches a non-public member of Jitter2 (<see cref="Member"/>, in 2.13).
/// If a later version drops or renames it, this logs once and does nothing, and the engine's tests fail
/// naming the member.
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>Smallest table kept, slots (a power of two).</summary>
    public const int MinSlots = 256;

    /// <summary>The library member this reaches: the private field of the pair table and its private resize.</summary>
    public const string Member = "DynamicTree.potentialPairs.Resize(int)";

    private readonly DynamicTree tree;
    private readonly Action<int>? resize;

    public PairTableTrim(DynamicTree tree, Log? log)
    {
        this.tree = tree;
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        try
        {
            var table = typeof(DynamicTree).GetField("potentialPairs", Private)?.GetValue(tree);
            var method = table?.GetType().GetMethod("Resize", Private, [typeof(int)]);
            if (table != null && method != null) resize = method.CreateDelegate<Action<int>>(table);
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or TargetException)
        {
            resize = null;
        }
        if (resize == null)
            log?.Info($"Physics: this Jitter2 version has no {Member}; broad-phase steps walk its full pair table.");
    }

    /// <summary>Whether the library member was found, so the table is trimmed.</summary>
    public bool Works => resize != null;

    /// <summary>Shrinks the table if it is far larger than its pairs need. Runs between steps.</summary>
    public void Apply()
    {
        if (resize == null) return;
        var (slots, count) = tree.HashSetInfo;
        int target = MinSlots;
        while (target < count * 4) target *= 2;
        if (slots >= target * 8) resize(target);
    }
}
