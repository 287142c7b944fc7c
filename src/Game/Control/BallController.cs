using System.Numerics;
using Ostravel.Animation;
using Ostravel.Attributes;
using Ostravel.Combat;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;
using Utils;

namespace Ostravel.Control;

/// <summary>
/// Everything about a ball that is not pure motion: the slingshot launch gesture with its aiming line,
/// resting above the platform, the glow that invites a launch, hit sounds and damage, and counting itself
/// into and out of the match.
/// </summary>
/// <remarks>
/// Runs before the platform in every hook, so that on the frame a finger grabs the ball the platform already
/// knows to stay where it is.
/// </remarks>
[RunOrder(-10)]
public sealed class BallController : Component
{
    public const string BLOCK_TAG = "Block";
    public const string GLOW_ANIMATION_TRIGGER = "glow";

    // Config
    public float touchZoneRadius = 1.5f;
    public bool followPlatformXPosWhenUnlaunched = true;
    public float maxPlatformFollowRadius = 2.5f;
    public float maxPercentageOfXtoYVelocityForLaunch = 80f;
    public float launchTouchSensitivity = 5f;
    public float launchGlowDelay = 5f;
    public AudioClip[] ballHitSFX = [];
    /// <summary>What a bounce off anything but a block sounds like; none uses the hit sounds.</summary>
    public AudioClip[] wallHitSFX = [];

    // References
    /// <summary>The glow drawn around a resting ball, on a child object; switched off once launched.</summary>
    public SpriteRenderer? glowSprite;
    /// <summary>Lights the ball up while the player holds it to aim.</summary>
    public BallGrabLight? grabLight;

    private AnimationController? myAnimator;
    private Fighter myFighter = null!;
    private BallMover myBallMover = null!;
    private LazyValue<GameStatus> gameStatus = null!;
    private LazyValue<PauseSystem> pauseSystem = null!;
    private LazyValue<TrajectoryRenderer> ballTrajectoryRenderer = null!;
    private LazyValue<PlatformController> platformController = null!;
    private LazyValue<AudioManager> audioManager = null!;
    // What the two look-ups above found, kept from the first frame on: every ball reads both every frame, and going
    // through the look-up fetches one more object a ball.
    private GameStatus status = null!;
    private PlatformController platform = null!;
    // Found at the first contact (one can come before the first frame, for a ball made in a step).
    private AudioManager? audio;
    // Made once: a ball enabled, disabled or used again makes no new delegate.
    private Action onDamageModifierChanged = null!;
    private Action onPlatformChanged = null!;
    private Action onGameOver = null!;
    private bool areValuesInitializedToGameStatus;
    private bool isInLaunchPhase;
    private Vector2 calculatedLaunchVelocity;
    private float launchGlowTimer;
    // The aiming finger came up (or a new one went down) while the game was stopped.
    private bool isAimInterrupted;
    // The game stood still when this ball last looked at the touches.
    private bool sawGamePaused;
    private bool isGlowOff;
    // Whether the grab light was last told the ball is held; kept here so a frame reads no other object for it.
    private bool isGrabLit;
    // The aim is held by keys or a pad rather than a finger: the touches neither move nor end it.
    private bool isAimHeldByControls;

    public float MaxPlatformFollowRadius => maxPlatformFollowRadius;

    public bool IsInLaunchPhase => isInLaunchPhase;

    /// <summary>True while keys or a pad hold this ball's aim (see <see cref="HoldAim"/>).</summary>
    public bool IsAimHeldByControls => isInLaunchPhase && isAimHeldByControls;

    public Vector2 CalculatedLaunchVelocity => calculatedLaunchVelocity;

    public float LaunchGlowTimer => launchGlowTimer;

    protected override void OnCreate()
    {
        myAnimator = GetComponent<AnimationController>();
        myFighter = GetComponent<Fighter>()!;
        myBallMover = GetComponent<BallMover>()!;
        // Made once per ball object: a ball used again makes none of them anew.
        gameStatus ??= new LazyValue<GameStatus>(GetGameStatusLazyValue);
        pauseSystem ??= new LazyValue<PauseSystem>(GetPauseSystemLazyValue);
        ballTrajectoryRenderer ??= new LazyValue<TrajectoryRenderer>(GetTrajectoryRendererLazyValue);
        platformController ??= new LazyValue<PlatformController>(GetPlatformControllerLazyValue);
        audioManager ??= new LazyValue<AudioManager>(GetAudioManagerLazyValue);
        onDamageModifierChanged ??= ProcessDamageModifierChange;
        onPlatformChanged ??= ProcessPlatformChange;
        onGameOver ??= ProcessGameOver;
    }

    protected override void OnReuse()
    {
        // The look-ups are made again: the platform in use may have changed while the ball rested.
        gameStatus.Reset();
        pauseSystem.Reset();
        ballTrajectoryRenderer.Reset();
        platformController.Reset();
        audioManager.Reset();
        status = null!;
        platform = null!;
        audio = null;
        areValuesInitializedToGameStatus = false;
        isInLaunchPhase = false;
        calculatedLaunchVelocity = Vector2.Zero;
        launchGlowTimer = 0f;
        isAimInterrupted = false;
        sawGamePaused = false;
        isGlowOff = false;
        isGrabLit = false;
        isAimHeldByControls = false;
    }

    protected override void OnEnable()
    {
        gameStatus.value.onBallDamageModifierChanged += onDamageModifierChanged;
        gameStatus.value.onActivePlatformChanged += onPlatformChanged;
        gameStatus.value.onGameOver += onGameOver;
    }

    protected override void OnDisable()
    {
        gameStatus.value.onBallDamageModifierChanged -= onDamageModifierChanged;
        gameStatus.value.onActivePlatformChanged -= onPlatformChanged;
        gameStatus.value.onGameOver -= onGameOver;
    }

    protected override void OnFirstFrame()
    {
        gameStatus.ForceInit();
        pauseSystem.ForceInit();
        platformController.ForceInit();
        audioManager.ForceInit();
        status = gameStatus.value;
        platform = platformController.value;
        myFighter.ChangeDamageAmount(gameStatus.value.CurrentBallDamageModifer);
        if (!areValuesInitializedToGameStatus)
            SetInitialStatsToGameStatus();
    }

    protected override void OnFrame()
    {
        // Hardly a ball is ever stuck: while none is listed, a ball that is not has nothing to take off the list.
        var status = this.status;
        if (myBallMover.IsBallStuck)
            status.AddToStuckBalls(SceneObject);
        else if (status.StuckBalls.Count > 0)
            status.RemoveFromStuckBalls(SceneObject);

        // The finger that aimed is let go this frame: it still is not the platform's, or the release would drag it.
        var wasInLaunchPhase = isInLaunchPhase;
        if (!myBallMover.IsBallLaunched)
            ProcessTouchingToLaunch();

        if (followPlatformXPosWhenUnlaunched && !isInLaunchPhase)
            StickToPlatformXPos();

        // Every ball writes this each frame; with several balls the last one to run decides.
        platform.CanPlatformMove = !isInLaunchPhase && !wasInLaunchPhase;

        ProcessLaunchGlowAnimation();
        ProcessGrabLight();
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        var isBlock = contact.Other.CompareTag(BLOCK_TAG);
        var sounds = isBlock || wallHitSFX.Length == 0 ? ballHitSFX : wallHitSFX;
        if (sounds.Length > 0)
        {
            // The draw stops one short of the end, so the last clip of a longer list never plays.
            var index = Random.Range(0, sounds.Length - 1);
            (audio ??= audioManager.value).PlayGamePlaySFX(sounds[index]);
        }
        if (isBlock)
        {
            var health = contact.Other.GetComponent<Health>();
            if (health != null)
                myFighter.Hurt(health);
        }
    }

    protected override void OnDestroy()
    {
        // Counted in exactly once and out exactly once, even for a ball gone before its first frame.
        if (!areValuesInitializedToGameStatus)
            SetInitialStatsToGameStatus();
        SetFinalStatsToGameStatus();
    }

    public void SetAllowedBallLaunchTypes(BallLaunchTypes[] allowedBallLaunchTypes) =>
        myBallMover.SetAllowedBallLaunchTypes(allowedBallLaunchTypes);

    public void LaunchBall(bool shouldFactorRandomizeLaunch)
    {
        myBallMover.LaunchBall(shouldFactorRandomizeLaunch);
        EndAimOnceLaunched();
    }

    public void LaunchBall(Vector2 directVelocity)
    {
        myBallMover.SetVelocityDirectly(directVelocity);
        EndAimOnceLaunched();
    }

    public void UnstuckBall() => myBallMover.UnstuckBall();

    /// <summary>
    /// Aims the resting ball from keys or a pad as a finger held at the ball's position plus <paramref name="pull"/>
    /// would: the same launch velocity and aiming line, none while the pull stays inside the ball's touch zone, and the
    /// platform held still. False (and nothing done) while the game stands still, once the ball has left, or while a
    /// finger aims it.
    /// </summary>
    public bool HoldAim(Vector2 pull)
    {
        if (myBallMover.IsBallLaunched || pauseSystem.value.IsGamePaused || gameStatus.value.IsGameOver)
            return false;
        if (isInLaunchPhase && !isAimHeldByControls)
            return false;
        isInLaunchPhase = true;
        isAimHeldByControls = true;
        launchGlowTimer = 0f;
        var position = Transform.Position;
        var ball = new Vector2(position.X, position.Y);
        if (IsTouchingInTouchZone(ball + pull))
        {
            ballTrajectoryRenderer.value.HideLine(true);
            calculatedLaunchVelocity = Vector2.Zero;
        }
        else
        {
            calculatedLaunchVelocity = CalculateLaunchVelocity(ball + pull);
            // The same line a finger's aim writes each frame.
            Log.Debug($"calculated velocity is ({calculatedLaunchVelocity.X:0.00}, {calculatedLaunchVelocity.Y:0.00})");
            ballTrajectoryRenderer.value.ShowLine(ball, calculatedLaunchVelocity, true);
        }
        return true;
    }

    /// <summary>
    /// Lets go of an aim held by keys or a pad: with <paramref name="launch"/> the ball leaves as a finger lifted there
    /// would send it (nothing when the pull is inside the touch zone); otherwise the aim just ends.
    /// </summary>
    public void LetGoAim(bool launch)
    {
        if (!IsAimHeldByControls)
            return;
        if (launch && calculatedLaunchVelocity != Vector2.Zero)
        {
            Log.Line($"Launching ball with calculated velocity of ({calculatedLaunchVelocity.X:0.00}, {calculatedLaunchVelocity.Y:0.00})");
            myBallMover.SetVelocityDirectly(calculatedLaunchVelocity);
            ballTrajectoryRenderer.value.HideLine(false);
            calculatedLaunchVelocity = Vector2.Zero;
        }
        EndAimWithoutLaunch();
    }

    private void ProcessTouchingToLaunch()
    {
        if (pauseSystem.value.IsGamePaused)
        {
            // Touches do nothing while paused, but an aim whose finger lifted meanwhile must not fire on the
            // tap that resumes the game.
            if (isInLaunchPhase && !IsAimingFingerHeld(endingCounts: false))
                isAimInterrupted = true;
            sawGamePaused = true;
            return;
        }
        var isResuming = sawGamePaused;
        sawGamePaused = false;
        if (isInLaunchPhase && isAimHeldByControls)
        {
            isAimInterrupted = false;
            return;
        }
        if (isInLaunchPhase && (isAimInterrupted || !IsAimingFingerHeld(endingCounts: true)))
            EndAimWithoutLaunch();
        isAimInterrupted = false;
        if (Input.TouchCount == 0)
            return;

        var touch = Input.GetTouch(0);
        var touchWorldPos = Runtime.MainCamera!.ScreenToWorld(touch.Position);
        var phase = touch.Phase;
        // A finger put down while the game stood still (on a tab, perhaps one still fading out) and held as play
        // resumes is taken as pressed here and now: on the ball it aims, as it would had it come a moment later.
        if (isResuming && (phase is TouchPhase.Moved or TouchPhase.Stationary) && pauseSystem.value.IsTouchFromPause(touch))
            phase = TouchPhase.Began;

        switch (phase)
        {
            case TouchPhase.Began:
                if (IsTouchingInTouchZone(touchWorldPos))
                    isInLaunchPhase = true;
                break;
            case TouchPhase.Ended:
                if (isInLaunchPhase && !IsTouchingInTouchZone(touchWorldPos))
                {
                    Log.Line($"Launching ball with calculated velocity of ({calculatedLaunchVelocity.X:0.00}, {calculatedLaunchVelocity.Y:0.00})");
                    myBallMover.SetVelocityDirectly(calculatedLaunchVelocity);
                    ballTrajectoryRenderer.value.HideLine(false);
                    calculatedLaunchVelocity = Vector2.Zero;
                }
                ballTrajectoryRenderer.value.HideLine(true);
                isInLaunchPhase = false;
                break;
            default:
                launchGlowTimer = 0f;
                if (!isInLaunchPhase)
                    break;
                if (IsTouchingInTouchZone(touchWorldPos))
                {
                    ballTrajectoryRenderer.value.HideLine(true);
                    calculatedLaunchVelocity = Vector2.Zero;
                }
                else
                {
                    calculatedLaunchVelocity = CalculateLaunchVelocity(touchWorldPos);
                    Log.Debug($"calculated velocity is ({calculatedLaunchVelocity.X:0.00}, {calculatedLaunchVelocity.Y:0.00})");
                    var position = Transform.Position;
                    ballTrajectoryRenderer.value.ShowLine(new Vector2(position.X, position.Y), calculatedLaunchVelocity, true);
                }
                break;
        }
    }

    // The finger that began the aim is still down (or, while play goes on, just let go): the first touch is being
    // dragged or held. No touch, a new one or a cancelled one means that finger has gone.
    private bool IsAimingFingerHeld(bool endingCounts)
    {
        if (Input.TouchCount == 0)
            return false;
        var phase = Input.GetTouch(0).Phase;
        return phase is TouchPhase.Moved or TouchPhase.Stationary || (endingCounts && phase == TouchPhase.Ended);
    }

    private void EndAimWithoutLaunch()
    {
        ballTrajectoryRenderer.value.HideLine(true);
        calculatedLaunchVelocity = Vector2.Zero;
        isInLaunchPhase = false;
        isAimHeldByControls = false;
    }

    // Sent off some other way while held (the launch guide pressed by a key or another finger): a flying ball is
    // never looked at for aiming again, so the aim ends here, its line goes and the platform is free.
    private void EndAimOnceLaunched()
    {
        if (isInLaunchPhase && myBallMover.IsBallLaunched)
            EndAimWithoutLaunch();
    }

    private bool IsTouchingInTouchZone(Vector2 touchWorldPos)
    {
        var position = Transform.Position;
        return Vector2.Distance(touchWorldPos, new Vector2(position.X, position.Y)) <= touchZoneRadius;
    }

    private Vector2 CalculateLaunchVelocity(Vector2 currentTouchWorldPos)
    {
        var totalSpeed = myBallMover.BaseTotalSpeed;
        // Only the sideways offset counts; the ball leaves towards the side opposite the finger.
        var dx = currentTouchWorldPos.X - Transform.Position.X;
        var horizontal = Math.Clamp(launchTouchSensitivity * MathF.Abs(dx), 0f, totalSpeed * maxPercentageOfXtoYVelocityForLaunch / 100f);
        // 0 − h rather than −h: a finger straight below launches at +0, not −0, so logs read "0.00".
        var vx = dx >= 0f ? 0f - horizontal : horizontal;
        return new Vector2(vx, totalSpeed - horizontal);
    }

    private void StickToPlatformXPos()
    {
        if (myBallMover.IsBallLaunched)
            return;
        var platformX = platformController.value.Transform.Position.X;
        var x = Math.Clamp(platformX, -maxPlatformFollowRadius, maxPlatformFollowRadius);
        myBallMover.SetBallPositionDirectly(new Vector2(x, Transform.Position.Y));
    }

    private void ProcessLaunchGlowAnimation()
    {
        if (myBallMover.IsBallLaunched)
        {
            // Switched off once: nothing turns a flying ball's glow on again, so its object is not looked at every frame.
            if (!isGlowOff && glowSprite != null && glowSprite.SceneObject.ActiveSelf)
                glowSprite.SceneObject.SetActive(false);
            isGlowOff = true;
            return;
        }
        launchGlowTimer += Time.DeltaTime;
        if (launchGlowTimer >= launchGlowDelay)
            myAnimator?.SetTrigger(GLOW_ANIMATION_TRIGGER);
    }

    // Held to aim, the ball lights up; let go in any way (a launch, back on the ball, a cancelled touch, the end
    // of the match), it does not.
    private void ProcessGrabLight()
    {
        if (isGrabLit == isInLaunchPhase)
            return;
        isGrabLit = isInLaunchPhase;
        grabLight?.SetLit(isGrabLit);
    }

    private void SetInitialStatsToGameStatus()
    {
        gameStatus.value.AddToUnlaunchedBalls(1);
        gameStatus.value.AddToBallsAmountInScene(1);
        areValuesInitializedToGameStatus = true;
    }

    private void SetFinalStatsToGameStatus()
    {
        if (!myBallMover.IsBallLaunched)
            gameStatus.value.SubtractFromUnlaunchedBalls(1);
        gameStatus.value.SubtractFromBallsAmountInScene(1);
        gameStatus.value.RemoveFromStuckBalls(SceneObject);
    }

    private void ProcessGameOver()
    {
        // Time stops at the end of a match, and a line shrinking on game time would stay drawn over the tab.
        isInLaunchPhase = false;
        isAimInterrupted = false;
        isAimHeldByControls = false;
        calculatedLaunchVelocity = Vector2.Zero;
        ballTrajectoryRenderer.value.HideLine(false);
    }

    private void ProcessDamageModifierChange() => myFighter.ChangeDamageAmount(gameStatus.value.CurrentBallDamageModifer);

    private void ProcessPlatformChange() =>
        platform = platformController.value = gameStatus.value.ActivePlatform.GetComponent<PlatformController>()!;

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;

    private PauseSystem GetPauseSystemLazyValue() => FindFirst<PauseSystem>()!;

    private TrajectoryRenderer GetTrajectoryRendererLazyValue() => FindFirst<TrajectoryRenderer>()!;

    private PlatformController GetPlatformControllerLazyValue() => FindAny<PlatformController>()!;

    private AudioManager GetAudioManagerLazyValue() => FindAny<AudioManager>()!;
}
