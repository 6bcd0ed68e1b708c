using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Tests;

public class CollectionPauseTests
{
    private static object? Churn(int bytes)
    {
        object? last = null;
        for (int done = 0; done < bytes; done += 1024) last = new byte[1000];
        return last;
    }

    [Fact]
    public void No_collection_runs_during_a_pause_and_an_overrun_or_a_second_end_is_harmless()
    {
        try
        {
            Assert.True(CollectionPause.Begin(32L * 1024 * 1024), "the runtime refused a 32 MiB pause");
            int before = GC.CollectionCount(0);
            GC.KeepAlive(Churn(8 * 1024 * 1024));
            Assert.True(before == GC.CollectionCount(0), $"{GC.CollectionCount(0) - before} collections during the pause");
            Assert.True(CollectionPause.Active, "the pause ended before its budget");
            CollectionPause.End();
            Assert.False(CollectionPause.Active);
            CollectionPause.End();

            // Past its budget the pause ends in an ordinary collection; ending it then changes nothing.
            // (The runtime rounds a budget up to whole regions, so the overrun is made large.)
            Assert.True(CollectionPause.Begin(1024 * 1024), "the runtime refused a 1 MiB pause");
            before = GC.CollectionCount(0);
            GC.KeepAlive(Churn(512 * 1024 * 1024));
            Assert.True(GC.CollectionCount(0) > before, "no collection after the budget ran out");
            Assert.False(CollectionPause.Active, "the pause outlived its budget");
            CollectionPause.End();
        }
        finally { CollectionPause.End(); }
    }
}
