namespace Mirrowisp.Platform.Core;

/// <summary>
/// The awake components of one callback phase (fixed, per-frame or late), kept sorted by execution order and then
/// creation order as they join (enabled on an active object) and leave (disabled, deactivated, destroyed). A phase
/// walks only this list, so a parked or disabled component costs nothing per frame.
/// </summary>
internal sealed class PhaseList
{
    public enum Kind { Fixed, Update, Late }

    private readonly Kind kind;
    private Component[] items = new Component[256];
    private Component[] snapshot = new Component[256];
    private int count;

    public PhaseList(Kind kind) { this.kind = kind; }

    public int Count => count;

    /// <summary>Grows now, if need be, so that <paramref name="total"/> components fit without growing while a frame runs.</summary>
    public void EnsureRoom(int total)
    {
        if (items.Length >= total) return;
        int size = Math.Max(total, items.Length * 2);
        Array.Resize(ref items, size);
        snapshot = new Component[size];
    }

    public void Add(Component c)
    {
        int at = Find(c, out bool found);
        if (found) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        Array.Copy(items, at, items, at + 1, count - at);
        items[at] = c;
        count++;
    }

    public void Remove(Component c)
    {
        int at = Find(c, out bool found);
        if (!found) return;
        count--;
        Array.Copy(items, at + 1, items, at, count - at);
        Array.Clear(items, count, 1);   // let the removed component go
    }

    /// <summary>Where <paramref name="c"/> is or would go: binary search on (execution order, creation order).</summary>
    private int Find(Component c, out bool found)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = items[mid];
            int o = m.phaseOrder != c.phaseOrder ? m.phaseOrder.CompareTo(c.phaseOrder) : m.sequence.CompareTo(c.sequence);
            if (o == 0) { found = true; return mid; }
            if (o < 0) lo = mid + 1; else hi = mid;
        }
        found = false;
        return lo;
    }

    /// <summary>
    /// Calls the phase's callback on every component listed when the phase began. Callbacks may wake or park others:
    /// one that joins waits for the next time, one that leaves (or is destroyed) before its turn is skipped.
    /// </summary>
    public void Run(FrameProfile? profile = null)
    {
        int n = count;
        if (snapshot.Length < n) snapshot = new Component[items.Length];
        // Held here: a callback may make room for more (EnsureRoom), which gives the list a new, empty snapshot.
        var listed = snapshot;
        Array.Copy(items, listed, n);
        for (int i = 0; i < n; i++)
        {
            var c = listed[i];
            if (c.destroyed || !c.started || !c.enabledCallbackDone) continue;
            long allocated = profile != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            Call(c);
            profile?.NoteCallback(c, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
        Array.Clear(listed, 0, n);   // the snapshot keeps no component alive between frames
    }

    private void Call(Component c)
    {
        try
        {
            switch (kind)
            {
                case Kind.Fixed: c.FixedUpdate(); break;
                case Kind.Update: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
        catch (Exception e) { Log.Error($"{kind} of {c} failed: {e}"); }
    }
}
