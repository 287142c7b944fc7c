using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Combat;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;
using Ostravel.Saving;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// A small gameplay scene on the headless host, built through the same objects and templates a real scene
/// uses: a camera of size 5 (y −5..5, x ±2.8125 on a 540×960 screen), side and top walls, the match state
/// with its containers and both platforms, the pause control, the game settings, a ball template and a
/// block template. Frames are 0.02 s, one physics step each.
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

    private const float WallThickness = 0.5f;

    private readonly PlayfieldSetup setup;

    private TestPlayfield(PlayfieldSetup setup)
    {
        this.setup = setup;
        Host = new HeadlessHost(540, 960, setup.Seed, setup.DataDirectory);
        BallTemplate = new Template("Ball", BuildBall);
        BlockTemplate = new Template("Block", BuildBlock);
        Host.LoadScene(Host.AddScene("Playfield", BuildScene));
    }

    public HeadlessHost Host { get; }

    public Template BallTemplate { get; }

    public Template BlockTemplate { get; }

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

    public static AudioClip WhooshIn { get; } = AudioClip.Sweep("whoosh in", 300f, 900f, 0.15f, 0.4f);

    public static AudioClip WhooshOut { get; } = AudioClip.Sweep("whoosh out", 900f, 300f, 0.15f, 0.4f);

    public Time Time => Host.Time;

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

        setup.ConfigureScene?.Invoke(scene, this);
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

    private static SceneObject BuildBlock()
    {
        var block = new SceneObject("Block") { Tag = "Block" };
        block.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = block.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Restitution = 1f;
        box.Friction = 0f;
        block.AddComponent<Health>();
        return block;
    }
}
