using System.Diagnostics;
using System.Runtime;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// A snapshot of the process's memory and garbage collections, for the diagnostic lines that measure start-up,
/// memory and hitches: resident memory (and its peak) from the system, the managed heap, committed memory,
/// collections per generation and their total pause.
/// </summary>
public readonly record struct ProcessStats(
    double ResidentMiB, double PeakResidentMiB, double HeapMiB, double CommittedMiB, double AllocatedMiB,
    int Gen0, int Gen1, int Gen2, double PauseMilliseconds)
{
    public static ProcessStats Now()
    {
        var info = GC.GetGCMemoryInfo();
        var (rss, peak) = Resident();
        const double MiB = 1024 * 1024;
        return new ProcessStats(rss / MiB, peak / MiB, info.HeapSizeBytes / MiB, info.TotalCommittedBytes / MiB,
            GC.GetTotalAllocatedBytes() / MiB, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
            GC.GetTotalPauseDuration().TotalMilliseconds);
    }

    /// <summary>Seconds since the process started (includes the runtime's own start-up).</summary>
    public static double SecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>Gives unused managed memory back to the system: after start-up's large temporary buffers are gone.</summary>
    public static void ReturnFreeMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static (long Rss, long Peak) Resident()
    {
        // /proc/self/status has both figures on Linux; elsewhere the runtime's working set stands in.
        try
        {
            if (OperatingSystem.IsLinux())
            {
                long rss = 0, peak = 0;
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line) * 1024;
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) * 1024;
                }
                if (rss > 0) return (rss, peak);
            }
        }
        catch (IOException) { }
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, self.PeakWorkingSet64);
    }

    private static long Kilobytes(string line)
    {
        var digits = line.AsSpan(line.IndexOf(':') + 1).Trim();
        int space = digits.IndexOf(' ');
        return long.TryParse(space >= 0 ? digits[..space] : digits, out long kb) ? kb : 0;
    }

    public override string ToString() =>
        $"resident {ResidentMiB:0} MiB (peak {PeakResidentMiB:0}), managed heap {HeapMiB:0} MiB, committed {CommittedMiB:0} MiB, " +
        $"allocated {AllocatedMiB:0} MiB in all, collections {Gen0}/{Gen1}/{Gen2} (gen 0/1/2), pauses {PauseMilliseconds:0} ms";
}
