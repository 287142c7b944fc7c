using System.Numerics;
using Ostravel.Core;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Movement;
using Ostravel.Saving;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.PowerUps;
using Ostravel.Scoring;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// A small gameplay scene on the headless host, assembled from the real scene's own builders
/// (<see cref="GameplayScene"/>, <see cref="GameplayTemplates"/>), only fewer of them: a camera of size 5 (y −5..5, x ±2.8125 on a 540×960 screen), side and top walls, the match state
/// with its containers and both platforms, the pause control, the game settings, a ball template and a
/// block template. Frames are 0.02 s, one physics step each. <see cref="PlayfieldSetup.MatchPieces"/>,
/// <see cref="PlayfieldSetup.Waves"/> and <see cref="PlayfieldSetup.GameLoop"/> add the pieces of a match.
/// </summary>
public sealed class TestPlayfield : IDisposable
{
    public const float FrameTime = 0.02f;
    public const float HalfViewWidth = GameplayLayout.HalfViewWidth;
    public const float PlatformY = GameplayLayout.PlatformY;
    public const float BallRestY = GameplayLayout.BallRestY;
    public const float TouchBandTop = GameplayLayout.TouchBandTop;
    public const float BallRadius = GameplayLayout.BallRadius;
    public const float BallXBaseSpeed = GameplayLayout.BallXBaseSpeed;
    public const float BallYBaseSpeed = GameplayLayout.BallYBaseSpeed;

    public const float RedLineY = GameplayLayout.RedLineY;
    public const float DeadZoneY = GameplayLayout.DeadZoneY;
    public const float RowY = GameplayLayout.RowY;
    public const string ExtraBallID = GameplayTemplates.ExtraBallID;
    public const string ExtraBallPath = GameplayTemplates.ExtraBallPath;

    /// <summary>The wave spawner's columns.</summary>
    public static readonly float[] Columns = GameplayLayout.Columns;

    public static readonly BallLaunchTypes[] UpwardLaunches = GameplayLayout.RestingLaunchTypes;

    public static readonly Color IntactColor = GameplayTemplates.BlockIntactColor;
    public static readonly Color DeathColor = GameplayTemplates.BlockDeathColor;

    private readonly PlayfieldSetup setup;

    private TestPlayfield(PlayfieldSetup setup)
    {
        this.setup = setup;
        Host = new HeadlessHost(540, 960, setup.Seed, setup.DataDirectory);
        BallTemplate = new Template("Ball", BuildBall);
        BlockTemplate = new Template("Block", BuildBlock);
        PowerUpTemplate = new Template("Extra Ball", BuildPowerUp);
        if (HasMatchPieces)
            Host.Runtime.Resources.Add(ExtraBallPath, PowerUpTemplate);
        Host.LoadScene(Host.AddScene("Playfield", BuildScene));
    }

    public HeadlessHost Host { get; }

    public Template BallTemplate { get; }

    public Template BlockTemplate { get; }

    /// <summary>The extra-ball pickup: one ball per touch, leaving along a diagonal.</summary>
    public Template PowerUpTemplate { get; }

    public ScoreSystem ScoreSystem { get; private set; } = null!;

    public RedLineController RedLine { get; private set; } = null!;

    public SceneObject DeadZone { get; private set; } = null!;

    public WaveManager WaveManager { get; private set; } = null!;

    public GameLoopManager GameLoopManager { get; private set; } = null!;

    public PerksManager PerksManager { get; private set; } = null!;

    public GameStatus GameStatus { get; private set; } = null!;

    public PauseSystem PauseSystem { get; private set; } = null!;

    public GameSettings GameSettings { get; private set; } = null!;

    public SceneObject DefaultPlatform { get; private set; } = null!;

    public SceneObject LongPlatform { get; private set; } = null!;

    public PlatformController DefaultPlatformController => DefaultPlatform.GetComponent<PlatformController>()!;

    public TrajectoryRenderer TrajectoryRenderer { get; private set; } = null!;

    public SavingWrapper SavingWrapper { get; private set; } = null!;

    public AudioMixer Mixer { get; private set; } = null!;

    /// <summary>The save file of the running match, in the host's data directory.</summary>
    public string SaveFilePath => Host.Runtime.Storage.DataFile(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");

    public LineRenderer AimingLine => TrajectoryRenderer.GetComponent<LineRenderer>()!;

    public AudioManager AudioManager { get; private set; } = null!;

    /// <summary>The null audio device: it records every sound played.</summary>
    public NullAudioDevice Audio => (NullAudioDevice)Host.Runtime.Audio;

    /// <summary>The balls' hit sounds: the last one of the list never plays.</summary>
    public static AudioClip[] HitClips => GameplaySounds.BallHits;

    /// <summary>The balls' bounces off anything but a block: the last one of the list never plays.</summary>
    public static AudioClip[] BounceClips => GameplaySounds.WallBounces;

    public static AudioClip[] BlockDestroyedClips => GameplaySounds.BlockDestroyed;

    /// <summary>The pickups' sounds: the last one of the list never plays.</summary>
    public static AudioClip[] PickupClips => GameplaySounds.Pickup;

    public static AudioClip WhooshIn => GameplaySounds.WhooshIn;

    public static AudioClip WhooshOut => GameplaySounds.WhooshOut;

    public Time Time => Host.Time;

    private bool HasMatchPieces => setup.MatchPieces || setup.Waves != null || setup.GameLoop;

    private bool HasWaves => setup.Waves != null || setup.GameLoop;

    /// <summary>Builds and loads a playfield. Nothing has run a frame yet.</summary>
    public static TestPlayfield Load(PlayfieldSetup? setup = null) => new(setup ?? new PlayfieldSetup());

    /// <summary>A playfield whose balls have motion only: no controller places, counts or launches them.</summary>
    public static TestPlayfield LoadWithBareBalls() => new(new PlayfieldSetup { BallControl = false });

    /// <summary>A new resting ball under the balls container.</summary>
    public BallMover SpawnBall(Vector2 position)
    {
        var ball = Host.Runtime.Instantiate(BallTemplate, new Vector3(position, 0f), GameStatus.BallsParent.Transform);
        return ball.GetComponent<BallMover>()!;
    }

    /// <summary>A 1×1 block under the blocks container; its health is the template's until set up.</summary>
    public Health SpawnBlock(Vector2 position)
    {
        var block = Host.Runtime.Instantiate(BlockTemplate, new Vector3(position, 0f), GameStatus.BlocksParent.Transform);
        return block.GetComponent<Health>()!;
    }

    /// <summary>A new pickup under the pickups container.</summary>
    public ExtraBallPowerUp SpawnPowerUp(Vector2 position)
    {
        var pickup = Host.Runtime.Instantiate(PowerUpTemplate, new Vector3(position, 0f), GameStatus.PowerUpsParent.Transform);
        return pickup.GetComponent<ExtraBallPowerUp>()!;
    }

    /// <summary>The children of a container, in order.</summary>
    public static List<SceneObject> ChildrenOf(SceneObject parent)
    {
        var children = new List<SceneObject>();
        for (var i = 0; i < parent.Transform.ChildCount; i++)
            children.Add(parent.Transform.GetChild(i).SceneObject);
        return children;
    }

    /// <summary>The player's slingshot: press on the ball, drag to the point (one frame per sample), release there.</summary>
    public void Drag(Vector2 from, params Vector2[] through)
    {
        Host.TouchBeginAtWorld(0, from);
        Step();
        foreach (var point in through)
        {
            Host.TouchMoveToWorld(0, point);
            Step();
        }
        Host.TouchEndAtWorld(0, through.Length > 0 ? through[^1] : from);
        Step();
    }

    public void Step(int frames = 1) => Host.Step(frames, FrameTime);

    /// <summary>Runs frames until the object's destruction has taken effect; fails after <paramref name="maxSeconds"/>.</summary>
    public void StepUntilDestroyed(SceneObject sceneObject, float maxSeconds) =>
        Host.StepUntil(() => sceneObject.IsDestroyed, (int)MathF.Ceiling(maxSeconds / FrameTime), FrameTime);

    public void Dispose() => Host.Dispose();

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds, FrameTime);

    // The scene's own builders, fewer of them: only what the setup asks for.
    private void BuildScene(Scene scene)
    {
        scene.CreateObject("Main Camera").AddComponent<Camera>().OrthographicSize = GameplayLayout.CameraSize;
        GameplayScene.AddWalls(scene);

        var balls = scene.CreateObject("Balls");
        var blocks = scene.CreateObject("Blocks");
        var powerUps = scene.CreateObject("Power Ups");

        DefaultPlatform = GameplayScene.AddPlatform(scene, "Default Platform", GameplayLayout.DefaultPlatformWidth, GameplayLayout.DefaultPlatformWingWidth);
        LongPlatform = GameplayScene.AddPlatform(scene, "Long Platform", GameplayLayout.LongPlatformWidth, GameplayLayout.LongPlatformWingWidth);
        // The match state shows one platform at a time; the default one is in play at load.
        LongPlatform.SetActive(false);

        var gameStatusObject = scene.CreateObject("Game Status");
        GameStatus = gameStatusObject.AddComponent<GameStatus>();
        GameplayScene.AddSaveableEntity(gameStatusObject, GameplayScene.GameStatusEntityID);
        GameStatus.ballsParent = balls;
        GameStatus.blocksParent = blocks;
        GameStatus.powerUpsParent = powerUps;
        GameStatus.defaultPlatform = DefaultPlatform;
        GameStatus.longPlatform = LongPlatform;

        PauseSystem = scene.CreateObject("Pause System").AddComponent<PauseSystem>();
        PauseSystem.gameStatus = GameStatus;

        GameSettings = scene.CreateObject("Game Settings").AddComponent<GameSettings>();

        var saving = scene.CreateObject("Saving");
        saving.AddComponent<SavingSystem>();
        SavingWrapper = saving.AddComponent<SavingWrapper>();
        saving.AddComponent<Ostravel.Debugging.Debugger>();

        GameplayScene.AddSceneChanger(scene);
        AudioManager = GameplayScene.AddAudio(scene);
        Mixer = AudioManager.audioMixer;
        TrajectoryRenderer = GameplayScene.AddAimingLine(scene);

        if (HasMatchPieces)
            AddMatchPieces(scene);

        setup.ConfigureScene?.Invoke(scene, this);
    }

    private void AddMatchPieces(Scene scene)
    {
        var scoreObject = scene.CreateObject("Score System");
        ScoreSystem = scoreObject.AddComponent<ScoreSystem>();
        GameplayScene.AddSaveableEntity(scoreObject, GameplayScene.ScoreEntityID);
        RedLine = GameplayScene.AddRedLine(scene);
        DeadZone = GameplayScene.AddDeadZone(scene);

        if (!HasWaves)
            return;
        var waves = scene.CreateObject("Wave Manager");
        WaveManager = waves.AddComponent<WaveManager>();
        WaveManager.availableWaveConfigs = setup.Waves ?? [new WaveConfig { waveDuration = float.PositiveInfinity }];
        WaveManager.xSpawnPostions = Columns;
        WaveManager.ySpawnPostion = RowY;
        WaveManager.blockPrefab = BlockTemplate;

        if (!setup.GameLoop)
            return;
        var loop = scene.CreateObject("Game Loop");
        GameLoopManager = loop.AddComponent<GameLoopManager>();
        GameLoopManager.ballPrefab = BallTemplate;
        GameLoopManager.startingBallAllowedLaunchTypes = UpwardLaunches;
        PerksManager = loop.AddComponent<PerksManager>();
        PerksManager.gameStatus = GameStatus;
        PerksManager.gameLoopManager = GameLoopManager;
    }

    private SceneObject BuildBall()
    {
        var ball = GameplayTemplates.BuildBallBody();
        if (setup.BallControl)
        {
            var controller = GameplayTemplates.AddBallControl(ball).GetComponent<BallController>()!;
            if (setup.BallControlDefaults)
            {
                var defaults = new BallController();
                controller.touchZoneRadius = defaults.touchZoneRadius;
                controller.maxPlatformFollowRadius = defaults.maxPlatformFollowRadius;
                controller.launchTouchSensitivity = defaults.launchTouchSensitivity;
            }
        }
        setup.ConfigureBall?.Invoke(ball);
        return ball;
    }

    private SceneObject BuildBlock()
    {
        var block = GameplayTemplates.BuildBlockBody();
        if (!HasMatchPieces)
            return block;
        GameplayTemplates.AddBlockPlay(block);
        setup.ConfigureBlock?.Invoke(block);
        return block;
    }

    private SceneObject BuildPowerUp() =>
        GameplayTemplates.BuildPickup("Extra Ball", ExtraBallID, 1, GameplayTemplates.ExtraBallColor, BallTemplate);
}
