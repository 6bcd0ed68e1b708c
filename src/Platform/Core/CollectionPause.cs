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

    /// <summary>Ends any pause before and starts a new one; false when the runtime cannot promise the budget.</summary>
    public static bool Begin(long budget)
    {
        End();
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
