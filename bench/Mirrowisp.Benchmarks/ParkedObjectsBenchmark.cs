using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Benchmarks;

/// <summary>
/// What parked objects cost a frame: a hundred awake objects with per-frame, fixed-step and late callbacks, beside
/// <see cref="Parked"/> objects of the same kind that are switched off (as a pool keeps its spare effects and coins).
/// The bare loop does the awake objects' work without the engine, so Frame / BareLoop is the engine's overhead and
/// should not grow with the parked count.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 4, iterationCount: 12)]
public class ParkedObjectsBenchmark
{
    public const int Awake = 100;
    private const float FrameSeconds = 1f / 60f;

    [Params(0, 10_000, 50_000)]
    public int Parked { get; set; }

    private HeadlessHost? host;   // built by Setup
    private readonly Counter[] bare = new Counter[Awake];

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void FixedUpdate() => Ticks++;
        protected override void Update() => Ticks++;
        protected override void LateUpdate() => Ticks++;
    }

    private sealed class Counter { public int Ticks; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        var host = this.host = new HeadlessHost();
        for (int i = 0; i < Parked + Awake; i++)
        {
            var go = new GameObject("Ticker " + i);
            go.AddComponent<Ticker>();
            // Parked objects are spread among the awake ones, as a pool's are among the scene's.
            if (i % (Parked / Awake + 1) != 0 || i / (Parked / Awake + 1) >= Awake) go.SetActive(false);
        }
        for (int i = 0; i < Awake; i++) bare[i] = new Counter();
        host.StepFrames(10);
    }

    /// <summary>The awake objects' callbacks by hand: one fixed step in every frame of 1/60 s in a few, one update, one late update.</summary>
    [Benchmark(Baseline = true)]
    public int BareLoop()
    {
        int sum = 0;
        for (int i = 0; i < bare.Length; i++) bare[i].Ticks++;
        for (int i = 0; i < bare.Length; i++) bare[i].Ticks++;
        for (int i = 0; i < bare.Length; i++) sum += ++bare[i].Ticks;
        return sum;
    }

    [Benchmark]
    public void Frame() => (host ?? throw new InvalidOperationException("call Setup first")).Step(FrameSeconds);
}
