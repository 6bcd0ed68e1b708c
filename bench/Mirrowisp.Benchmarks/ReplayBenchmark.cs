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
/// What replays cost: recording one frame of a live Normal run (the recorder's step at the input, beside a bare loop
/// that copies a frame's worth of bytes into an array), and checking a recorded Normal run of up to ten minutes again
/// without a window (seconds of play per second of checking is the figure that matters: at least 50).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class ReplayBenchmark
{
    public const int FramesPerOperation = 1000;
    private const float TenMinutes = 600f;

    // Built by Setup, which the benchmark runner calls before any measured call.
    private GameContent? content;
    private string? folder;
    private World? liveWorld;
    private ReplayRecorder? liveRecorder;
    private Replay? recorded;
    private readonly ReplayFrame[] bareFrames = new ReplayFrame[FramesPerOperation];
    private ReplayFrame bareSource;

    /// <summary>The recorded run checked by <see cref="VerifyRun"/>.</summary>
    public Replay Recorded => recorded ?? throw NotSetUp();
    public int RecordedBytes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("mirrowisp-replay-bench-").FullName;
        Application.PersistentDataPath = folder;
        var content = this.content = GameContent.Build();
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;

        // A sharp pilot, so the run lasts (the recording is cut at ten minutes, as a run left from the pause menu).
        var host = new HeadlessHost();
        var world = host.World;
        World.Current = world;
        var gm = MainScene.Build(world, content);
        var pilot = new AutoPilot(world, gm) { DecisionInterval = 1, ReactionFrames = 0 };
        while (gm.state != GameManager.State.Result && world.Time.UnscaledTime < TenMinutes)
        {
            pilot.Steer();
            host.Step(1f / 60f);
        }
        gm.Require(gm.replayRecorder).Finish();
        var written = gm.Require(gm.replayRecorder).WrittenPath ?? throw new IOException("the recorded run's replay could not be written");
        RecordedBytes = (int)new FileInfo(written).Length;
        recorded = ReplayFile.Read(written);

        // A live run a few seconds in, whose recorder is asked to note a frame again and again.
        var live = new HeadlessHost();
        var liveWorld = this.liveWorld = live.World;
        World.Current = liveWorld;
        var liveGm = MainScene.Build(liveWorld, content);
        var livePilot = new AutoPilot(liveWorld, liveGm);
        for (int i = 0; i < 300; i++) { livePilot.Steer(); live.Step(1f / 60f); }
        liveRecorder = liveGm.replayRecorder;
        bareSource = ReplayRecorder.Capture(liveWorld, liveGm);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (folder != null) Directory.Delete(folder, recursive: true);
    }

    private static InvalidOperationException NotSetUp() => new("call Setup first");

    [Benchmark(OperationsPerInvoke = FramesPerOperation, Description = "record one frame")]
    public void RecordFrame()
    {
        var (world, recorder) = (liveWorld ?? throw NotSetUp(), liveRecorder ?? throw NotSetUp());
        var previous = World.CurrentOrNull;
        World.Current = world;
        recorder.Rewind();
        for (int i = 0; i < FramesPerOperation; i++) recorder.AfterInputRead(world);
        World.Current = previous;
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation, Baseline = true, Description = "bare: copy a frame into an array")]
    public void BareFrameCopy()
    {
        var source = bareSource;
        for (int i = 0; i < FramesPerOperation; i++)
        {
            source.Hash = (ushort)i;
            bareFrames[i] = source;
        }
    }

    [Benchmark(Description = "check a recorded Normal run")]
    public bool VerifyRun() => ReplayCheck.Verify(Recorded, content ?? throw NotSetUp()).Matches;
}
