using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Integration;

/// <summary>
/// The busy real scene as the benchmark plays it — dozens of balls, the demo player moving the platform and replacing
/// every ball lost at once — allocates nothing of its own from frame to frame, balls lost and made included: in a
/// stretch of frames in which no finger went down or up, all the bytes allocated are the physics library's (its
/// contacts and continuous-collision scratch), as <see cref="Physics2D.LibraryAllocatedBytes"/> counts them. Once
/// over a field of blocks that neither sink nor break, and once with rows coming and the balls breaking them.
/// </summary>
public class BusyPlayAllocationTests
{
    private const float Step = 0.02f;

    // Longer than the time between two rows.
    private const int WindowFrames = 250;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_of_the_demo_player_driven_busy_scene_with_balls_lost_and_made_allocate_nothing_outside_the_physics_library(bool rowsComeAndBreak)
    {
        using var host = new HeadlessHost(540, 960, seed: 7);
        host.LoadScene(GameplayScene.Register(host));
        // A short record of played sounds, so its buffer has stopped growing by the time anything is counted.
        host.Runtime.Audio = new NullAudioDevice(capacity: 64);
        var pilot = host.Runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>();
        pilot.extraBalls = 60;
        var loop = host.Find<GameLoopManager>();
        host.StepUntil(loop.IsGameStarted, 600, Step);
        var status = host.Find<GameStatus>();
        var waves = host.Find<WaveManager>();
        if (!rowsComeAndBreak)
        {
            // A field of blocks that neither sink nor break, and no new rows.
            waves.Enabled = false;
            for (var row = 1; row < 6; row++)
            {
                for (var column = -2; column <= 2; column++)
                {
                    var block = host.Runtime.Instantiate(waves.blockPrefab, new Vector3(column, GameplayLayout.RowY - row, 0f), status.BlocksParent.Transform);
                    block.GetComponent<Health>()!.SetupHealth(int.MaxValue / 2);
                    block.GetComponent<BlockMover>()!.Enabled = false;
                }
            }
        }
        // Long enough for the busiest moment to have come: the templates hold as many resting as play ever lets go at once.
        host.Step(rowsComeAndBreak ? 1000 : 400, Step);
        Assert.InRange(status.AmountOfBallsInScene, 55, 80);

        var physics = host.Runtime.Physics;
        var balls = new Churn(status.BallsParent.Transform, loop.ballPrefab);
        var blocks = new Churn(status.BlocksParent.Transform, waves.blockPrefab);
        var windows = new List<Window>();
        // A window in which a ball or block made needed a tree built afresh (play at a new busiest) does not show
        // steady play; a later one does.
        while (windows.Count < 5 && !windows.Any(w => w.Shows(rowsComeAndBreak)))
        {
            var window = new Window();
            for (var frame = 0; frame < WindowFrames; frame++)
            {
                balls.Before();
                blocks.Before();
                var library = physics.LibraryAllocatedBytes;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Runtime.RunFrame(Step);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
                // A finger put down or lifted (a tap on a guide, the aiming line shown or hidden, a ball slung) is the
                // player doing something, not steady play. Balls lost and made (the demo player replaces every ball
                // lost at once) and blocks broken and made are.
                if (FingerDownOrUp(host.Runtime.Input))
                    continue;
                window.Frames++;
                window.Bytes += bytes;
                if (balls.Changed())
                    window.BallFrames++;
                if (blocks.Changed())
                    window.BlockFrames++;
            }
            windows.Add(window);
        }

        Assert.Empty(host.Runtime.Failures);
        Assert.True(windows.Any(w => w.Shows(rowsComeAndBreak)), "No window of steady play allocated nothing: " + string.Join("; ", windows));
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


    // Frames of a window without a finger going down or up, the bytes they allocated outside the library, and in
    // how many of them balls and blocks came or went.
    private sealed class Window
    {
        public int Frames;
        public long Bytes;
        public int BallFrames;
        public int BlockFrames;

        public bool Shows(bool rowsComeAndBreak) =>
            Bytes == 0 && Frames >= WindowFrames / 2 && BallFrames >= 10 && (!rowsComeAndBreak || BlockFrames >= 2);

        public override string ToString() => $"{Bytes} bytes in {Frames} frames, balls came or went in {BallFrames}, blocks in {BlockFrames}";
    }

    // Whether objects of a template came or went in a frame: the container's count, its last child or the template's resting count changed.
    private sealed class Churn(Transform container, Template template)
    {
        private int count;
        private SceneObject? last;
        private int resting;

        public void Before()
        {
            count = container.ChildCount;
            last = count > 0 ? container.GetChild(count - 1).SceneObject : null;
            resting = template.RestingCount;
        }

        public bool Changed()
        {
            var now = container.ChildCount;
            return now != count || template.RestingCount != resting || (now > 0 && !ReferenceEquals(container.GetChild(now - 1).SceneObject, last));
        }
    }
}
