using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Benchmarks;

/// <summary>
/// What a retry costs: the main scene (HUD, sound, services and all) reset in place for the next run, against the
/// same scene built again as a load does (the baseline). Both include the new run's first frame, in which the
/// character, the first area and, in a new scene, the pool's bullets and coins are made. Before each retry the pilot
/// plays two seconds of Hell, so the reset has a run with bullets, coins and effects to clear, and the run's replay is
/// written (as at a result): a retry from the pause menu writes it during the retry in both ways alike (2 to 9 ms here).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class RetryBenchmark
{
    private GameContent? content;
    private HeadlessHost? resetting, loading;
    private AutoPilot? pilotOfReset, pilotOfLoad;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "mirrowisp-retry-bench");
        GameManager.difficulty = GameManager.Difficulty.Hell;
        content = GameContent.Build();
        resetting = Host(content, reset: true);
        loading = Host(content, reset: false);
    }

    private static HeadlessHost Host(GameContent content, bool reset)
    {
        var host = new HeadlessHost();
        World.Current = host.World;
        if (reset) MainScene.Register(host.World, content);
        else host.World.Scenes.Register(GameScenes.Main, w => MainScene.Build(w, content));   // no reset: every load builds
        host.World.Scenes.LoadNow(GameScenes.Main);
        host.Step();
        return host;
    }

    private static AutoPilot Play(HeadlessHost host)
    {
        World.Current = host.World;
        var gm = GameManager.FindGameManager() ?? throw new InvalidOperationException("no main scene");
        var pilot = new AutoPilot(host.World, gm) { DecisionInterval = 5, ReactionFrames = 9 };
        for (int i = 0; i < 120; i++) { pilot.Steer(); host.Step(1f / 60f); }
        // The run's replay is written here, as the result writes it, so neither retry measures the file being written.
        gm.replayRecorder?.Finish();
        return pilot;
    }

    [IterationSetup(Target = nameof(Reset))]
    public void PlayBeforeReset() => pilotOfReset = Play(resetting!);

    [IterationSetup(Target = nameof(Load))]
    public void PlayBeforeLoad() => pilotOfLoad = Play(loading!);

    [Benchmark(Baseline = true)]
    public int Load() => Retry(loading!);

    [Benchmark]
    public int Reset() => Retry(resetting!);

    private static int Retry(HeadlessHost host)
    {
        World.Current = host.World;
        host.World.Scenes.LoadNow(GameScenes.Main);
        host.Step(1f / 60f);
        return host.World.Objects.Count;
    }

    /// <summary>A rough look without BenchmarkDotNet: milliseconds and bytes of each kind of retry, the least of several.</summary>
    public void Quick()
    {
        Setup();
        foreach (var (name, host) in new[] { ("load", loading!), ("reset", resetting!) })
        {
            double best = double.MaxValue, bestLoad = double.MaxValue, bestFrame = double.MaxValue;
            long bytes = long.MaxValue;
            for (int k = 0; k < 12; k++)
            {
                Play(host);
                World.Current = host.World;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = System.Diagnostics.Stopwatch.StartNew();
                host.World.Scenes.LoadNow(GameScenes.Main);
                double loaded = watch.Elapsed.TotalMilliseconds;
                host.Step(1f / 60f);
                double all = watch.Elapsed.TotalMilliseconds;
                best = Math.Min(best, all);
                bestLoad = Math.Min(bestLoad, loaded);
                bestFrame = Math.Min(bestFrame, all - loaded);
                bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Console.WriteLine($"{name}: {best:0.00} ms ({bestLoad:0.00} ms the {name} itself, {bestFrame:0.00} ms the run's first frame), " +
                              $"{bytes / 1024.0:0.0} KiB (least of 12 each), {host.World.Objects.Count} objects");
        }
    }
}
