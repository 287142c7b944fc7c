using System.Numerics;
using Ostravel.Advertisement;
using Ostravel.Control;
using Ostravel.Control.InputControl;
using Ostravel.Core;
using Ostravel.Debugging;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;
using Ostravel.Saving;
using Ostravel.Scoring;

namespace Ostravel.Content;

/// <summary>
/// The gameplay scene: the playfield with its walls, platforms, pins, red line and dead zone, the match
/// components and the saving object, built from the templates of <see cref="GameplayTemplates"/> and the
/// waves of the wave folder, with the screens of <see cref="GameplayScreens"/> on top. A player starts a match
/// through the start guide; a headless test may call <see cref="GameLoopManager.StartGame"/> directly.
/// </summary>
public static class GameplayScene
{
    public const string SceneName = "Gameplay";

    // Saveable entities' identifiers: a saved match is found by them, so they never change.
    public const string GameStatusEntityID = "match-state";
    public const string GameLoopEntityID = "game-loop";
    public const string ScoreEntityID = "score";
    public const string PerksEntityID = "perks";
    public const string WavesEntityID = "waves";

    public const string AdServiceAppID = "ostravel-bricks-desktop";
    public const string RewardedAdPlacementID = "rewarded";

    public const string LeftPinBinding = "left pin";
    public const string RightPinBinding = "right pin";

    /// <summary>The wave files that ship with the game, beside the program.</summary>
    public static string DefaultWavesFolder => Path.Combine(AppContext.BaseDirectory, "Waves");

    /// <summary>
    /// Keeps the templates in the runtime's resource store, reads the waves and adds the scene to the build;
    /// returns its build index.
    /// </summary>
    /// <exception cref="InvalidDataException">A wave file is malformed; the message names the file and the setting.</exception>
    /// <param name="debugMenu">Builds the makers' debug menu too (the <c>--debug</c> option); players never see it.</param>
    public static int Register(Runtime runtime, string? wavesFolder = null, bool debugMenu = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var templates = GameplayTemplates.Register(runtime.Resources);
        var waves = WaveConfigFile.LoadFolder(wavesFolder ?? DefaultWavesFolder, runtime.Resources, GameplayLayout.Columns.Length);
        return runtime.Scenes.Add(SceneName, scene => Build(scene, templates, waves, debugMenu));
    }

    /// <inheritdoc cref="Register(Runtime, string?, bool)"/>
    public static int Register(HeadlessHost host, string? wavesFolder = null, bool debugMenu = false) => Register(host.Runtime, wavesFolder, debugMenu);

    /// <summary>Builds the scene's objects; they go live together once the build is done.</summary>
    public static void Build(Scene scene, GameplayTemplates templates, WaveConfig[] waves, bool debugMenu = false)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(waves);

        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = GameplayLayout.CameraSize;
        camera.ViewportRect = GameplayLayout.CameraViewport;
        PlayfieldEffects.AddFieldGrid(scene);
        AddWalls(scene);

        var balls = scene.CreateObject("Balls");
        var blocks = scene.CreateObject("Blocks");
        var powerUps = scene.CreateObject("Power Ups");

        var defaultPlatform = AddPlatform(scene, "Default Platform", GameplayLayout.DefaultPlatformWidth, GameplayLayout.DefaultPlatformWingWidth);
        var longPlatform = AddPlatform(scene, "Long Platform", GameplayLayout.LongPlatformWidth, GameplayLayout.LongPlatformWingWidth);
        // One platform shows at a time: the default one until a perk or a saved match says otherwise.
        longPlatform.SetActive(false);

        var gameStatusObject = scene.CreateObject("Game Status");
        var gameStatus = gameStatusObject.AddComponent<GameStatus>();
        gameStatus.ballsParent = balls;
        gameStatus.blocksParent = blocks;
        gameStatus.powerUpsParent = powerUps;
        gameStatus.defaultPlatform = defaultPlatform;
        gameStatus.longPlatform = longPlatform;
        AddSaveableEntity(gameStatusObject, GameStatusEntityID);

        var pauseSystem = scene.CreateObject("Pause System").AddComponent<PauseSystem>();
        pauseSystem.gameStatus = gameStatus;
        scene.CreateObject("Game Settings").AddComponent<GameSettings>();
        var mixer = AddAudio(scene).audioMixer;
        AddAimingLine(scene);
        AddRedLine(scene);
        AddDeadZone(scene);

        var input = scene.CreateObject("Input");
        input.AddComponent<PCController>();
        AddPin(scene, "Left Pin", isRight: false, LeftPinBinding);
        AddPin(scene, "Right Pin", isRight: true, RightPinBinding);

        var wavesObject = scene.CreateObject("Wave Manager");
        var waveManager = wavesObject.AddComponent<WaveManager>();
        waveManager.availableWaveConfigs = waves;
        waveManager.xSpawnPostions = GameplayLayout.Columns;
        waveManager.ySpawnPostion = GameplayLayout.RowY;
        waveManager.blockPrefab = templates.Block;
        waveManager.startingHealthPoints = 1;
        AddSaveableEntity(wavesObject, WavesEntityID);

        var loopObject = scene.CreateObject("Game Loop");
        var gameLoop = loopObject.AddComponent<GameLoopManager>();
        gameLoop.ballPrefab = templates.Ball;
        gameLoop.ballYSpawnPos = GameplayLayout.BallRestY;
        gameLoop.startingBallAllowedLaunchTypes = GameplayLayout.RestingLaunchTypes;
        AddSaveableEntity(loopObject, GameLoopEntityID);

        var scoreObject = scene.CreateObject("Score System");
        scoreObject.AddComponent<ScoreSystem>();
        AddSaveableEntity(scoreObject, ScoreEntityID);

        var perksObject = scene.CreateObject("Perks Manager");
        var perks = perksObject.AddComponent<PerksManager>();
        perks.gameStatus = gameStatus;
        perks.gameLoopManager = gameLoop;
        AddSaveableEntity(perksObject, PerksEntityID);

        // The rewarded videos behind the perks and revive offers.
        var advertisement = scene.CreateObject("Advertisement Manager").AddComponent<AdvertisementManager>();
        advertisement.adServiceAppID = AdServiceAppID;
        advertisement.rewardedAdPlacementID = RewardedAdPlacementID;
        // The simulated video shows the game itself: the liveliest of the tutorial's clips, recorded when first shown
        // (recording them takes longer than the rest of the scene's building).
        scene.Runtime.RewardedVideos.SetClipSource(static () => TutorialClips.All is { Count: > 0 } clips ? clips[^1] : null);

        var saving = scene.CreateObject("Saving");
        saving.AddComponent<SavingSystem>();
        // A save written by another version of the game is dropped rather than trusted.
        saving.AddComponent<SavingWrapper>().shouldProcessVersionDifference = true;
        var debugger = saving.AddComponent<Debugger>();

        scene.CreateObject("Reminder Notifications").AddComponent<AndroidNotificationManager>().reminderNotificationHoursDelay = 24f;

        var motion = PlayfieldEffects.Build(scene);
        GameplayScreens.Build(scene, new GameplayScreens.Match(gameStatus, pauseSystem, gameLoop, debugger, mixer, perks, motion), debugMenu);
        scene.CreateObject("Closing Tab Guard").AddComponent<ClosingTabGuard>();
        scene.CreateObject("Scene Cover Guard").AddComponent<SceneCoverGuard>();
        AddSceneChanger(scene);
        SaveableEntity.CheckIdentifiers(scene);
    }

    // ---- the playfield's builders, also assembled by the tests' smaller playfields ---------------------

    /// <summary>The side and top walls, just outside the view.</summary>
    public static void AddWalls(Scene scene)
    {
        var walls = scene.CreateObject("Walls");
        const float half = GameplayLayout.WallThickness / 2f;
        var height = 2f * GameplayLayout.HalfViewHeight + 2f * GameplayLayout.WallThickness;
        AddWall(walls, "Left Wall", new Vector2(-GameplayLayout.HalfViewWidth - half, 0f), new Vector2(GameplayLayout.WallThickness, height));
        AddWall(walls, "Right Wall", new Vector2(GameplayLayout.HalfViewWidth + half, 0f), new Vector2(GameplayLayout.WallThickness, height));
        AddWall(walls, "Top Wall", new Vector2(0f, GameplayLayout.HalfViewHeight + half),
            new Vector2(2f * (GameplayLayout.HalfViewWidth + GameplayLayout.WallThickness), GameplayLayout.WallThickness));
    }

    private static void AddWall(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var wall = parent.CreateChild(name);
        wall.Transform.Position = new Vector3(position, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Restitution = 1f;
        box.Friction = 0f;
        box.CategoryBits = PlayfieldLayers.Walls;
    }

    /// <summary>A platform the player drags along the bottom band, with its bounce off the wings.</summary>
    public static SceneObject AddPlatform(Scene scene, string name, float width, float wingWidth)
    {
        var platform = scene.CreateObject(name);
        platform.Transform.Position = new Vector3(0f, GameplayLayout.PlatformY, 0f);
        platform.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = platform.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, GameplayLayout.PlatformHeight);
        box.Restitution = 1f;
        box.Friction = 0f;
        box.CategoryBits = PlayfieldLayers.Walls;
        var sprite = platform.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedBox;
        sprite.Size = new Vector2(width, GameplayLayout.PlatformHeight);
        sprite.CornerRadius = GameplayLayout.PlatformHeight / 2f;
        // Its ends stop a ball's width short of the walls.
        platform.AddComponent<PlatformMover>().maxXMovement = GameplayLayout.PlatformReach(width);
        var controller = platform.AddComponent<PlatformController>();
        controller.useBottomOfScreenForTouchZoneMin = true;
        controller.touchZoneMaxY = GameplayLayout.TouchBandTop;
        controller.maxWingWidthForCustomBounce = wingWidth;
        return platform;
    }

    /// <summary>The sound output: its mixer with the master volume, and its two sources.</summary>
    public static AudioManager AddAudio(Scene scene)
    {
        var sound = scene.CreateObject("Audio Manager");
        var audioManager = sound.AddComponent<AudioManager>();
        var mixer = new AudioMixer();
        mixer.Expose(AudioMixer.MasterVolumeParameter, 0f);
        var ui = sound.CreateChild("UI Audio Source").AddComponent<AudioSource>();
        ui.Mixer = mixer;
        var gameplay = sound.CreateChild("Gameplay Audio Source").AddComponent<AudioSource>();
        gameplay.Mixer = mixer;
        gameplay.Limiter = GameplaySounds.Limits();
        audioManager.UIAudioSource = ui;
        audioManager.GamePlayAudioSource = gameplay;
        audioManager.audioMixer = mixer;
        return audioManager;
    }

    /// <summary>The aiming line drawn while a ball is held drawn back.</summary>
    public static TrajectoryRenderer AddAimingLine(Scene scene)
    {
        var line = scene.CreateObject("Aiming Line");
        var renderer = line.AddComponent<LineRenderer>();
        renderer.Width = 0.05f;
        renderer.Color = Color.FromHex("#FFFFFFB0");
        var trajectory = line.AddComponent<TrajectoryRenderer>();
        trajectory.trajectoryWhooshInSFX = GameplaySounds.WhooshIn;
        trajectory.trajectoryWhooshOutSFX = GameplaySounds.WhooshOut;
        return trajectory;
    }

    /// <summary>The red line: it blinks while blocks come close and ends the match when one enters it.</summary>
    public static RedLineController AddRedLine(Scene scene)
    {
        var redLine = scene.CreateObject("Red Line");
        redLine.Transform.Position = new Vector3(0f, GameplayLayout.RedLineY, 0f);
        var size = new Vector2(2f * GameplayLayout.HalfViewWidth, GameplayLayout.RedLineThickness);
        var sprite = redLine.AddComponent<SpriteRenderer>();
        sprite.Size = size;
        sprite.Color = Color.FromHex("#E5484DC0");
        // Blocks close by make it blink; the end of the match puts it back at rest.
        var animator = redLine.AddComponent<AnimationController>();
        animator.Effects.Add(PlayfieldEffects.RedLinePulse);
        animator.Effects.Add(PlayfieldEffects.RedLineFlash);
        animator.Effects.Add(AnimationEffect.Reset(RedLineController.RESET_ANIMATION_TRIGGER));
        // A trigger-only body: simulated as a pinned dynamic body, so it sees the kinematic blocks enter it.
        var trigger = redLine.AddComponent<BoxCollider2D>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        trigger.CategoryBits = PlayfieldLayers.Zones;
        trigger.CollidesWith = PlayfieldLayers.Blocks | PlayfieldLayers.PowerUps;
        var controller = redLine.AddComponent<RedLineController>();
        controller.warningSFX = GameplaySounds.Warning;
        redLine.AddComponent<RedLineWarningSound>();
        return controller;
    }

    /// <summary>The dead zone below the screen, where balls are lost.</summary>
    public static SceneObject AddDeadZone(Scene scene)
    {
        var deadZone = scene.CreateObject("Dead Zone");
        deadZone.Transform.Position = new Vector3(0f, GameplayLayout.DeadZoneY, 0f);
        var trigger = deadZone.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(2f * (GameplayLayout.HalfViewWidth + GameplayLayout.WallThickness), GameplayLayout.DeadZoneHeight);
        trigger.IsTrigger = true;
        trigger.CategoryBits = PlayfieldLayers.Zones;
        trigger.CollidesWith = PlayfieldLayers.Balls;
        deadZone.AddComponent<BallDeadZone>().lostBallSFX = GameplaySounds.LostBall;
        return deadZone;
    }

    private static void AddPin(Scene scene, string name, bool isRight, string binding)
    {
        // A bar pivoting at its outer end, near a lower corner. The right pin rests drooping 35° and swings up to
        // 20° above level; the left one mirrors it.
        var pin = scene.CreateObject(name);
        var side = isRight ? 1f : -1f;
        pin.Transform.Position = new Vector3(side * GameplayLayout.PinPivotX, GameplayLayout.PinPivotY, 0f);
        pin.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var bar = pin.AddComponent<BoxCollider2D>();
        bar.Size = new Vector2(GameplayLayout.PinLength, GameplayLayout.PinThickness);
        bar.Offset = new Vector2(-side * GameplayLayout.PinLength / 2f, 0f);
        bar.Restitution = 1f;
        bar.Friction = 0f;
        bar.CategoryBits = PlayfieldLayers.Walls;
        var barSprite = pin.CreateChild("Bar").AddComponent<SpriteRenderer>();
        barSprite.Transform.LocalPosition = new Vector3(-side * GameplayLayout.PinLength / 2f, 0f, 0f);
        barSprite.Shape = SpriteShape.RoundedBox;
        barSprite.Size = new Vector2(GameplayLayout.PinLength, GameplayLayout.PinThickness);
        barSprite.CornerRadius = GameplayLayout.PinThickness / 2f;
        var mover = pin.AddComponent<PinMover>();
        mover.isRight = isRight;
        mover.minZRotation = isRight ? -20f : -35f;
        mover.maxZRotation = isRight ? 35f : 20f;
        pin.AddComponent<PinController>();
        pin.AddComponent<PinHoldInput>().bindingName = binding;
    }

    /// <summary>The scene changer, whose overlay covers every screen while a new match loads.</summary>
    public static SceneChanger AddSceneChanger(Scene scene)
    {
        var changerObject = scene.CreateObject("Scene Changer");
        // Its own canvas, above every screen, so the fade covers menus too and swallows touches while it shows.
        changerObject.AddComponent<UICanvas>().SortOrder = 1000;
        var changer = changerObject.AddComponent<SceneChanger>();
        var overlay = changerObject.CreateChild("Scene Overlay").AddComponent<Image>();
        overlay.Color = Color.Black;
        changer.sceneOverlay = overlay;
        return changer;
    }

    /// <summary>Marks an object whose saveable components go into the save file under the identifier.</summary>
    public static void AddSaveableEntity(SceneObject sceneObject, string uniqueIdentifier) =>
        sceneObject.AddComponent<SaveableEntity>().uniqueIdentifier = uniqueIdentifier;
}
