using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Replays;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Benchmarks;

/// <summary>
/// What watching a replay costs a frame of the window, without drawing: one recorded frame of the run played in its own
/// world, and a whole frame of a world showing the replay screen at 1x (the screen's keys, texts and progress, with its
/// one recorded frame), beside a bare loop that copies a frame's worth of input. Each iteration starts a fresh
/// playback of a recorded Normal run, outside the measurement, so every frame measured is a frame of play.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 6, invocationCount: 8)]
public class PlaybackBenchmark
{
    public const int FramesPerOperation = 600;

    private GameContent? content;
    private string? folder, file;
    private Replay? recorded;
    private ReplayPlayback? playback;
    private HeadlessHost? screenHost;
    private ReplayViewer? viewer;
    private readonly ReplayFrame[] bareFrames = new ReplayFrame[FramesPerOperation];

    public Replay Recorded => recorded ?? throw NotSetUp();
    public GameContent Content => content ?? throw NotSetUp();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("mirrowisp-playback-bench-").FullName;
        Application.PersistentDataPath = folder;
        var content = this.content = GameContent.Build();
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        var host = new HeadlessHost();
        World.Current = host.World;
        var gm = MainScene.Build(host.World, content);
        var pilot = new AutoPilot(host.World, gm) { DecisionInterval = 1, ReactionFrames = 0 };
        // Long enough for an iteration's frames after the first minute (the warm-up of each playback).
        while (gm.state != GameManager.State.Result && host.World.Time.UnscaledTime < 300f)
        {
            pilot.Steer();
            host.Step(1f / 60f);
        }
        gm.Require(gm.replayRecorder).Finish();
        file = gm.Require(gm.replayRecorder).WrittenPath ?? throw new IOException("the recorded run's replay could not be written");
        recorded = ReplayFile.Read(file);
        if (recorded.FrameCount < 60 * 60 + 8 * FramesPerOperation + 100) throw new InvalidOperationException($"the pilot's run lasted only {recorded.FrameCount} frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (folder != null) Directory.Delete(folder, recursive: true);
    }

    private static InvalidOperationException NotSetUp() => new("call Setup first");

    /// <summary>A fresh playback and a fresh screen, each a minute into the run (where the areas are busy).</summary>
    [IterationSetup]
    public void StartPlayback()
    {
        var content = this.content ?? throw NotSetUp();
        playback = ReplayPlayback.Start(Recorded, content);
        for (int i = 0; i < 60 * 60; i++) playback.Step();

        var previous = World.CurrentOrNull;
        screenHost = new HeadlessHost();
        viewer = ReplayScreens.BuildViewer(null, content);
        screenHost.Step();
        if (!viewer.Open(file ?? throw NotSetUp())) throw new InvalidOperationException("the replay did not open");
        for (int i = 0; i < 60 * 60; i++) screenHost.Step(1f / 60f);
        World.Current = previous;
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation, Description = "play one recorded frame")]
    public int PlaybackFrame()
    {
        var p = playback ?? throw NotSetUp();
        for (int i = 0; i < FramesPerOperation; i++) p.Step();
        return p.FramesPlayed;
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation, Description = "a frame of the replay screen at 1x")]
    public int ScreenFrame()
    {
        var host = screenHost ?? throw NotSetUp();
        var previous = World.CurrentOrNull;
        World.Current = host.World;
        for (int i = 0; i < FramesPerOperation; i++) host.Step(1f / 60f);
        World.Current = previous;
        return (viewer ?? throw NotSetUp()).Playback?.FramesPlayed ?? -1;
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation, Baseline = true, Description = "bare: copy a frame's input")]
    public void BareFrameCopy()
    {
        var frames = Recorded.Frames;
        for (int i = 0; i < FramesPerOperation; i++) bareFrames[i] = frames[60 * 60 + i];
    }
}
