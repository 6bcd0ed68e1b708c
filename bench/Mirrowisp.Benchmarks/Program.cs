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
        // "--run N S": only the frame at N bullets for S seconds, for a sampling profiler to watch.
        if (args.Length == 3 && args[0] == "--run" && int.TryParse(args[1], out int n) && double.TryParse(args[2], out double seconds))
        {
            var b = new CombatFrameBenchmark { Bullets = n };
            b.Setup();
            Console.WriteLine(b.Describe());
            long frames = 0;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds) { b.Frame(); frames++; }
            Console.WriteLine($"{n} bullets: {frames} frames, {watch.Elapsed.TotalMicroseconds / frames:0.0} us a frame");
            return;
        }
        if (args.Length == 1 && args[0] == "--quick-retry")
        {
            new RetryBenchmark().Quick();
            return;
        }
        if (args.Length == 1 && args[0] == "--quick-reel")
        {
            QuickReel();
            return;
        }
        if (args.Length == 1 && args[0] == "--quick-replay")
        {
            QuickReplay();
            return;
        }
        if (args.Length == 1 && args[0] == "--quick-playback")
        {
            QuickPlayback();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Quick(int bullets)
    {
        var b = new CombatFrameBenchmark { Bullets = bullets };
        b.Setup();
        // Three seconds of both first, so every hot method has reached its final tier (the set-up alone is too
        // short for that on a loaded machine, and the first tiers are several times slower).
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) { b.Frame(); b.BareLoop(); }
        // Short slices of each, taken in turn, and the least of each kept: on a loaded machine a slice that was
        // not interrupted is the nearest to the truth, and both sides meet the same machine. Twelve frames hold ten
        // fixed steps exactly, so no slice is cheaper for having one step fewer.
        const int Slices = 150, FramesPerSlice = 12;
        var frame = new double[Slices];
        var bare = new double[Slices];
        for (int round = 0; round < 3; round++)
        {
            for (int s = 0; s < Slices; s++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < FramesPerSlice; i++) b.Frame();
                frame[s] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / FramesPerSlice;
                start = Stopwatch.GetTimestamp();
                for (int i = 0; i < FramesPerSlice; i++) b.BareLoop();
                bare[s] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / FramesPerSlice;
            }
            Array.Sort(frame);
            Array.Sort(bare);
            double f10 = frame[Slices / 10], b10 = bare[Slices / 10], fMid = frame[Slices / 2], bMid = bare[Slices / 2];
            Console.WriteLine($"{bullets} bullets: frame {f10:0.0} us, bare loop {b10:0.0} us, ratio {f10 / b10:0.0} (fastest tenth); " +
                $"median {fMid:0.0} / {bMid:0.0} us, ratio {fMid / bMid:0.0}");
        }
    }

    /// <summary>A rough look at replays: a frame's recording (time and bytes), the file's size and the speed of checking it.</summary>
    private static void QuickReplay()
    {
        var b = new ReplayBenchmark();
        b.Setup();
        var r = b.Recorded;
        double played = r.Seconds;
        Console.WriteLine($"recorded Normal run: {r.FrameCount} frames, {played:0.0} s of play, level {r.Level}, {(r.Ended ? "ended" : "cut")}; file {b.RecordedBytes:N0} bytes ({b.RecordedBytes * 600 / Math.Max(played, 1) / 1024:0} KiB per ten minutes)");
        for (int round = 0; round < 3; round++)
        {
            b.RecordFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int k = 0; k < 100; k++) b.RecordFrame();
            double record = watch.Elapsed.TotalMicroseconds / (100.0 * ReplayBenchmark.FramesPerOperation);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Restart();
            for (int k = 0; k < 100; k++) b.BareFrameCopy();
            double bare = watch.Elapsed.TotalMicroseconds / (100.0 * ReplayBenchmark.FramesPerOperation);
            watch.Restart();
            bool match = b.VerifyRun();
            double check = watch.Elapsed.TotalSeconds;
            Console.WriteLine($"record a frame {record * 1000:0} ns, {bytes / (100.0 * ReplayBenchmark.FramesPerOperation):0.###} B allocated (bare copy {bare * 1000:0.0} ns); " +
                              $"check {check:0.00} s for {played:0} s of play = {played / check:0}x real time, {(match ? "matches" : "DIFFERS")}");
        }
        b.Cleanup();
    }

    /// <summary>
    /// A rough look at watching a replay: time and bytes a recorded frame and a frame of the replay screen take (without
    /// drawing), beside the bare copy, and how long checking the whole run takes (what a leaderboard mark waits for).
    /// </summary>
    private static void QuickPlayback()
    {
        var b = new PlaybackBenchmark();
        b.Setup();
        var r = b.Recorded;
        Console.WriteLine($"recorded Normal run: {r.FrameCount} frames, {r.Seconds:0.0} s of play");
        const int Ops = 6;
        const double Frames = Ops * PlaybackBenchmark.FramesPerOperation;
        for (int round = 0; round < 3; round++)
        {
            b.StartPlayback();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int k = 0; k < Ops; k++) b.PlaybackFrame();
            double play = watch.Elapsed.TotalMicroseconds / Frames;
            long playBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int k = 0; k < Ops; k++) b.ScreenFrame();
            double screen = watch.Elapsed.TotalMicroseconds / Frames;
            long screenBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Restart();
            for (int k = 0; k < Ops * 100; k++) b.BareFrameCopy();
            double bare = watch.Elapsed.TotalMicroseconds / (Frames * 100);
            watch.Restart();
            var verdict = Mirrowisp.Game.Replays.ReplayCheck.Verify(r, b.Content);
            double check = watch.Elapsed.TotalSeconds;
            Console.WriteLine($"a recorded frame {play:0.0} us and {playBytes / Frames:0} B; a frame of the replay screen at 1x {screen:0.0} us and {screenBytes / Frames:0} B; " +
                $"bare copy {bare * 1000:0.0} ns (ratios {play / bare:0}x, {screen / bare:0}x); check of the run {check:0.00} s = {r.Seconds / check:0}x real time, {(verdict.Matches ? "matches" : "DIFFERS")}");
        }
        b.Cleanup();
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
