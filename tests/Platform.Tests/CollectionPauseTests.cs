/*
 * Checks the static CollectionPause by allocating known amounts of garbage and comparing
 * GC.CollectionCount(0) before and after. Begin opens a pause with a byte budget, Continue keeps a
 * running one or opens a new one, and End closes it. The pause and the collection counts belong to
 * the process rather than to a test object, so the tests end the pause in a finally block;
 * otherwise a failed assertion would leave it running for the next test.
 */
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Tests;

public class CollectionPauseTests
{
    /// <summary>
    /// Allocates about the given number of bytes in small arrays. On a 64-bit runtime a byte[1000]
    /// takes 1024 bytes with its 24 bytes of header and length, which is why the loop counts in
    /// steps of 1024. The last array is returned and passed to GC.KeepAlive so the allocations have
    /// a visible use.
    /// </summary>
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

    [Fact]
    public void Going_on_keeps_a_pause_with_half_its_budget_left_without_collecting_and_begins_one_otherwise()
    {
        const long budget = 32L * 1024 * 1024;
        try
        {
            // Starts from a known state: with no pause running, Continue has to begin one.
            CollectionPause.End();
            Assert.True(CollectionPause.Continue(budget, budget / 2), "no pause began where none ran");
            Assert.True(CollectionPause.Active);
            int before = GC.CollectionCount(0);
            GC.KeepAlive(Churn(4 * 1024 * 1024));
            // 4 MiB of churn is 4096 arrays, or 4,096,000 bytes of contents alone, so the floor of
            // 4,000,000 holds whether or not headers are counted.
            Assert.True(CollectionPause.UsedOfBudget >= 4L * 1000 * 1000, $"only {CollectionPause.UsedOfBudget} bytes counted");
            Assert.True(CollectionPause.Continue(budget, budget / 2));
            Assert.True(before == GC.CollectionCount(0), "going on with budget left collected");

            // With more than half of it used, a new pause begins (with its one collection) and counts from nothing.
            GC.KeepAlive(Churn(14 * 1024 * 1024));
            // 4 + 14 = 18 MiB are used by now, which leaves 14 of 32 MiB, less than the 16 asked
            // for.
            Assert.True(CollectionPause.Continue(budget, budget / 2));
            Assert.True(GC.CollectionCount(0) > before, "a pause half spent went on");
            Assert.True(CollectionPause.UsedOfBudget < 1024 * 1024, $"{CollectionPause.UsedOfBudget} bytes counted in the new pause");
        }
        finally { CollectionPause.End(); }
    }

    [Fact]
    public void Going_on_can_ask_for_more_than_half_the_budget_to_be_left()
    {
        // Asking for 24 of 32 MiB to be left means a pause may go on only while no more than about
        // 8 MiB are used.
        const long budget = 32L * 1024 * 1024, left = 24L * 1024 * 1024;
        try
        {
            Assert.True(CollectionPause.Begin(budget), "the runtime refused a 32 MiB pause");
            int before = GC.CollectionCount(0);
            GC.KeepAlive(Churn(4 * 1024 * 1024));
            Assert.True(CollectionPause.Continue(budget, left));
            Assert.True(before == GC.CollectionCount(0), "going on with 28 MiB left collected");

            // 12 MiB used: half the budget is left, but not the 24 MiB asked for.
            GC.KeepAlive(Churn(8 * 1024 * 1024));
            Assert.True(CollectionPause.Continue(budget, left));
            Assert.True(GC.CollectionCount(0) > before, "a pause with less left than asked for went on");
            Assert.True(CollectionPause.UsedOfBudget < 1024 * 1024, $"{CollectionPause.UsedOfBudget} bytes counted in the new pause");
        }
        finally { CollectionPause.End(); }
    }
}
