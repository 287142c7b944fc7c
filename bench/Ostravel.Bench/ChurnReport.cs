using System.Globalization;
using System.Numerics;
using Ostravel.Engine;
using Ostravel.GameManagement;

namespace Ostravel.Bench;

/// <summary>
/// What making and losing a ball costs in memory on the busy scene: a ball is made from the game's template under
/// the balls in play, plays a frame, is destroyed and gone after the next. The bytes the library's world steps
/// allocate are left out (they are the step's, ball or no ball); the rest is split into building the template's
/// tree, bringing it to life in the scene (its creation hooks: its physics body and fixtures, the game's lookups
/// and event handlers), and the two frames.
/// </summary>
public static class ChurnReport
{
    public static void Run(int balls, int rounds)
    {
        using var field = new BusyPlayfield(balls);
        var runtime = field.Host.Runtime;
        var template = field.Host.Find<GameLoopManager>().ballPrefab;
        var parent = field.Status.BallsParent.Transform;
        long build = 0, life = 0, frames = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            // The first pass pays first-use costs and is not reported.
            build = life = frames = 0;
            for (var i = 0; i < rounds; i++)
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                var ball = template.Build();
                var built = GC.GetAllocatedBytesForCurrentThread();
                ball.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
                ball.Transform.SetParent(parent, keepWorldPosition: true);
                var alive = GC.GetAllocatedBytesForCurrentThread();
                var library = runtime.Physics.LibraryAllocatedBytes;
                field.EngineFrame();
                ball.Destroy();
                field.EngineFrame();
                var end = GC.GetAllocatedBytesForCurrentThread();
                build += built - start;
                life += alive - built;
                frames += end - alive - (runtime.Physics.LibraryAllocatedBytes - library);
            }
        }
        string PerBall(long bytes) => (bytes / (double)rounds).ToString("0", CultureInfo.InvariantCulture);
        Console.WriteLine($"{balls} balls in play, {rounds} balls made and lost: bytes a ball outside the library's steps: "
            + $"building {PerBall(build)}, bringing to life {PerBall(life)}, its frame and the frame it goes {PerBall(frames)}, "
            + $"in all {PerBall(build + life + frames)}");
    }
}
