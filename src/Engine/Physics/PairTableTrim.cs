using System.Reflection;
using Jitter2.Collision;

namespace PlankRacers.Engine;

/// <summary>
/// Keeps Jitter2's broad-phase pair table sized to the pairs in it. Jitter2 walks every slot of that
/// table each step, and never lets it shrink below 16,384 slots (128 KB), which alone cost more than the
/// rest of a race's physics (a race has a few dozen pairs). After each step, a table more than eight
/// times larger than its pairs need is rehashed smaller by Jitter2's own resize; when pairs pile up,
/// Jitter2 grows it again as usual. The resize is private in Jitter2 2.13: if a later version drops it,
/// this logs once and does nothing.
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>Smallest table kept, slots (a power of two).</summary>
    public const int MinSlots = 256;

    private readonly DynamicTree tree;
    private readonly Action<int>? resize;

    public PairTableTrim(DynamicTree tree, Log? log)
    {
        this.tree = tree;
        try
        {
            var table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree);
            var method = table?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
            if (table != null && method != null) resize = method.CreateDelegate<Action<int>>(table);
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or TargetException)
        {
            resize = null;
        }
        if (resize == null)
            log?.Info("Physics: this Jitter2 version has no resizable pair table; broad-phase steps keep its full size.");
    }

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
