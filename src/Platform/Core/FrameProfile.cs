using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// What one frame spent, step by step: time and bytes allocated in each step of <see cref="World.FrameOrder"/> (the
/// fixed steps' parts summed over the frame's fixed steps), and what happened besides — objects created, garbage
/// collections and their pause, methods compiled and the compile time, and events the devices count (textures
/// uploaded, a font rebuilt). Attach one to <see cref="World.Profile"/> to find what makes a slow frame slow; a
/// world without one measures nothing. Measuring allocates nothing.
/// </summary>
public sealed class FrameProfile
{
    /// <summary>At most this many kinds of device event per frame are kept.</summary>
    public const int MaxEvents = 16;

    private readonly List<FrameStep> steps = new(32);
    private readonly Dictionary<FrameStep, int> indexOf = new(32);
    private long[] ticks = Array.Empty<long>(), bytes = Array.Empty<long>();
    private readonly string[] eventNames = new string[MaxEvents];
    private readonly long[] eventCounts = new long[MaxEvents];
    private int events;
    private long frameStart, allocatedAtStart;
    private int gen0AtStart, gen1AtStart, gen2AtStart, objectsAtStart;
    private long compiledAtStart;
    private TimeSpan jitAtStart, pauseAtStart;

    /// <summary>The steps of the frame in their order, each one's parts after it.</summary>
    public IReadOnlyList<FrameStep> Steps => steps;

    // What the last finished frame spent.
    public double FrameMilliseconds { get; private set; }
    public long FrameAllocatedBytes { get; private set; }
    public int Collections0 { get; private set; }
    public int Collections1 { get; private set; }
    public int Collections2 { get; private set; }
    public double CollectionPauseMilliseconds { get; private set; }
    public long MethodsCompiled { get; private set; }
    public double CompileMilliseconds { get; private set; }
    /// <summary>Objects in the world at the end less those at the start (created less destroyed).</summary>
    public int ObjectsAdded { get; private set; }
    /// <summary>True when the collector was held off (a pause of collections) for the whole frame.</summary>
    public bool CollectionsHeld { get; private set; }

    public double StepMilliseconds(int step) => ticks[step] * 1000.0 / Stopwatch.Frequency;
    public long StepAllocatedBytes(int step) => bytes[step];

    /// <summary>The callback (fixed, per-frame or late) that allocated the most in the last frame, and how much; null when none did.</summary>
    public Component? MostAllocatingCallback { get; private set; }
    public long MostAllocatingCallbackBytes { get; private set; }
    private Type? mostAllocatingType;

    internal void NoteCallback(Component c, long allocated)
    {
        if (allocated <= MostAllocatingCallbackBytes) return;
        MostAllocatingCallbackBytes = allocated;
        MostAllocatingCallback = c;
        mostAllocatingType = c.GetType();
    }

    /// <summary>
    /// Counts one <paramref name="name"/> event and, under <paramref name="microsecondsName"/>, the microseconds since
    /// <paramref name="startedAt"/> (a <see cref="Stopwatch"/> timestamp): how often a device did something and how long it took.
    /// </summary>
    public void CountTimed(string name, string microsecondsName, long startedAt)
    {
        Count(name);
        Count(microsecondsName, (long)Stopwatch.GetElapsedTime(startedAt).TotalMicroseconds);
    }

    /// <summary>Counts a device event of this frame (for example "texture uploads"); the name should be a constant.</summary>
    public void Count(string name, long amount = 1)
    {
        for (int i = 0; i < events; i++)
        {
            if (!ReferenceEquals(eventNames[i], name) && eventNames[i] != name) continue;
            eventCounts[i] += amount;
            return;
        }
        if (events == MaxEvents) return;
        eventNames[events] = name;
        eventCounts[events++] = amount;
    }

    /// <summary>The count of one device event in the last frame (0 when it did not happen), without allocating.</summary>
    public long CountOf(string name)
    {
        for (int i = 0; i < events; i++)
            if (ReferenceEquals(eventNames[i], name) || eventNames[i] == name) return eventCounts[i];
        return 0;
    }

    /// <summary>The device events of the last frame, with their counts.</summary>
    public IEnumerable<(string Name, long Count)> Events
    {
        get
        {
            for (int i = 0; i < events; i++) yield return (eventNames[i], eventCounts[i]);
        }
    }

    internal void BeginFrame(World world)
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        Array.Clear(eventCounts);
        events = 0;
        MostAllocatingCallback = null;
        MostAllocatingCallbackBytes = 0;
        mostAllocatingType = null;
        objectsAtStart = world.Objects.Count;
        gen0AtStart = GC.CollectionCount(0);
        gen1AtStart = GC.CollectionCount(1);
        gen2AtStart = GC.CollectionCount(2);
        pauseAtStart = GC.GetTotalPauseDuration();
        compiledAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        jitAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        CollectionsHeld = GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    internal void Run(FrameStep step, World world)
    {
        int i = IndexOf(step);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        try { step.Run(world); }
        finally
        {
            // A nested step's parts count in their own rows and in their parent's.
            ticks[i] += Stopwatch.GetTimestamp() - start;
            bytes[i] += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
    }

    internal void EndFrame(World world)
    {
        FrameMilliseconds = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        FrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        Collections0 = GC.CollectionCount(0) - gen0AtStart;
        Collections1 = GC.CollectionCount(1) - gen1AtStart;
        Collections2 = GC.CollectionCount(2) - gen2AtStart;
        CollectionPauseMilliseconds = (GC.GetTotalPauseDuration() - pauseAtStart).TotalMilliseconds;
        MethodsCompiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledAtStart;
        CompileMilliseconds = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitAtStart).TotalMilliseconds;
        ObjectsAdded = world.Objects.Count - objectsAtStart;
        CollectionsHeld &= GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
    }

    /// <summary>Lists the frame's steps, parts after their parent, so no frame grows a table while it is measured.</summary>
    internal void Prepare(IReadOnlyList<FrameStep> frame)
    {
        foreach (var step in frame)
        {
            if (!indexOf.ContainsKey(step))
            {
                indexOf.Add(step, steps.Count);
                steps.Add(step);
            }
            Prepare(step.Parts);
        }
        Array.Resize(ref ticks, steps.Count);
        Array.Resize(ref bytes, steps.Count);
    }

    private int IndexOf(FrameStep step)
    {
        if (indexOf.TryGetValue(step, out int i)) return i;
        Prepare([step]);
        return indexOf[step];
    }

    /// <summary>
    /// One line on the last frame: its time and allocation, then every step that took at least
    /// <paramref name="stepMilliseconds"/> or allocated at least <paramref name="stepBytes"/>, then what happened besides.
    /// </summary>
    public string Describe(double stepMilliseconds = 0.5, long stepBytes = 4096)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"world frame {FrameMilliseconds:0.00} ms, {FrameAllocatedBytes / 1024.0:0.0} KiB allocated");
        for (int i = 0; i < steps.Count; i++)
        {
            double ms = StepMilliseconds(i);
            if (ms < stepMilliseconds && bytes[i] < stepBytes) continue;
            sb.Append(c, $"; {steps[i].Name} {ms:0.00} ms");
            if (bytes[i] > 0) sb.Append(c, $" {bytes[i] / 1024.0:0.0} KiB");
        }
        if (mostAllocatingType != null)
            sb.Append(c, $"; most allocating callback {mostAllocatingType.Name} on {MostAllocatingCallback?.Name} {MostAllocatingCallbackBytes} B");
        if (ObjectsAdded != 0) sb.Append(c, $"; objects {ObjectsAdded:+0;-0}");
        if (MethodsCompiled > 0) sb.Append(c, $"; compiled {MethodsCompiled} methods in {CompileMilliseconds:0.0} ms");
        if (Collections0 + Collections1 + Collections2 > 0)
            sb.Append(c, $"; collections {Collections0}/{Collections1}/{Collections2}, paused {CollectionPauseMilliseconds:0.0} ms");
        if (!CollectionsHeld) sb.Append("; collections not held");
        for (int i = 0; i < events; i++) sb.Append(c, $"; {eventNames[i]} {eventCounts[i]}");
        return sb.ToString();
    }
}
