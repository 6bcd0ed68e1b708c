using System.Collections;

namespace Mirrowisp.Platform.Core;

/// <summary>Yield this to resume after the given seconds of scaled time (reusable: cache it in a field).</summary>
public sealed class WaitForSeconds
{
    public float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this to resume after the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this to resume right after the next fixed step (its callbacks, body moves and contacts).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A handle to a started task; default when the task could not start.</summary>
public readonly struct TaskHandle
{
    private readonly TaskRecord record;
    private readonly int generation;

    internal TaskHandle(TaskRecord record) { this.record = record; generation = record.generation; }

    public bool IsRunning => record != null && record.generation == generation && !record.dead;

    public void Stop()
    {
        if (IsRunning) record.Kill();
    }
}

internal enum WaitKind { Frame, Scaled, Realtime, Fixed }

internal sealed class TaskRecord
{
    public Component owner;
    public string name;
    public IEnumerator routine;
    public Stack<IEnumerator> outer; // enclosing routines when one task yields another routine
    public WaitKind kind;
    public float seconds;            // length of a timed wait
    public double elapsed;           // time counted into it so far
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
/// Runs resumable tasks. A task runs at once when started, up to its first wait. Waits for the next frame and
/// for scaled or real seconds are served after the per-frame callbacks; waits for the fixed step right after
/// each fixed step. A wait never completes in the frame (or fixed step) in which it began.
/// </summary>
public sealed class TaskScheduler
{
    private readonly World world;
    private List<TaskRecord> frameTasks = new(256), frameSpare = new(256);
    private List<TaskRecord> fixedTasks = new(256), fixedSpare = new(256);
    private readonly Stack<TaskRecord> free = new();

    internal TaskScheduler(World world) { this.world = world; }

    public int Count => frameTasks.Count + fixedTasks.Count;

    internal TaskHandle Start(Component owner, string name, IEnumerator routine)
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
            if (r.dead) { Retire(r); return; }
            bool more;
            try { more = r.routine.MoveNext(); }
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
            switch (r.routine.Current)
            {
                case null:
                    File(r, WaitKind.Frame, 0f); return;
                case WaitForSeconds w:
                    File(r, WaitKind.Scaled, w.Seconds); return;
                case WaitForSecondsRealtime w:
                    File(r, WaitKind.Realtime, w.Seconds); return;
                case WaitForFixedUpdate:
                    File(r, WaitKind.Fixed, 0f); return;
                case IEnumerator inner:
                    (r.outer ??= new Stack<IEnumerator>()).Push(r.routine);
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
        if (kind == WaitKind.Fixed) { r.registeredAt = world.Time.FixedStepCount; fixedTasks.Add(r); }
        else { r.registeredAt = world.Time.FrameCount; frameTasks.Add(r); }
    }

    private void Retire(TaskRecord r)
    {
        r.owner = null; r.routine = null; r.name = null;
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

/// <summary>
/// When a timed wait is over. Frame times are floats and their sum can fall a rounding error short of the length
/// (fifty frames of 0.02 s add up to a hair under one second), which would hold the wait a whole frame too long;
/// a millionth of the length (at least a microsecond) is allowed for.
/// </summary>
internal static class TimedWait
{
    public static bool IsOver(double elapsed, float seconds) => elapsed >= seconds - 1e-6 * Math.Max(1.0, seconds);
}

/// <summary>Delayed named calls (scaled time). They run even if the component was disabled meanwhile.</summary>
public sealed class DelayedCalls
{
    private struct Pending { public Component target; public Action<Component> call; public float delay; public double elapsed; public long frame; }
    private readonly World world;
    private List<Pending> pending = new(64), spare = new(64);
    private List<Pending> running;   // the calls being served by Run, and how far it got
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
            if (pending[i].target != null && pending[i].target.Exists) pending[w++] = pending[i];
        if (w < pending.Count) pending.RemoveRange(w, pending.Count - w);
    }
}
