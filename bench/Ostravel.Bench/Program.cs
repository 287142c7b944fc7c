using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Ostravel.Bench;

/// <summary>
/// Benchmarks of the game. <c>--quick [frames]</c> prints a stopwatch table of the busy scene against the bare
/// physics step; <c>--startup [runs]</c> launches the built app for its start-up and peak memory; <c>--window [frames]</c>
/// runs the app's window with the demo at 50, 200 and 800 balls (needs DISPLAY); anything else goes to BenchmarkDotNet
/// (e.g. <c>--filter '*FrameBenchmarks*'</c>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            // Optionally the ball counts after the frames: --quick 1000 200 800.
            var counts = args.Skip(2).Select(int.Parse).ToArray();
            Quick(args.Length > 1 && int.TryParse(args[1], out var frames) ? frames : 1000, counts.Length > 0 ? counts : [50, 100, 200, 400, 800]);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--startup")
        {
            AppRuns.StartUp(args.Length > 1 && int.TryParse(args[1], out var runs) ? runs : 10);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--window")
        {
            var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1200;
            AppRuns.Window([50, 200, 800], frames);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static void Quick(int frames, int[] counts)
    {
        Console.WriteLine($"{frames} frames each, lockstep: a game frame, the bare world brought to its bodies (not timed), a bare step.");
        Console.WriteLine("balls | game frame ms | its world step ms | bare step ms | ratio | game B/frame | library B/frame | bare B/step | made/frame | steady frames | engine+game B/steady frame");
        foreach (var balls in counts)
        {
            using var field = new BusyPlayfield(balls);
            var physics = field.Host.Runtime.Physics;
            var known = new HashSet<Ostravel.Engine.SceneObject>(ReferenceEqualityComparer.Instance);
            var ballsParent = field.Status.BallsParent.Transform;
            for (var i = 0; i < ballsParent.ChildCount; i++)
                known.Add(ballsParent.GetChild(i).SceneObject);
            var libraryTicks0 = physics.LibraryStepTicks;
            long gameTicks = 0, bareTicks = 0, gameBytes = 0, libraryBytes = 0, bareBytes = 0, made = 0, steady = 0, steadyBytes = 0;
            for (var i = 0; i < frames; i++)
            {
                var library0 = physics.LibraryAllocatedBytes;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var noted = field.NoteTicks;
                var notedBytes = field.NoteBytes;
                var t0 = Stopwatch.GetTimestamp();
                field.EngineFrame();
                var t1 = Stopwatch.GetTimestamp() - (field.NoteTicks - noted);
                var b1 = GC.GetAllocatedBytesForCurrentThread() - (field.NoteBytes - notedBytes);
                var library = physics.LibraryAllocatedBytes - library0;
                field.SyncBare();
                var b2 = GC.GetAllocatedBytesForCurrentThread();
                var t2 = Stopwatch.GetTimestamp();
                field.BareStep();
                var t3 = Stopwatch.GetTimestamp();
                var b3 = GC.GetAllocatedBytesForCurrentThread();
                gameTicks += t1 - t0;
                bareTicks += t3 - t2;
                gameBytes += b1 - b0;
                libraryBytes += library;
                bareBytes += b3 - b2;
                // A frame in which no ball was made or lost is steady play: what it allocates outside the library is the engine's and game's.
                var changed = ballsParent.ChildCount != known.Count;
                for (var c = 0; c < ballsParent.ChildCount && !changed; c++)
                    changed = !known.Contains(ballsParent.GetChild(c).SceneObject);
                if (changed)
                {
                    var now = new HashSet<Ostravel.Engine.SceneObject>(ReferenceEqualityComparer.Instance);
                    for (var c = 0; c < ballsParent.ChildCount; c++)
                    {
                        var ball = ballsParent.GetChild(c).SceneObject;
                        now.Add(ball);
                        if (!known.Contains(ball))
                            made++;
                    }
                    known = now;
                }
                else
                {
                    steady++;
                    steadyBytes += b1 - b0 - library;
                }
            }
            var ms = 1000.0 / Stopwatch.Frequency / frames;
            var gameMs = gameTicks * ms;
            var worldMs = (physics.LibraryStepTicks - libraryTicks0) * ms;
            var bareMs = bareTicks * ms;
            var steadyText = steady == 0 ? "-" : (steadyBytes / (double)steady).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"{balls,5} | {gameMs,13:0.000} | {worldMs,17:0.000} | {bareMs,12:0.000} | {gameMs / bareMs,5:0.00} | {gameBytes / frames,12} | {libraryBytes / frames,15} | {bareBytes / frames,11} | {made / (double)frames,10:0.00} | {steady,13} | {steadyText,26}");
        }
    }
}
