namespace Mirrowisp.Testing;

/// <summary>
/// Counts what the test's own thread allocates, for the tests that hold a stretch of work to nothing. Both test
/// projects compile this one file.
/// </summary>
internal static class ThreadAllocations
{
    /// <summary>
    /// Bytes this thread allocates in <paramref name="work"/>. A full collection comes first: it takes back the rest
    /// of the thread's allocation chunk and counts only the part that was used. Work that allocates nothing then holds
    /// no chunk at all. Otherwise the runtime may take the chunk back during the work on its own (seen only with
    /// tiered compilation on), and the part never used is then counted as if it had been allocated: a few kilobytes
    /// at a random moment, in about one run in ten of the whole suite.
    /// </summary>
    public static long During(Action work)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
