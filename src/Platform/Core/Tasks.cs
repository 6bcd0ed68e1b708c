using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Mirrowisp.Platform.Core;

/// <summary>Yield this to resume after the given seconds of scaled time (reusable: cache it in a field).</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; set; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }

    /// <summary>Sets a new length and returns this wait, so a loop can write <c>yield return wait.Restart(s)</c>.</summary>
    public WaitForSeconds Restart(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Yield this to resume after the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; set; }
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this to resume right after the next fixed step (its callbacks, body moves and contacts).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yield this to resume after <see cref="Frames"/> frames (at least one: the next frame).</summary>
public sealed class WaitForFrames
{
    public int Frames { get; set; }
    public WaitForFrames(int frames) { Frames = frames; }
}

/// <summary>
/// Yield this to count <see cref="Seconds"/> of fixed-step time: after each fixed step the step's length is counted,
/// except while <see cref="Hold"/> says the clock is held (a freeze), and the task resumes after the step that
/// completes the length. A length of zero takes no step at all. Reusable: keep it in a field and
/// <see cref="Restart"/> it.
/// </summary>
public sealed class WaitForFixedSeconds
{
    public float Seconds { get; set; }
    /// <summary>Asked after each fixed step; true holds the count for that step. Null counts every step.</summary>
    public Func<bool>? Hold { get; set; }

    public WaitForFixedSeconds(float seconds = 0f, Func<bool>? hold = null) { Seconds = seconds; Hold = hold; }

    /// <summary>Sets a new length and returns this wait, so a loop can write <c>yield return wait.Restart(s)</c>.</summary>
    public WaitForFixedSeconds Restart(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>
/// A task body that is run again and again without garbage (a gun's burst, a flash): an iterator that loops for ever
/// and yields <see cref="EndOfRun"/> where each run ends. <see cref="NextRun"/> hands the body out for one more run,
/// which resumes it at the top of its loop. A run that was cut short (its task stopped or its object switched off
/// mid-way) cannot be resumed from the top, so the next run then gets a fresh body; so does a run asked for while
/// the last one is still going, and the two run side by side.
/// </summary>
public sealed class RepeatingRoutine
{
    /// <summary>Yielded by a body where one run ends: its task finishes there.</summary>
    public static readonly object EndOfRun = new();

    private readonly Func<IEnumerator> body;
    private Run? current;

    public RepeatingRoutine(Func<IEnumerator> body) { this.body = body ?? throw new ArgumentNullException(nameof(body)); }

    /// <summary>The routine for one more run, to start as a task.</summary>
    public IEnumerator NextRun()
    {
        if (current == null || current.handedOut) current = new Run(body());
        current.handedOut = true;
        return current;
    }

    private sealed class Run(IEnumerator body) : IEnumerator
    {
        public bool handedOut;

        public object? Current => body.Current;

        public bool MoveNext()
        {
            if (!handedOut) return false;
            if (!body.MoveNext()) { handedOut = false; return false; }
            if (body.Current != EndOfRun) return true;
            handedOut = false;   // parked at the end of its loop: the next run resumes at the top
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}

/// <summary>A handle to a started task; default when the task could not start.</summary>
public readonly struct TaskHandle
{
    private readonly TaskRecord? record;
    private readonly int generation;

    internal TaskHandle(TaskRecord record) { this.record = record; generation = record.generation; }

    [MemberNotNullWhen(true, nameof(record))]
    public bool IsRunning => record != null && record.generation == generation && !record.dead;

    public void Stop()
    {
        if (IsRunning) record.Kill();
    }
}

internal enum WaitKind { Frame, Frames, Scaled, Realtime, Fixed, FixedSeconds }

internal sealed class TaskRecord
{
    // Owner and routine are set while the task runs and cleared when it retires (the record is then pooled).
    public Component? owner;
    public string? name;
    public IEnumerator? routine;
    public Stack<IEnumerator>? outer; // enclosing routines when one task yields another routine
    public WaitKind kind;
    public float seconds;            // length of a timed wait
    public double elapsed;           // time (or frames) counted into it so far
    public Func<bool>? hold;         // holds the count of a fixed-seconds wait
    public long registeredAt;        // frame or fixed-step number the current wait began in
    public bool dead;
    public int generation;

    public void Kill()
    {
        if (dead) return;
        dead = true;
        owner?.tasks?.Remove(this);
    }
}

/// <summary>
/// Runs resumable tasks. A task runs at once when started, up to its first wait. Waits for frames and for scaled or
/// real seconds are served after the per-frame callbacks; waits for the fixed step and for fixed-step seconds right
/// after each fixed step. A wait never completes in the frame (or fixed step) in which it began; only a fixed-step
/// count of zero seconds, which has nothing to wait for, goes on at once.
/// </summary>
public sealed class TaskScheduler
{
    private readonly World world;
    private List<TaskRecord> frameTasks = new(256), frameSpare = new(256);
    private List<TaskRecord> fixedTasks = new(256), fixedSpare = new(256);
    private readonly Stack<TaskRecord> free = new();

    internal TaskScheduler(World world) { this.world = world; }

    public int Count => frameTasks.Count + fixedTasks.Count;

    internal TaskHandle Start(Component owner, string? name, IEnumerator routine)
    {
        var r = free.Count > 0 ? free.Pop() : new TaskRecord();
        r.generation++;
        r.owner = owner; r.name = name; r.routine = routine; r.dead = false; r.outer?.Clear();
        (owner.tasks ??= new List<TaskRecord>(2)).Add(r);
        var handle = new TaskHandle(r);
        Advance(r);
        return handle;
    }

    /// <summary>Steps the routine to its next wait and files it; retires it when finished or killed.</summary>
    private void Advance(TaskRecord r)
    {
        while (true)
        {
            if (r.dead || r.routine is not { } routine) { Retire(r); return; }
            bool more;
            try { more = routine.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"task of {r.owner} failed: {e}");
                r.Kill(); Retire(r); return;
            }
            if (r.dead) { Retire(r); return; }
            if (!more)
            {
                if (r.outer != null && r.outer.Count > 0) { r.routine = r.outer.Pop(); continue; }
                r.Kill(); Retire(r); return;
            }
            switch (routine.Current)
            {
                case null:
                    File(r, WaitKind.Frame, 0f); return;
                case WaitForSeconds w:
                    File(r, WaitKind.Scaled, w.Seconds); return;
                case WaitForSecondsRealtime w:
                    File(r, WaitKind.Realtime, w.Seconds); return;
                case WaitForFixedUpdate:
                    File(r, WaitKind.Fixed, 0f); return;
                case WaitForFixedSeconds w:
                    if (TimeTolerance.Reached(0.0, w.Seconds)) continue;   // nothing to count: go on at once
                    File(r, WaitKind.FixedSeconds, w.Seconds);
                    r.hold = w.Hold;
                    return;
                case WaitForFrames w:
                    File(r, WaitKind.Frames, w.Frames); return;
                case IEnumerator inner:
                    (r.outer ??= new Stack<IEnumerator>()).Push(routine);
                    r.routine = inner;
                    continue;
                default:
                    File(r, WaitKind.Frame, 0f); return;
            }
        }
    }

    private void File(TaskRecord r, WaitKind kind, float seconds)
    {
        r.kind = kind;
        r.seconds = seconds;
        r.elapsed = 0.0;
        r.hold = null;
        if (kind is WaitKind.Fixed or WaitKind.FixedSeconds) { r.registeredAt = world.Time.FixedStepCount; fixedTasks.Add(r); }
        else { r.registeredAt = world.Time.FrameCount; frameTasks.Add(r); }
    }

    private void Retire(TaskRecord r)
    {
        r.owner = null; r.routine = null; r.name = null; r.hold = null;
        r.generation++;
        free.Push(r);
    }

    /// <summary>Serves next-frame and timed waits; called once per frame after the per-frame callbacks.</summary>
    internal void RunFrame(float scaledDelta, float unscaledDelta)
    {
        long frame = world.Time.FrameCount;
        var cur = frameTasks;
        frameTasks = frameSpare;   // tasks filed while we run land here
        frameSpare = cur;
        foreach (var r in cur)
        {
            if (r.dead) { Retire(r); continue; }
            bool ready;
            if (r.registeredAt >= frame) ready = false;
            else if (r.kind == WaitKind.Frame) ready = true;
            else if (r.kind == WaitKind.Frames) ready = ++r.elapsed >= r.seconds;
            else
            {
                r.elapsed += r.kind == WaitKind.Scaled ? scaledDelta : unscaledDelta;
                ready = TimedWait.IsOver(r.elapsed, r.seconds);
            }
            if (ready) Advance(r);
            else frameTasks.Add(r);
        }
        cur.Clear();
    }

    /// <summary>Serves waits for the fixed step; called after each fixed step's contacts.</summary>
    internal void RunFixed()
    {
        long step = world.Time.FixedStepCount;
        var cur = fixedTasks;
        fixedTasks = fixedSpare;
        fixedSpare = cur;
        foreach (var r in cur)
        {
            if (r.dead) { Retire(r); continue; }
            if (r.registeredAt >= step) { fixedTasks.Add(r); continue; }
            if (r.kind == WaitKind.FixedSeconds)
            {
                bool held = false;
                if (r.hold != null)
                {
                    try { held = r.hold(); }
                    catch (Exception e) { Log.Error($"hold of a wait of {r.owner} failed: {e}"); }
                }
                if (!held) r.elapsed += world.Time.FixedDeltaTime;
                if (!TimeTolerance.Reached(r.elapsed, r.seconds)) { fixedTasks.Add(r); continue; }
            }
            Advance(r);
        }
        cur.Clear();
    }

    internal void KillAll()
    {
        foreach (var r in frameTasks) r.Kill();
        foreach (var r in fixedTasks) r.Kill();
    }
}

/// <summary>When a timed wait is over: its counted time reaches its length, within <see cref="TimeTolerance"/>.</summary>
internal static class TimedWait
{
    public static bool IsOver(double elapsed, float seconds) => TimeTolerance.Reached(elapsed, seconds);
}

/// <summary>Delayed named calls (scaled time). They run even if the component was disabled meanwhile.</summary>
public sealed class DelayedCalls
{
    // A cancelled entry is cleared to default: no target (and no call).
    private struct Pending { public Component? target; public Action<Component> call; public float delay; public double elapsed; public long frame; }
    private readonly World world;
    private List<Pending> pending = new(64), spare = new(64);
    private List<Pending>? running;  // the calls being served by Run, and how far it got
    private int runIndex;

    internal DelayedCalls(World world) { this.world = world; }

    public int Count => pending.Count;

    internal void Schedule(Component target, Action<Component> call, float delay) =>
        pending.Add(new Pending { target = target, call = call, delay = delay, frame = world.Time.FrameCount });

    /// <summary>Cancels every call of <paramref name="target"/>, also those due later in the pass that is running.</summary>
    internal void Cancel(Component target)
    {
        Remove(pending, target);
        if (running == null) return;
        for (int i = runIndex + 1; i < running.Count; i++)
            if (running[i].target == target) running[i] = default;
    }

    private static void Remove(List<Pending> list, Component target)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].target != target) list[w++] = list[i];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    internal void Run(float scaledDelta)
    {
        long frame = world.Time.FrameCount;
        var cur = pending;
        pending = spare;
        spare = cur;
        running = cur;
        try
        {
            for (runIndex = 0; runIndex < cur.Count; runIndex++)
            {
                var p = cur[runIndex];
                if (p.target == null || !p.target.Exists) continue;
                if (p.frame < frame) p.elapsed += scaledDelta;
                if (p.frame < frame && TimedWait.IsOver(p.elapsed, p.delay))
                {
                    // A failing call is reported like any callback; the other calls and the rest of the frame go on.
                    try { p.call(p.target); }
                    catch (Exception e) { Log.Error($"delayed call on {p.target} failed: {e}"); }
                }
                else pending.Add(p);
            }
        }
        finally
        {
            running = null;
            cur.Clear();
        }
    }

    /// <summary>Drops the calls of components that no longer exist (an unloaded scene's); the others stay due.</summary>
    internal void ForgetGone()
    {
        int w = 0;
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].target is { Exists: true }) pending[w++] = pending[i];
        if (w < pending.Count) pending.RemoveRange(w, pending.Count - w);
    }
}
