/*
 * Checks that a BackgroundWarmUp returns its first task when started again, and that Run turns an
 * exception into a single logged warning.
 */
using Mirrowisp.Platform.Core;
using Mirrowisp.Testing;

namespace Mirrowisp.Platform.Tests;

public class BackgroundWarmUpTests
{
    [Fact]
    public async Task A_warm_up_runs_once_per_process_however_often_it_is_started()
    {
        var warmUp = new BackgroundWarmUp("the test");
        int runs = 0;
        var first = warmUp.Start(() => Interlocked.Increment(ref runs));
        // This action would add 100, so a final count of 1 shows that only the first one ran.
        var second = warmUp.Start(() => Interlocked.Add(ref runs, 100));
        Assert.Same(first, second);
        await first;
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_failing_warm_up_is_told_as_a_warning_and_throws_nothing()
    {
        using var log = new LogCapture();
        // Run is called directly, without a task to await, so the warning is already captured when
        // it returns.
        new BackgroundWarmUp("the test").Run(() => throw new InvalidOperationException("no such method"));
        var told = Assert.Single(log.Warnings);
        Assert.StartsWith("warming up the code of the test failed: System.InvalidOperationException: no such method", told, StringComparison.Ordinal);
        Assert.Empty(log.Errors);
    }
}
