using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Ostravel.Bench;

/// <summary>
/// Benchmarks of the game. <c>--quick</c> prints a table from a plain stopwatch run in a few seconds;
/// anything else goes to BenchmarkDotNet (e.g. <c>--filter *FrameBenchmarks*</c>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            Quick(args.Length > 1 && int.TryParse(args[1], out var frames) ? frames : 600);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static void Quick(int frames)
    {
        Console.WriteLine("balls | game frame (ms) | bare step (ms) | ratio | game bytes/frame | bare bytes/step | balls left");
        foreach (var balls in new[] { 50, 100, 200, 400, 800 })
        {
            using var field = new BusyPlayfield(balls);
            for (var i = 0; i < 200; i++)
            {
                field.EngineFrame();
                field.BareStep();
            }
            var (gameMs, gameBytes) = Measure(field.EngineFrame, frames);
            var (bareMs, bareBytes) = Measure(field.BareStep, frames);
            Console.WriteLine($"{balls,5} | {gameMs,15:0.000} | {bareMs,14:0.000} | {gameMs / bareMs,5:0.00} | {gameBytes,16:0} | {bareBytes,15:0} | {field.BallsInPlay}");
        }
    }

    private static (double Milliseconds, double Bytes) Measure(Action frame, int frames)
    {
        var best = double.MaxValue;
        double bytes = 0;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                frame();
            watch.Stop();
            var ms = watch.Elapsed.TotalMilliseconds / frames;
            if (ms < best)
            {
                best = ms;
                bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            }
        }
        return (best, bytes);
    }
}
