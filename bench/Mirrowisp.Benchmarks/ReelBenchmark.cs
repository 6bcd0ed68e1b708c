using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Services;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Benchmarks;

/// <summary>
/// What the bonus reel costs: five seconds (300 frames) of a reel run played by the autopilot in its own world,
/// its building included, beside the same playfield stepped without the pilot (the baseline). The ratio is what
/// the pilot adds; the baseline itself is what a frame of unattended play costs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class ReelBenchmark
{
    public const int Frames = 300;
    private GameContent? content;   // built by Setup
    private GameContent Content => content ?? throw new InvalidOperationException("call Setup first");
    private readonly Random looks = new(7);

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "mirrowisp-reel-bench");
        GameManager.difficulty = GameManager.Difficulty.Hard;
        content = GameContent.Build();
    }

    [Benchmark(Baseline = true)]
    public int PlayfieldWithoutPilot()
    {
        var world = new World();
        var previous = World.CurrentOrNull;
        World.Current = world;
        try
        {
            var gm = MainScene.BuildForReel(world, Content);
            for (int i = 0; i < Frames; i++)
            {
                world.Frame(1f / 60f);
                world.Input.EndFrame();
            }
            return gm.Require(gm.stageGenerator).level;
        }
        finally { World.Current = previous; }
    }

    [Benchmark]
    public int ReelWithPilot()
    {
        var run = ReelRun.Start(Content, 20, looks);
        for (int i = 0; i < Frames; i++) run.Step(1f / 60f);
        return run.FramesPlayed;
    }

    [Benchmark]
    public int BuildOnly() => ReelRun.Start(Content, 20, looks).World.Objects.Count;
}
