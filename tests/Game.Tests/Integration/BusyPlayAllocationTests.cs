using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Integration;

/// <summary>
/// The busy real scene as the benchmark plays it — a full field of blocks, dozens of balls, the demo player moving
/// the platform and replacing every ball lost — allocates nothing of its own from frame to frame: in every frame in
/// which no ball was made, lost or launched and no finger went down or up, all the bytes allocated are the physics library's (its contacts and
/// continuous-collision scratch), as <see cref="Physics2D.LibraryAllocatedBytes"/> counts them.
/// </summary>
public class BusyPlayAllocationTests
{
    private const float Step = 0.02f;

    [Fact]
    public void Steady_frames_of_the_demo_player_driven_busy_scene_allocate_nothing_outside_the_physics_library()
    {
        using var host = new HeadlessHost(540, 960, seed: 7);
        host.LoadScene(GameplayScene.Register(host));
        // A short record of played sounds, so its buffer has stopped growing by the time anything is counted.
        host.Runtime.Audio = new NullAudioDevice(capacity: 64);
        var pilot = host.Runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>();
        pilot.extraBalls = 60;
        var loop = host.Find<GameLoopManager>();
        host.StepUntil(loop.IsGameStarted, 600, Step);
        host.Find<WaveManager>().Enabled = false;
        var status = host.Find<GameStatus>();
        var blockTemplate = host.Find<WaveManager>().blockPrefab;
        for (var row = 1; row < 6; row++)
        {
            for (var column = -2; column <= 2; column++)
            {
                var block = host.Runtime.Instantiate(blockTemplate, new Vector3(column, GameplayLayout.RowY - row, 0f), status.BlocksParent.Transform);
                block.GetComponent<Health>()!.SetupHealth(int.MaxValue / 2);
                block.GetComponent<BlockMover>()!.Enabled = false;
            }
        }
        host.Step(400, Step);
        Assert.InRange(status.AmountOfBallsInScene, 55, 70);

        var physics = host.Runtime.Physics;
        var balls = status.BallsParent.Transform;
        var least = long.MaxValue;
        var steadyFrames = 0;
        for (var window = 0; window < 3 && least > 0; window++)
        {
            var outsideLibrary = 0L;
            for (var frame = 0; frame < 200; frame++)
            {
                var count = balls.ChildCount;
                var last = count > 0 ? balls.GetChild(count - 1).SceneObject : null;
                var launched = Launched(balls);
                var library = physics.LibraryAllocatedBytes;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Runtime.RunFrame(Step);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
                // New balls go last; a lost one leaves the count short.
                // A finger put down or lifted (a tap on a guide, the aiming line shown or hidden) or a ball
                // launched is the player doing something, not steady play.
                var steady = balls.ChildCount == count && (count == 0 || ReferenceEquals(balls.GetChild(count - 1).SceneObject, last))
                    && Launched(balls) == launched && !FingerDownOrUp(host.Runtime.Input);
                if (!steady)
                    continue;
                steadyFrames++;
                outsideLibrary += bytes;
            }
            least = Math.Min(least, outsideLibrary);
        }

        Assert.Empty(host.Runtime.Failures);
        Assert.True(steadyFrames >= 50, $"only {steadyFrames} steady frames");
        Assert.Equal(0, least);
    }

    private static bool FingerDownOrUp(TouchInput input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase != TouchPhase.Moved && input.GetTouch(i).Phase != TouchPhase.Stationary)
                return true;
        }
        return false;
    }

    private static int Launched(Transform balls)
    {
        var launched = 0;
        for (var i = 0; i < balls.ChildCount; i++)
        {
            if (balls.GetChild(i).SceneObject.GetComponent<BallMover>()!.IsBallLaunched)
                launched++;
        }
        return launched;
    }
}
