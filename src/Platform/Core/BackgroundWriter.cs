using System.Diagnostics;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// Writes files off the game's frame: jobs run on one background thread, one at a time, in the order they were
/// queued, so a later write of a file never lands before an earlier one. A job gets everything it writes when it is
/// queued (bytes, or values copied for it) and never reads the game's live state. Code that reads a file another job
/// may still be writing waits for the queue first (<see cref="WaitUntilWritten"/>); the game waits for it when it ends
/// (<see cref="Finish"/>). A job's outcome comes back to the game's thread through <see cref="World.Post"/>.
/// </summary>
public sealed class BackgroundWriter
{
    /// <summary>How long the game waits for its writes when it ends before it gives up on them (and says so).</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);
    /// <summary>How long a read waits for the writes before it: a stuck disk must not freeze the game for good.</summary>
    public static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(5);

    /// <summary>The process's writer: the save, the replays and the leaderboards share it, so their order holds across them.</summary>
    public static BackgroundWriter Shared { get; } = new("file writer");

    private readonly string name;
    private readonly object gate = new();
    private readonly Queue<Action> jobs = new();
    private Thread? worker;
    // Jobs queued and jobs finished, ever: a wait is for the jobs queued before it, not for ones queued meanwhile.
    private long queued, finished;
    private int holds;

    public BackgroundWriter(string name) { this.name = name; }

    /// <summary>Jobs queued and not yet finished.</summary>
    public int Pending
    {
        get { lock (gate) return (int)(queued - finished); }
    }

    /// <summary>
    /// Queues <paramref name="job"/>; the task ends with its result once it has run. A job that throws ends its task
    /// with the exception (and it is logged); the jobs after it still run.
    /// </summary>
    public Task<T> Enqueue<T>(Func<T> job) => Add(job, null, null);

    /// <summary>
    /// As <see cref="Enqueue{T}(Func{T})"/>; once the job has run, <paramref name="report"/> gets its result on the
    /// thread of <paramref name="reportTo"/>, early in one of its next frames. Not called when the job threw.
    /// </summary>
    public Task<T> Enqueue<T>(Func<T> job, World reportTo, Action<T> report)
    {
        ArgumentNullException.ThrowIfNull(reportTo);
        ArgumentNullException.ThrowIfNull(report);
        return Add(job, reportTo, report);
    }

    private Task<T> Add<T>(Func<T> job, World? reportTo, Action<T>? report)
    {
        ArgumentNullException.ThrowIfNull(job);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Add(() =>
        {
            T result;
            try { result = job(); }
            catch (Exception e)
            {
                Log.Error($"{name}: a job failed: {e}");
                done.SetException(e);
                return;
            }
            // Posted before the task ends, so a frame that waited for the task finds the report waiting too.
            if (reportTo != null && report != null) reportTo.Post(() => report(result));
            done.SetResult(result);
        });
        return done.Task;
    }

    /// <summary>Queues <paramref name="job"/>; see <see cref="Enqueue{T}(Func{T})"/>.</summary>
    public Task Enqueue(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        return Enqueue(() => { job(); return true; });
    }

    private void Add(Action job)
    {
        lock (gate)
        {
            jobs.Enqueue(job);
            queued++;
            if (worker == null)
            {
                // Background: a disk that never answers must not keep the process alive after the game gave up on it.
                worker = new Thread(Work) { IsBackground = true, Name = name, Priority = ThreadPriority.BelowNormal };
                worker.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    private void Work()
    {
        while (true)
        {
            Action job;
            lock (gate)
            {
                while (jobs.Count == 0 || holds > 0) Monitor.Wait(gate);
                job = jobs.Dequeue();
            }
            job();   // never throws: Enqueue's wrapper catches
            lock (gate)
            {
                finished++;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Waits until every job queued before this call has run; false when <paramref name="timeout"/> ran out first.
    /// A job that waits for the queue itself does not wait (it would wait for itself).
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        if (Thread.CurrentThread == worker) return true;
        var clock = Stopwatch.StartNew();
        lock (gate)
        {
            long target = queued;
            while (finished < target)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>
    /// Waits (up to <see cref="ReadWait"/>) for the writes queued so far before a file is read; when they take longer,
    /// logs it and the read goes on with what the disk holds.
    /// </summary>
    public void WaitBeforeReading(string path)
    {
        if (WaitUntilWritten(ReadWait)) return;
        Log.Warning($"{name}: {Pending} write(s) still waiting after {ReadWait.TotalSeconds:0} s; reading {path} as it is on the disk");
    }

    /// <summary>
    /// Waits (up to <see cref="ReadWait"/>) for the writes queued so far, a write the caller just queued among them;
    /// false, with a log line saying that <paramref name="what"/> goes on without waiting, when they take longer.
    /// </summary>
    public bool WaitForWrite(string what)
    {
        if (WaitUntilWritten(ReadWait)) return true;
        Log.Warning($"{what} is taking longer than {ReadWait.TotalSeconds:0} s; going on without waiting");
        return false;
    }

    /// <summary>
    /// For the end of the game: waits up to <paramref name="timeout"/> for every write queued so far; false, and a log
    /// line saying how many writes were given up, when the time ran out.
    /// </summary>
    public bool Finish(TimeSpan timeout)
    {
        if (WaitUntilWritten(timeout)) return true;
        Log.Error($"{name}: gave up waiting after {timeout.TotalSeconds:0} s; {Pending} write(s) did not reach the disk");
        return false;
    }

    /// <summary>
    /// Until the returned scope is disposed, queued jobs wait instead of running (tests: to see that a frame only
    /// queues its writes). A job already running finishes.
    /// </summary>
    public IDisposable Hold()
    {
        lock (gate) holds++;
        return new Release(this);
    }

    private sealed class Release(BackgroundWriter writer) : IDisposable
    {
        private bool released;

        public void Dispose()
        {
            if (released) return;
            released = true;
            lock (writer.gate)
            {
                writer.holds--;
                Monitor.PulseAll(writer.gate);
            }
        }
    }
}
