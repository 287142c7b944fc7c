using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Ostravel.Bench;

/// <summary>
/// Benchmarks of the game. <c>--quick [frames] [balls...] [--library-broad-phase]</c> prints a stopwatch table of the
/// busy scene against the bare physics step; <c>--startup [runs] [--app PATH]</c> launches the built (or named) app
/// for its start-up and peak memory; <c>--paths [frames] [balls...]</c> prints a fingerprint of every body's pose and
/// velocity after that many frames of the busy scene; <c>--churn [balls] [made]</c> prints the bytes a ball made and lost costs;
/// <c>--window [frames] [balls...] [--uncapped]</c> runs the app's window with the
/// demo, capped at 60 fps unless asked (needs DISPLAY); anything else goes to BenchmarkDotNet
/// (e.g. <c>--filter '*FrameBenchmarks*'</c>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            // Optionally the ball counts after the frames (--quick 1000 200 800), and --library-broad-phase anywhere.
            var library = args.Contains("--library-broad-phase");
            var numbers = args.Skip(1).Where(a => a != "--library-broad-phase").Select(int.Parse).ToArray();
            Quick(numbers.Length > 0 ? numbers[0] : 1000, numbers.Length > 1 ? numbers[1..] : [50, 200, 800, 2000], library);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--paths")
        {
            // --paths [frames] [ball counts...]: a fingerprint of every body's pose and velocity after that many frames.
            var numbers = args.Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            PathsHash.Run(numbers.Length > 0 ? numbers[0] : 400, numbers.Length > 1 ? numbers[1..] : [200, 2000]);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--balance")
            return BalanceReport.FromArguments(args);
        if (args.Length > 0 && args[0] == "--churn")
        {
            // --churn [balls in play] [balls made and lost]
            ChurnReport.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--startup")
        {
            // --startup [runs] [--app PATH]: PATH is the program to launch, such as a published build.
            var app = Array.IndexOf(args, "--app");
            if (app > 0 && app + 1 < args.Length)
                AppRuns.App = args[app + 1];
            AppRuns.StartUp(args.Length > 1 && int.TryParse(args[1], out var runs) ? runs : 10);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--window")
        {
            // --window [frames] [ball counts...] [--uncapped] [--app PATH]
            var app = Array.IndexOf(args, "--app");
            if (app > 0 && app + 1 < args.Length)
                AppRuns.App = args[app + 1];
            var numbers = args.Skip(1).Where((a, i) => a != "--uncapped" && a != "--app" && (app < 0 || i + 1 != app + 1)).Select(int.Parse).ToArray();
            AppRuns.Window(numbers.Length > 1 ? numbers[1..] : [50, 200, 800, 2000, 3000], numbers.Length > 0 ? numbers[0] : 1200,
                args.Contains("--uncapped"));
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static void Quick(int frames, int[] counts, bool libraryBroadPhase)
    {
        Console.WriteLine($"{frames} frames each, lockstep: a game frame, the bare world brought to its bodies (not timed), a bare step; "
            + (libraryBroadPhase ? "the library's own broad phase" : "the game's broad phase") + ".");
        // A field played and thrown away first, until the runtime has stopped compiling: methods are first compiled
        // quickly and recompiled optimised once they have run a while, in the background, and a row measured before
        // that settles times a mix of both.
        using (var warmUp = new BusyPlayfield(200, libraryBroadPhase: libraryBroadPhase))
        {
            var started = Stopwatch.GetTimestamp();
            var compiled = -1L;
            var quietBatches = 0;
            while (quietBatches < 2 && Stopwatch.GetElapsedTime(started).TotalSeconds < 20)
            {
                for (var i = 0; i < 250; i++)
                {
                    warmUp.EngineFrame();
                    warmUp.SyncBare();
                    warmUp.BareStep();
                }
                var now = System.Runtime.JitInfo.GetCompiledMethodCount();
                quietBatches = now == compiled ? quietBatches + 1 : 0;
                compiled = now;
            }
            Console.WriteLine($"Warmed up in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s, {compiled} methods compiled.");
        }
        Console.WriteLine("Each row: the game's frames alone, as in play, then as many beside the bare copy (the bare step; "
            + "the copy notes every body as the game's world starts its step and steps between frames, which slows the game's own part).");
        Console.WriteLine("balls in play | bodies | physics steps | game frame ms | its world step ms | frame/world step | median frame/step | engine+game ms | game B/frame | library B/frame | made/frame | steady frames | engine+game B/steady frame | beside the copy: its world step ms | bare step ms | bare B/step | frame/world step | ball-frames outside the field | escapes caught");
        foreach (var balls in counts)
        {
            using var field = new BusyPlayfield(balls, libraryBroadPhase: libraryBroadPhase);
            var runtime = field.Host.Runtime;
            var physics = runtime.Physics;
            var ballsParent = field.Status.BallsParent.Transform;
            // Over both runs of frames: balls seen beside the side walls or above the top one after a frame, and balls
            // the dead zone had to catch out there (none should ever get out).
            var deadZone = field.Host.Find<Ostravel.GameManagement.BallDeadZone>()!;
            var escapes0 = deadZone.EscapesCaught;
            long outside = 0;

            // The game alone: nothing but its own frames runs between them.
            field.Mirrored = false;
            var libraryTicks0 = physics.LibraryStepTicks;
            var ratios = new double[frames];
            long gameTicks = 0, gameBytes = 0, libraryBytes = 0, made = 0, steady = 0, steadyBytes = 0, steps = 0;
            int fewestBalls = int.MaxValue, mostBalls = 0, fewestBodies = int.MaxValue, mostBodies = 0;
            var ballsBefore = ballsParent.ChildCount;
            var madeBefore = field.Pilot.BallsMade;
            for (var i = 0; i < frames; i++)
            {
                var library0 = physics.LibraryAllocatedBytes;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var worldTicks = physics.LibraryStepTicks;
                var t0 = Stopwatch.GetTimestamp();
                field.EngineFrame();
                var t1 = Stopwatch.GetTimestamp();
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                var library = physics.LibraryAllocatedBytes - library0;
                steps += runtime.Time.PhysicsStepsThisFrame;
                fewestBalls = Math.Min(fewestBalls, field.BallsInPlay);
                mostBalls = Math.Max(mostBalls, field.BallsInPlay);
                fewestBodies = Math.Min(fewestBodies, field.BodyCount);
                mostBodies = Math.Max(mostBodies, field.BodyCount);
                gameTicks += t1 - t0;
                ratios[i] = (t1 - t0) / (double)Math.Max(1, physics.LibraryStepTicks - worldTicks);
                gameBytes += b1 - b0;
                libraryBytes += library;
                // A frame in which no ball was made or lost is steady play: what it allocates outside the library is
                // the engine's and game's. The pilot makes every ball after the first, and replaces a lost one the
                // frame after, so a loss shows as one ball fewer at the end of its frame.
                var madeNow = field.Pilot.BallsMade - madeBefore;
                if (madeNow > 0 || ballsParent.ChildCount != ballsBefore)
                {
                    made += madeNow;
                }
                else
                {
                    steady++;
                    steadyBytes += b1 - b0 - library;
                }
                ballsBefore = ballsParent.ChildCount;
                madeBefore = field.Pilot.BallsMade;
                outside += OutsideTheField(ballsParent);
            }
            var ms = 1000.0 / Stopwatch.Frequency / frames;
            var gameMs = gameTicks * ms;
            var worldMs = (physics.LibraryStepTicks - libraryTicks0) * ms;

            // Beside the bare copy: each game frame, then the copy brought to its bodies and stepped (not timed).
            field.Mirrored = true;
            field.SyncBare();
            long mirroredGameTicks = 0, bareTicks = 0, bareBytes = 0;
            var mirroredLibrary0 = physics.LibraryStepTicks;
            for (var i = 0; i < frames; i++)
            {
                var noted = field.NoteTicks;
                var t0 = Stopwatch.GetTimestamp();
                field.EngineFrame();
                mirroredGameTicks += Stopwatch.GetTimestamp() - t0 - (field.NoteTicks - noted);
                field.SyncBare();
                var b2 = GC.GetAllocatedBytesForCurrentThread();
                var t2 = Stopwatch.GetTimestamp();
                field.BareStep();
                bareTicks += Stopwatch.GetTimestamp() - t2;
                bareBytes += GC.GetAllocatedBytesForCurrentThread() - b2;
                outside += OutsideTheField(ballsParent);
            }
            var bareMs = bareTicks * ms;
            var mirroredWorldMs = (physics.LibraryStepTicks - mirroredLibrary0) * ms;
            var mirroredRatio = mirroredGameTicks * ms / mirroredWorldMs;
            var steadyText = steady == 0 ? "-" : (steadyBytes / (double)steady).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"{Span(fewestBalls, mostBalls),13} | {Span(fewestBodies, mostBodies),6} | {steps,13} | {gameMs,13:0.000} | {worldMs,17:0.000} | {gameMs / worldMs,16:0.00} | {Median(ratios),17:0.00} | {gameMs - worldMs,14:0.000} | {gameBytes / frames,12} | {libraryBytes / frames,15} | {made / (double)frames,10:0.00} | {steady,13} | {steadyText,26} | {mirroredWorldMs,34:0.000} | {bareMs,12:0.000} | {bareBytes / frames,11} | {mirroredRatio,16:0.00} | {outside,29} | {deadZone.EscapesCaught - escapes0,14}");
        }
    }

    // A ball whose centre is past a side wall's inner face or the top wall's has left the field.
    private static int OutsideTheField(Ostravel.Engine.Transform balls)
    {
        var count = 0;
        for (var i = 0; i < balls.ChildCount; i++)
        {
            var p = balls.GetChild(i).Position;
            if (MathF.Abs(p.X) > Ostravel.Content.GameplayLayout.HalfViewWidth || p.Y > Ostravel.Content.GameplayLayout.HalfViewHeight)
                count++;
        }
        return count;
    }

    // A frame preempted by another program is slow in its library step and its own work alike; the median frame is not.
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private static string Span(int least, int most) => least == most ? $"{least}" : $"{least}..{most}";
}
