using System.Collections.Concurrent;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Testing;

namespace Mirrowisp.Platform.Tests;

/// <summary>The background writer: one worker, jobs in the order queued, answers back on the world's thread, a bounded wait at the end.</summary>
public sealed class BackgroundWriterTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly BackgroundWriter writer = new("test writer");
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public async Task Jobs_run_one_at_a_time_in_the_order_queued_and_a_failing_one_stops_none_after_it()
    {
        // Two writes of one file, queued from several threads in a known order: the later one always lands last.
        string path = Path.Combine(Path.GetTempPath(), "mirrowisp-writer-" + Guid.NewGuid().ToString("N"));
        var ran = new ConcurrentQueue<int>();
        int running = 0, overlapped = 0;
        var tasks = new List<Task<int>>();
        try
        {
            using (writer.Hold())
            {
                for (int i = 0; i < 200; i++)
                {
                    int n = i;
                    // Queued from another thread each time, one after another: the order is the order of the calls.
                    Task<int>? queued = null;
                    var caller = new Thread(() => queued = writer.Enqueue(() =>
                    {
                        if (Interlocked.Increment(ref running) > 1) Interlocked.Increment(ref overlapped);
                        if (n == 50) { Interlocked.Decrement(ref running); throw new IOException("the disk said no"); }
                        File.WriteAllText(path, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        ran.Enqueue(n);
                        Thread.SpinWait(200);
                        Interlocked.Decrement(ref running);
                        return n;
                    }));
                    caller.Start();
                    caller.Join();
                    tasks.Add(queued ?? throw new InvalidOperationException("nothing was queued"));
                }
                Assert.Empty(ran);   // held: nothing ran yet
                Assert.Equal(200, writer.Pending);
            }
            Assert.True(writer.WaitUntilWritten(Patience));
            Assert.Equal(Enumerable.Range(0, 200).Where(n => n != 50), ran);
            Assert.Equal(0, overlapped);
            Assert.Equal("199", File.ReadAllText(path));
            Assert.Equal(0, writer.Pending);
            await Assert.ThrowsAsync<IOException>(() => tasks[50]);
            Assert.Equal(51, await tasks[51]);
            Assert.Contains(log.Errors, m => m.Contains("the disk said no", StringComparison.Ordinal));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_job_s_answer_runs_on_the_world_s_thread_in_its_next_frame_before_the_callbacks_and_in_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Journal = journal;
        host.Step();
        journal.Clear();
        int gameThread = Environment.CurrentManagedThreadId;
        var threads = new ConcurrentBag<int>();
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            writer.Enqueue(() => { threads.Add(Environment.CurrentManagedThreadId); return n; }, host.World, got =>
            {
                Assert.Equal(gameThread, Environment.CurrentManagedThreadId);
                journal.Add($"answer {got}");
            });
        }
        Assert.True(writer.WaitUntilWritten(Patience));
        Assert.DoesNotContain(gameThread, threads);   // the jobs ran elsewhere
        Assert.Empty(journal);                        // and nothing came back between frames
        host.Step();
        // Before the fixed steps and the per-frame callbacks of that frame.
        Assert.Equal(new[] { "answer 0", "answer 1", "answer 2" }, journal.Take(3));
        Assert.Contains("probe.Update", journal.Skip(3));
        host.Step();
        Assert.Equal(3, journal.Count(j => j.StartsWith("answer", StringComparison.Ordinal)));   // each answer once
    }

    [Fact]
    public async Task A_wait_covers_the_jobs_queued_before_it_and_the_end_of_the_game_gives_up_after_its_time_with_a_line()
    {
        using var gate = new ManualResetEventSlim();
        var stuck = writer.Enqueue(() => { gate.Wait(); return 1; });   // a disk that does not answer
        var after = writer.Enqueue(() => 2);
        Assert.False(writer.WaitUntilWritten(TimeSpan.FromMilliseconds(50)));
        Assert.False(writer.Finish(TimeSpan.FromMilliseconds(50)));
        Assert.Contains(log.Errors, m => m.Contains("2 write(s) did not reach the disk", StringComparison.Ordinal));

        gate.Set();
        Assert.True(writer.Finish(Patience));
        Assert.Equal((1, 2), (await stuck, await after));
        // A job that waits for the writer itself does not wait for itself.
        Assert.True(await writer.Enqueue(() => writer.WaitUntilWritten(Patience)).WaitAsync(Patience));
    }
}
