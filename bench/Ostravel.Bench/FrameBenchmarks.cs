using BenchmarkDotNet.Attributes;

namespace Ostravel.Bench;

/// <summary>A whole frame of the real scene (one physics step of 0.02 s) against the bare step of the same bodies.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BusyPlayfield field = null!;

    [Params(50, 100, 200, 400, 800)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup() => field = new BusyPlayfield(Balls);

    [GlobalCleanup]
    public void Cleanup() => field.Dispose();

    [Benchmark(Baseline = true)]
    public void BarePhysicsStep() => field.BareStep();

    [Benchmark]
    public void GameFrame() => field.EngineFrame();
}
