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
    public float remaining;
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
        r.remaining = seconds;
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
                r.remaining -= r.kind == WaitKind.Scaled ? scaledDelta : unscaledDelta;
                ready = r.remaining <= 0f;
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

/// <summary>Delayed named calls (scaled time). They run even if the component was disabled meanwhile.</summary>
public sealed class DelayedCalls
{
    private struct Pending { public Component target; public Action<Component> call; public float remaining; public long frame; }
    private readonly World world;
    private List<Pending> pending = new(64), spare = new(64);

    internal DelayedCalls(World world) { this.world = world; }

    public int Count => pending.Count;

    internal void Schedule(Component target, Action<Component> call, float delay) =>
        pending.Add(new Pending { target = target, call = call, remaining = delay, frame = world.Time.FrameCount });

    internal void Cancel(Component target) => pending.RemoveAll(p => p.target == target);

    internal void Run(float scaledDelta)
    {
        long frame = world.Time.FrameCount;
        var cur = pending;
        pending = spare;
        spare = cur;
        for (int i = 0; i < cur.Count; i++)
        {
            var p = cur[i];
            if (!p.target.Exists) continue;
            if (p.frame < frame) p.remaining -= scaledDelta;
            if (p.frame < frame && p.remaining <= 0f) p.call(p.target);
            else pending.Add(p);
        }
        cur.Clear();
    }

    internal void Clear() => pending.Clear();
}
