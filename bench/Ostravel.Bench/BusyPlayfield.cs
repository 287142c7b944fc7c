using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;

namespace Ostravel.Bench;

/// <summary>
/// The real gameplay scene at its busiest, played by the demo player: six full rows of blocks that neither sink
/// nor break, exactly N launched balls (the player's own among them) spread over the field at the base speed, and
/// the demo player (<see cref="DemoPilot"/>) moving the platform under the falling balls. A floor under the
/// platform, a gap of one and a half balls below it and above the dead zone, stands in for a perfect player: hardly a
/// ball is lost (the pilot replaces one that is) and none is pressed between the moving platform and the floor. Beside it, <see cref="Bare"/>
/// keeps the same bodies in a bare physics world for the cost of the step alone. One frame is one physics step of
/// <see cref="Step"/> seconds.
/// </summary>
public sealed class BusyPlayfield : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>Frames run before anything is measured: the field settles and first-use costs are paid.</summary>
    public const int WarmUpFrames = 150;

    /// <summary>The floor's top this far below the platform's underside: wider than a ball (0.3), so nothing is squeezed.</summary>
    public const float FloorGap = 0.45f;

    /// <param name="balls">Balls in play, the player's own included.</param>
    /// <param name="seed">The shared random generator's seed and the spread of the balls.</param>
    /// <param name="libraryBroadPhase">Whether the world (and its bare copy) runs on the library's own broad phase.</param>
    public BusyPlayfield(int balls, int seed = 7, bool libraryBroadPhase = false)
    {
        Host = new HeadlessHost(540, 960, seed);
        if (libraryBroadPhase)
            Host.Runtime.Physics.UseLibraryBroadPhase();
        Host.Runtime.Log.ClearRecent();
        Host.LoadScene(GameplayScene.Register(Host));
        // A short record of played sounds: the headless sound card keeps what it played, and an unbounded record grows.
        Host.Runtime.Audio = new NullAudioDevice(capacity: 64);
        // The bench places every ball; the pilot only keeps their number (below).
        Pilot = Host.Runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>();
        var loop = Host.Find<GameLoopManager>();
        // The demo player starts the match as a player does: taps through the start guide and the perks tab.
        Host.StepUntil(loop.IsGameStarted, 600, Step);
        Host.Find<WaveManager>().Enabled = false;

        var status = Host.Find<GameStatus>();
        Status = status;
        // Whatever the first wave brought goes: the field is the blocks below and nothing else.
        var blocks = status.BlocksParent.Transform;
        for (var i = blocks.ChildCount - 1; i >= 0; i--)
            blocks.GetChild(i).SceneObject.Destroy();
        var powerUps = status.PowerUpsParent.Transform;
        for (var i = powerUps.ChildCount - 1; i >= 0; i--)
            powerUps.GetChild(i).SceneObject.Destroy();
        var blockTemplate = Host.Find<WaveManager>().blockPrefab;
        for (var row = 0; row < 6; row++)
        {
            for (var column = -2; column <= 2; column++)
            {
                var block = Host.Runtime.Instantiate(blockTemplate, new Vector3(column, GameplayLayout.RowY - row, 0f), blocks);
                block.GetComponent<Health>()!.SetupHealth(int.MaxValue / 2);
                block.GetComponent<BlockMover>()!.Enabled = false;
            }
        }

        // A floor under the platform, above the dead zone (its top at y −5.2), stands in for a perfect player: balls
        // the platform misses bounce back, so none is lost or made while frames are measured.
        const float floorThickness = 0.2f;
        var floorTop = GameplayLayout.PlatformY - GameplayLayout.PlatformHeight / 2f - FloorGap;
        var floor = Host.Runtime.CreateObject("Bench Floor");
        floor.Transform.Position = new Vector3(0f, floorTop - floorThickness / 2f, 0f);
        var box = floor.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f * GameplayLayout.HalfViewWidth, floorThickness);
        box.Restitution = 1f;
        box.Friction = 0f;
        box.CategoryBits = PlayfieldLayers.Walls;

        // Spread below the blocks (y −0.9 and down) and above the platform, heading every diagonal way.
        var random = new Random(seed);
        var ballTemplate = loop.ballPrefab;
        // The player's own ball, slung by the pilot, is one of them.
        for (var i = status.AmountOfBallsInScene; i < balls; i++)
        {
            var position = new Vector3((float)(random.NextDouble() * 5 - 2.5), (float)(random.NextDouble() * 2.9 - 3.8), 0f);
            var ball = Host.Runtime.Instantiate(ballTemplate, position, status.BallsParent.Transform);
            var mover = ball.GetComponent<BallMover>()!;
            var vx = random.Next(2) == 0 ? -mover.xBaseSpeed : mover.xBaseSpeed;
            var vy = random.Next(2) == 0 ? -mover.yBaseSpeed : mover.yBaseSpeed;
            mover.SetVelocityDirectly(new Vector2(vx, vy));
        }
        Host.Step(WarmUpFrames, Step);
        // A ball that gets past all the same (a crowd of them can outrun the solver's sweeps) is replaced by the pilot
        // on the next frame, so the count stays at N; such frames are not steady play, and the bench says how many.
        // Set once the player's own ball has been slung: the pilot counts launched balls.
        Pilot.extraBalls = balls;
        Bare = new BareMirror(Host.Runtime.Physics.World);
        Mirrored = true;
    }

    /// <summary>
    /// Whether the bare copy notes every body as the game's world starts its step, so both step the very same start.
    /// Off, the game's frames run as they would in play, with nothing of the bench's between or inside them.
    /// </summary>
    public bool Mirrored
    {
        get => mirrored;
        set
        {
            if (value == mirrored)
                return;
            mirrored = value;
            if (value)
                Host.Runtime.Physics.WorldStepStarting += NoteStepStart;
            else
                Host.Runtime.Physics.WorldStepStarting -= NoteStepStart;
        }
    }

    private bool mirrored;

    public HeadlessHost Host { get; }

    public DemoPilot Pilot { get; }

    public GameStatus Status { get; }

    /// <summary>The same bodies in a world of their own, stepped with nothing around it.</summary>
    public BareMirror Bare { get; }

    /// <summary>Stopwatch ticks the game's frames spent noting the step's start for the copy: not the game's cost.</summary>
    public long NoteTicks { get; private set; }

    public int BallsInPlay => Status.AmountOfBallsInScene;

    /// <summary>Bytes the noting allocated inside the game's frames (the library's body list walked): not the game's either.</summary>
    public long NoteBytes { get; private set; }

    private void NoteStepStart()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Bare.NoteStepStart();
        NoteTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        NoteBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    public int BodyCount => Host.Runtime.Physics.BodyCount;

    /// <summary>One frame of the real game: input, the demo player, the physics step with its hooks, everything.</summary>
    public void EngineFrame() => Host.Runtime.RunFrame(Step);

    /// <summary>Brings the bare world to the bodies the scene has now.</summary>
    public void SyncBare() => Bare.Sync();

    /// <summary>One step of the bare world.</summary>
    public void BareStep() => Bare.Step(Step);

    public void Dispose() => Host.Dispose();
}
