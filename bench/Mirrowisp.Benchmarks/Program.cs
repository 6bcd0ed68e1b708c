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
}
