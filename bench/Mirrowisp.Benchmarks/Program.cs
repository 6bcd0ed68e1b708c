using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Mirrowisp.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--quick N": a rough look without BenchmarkDotNet, for trying a change: microseconds per frame at N bullets.
        if (args.Length == 2 && args[0] == "--quick" && int.TryParse(args[1], out int bullets))
        {
            Quick(bullets);
            return;
        }
        if (args.Length == 1 && args[0] == "--quick-reel")
        {
            QuickReel();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Quick(int bullets)
    {
        var b = new CombatFrameBenchmark { Bullets = bullets };
        b.Setup();
        for (int round = 0; round < 3; round++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < 600; i++) b.Frame();
            double frame = watch.Elapsed.TotalMicroseconds / 600;
            watch.Restart();
            for (int i = 0; i < 600; i++) b.BareLoop();
            double bare = watch.Elapsed.TotalMicroseconds / 600;
            Console.WriteLine($"{bullets} bullets: frame {frame:0.0} us, bare loop {bare:0.0} us, ratio {frame / bare:0.0}");
        }
    }

    /// <summary>A rough look at the bonus reel: milliseconds to build a run and per frame with and without the pilot.</summary>
    private static void QuickReel()
    {
        var b = new ReelBenchmark();
        b.Setup();
        for (int round = 0; round < 3; round++)
        {
            var watch = Stopwatch.StartNew();
            b.BuildOnly();
            double build = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            b.ReelWithPilot();
            double reel = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            b.PlayfieldWithoutPilot();
            double bare = watch.Elapsed.TotalMilliseconds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.ReelWithPilot();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            b.BuildOnly();
            long building = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"reel: build {build:0.0} ms; {ReelBenchmark.Frames} frames with the pilot {(reel - build) / ReelBenchmark.Frames:0.000} ms a frame, " +
                $"without {(bare - build) / ReelBenchmark.Frames:0.000} ms a frame (each with its build: {reel:0} / {bare:0} ms); {allocated / 1024} KiB allocated by a 5-second reel with its build, {building / 1024} KiB of it the build, " +
                $"{(allocated - building) / ReelBenchmark.Frames} B a frame after it");
        }
    }
}
