using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Ostravel.Bench;

/// <summary>
/// One frame of the busiest real scene (exactly N balls, one physics step of 0.02 s, the demo player moving the platform)
/// against one step of the same bodies in the bare physics world on the same kind of broad phase. Every operation is one frame: before each bare step the game
/// runs a frame and the bare world is brought to the game's bodies (neither is measured), so the bare world steps
/// what the game steps at that moment, arrivals and losses of balls included.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class FrameBenchmarks
{
    private BusyPlayfield field = null!;

    [Params(50, 200, 800, 2000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup() => field = new BusyPlayfield(Balls);

    [GlobalCleanup]
    public void Cleanup() => field.Dispose();

    [IterationSetup(Target = nameof(BarePhysicsStep))]
    public void NextFrameOfTheGame()
    {
        field.EngineFrame();
        field.SyncBare();
    }

    [Benchmark(Baseline = true)]
    public void BarePhysicsStep() => field.BareStep();

    [Benchmark]
    public void GameFrame() => field.EngineFrame();

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // One frame per iteration: the bare step needs its setup before every one. In process, so the scene's
            // wave files beside the program are found, with the bench project's own workstation GC.
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(100)
                .WithIterationCount(600));
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}
