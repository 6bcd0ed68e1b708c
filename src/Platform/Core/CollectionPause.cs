using System.Runtime;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// Keeps the garbage collector from running for a stretch of play: one collection up front (on a frame that is
/// loading anyway), then none until <paramref name="budget"/> bytes have been allocated or <see cref="End"/> is
/// called. A stretch that allocates more simply ends with an ordinary collection.
/// </summary>
public static class CollectionPause
{
    /// <summary>True while the collector is held off.</summary>
    public static bool Active => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    private static long allocatedAtBegin;

    /// <summary>Bytes allocated since the pause began (0 while none runs).</summary>
    public static long UsedOfBudget => Active ? GC.GetTotalAllocatedBytes(false) - allocatedAtBegin : 0;

    /// <summary>
    /// Keeps a running pause while at least <paramref name="leftAtLeast"/> bytes of <paramref name="budget"/> are left,
    /// else begins a new one (which collects once): a stretch that follows another without loading anything need not
    /// pay for a collection, and what follows may need that much.
    /// </summary>
    public static bool Continue(long budget, long leftAtLeast)
    {
        if (Active && budget - UsedOfBudget >= leftAtLeast) return true;
        return Begin(budget);
    }

    /// <summary>Ends any pause before and starts a new one; false when the runtime cannot promise the budget.</summary>
    public static bool Begin(long budget)
    {
        End();
        allocatedAtBegin = GC.GetTotalAllocatedBytes(false);
        // Garbage piles up unreturned during a pause: give the last stretch's back to the system first, so that
        // stretch after stretch the process does not grow by a budget each time.
        ProcessStats.ReturnFreeMemory();
        try { return GC.TryStartNoGCRegion(budget); }
        catch (ArgumentOutOfRangeException) { return false; }   // more than the runtime can set aside
        catch (InvalidOperationException) { return false; }
    }

    public static void End()
    {
        if (!Active) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }   // the budget ran out meanwhile, which ended it already
    }
}
