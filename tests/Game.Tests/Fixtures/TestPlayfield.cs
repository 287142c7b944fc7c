using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Combat;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Animation;
using Ostravel.GameManagement;
using Ostravel.Movement;
using Ostravel.PowerUps;
using Ostravel.Saving;
using Ostravel.Scoring;
using Ostravel.UI;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// A small gameplay scene on the headless host, built through the same objects and templates a real scene
/// uses: a camera of size 5 (y −5..5, x ±2.8125 on a 540×960 screen), side and top walls, the match state
/// with its containers and both platforms, the pause control, the game settings, a ball template and a
/// block template. Frames are 0.02 s, one physics step each. <see cref="PlayfieldSetup.MatchPieces"/>,
/// <see cref="PlayfieldSetup.Waves"/> and <see cref="PlayfieldSetup.GameLoop"/> add the pieces of a match.
/// </summary>
public sealed class TestPlayfield : IDisposable
{
    public const float FrameTime = 0.02f;
    public const float HalfViewWidth = 2.8125f;
    public const float PlatformY = -4.4f;
    public const float BallRestY = -4f;
    public const float TouchBandTop = -3f;
    public const float BallRadius = 0.15f;
    public const float BallXBaseSpeed = 4f;
    public const float BallYBaseSpeed = 6f;

    public const float RedLineY = -3.2f;
    public const float DeadZoneY = -5.6f;
    public const float RowY = 4.5f;
    public const string ExtraBallID = "Extra Ball";
    public const string ExtraBallPath = "PowerUps/Extra Ball";

    private const float WallThickness = 0.5f;

    /// <summary>The wave spawner's columns.</summary>
    public static readonly float[] Columns = [-2f, -1f, 0f, 1f, 2f];

    public static readonly BallLaunchTypes[] UpwardLaunches = [BallLaunchTypes.upLeft, BallLaunchTypes.upRight];

    public static readonly Color IntactColor = new(0.2f, 0.8f, 0.4f);
    public static readonly Color DeathColor = new(0.9f, 0.1f, 0.1f, 0.5f);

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

    /// <summary>The extra-ball pickup: one upward ball per touch.</summary>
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
    public string SaveFilePath => Path.Combine(Host.Runtime.Storage.DataDirectory, SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");

    public LineRenderer AimingLine => TrajectoryRenderer.GetComponent<LineRenderer>()!;

    public AudioManager AudioManager { get; private set; } = null!;

    /// <summary>The null audio device: it records every sound played.</summary>
    public NullAudioDevice Audio => (NullAudioDevice)Host.Runtime.Audio;

    /// <summary>The balls' hit sounds: the last one of the list never plays.</summary>
    public static AudioClip[] HitClips { get; } =
    [
        AudioClip.Tone("hit a", 660f, 0.05f),
        AudioClip.Tone("hit b", 740f, 0.05f),
        AudioClip.Tone("hit c", 820f, 0.05f),
    ];

    public static AudioClip[] BlockDestroyedClips { get; } =
    [
        AudioClip.Noise("crunch a", 0.1f),
        AudioClip.Noise("crunch b", 0.15f),
    ];

    /// <summary>The pickups' sounds: the last one of the list never plays.</summary>
    public static AudioClip[] PickupClips { get; } =
    [
        AudioClip.Tone("pickup a", 880f, 0.1f),
        AudioClip.Tone("pickup b", 990f, 0.1f),
        AudioClip.Tone("pickup c", 1100f, 0.1f),
    ];

    public static AudioClip WhooshIn { get; } = AudioClip.Sweep("whoosh in", 300f, 900f, 0.15f, 0.4f);

    public static AudioClip WhooshOut { get; } = AudioClip.Sweep("whoosh out", 900f, 300f, 0.15f, 0.4f);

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

    private void BuildScene(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = 5f;

        var walls = scene.CreateObject("Walls");
        var wallHeight = 10f + 2f * WallThickness;
        AddWall(walls, "Left Wall", new Vector2(-HalfViewWidth - WallThickness / 2f, 0f), new Vector2(WallThickness, wallHeight));
        AddWall(walls, "Right Wall", new Vector2(HalfViewWidth + WallThickness / 2f, 0f), new Vector2(WallThickness, wallHeight));
        AddWall(walls, "Top Wall", new Vector2(0f, 5f + WallThickness / 2f), new Vector2(2f * (HalfViewWidth + WallThickness), WallThickness));

        var balls = scene.CreateObject("Balls");
        var blocks = scene.CreateObject("Blocks");
        var powerUps = scene.CreateObject("Power Ups");

        DefaultPlatform = AddPlatform(scene, "Default Platform", width: 1.6f, wingWidth: 0.8f);
        LongPlatform = AddPlatform(scene, "Long Platform", width: 2.6f, wingWidth: 1.3f);
        // The match state shows one platform at a time; the default one is in play at load.
        LongPlatform.SetActive(false);

        var gameStatusObject = scene.CreateObject("Game Status");
        GameStatus = gameStatusObject.AddComponent<GameStatus>();
        gameStatusObject.AddComponent<SaveableEntity>().uniqueIdentifier = "game-status";
        GameStatus.ballsParent = balls;
        GameStatus.blocksParent = blocks;
        GameStatus.powerUpsParent = powerUps;
        GameStatus.defaultPlatform = DefaultPlatform;
        GameStatus.longPlatform = LongPlatform;

        var pauseObject = scene.CreateObject("Pause System");
        PauseSystem = pauseObject.AddComponent<PauseSystem>();
        PauseSystem.gameStatus = GameStatus;

        GameSettings = scene.CreateObject("Game Settings").AddComponent<GameSettings>();

        var saving = scene.CreateObject("Saving");
        saving.AddComponent<SavingSystem>();
        SavingWrapper = saving.AddComponent<SavingWrapper>();
        saving.AddComponent<Ostravel.Debugging.Debugger>();

        var changer = scene.CreateObject("Scene Changer");
        var sceneChanger = changer.AddComponent<SceneChanger>();
        sceneChanger.sceneOverlay = changer.CreateChild("Overlay").AddComponent<Image>();
        sceneChanger.sceneOverlay.Color = Color.Black;

        var sound = scene.CreateObject("Audio Manager");
        Mixer = new AudioMixer();
        Mixer.Expose(AudioMixer.MasterVolumeParameter, 0f);
        AudioManager = sound.AddComponent<AudioManager>();
        AudioManager.audioMixer = Mixer;
        AudioManager.UIAudioSource = sound.CreateChild("UI Source").AddComponent<AudioSource>();
        AudioManager.UIAudioSource.Mixer = Mixer;
        AudioManager.GamePlayAudioSource = sound.CreateChild("Gameplay Source").AddComponent<AudioSource>();
        AudioManager.GamePlayAudioSource.Mixer = Mixer;

        var aimingLine = scene.CreateObject("Aiming Line");
        aimingLine.AddComponent<LineRenderer>().Width = 0.05f;
        TrajectoryRenderer = aimingLine.AddComponent<TrajectoryRenderer>();
        TrajectoryRenderer.trajectoryWhooshInSFX = WhooshIn;
        TrajectoryRenderer.trajectoryWhooshOutSFX = WhooshOut;

        if (HasMatchPieces)
            AddMatchPieces(scene);

        setup.ConfigureScene?.Invoke(scene, this);
    }

    private void AddMatchPieces(Scene scene)
    {
        ScoreSystem = scene.CreateObject("Score System").AddComponent<ScoreSystem>();

        var redLine = scene.CreateObject("Red Line");
        redLine.Transform.Position = new Vector3(0f, RedLineY, 0f);
        redLine.AddComponent<AnimationController>();
        var line = redLine.AddComponent<BoxCollider2D>();
        line.Size = new Vector2(2f * HalfViewWidth, 0.1f);
        line.IsTrigger = true;
        line.CategoryBits = PlayfieldLayers.Zones;
        line.CollidesWith = PlayfieldLayers.Blocks | PlayfieldLayers.PowerUps;
        RedLine = redLine.AddComponent<RedLineController>();

        DeadZone = scene.CreateObject("Dead Zone");
        DeadZone.Transform.Position = new Vector3(0f, DeadZoneY, 0f);
        var zone = DeadZone.AddComponent<BoxCollider2D>();
        zone.Size = new Vector2(2f * HalfViewWidth + 2f, 0.8f);
        zone.IsTrigger = true;
        zone.CategoryBits = PlayfieldLayers.Zones;
        zone.CollidesWith = PlayfieldLayers.Balls | PlayfieldLayers.Blocks | PlayfieldLayers.PowerUps;
        DeadZone.AddComponent<BallDeadZone>();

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

    private static void AddWall(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var wall = parent.CreateChild(name);
        wall.Transform.Position = new Vector3(position, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Restitution = 1f;
        box.Friction = 0f;
    }

    private static SceneObject AddPlatform(Scene scene, string name, float width, float wingWidth)
    {
        var platform = scene.CreateObject(name);
        platform.Transform.Position = new Vector3(0f, PlatformY, 0f);
        platform.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = platform.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 0.2f);
        box.Restitution = 1f;
        box.Friction = 0f;
        platform.AddComponent<PlatformMover>().maxXMovement = 2f;
        var controller = platform.AddComponent<PlatformController>();
        controller.useBottomOfScreenForTouchZoneMin = true;
        controller.touchZoneMaxY = TouchBandTop;
        controller.maxWingWidthForCustomBounce = wingWidth;
        return platform;
    }

    private SceneObject BuildBall()
    {
        var ball = new SceneObject("Ball") { Tag = "Ball" };
        var body = ball.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.Radius = BallRadius;
        circle.Restitution = 1f;
        circle.Friction = 0f;
        circle.CategoryBits = PlayfieldLayers.Balls;
        circle.CollidesWith = PlayfieldLayers.AllButBalls;
        var mover = ball.AddComponent<BallMover>();
        mover.xBaseSpeed = BallXBaseSpeed;
        mover.yBaseSpeed = BallYBaseSpeed;
        ball.AddComponent<Fighter>();
        if (setup.BallControl)
        {
            ball.AddComponent<AnimationController>();
            var glow = ball.CreateChild("Glow").AddComponent<SpriteRenderer>();
            glow.Shape = SpriteShape.Circle;
            glow.Size = new Vector2(0.5f, 0.5f);
            var controller = ball.AddComponent<BallController>();
            controller.ballHitSFX = HitClips;
            controller.glowSprite = glow;
        }
        setup.ConfigureBall?.Invoke(ball);
        return ball;
    }

    private SceneObject BuildBlock()
    {
        var block = new SceneObject("Block") { Tag = "Block" };
        block.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = block.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Restitution = 1f;
        box.Friction = 0f;
        var health = block.AddComponent<Health>();
        if (!HasMatchPieces)
            return block;

        box.CategoryBits = PlayfieldLayers.Blocks;
        var sprite = block.AddComponent<SpriteRenderer>();
        sprite.Color = IntactColor;
        block.AddComponent<AnimationController>();
        block.AddComponent<SpriteColorChanger>().mySpriteRenderer = sprite;
        var controller = block.AddComponent<BlockController>();
        controller.intactColor = IntactColor;
        controller.deathColor = DeathColor;
        controller.blockDestroyedSFX = BlockDestroyedClips;
        block.AddComponent<BlockMover>();
        var label = block.CreateChild("Health Label");
        var display = label.AddComponent<BlockHealthDisplayUI>();
        display.targetHealth = health;
        display.myTMPro = label.AddComponent<TextLabel>();
        setup.ConfigureBlock?.Invoke(block);
        return block;
    }

    private SceneObject BuildPowerUp()
    {
        var pickup = new SceneObject("Extra Ball") { Tag = "Power Up" };
        pickup.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var circle = pickup.AddComponent<CircleCollider2D>();
        circle.Radius = 0.25f;
        circle.IsTrigger = true;
        circle.CategoryBits = PlayfieldLayers.PowerUps;
        circle.CollidesWith = PlayfieldLayers.Balls | PlayfieldLayers.Zones;
        var powerUp = pickup.AddComponent<ExtraBallPowerUp>();
        powerUp.powerUpID = ExtraBallID;
        powerUp.ballPrefab = BallTemplate;
        powerUp.allowedBallLaunchTypes = UpwardLaunches;
        powerUp.powerUpSFX = PickupClips;
        pickup.AddComponent<PowerUpMover>();
        return pickup;
    }
}
