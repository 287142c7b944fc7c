using System.Globalization;
using System.Numerics;
using Ostravel.Engine;
using Ostravel.GameManagement;

namespace Ostravel.Bench;

/// <summary>
/// What making and losing a ball costs in memory on the busy scene: a ball is instantiated from the game's template
/// under the balls in play, as the game makes one, plays a frame, is destroyed and gone after the next. The ball
/// template reuses its instances, so a ball lost rests in it and the next one made is that ball handed out again;
/// only the first round of all builds a tree. The bytes the library's world steps allocate are left out (they are
/// the step's, ball or no ball); the rest is split into making the ball (taking it from its template or building
/// it, and its creation hooks: its physics body back in the world, the game's lookups and event handlers) and the
/// two frames.
/// </summary>
public static class ChurnReport
{
    public static void Run(int balls, int rounds)
    {
        using var field = new BusyPlayfield(balls);
        var runtime = field.Host.Runtime;
        var template = field.Host.Find<GameLoopManager>().ballPrefab;
        var parent = field.Status.BallsParent.Transform;
        long making = 0, frames = 0;
        var built = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            // The first pass pays first-use costs and is not reported.
            making = frames = 0;
            built = 0;
            for (var i = 0; i < rounds; i++)
            {
                if (template.RestingCount == 0)
                    built++;
                var start = GC.GetAllocatedBytesForCurrentThread();
                var ball = runtime.Instantiate(template, new Vector3(0f, -1f, 0f), parent);
                var made = GC.GetAllocatedBytesForCurrentThread();
                var library = runtime.Physics.LibraryAllocatedBytes;
                field.EngineFrame();
                ball.Destroy();
                field.EngineFrame();
                var end = GC.GetAllocatedBytesForCurrentThread();
                making += made - start;
                frames += end - made - (runtime.Physics.LibraryAllocatedBytes - library);
            }
        }
        string PerBall(long bytes) => (bytes / (double)rounds).ToString("0.#", CultureInfo.InvariantCulture);
        Console.WriteLine($"{balls} balls in play, {rounds} balls made and lost ({built} built afresh, the rest handed out again): "
            + $"bytes a ball outside the library's steps: making it {PerBall(making)}, its frame and the frame it goes {PerBall(frames)}, "
            + $"in all {PerBall(making + frames)}");
    }
}
