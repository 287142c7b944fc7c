using System.Globalization;
using System.Numerics;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;
using Ostravel.UI.Guides;

namespace Ostravel.Content;

/// <summary>
/// Plays by itself, through the same touches a player makes, for demonstrations, pictures, frame-time runs and the
/// balance report: it taps the playfield to start, slings resting balls with a drag at the lowest and strongest
/// block, and holds a finger in the touch band so that the next falling ball meets the platform off its centre and
/// leaves towards that block (never straight up, so no ball loops up and down without touching a block); it taps
/// the reserve and unstick guides when they show. When the match ends it watches the revive video once (closing the video when it has
/// played, and any message about a missing video), then restarts from the game-over tab, so it plays on for as
/// long as it runs; it lives across the scene reloads of a restart. It can keep <see cref="extraBalls"/> more
/// balls in play, and from <see cref="aimFromFrame"/> on it stops launching and holds the next resting ball drawn
/// back, aiming line showing.
/// </summary>
public sealed class DemoPilot : Component
{
    /// <summary>The pilot's finger: not touch 0, which is the mouse.</summary>
    public const int TouchId = 7;

    /// <summary>Launched balls kept in play besides the player's own; 0 for none.</summary>
    public int extraBalls;

    /// <summary>The frame from which a resting ball is held drawn back instead of launched; negative for never.</summary>
    public int aimFromFrame = -1;

    private const int DragFrames = 12;
    private const float FingerY = -4.7f;
    private const float FingerReach = GameplayLayout.HalfViewWidth - 0.6f;

    // Where on the platform a falling ball is met, from its centre: past the straight-up safe zone, short of the wing end.
    private const float LeastMeetingOffset = 0.3f;
    private const float MostMeetingOffset = 0.7f;

    private GameLoopManager gameLoop = null!;
    private GameStatus gameStatus = null!;
    private PauseSystem pauseSystem = null!;
    private int frame;
    private bool fingerDown;
    private Vector2 finger;
    private Button? perksStart;
    private Button? tutorialNo;
    private SceneObject? slinging;
    private int dragStep;
    private float dragSide = 1f;
    private int spawned;
    private Button? reviveWatch;
    private Button? adFailureClose;
    private Button? adIncompleteClose;
    private Button? restart;
    private bool triedRevive;
    private ReserveBallGuideUI? reserveGuide;
    private UnstuckBallGuideUI? unstuckGuide;
    private bool wasStarted;
    private double restartWaitSince = -1.0;
    private int launchedCount;
    private SceneObject? firstResting;
    private (Vector2 Position, Vector2 Velocity)? nearestFalling;
    // Each ball's mover and each block's health, kept by their places among the balls and the blocks.
    private readonly ChildComponents<BallMover> ballMovers = new();
    private readonly ChildComponents<Ostravel.Attributes.Health> blockHealths = new();

    /// <summary>
    /// Plays within a person's limits (see <see cref="PersonBrain"/>) instead of at once and exactly; null for the
    /// built-in player. Set before the first frame.
    /// </summary>
    public PlayerModel? person;

    /// <summary>Seeds the person's own misjudgements, apart from the game's shared generator.</summary>
    public int personSeed = 1;

    private PersonBrain? brain;
    private readonly PlayfieldSight sight = new();
    private readonly SightTaker sightTaker = new();
    private Random? reading;
    private Vector2 readingTarget = new(float.NaN, float.NaN);
    private double readingSince;
    private double readingFor;

    /// <summary>The person playing, once the first frame has run with <see cref="person"/> set.</summary>
    public PersonBrain? Brain => brain;

    /// <summary>Real seconds the game-over tab stays up before the pilot restarts, so its score can be read.</summary>
    public float gameOverPause = 3f;

    /// <summary>Matches the pilot has started, counting the first.</summary>
    public int MatchesStarted { get; private set; }

    /// <summary>Extra balls the player has put in play so far (see <see cref="extraBalls"/>).</summary>
    public int BallsMade => spawned;

    protected override void OnCreate() => Resolve();

    /// <summary>
    /// What the pilot carries from match to match (its frame count, the side it last slung to, the balls it made, the
    /// matches it started) and its settings, for a replay that starts at a restart's scene load.
    /// </summary>
    public string CarriedState => string.Create(CultureInfo.InvariantCulture,
        $"{frame} {(dragSide < 0f ? -1 : 1)} {spawned} {MatchesStarted} {extraBalls} {aimFromFrame}");

    /// <summary>Takes up <see cref="CarriedState"/>; false, and nothing changes, for text that is not one.</summary>
    public bool CarryIn(string state)
    {
        if (!TryParseCarried(state, out var carried))
            return false;
        (frame, dragSide, spawned, extraBalls, aimFromFrame) = (carried[0], carried[1], carried[2], carried[4], carried[5]);
        MatchesStarted = carried[3];
        return true;
    }

    /// <summary>True for text that <see cref="CarryIn"/> takes.</summary>
    public static bool IsCarriedState(string state) => TryParseCarried(state, out _);

    private static bool TryParseCarried(string state, out int[] carried)
    {
        var parts = state.Split(' ');
        carried = new int[parts.Length];
        if (parts.Length != 6 || parts[1] is not ("1" or "-1"))
            return false;
        for (var i = 0; i < parts.Length; i++)
        {
            // Only the aiming frame may be negative (never), and the side, checked above.
            var sign = i is 1 or 5 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
            if (!int.TryParse(parts[i], sign, CultureInfo.InvariantCulture, out carried[i]))
                return false;
        }
        return true;
    }

    // Gone with a restart, or never found: made before any match, as a replay that starts mid-run makes the pilot.
    private bool MatchGone() => (GameLoopManager?)gameLoop == null || gameLoop.IsDestroyed;

    // The match's components, found again after a restart has rebuilt the scene.
    private void Resolve()
    {
        gameLoop = FindFirst<GameLoopManager>()!;
        gameStatus = FindFirst<GameStatus>()!;
        pauseSystem = FindFirst<PauseSystem>()!;
        perksStart = tutorialNo = reviveWatch = adFailureClose = adIncompleteClose = restart = null;
        reserveGuide = null;
        unstuckGuide = null;
        slinging = null;
        fingerDown = false;
        triedRevive = false;
        wasStarted = false;
        restartWaitSince = -1.0;
        // The balls and blocks of the scene that went are no longer looked at.
        ballMovers.Forget();
        blockHealths.Forget();
    }

    protected override void OnFrame()
    {
        frame++;
        if (MatchGone())
            Resolve();
        if (person != null && PlayAsPerson())
            return;
        if (Runtime.RewardedVideos.Current is { } video)
        {
            // The video covers everything; it is closed once it has played to its end.
            Lift();
            if (gameStatus.IsGameOver)
                triedRevive = true;
            if (video.IsFinished)
                Runtime.RewardedVideos.Close();
            return;
        }
        if (!gameLoop.IsGameStarted())
        {
            TapToStart();
            return;
        }
        if (!wasStarted)
        {
            wasStarted = true;
            MatchesStarted++;
        }
        if (gameStatus.IsGameOver)
        {
            Lift();
            slinging = null;
            TapThroughEnding();
            return;
        }
        triedRevive = false;
        if (pauseSystem.IsGamePaused)
            return;
        if ((GuideUp(ref reserveGuide) ?? GuideUp(ref unstuckGuide)) is { } guide)
        {
            // A lost ball's reserve or a stuck ball: the guide over the playfield takes the tap.
            Lift();
            slinging = null;
            Tap(guide);
            return;
        }
        SurveyBalls();
        KeepExtraBallsInPlay();
        if (slinging != null)
        {
            Sling();
            return;
        }
        var resting = firstResting;
        var holdAim = aimFromFrame >= 0 && frame >= aimFromFrame;
        if (resting != null && (aimFromFrame < 0 || holdAim))
        {
            Lift();
            slinging = resting;
            dragStep = 0;
            dragSide = -dragSide;
            Sling();
            return;
        }
        if (resting != null)
        {
            // Waiting to aim: a finger in the band would also grab the ball resting over the platform.
            Lift();
            return;
        }
        Steer();
    }

    // The person's turn while the field plays: what it sees goes in, its hand comes out as the pilot's finger.
    // False while a tab or a video is over the field, which the pilot's own taps go through, read first.
    private bool PlayAsPerson()
    {
        if (brain == null)
        {
            brain = new PersonBrain(person!, personSeed);
            reading = new Random(personSeed ^ 0x5EED);
        }
        sightTaker.Take(Runtime, sight);
        brain.Update(sight, Time.UnscaledDeltaTime);
        if (!sight.Live)
        {
            Lift();
            return false;
        }
        if (brain.Down)
            Touch(brain.Hand);
        else
        {
            // Let go where the hand is: an aim ends at its pull, a tap on its guide.
            if (fingerDown)
                finger = brain.Hand;
            Lift();
        }
        return true;
    }

    // A person reads a screen before tapping it: the same target has to have been there a while.
    private bool HasRead(Vector2 canvas)
    {
        if (reading == null)
            return true;
        var now = Time.RealTimeSinceStart;
        if (Vector2.Distance(canvas, readingTarget) > 1f)
        {
            readingTarget = canvas;
            readingSince = now;
            readingFor = person!.LeastReading + reading.NextDouble() * (person.MostReading - person.LeastReading);
        }
        return now - readingSince >= readingFor;
    }

    private void TapToStart()
    {
        // As a player starts: say no to the first-start tutorial prompt if it shows, tap the start guide, then
        // the perks tab's start button once it shows. Press on one frame, release on the next; tabs fade meanwhile.
        var target = ActiveButtonCentre(ref tutorialNo, GameplayScreens.TutorialPromptNoButton)
            ?? ActiveButtonCentre(ref perksStart, GameplayScreens.PerksStartButton)
            ?? GameplayScreens.StartGuideCenter;
        Tap(target);
    }

    private void TapThroughEnding()
    {
        // A message about the video first, then the revive offer once, then the restart after a pause on the score.
        // The offer counts as tried once its video shows or a message says there is none.
        Vector2? target = ActiveButtonCentre(ref adFailureClose, GameplayScreens.AdLoadFailureCloseButton)
            ?? ActiveButtonCentre(ref adIncompleteClose, GameplayScreens.AdWatchIncompleteCloseButton);
        if (target != null)
            triedRevive = true;
        if (target == null && !triedRevive && ActiveButtonCentre(ref reviveWatch, GameplayScreens.ReviveWatchVideoButton) is { } watch
            && reviveWatch!.IsInteractable)
        {
            target = watch;
        }
        if (target == null && ActiveButtonCentre(ref restart, GameplayScreens.GameOverRestartButton) is { } again && restart!.IsInteractable)
        {
            var now = Time.RealTimeSinceStart;
            if (restartWaitSince < 0.0)
                restartWaitSince = now;
            if (now - restartWaitSince >= gameOverPause)
                target = again;
        }
        if (target is { } canvas)
            Tap(canvas);
    }

    private Vector2? GuideUp<T>(ref T? guide) where T : GuideUI
    {
        guide ??= FindFirst<T>();
        if (guide == null || !guide.panelGroup.BlocksInput || guide.panelGroup.Opacity <= 0.5f)
            return null;
        return UIRect.RectOf(guide.SceneObject).Center;
    }

    // Press on one frame, release on the next; tabs fade meanwhile.
    private void Tap(Vector2 canvas)
    {
        if (!HasRead(canvas))
            return;
        var screen = Runtime.UI.CanvasToScreen(canvas);
        if (frame % 8 == 2)
            Runtime.Input.Press(TouchId, screen);
        else if (frame % 8 == 3)
            Runtime.Input.Release(TouchId, screen);
    }

    private Vector2? ActiveButtonCentre(ref Button? button, string name)
    {
        button ??= FindButton(name);
        if (button == null || !button.SceneObject.ActiveInHierarchy)
            return null;
        return UIRect.RectOf(button.SceneObject).Center;
    }

    private Button? FindButton(string name)
    {
        foreach (var button in Runtime.FindAll<Button>(includeInactive: true))
        {
            if (button.SceneObject.Name == name)
                return button;
        }
        return null;
    }

    private void Sling()
    {
        var ball = slinging!;
        if (ball.IsDestroyed || ball.GetComponent<BallMover>()!.IsBallLaunched)
        {
            Lift();
            slinging = null;
            return;
        }
        var position = Flat(ball.Transform.Position);
        if (dragStep == 0)
        {
            Touch(position);
            dragStep++;
            return;
        }
        var pulled = PullFor(ball, position);
        var share = MathF.Min(1f, dragStep / (float)DragFrames);
        Touch(Vector2.Lerp(position, pulled, share));
        var holding = aimFromFrame >= 0 && frame >= aimFromFrame;
        if (dragStep > DragFrames && !holding)
        {
            Lift();
            slinging = null;
            return;
        }
        dragStep++;
    }

    // Where to drag a resting ball to so that it leaves for the target block: the slingshot pulls the other way,
    // its sideways share set by how far to the side the finger is, and from below the ball it stays in the window.
    private Vector2 PullFor(SceneObject ball, Vector2 position)
    {
        var controller = ball.GetComponent<BallController>()!;
        var totalSpeed = ball.GetComponent<BallMover>()!.BaseTotalSpeed;
        var target = TargetBlock() ?? new Vector2(dragSide, GameplayLayout.RowY);
        var toTarget = target - position;
        var rise = MathF.Max(toTarget.Y, 0.5f);
        var sideways = totalSpeed * MathF.Abs(toTarget.X) / (MathF.Abs(toTarget.X) + rise);
        var dx = sideways / MathF.Max(controller.launchTouchSensitivity, 0.01f);
        var below = MathF.Max(controller.touchZoneRadius + 0.3f, position.Y - FingerY);
        return new Vector2(position.X - MathF.Sign(toTarget.X) * dx, position.Y - below);
    }

    private void Steer()
    {
        var target = nearestFalling;
        if (target is not { } ball)
        {
            Lift();
            return;
        }
        var landing = LandingX(ball.Position, ball.Velocity);
        var offset = MeetingOffset(landing);
        // Near a wall the platform cannot get to that side of the ball: meet it on the other, and the wall sends it back.
        var reach = gameStatus.ActivePlatform.GetComponent<PlatformMover>()!.maxXMovement;
        if (MathF.Abs(landing - offset) > reach)
            offset = -offset;
        // Clear of the corners, where a lift after a still finger would tap the controls there.
        var x = Math.Clamp(landing - offset, -FingerReach, FingerReach);
        Touch(new Vector2(x, FingerY));
    }

    // How far from the platform's centre a ball landing at x should strike to rise towards the target block: the
    // platform's bounce sends it to the side it struck, the more so the farther out.
    private float MeetingOffset(float landingX)
    {
        var target = TargetBlock() ?? new Vector2(-landingX, GameplayLayout.RowY);
        var toTarget = target - new Vector2(landingX, GameplayLayout.PlatformY);
        var side = toTarget.X >= 0f ? 1f : -1f;
        // Struck at d from the centre the ball leaves at vx = 5d, vy = 10 − 5d for the default platform's wing.
        var ratio = MathF.Abs(toTarget.X) / MathF.Max(toTarget.Y, 0.5f);
        var offset = 2f * ratio / (1f + ratio);
        return side * Math.Clamp(offset, LeastMeetingOffset, MostMeetingOffset);
    }

    // The centre of the block to go for: the lowest row first, and in it the block with most health left.
    private Vector2? TargetBlock()
    {
        var blocks = gameStatus.BlocksParent.Transform;
        var count = blocks.ChildCount;
        Vector2? best = null;
        var bestY = float.PositiveInfinity;
        var bestHealth = -1;
        blockHealths.Begin(count);
        for (var i = 0; i < count; i++)
        {
            var block = blocks.GetChild(i);
            if (block.SceneObject.IsDestroyed)
                continue;
            var position = Flat(block.Position);
            var health = blockHealths.At(i, block)?.CurrentHealthAmount ?? 0;
            var lower = position.Y < bestY - 0.5f;
            var sameRow = MathF.Abs(position.Y - bestY) <= 0.5f;
            if (lower || (sameRow && health > bestHealth))
            {
                best = position;
                bestY = lower ? position.Y : bestY;
                bestHealth = health;
            }
        }
        blockHealths.End(count);
        return best;
    }

    // One walk over the balls a frame, before any are added: how many fly, the first at rest, the next to fall
    // to the platform's height (three walks, each looking up every ball's mover, were a real share of a busy frame).
    private void SurveyBalls()
    {
        var balls = gameStatus.BallsParent.Transform;
        var count = balls.ChildCount;
        ballMovers.Begin(count);
        launchedCount = 0;
        firstResting = null;
        nearestFalling = null;
        var bestTime = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            // A ball's transform stands for it here: a flying ball's own object is not fetched at all.
            var ball = balls.GetChild(i);
            var mover = ballMovers.At(i, ball)!;
            if (!mover.IsBallLaunched)
            {
                if (firstResting == null && !ball.SceneObject.IsDestroyed)
                    firstResting = ball.SceneObject;
                continue;
            }
            launchedCount++;
            var velocity = mover.CurrentVelocity;
            if (velocity.Y >= -0.1f)
                continue;
            var position = Flat(ball.Position);
            if (position.Y < GameplayLayout.PlatformY)
                continue;
            var time = (position.Y - GameplayLayout.PlatformY) / -velocity.Y;
            if (time < bestTime)
            {
                bestTime = time;
                nearestFalling = (position, velocity);
            }
        }
        ballMovers.End(count);
    }

    private void KeepExtraBallsInPlay()
    {
        if (extraBalls <= 0)
            return;
        var balls = gameStatus.BallsParent.Transform;
        for (var i = launchedCount; i < extraBalls; i++)
        {
            spawned++;
            // Spread over the middle of the field, leaving in a fan of upward directions.
            var x = ((spawned * 37) % 100 / 100f - 0.5f) * 2f * (GameplayLayout.HalfViewWidth - 0.5f);
            var ball = Instantiate(gameLoop.ballPrefab, new Vector3(x, -1.5f, 0f), balls);
            var mover = ball.GetComponent<BallMover>()!;
            var angle = (30f + (spawned * 53) % 120) * (MathF.PI / 180f);
            ball.GetComponent<BallController>()!.LaunchBall(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (mover.BaseTotalSpeed * 0.7f));
        }
    }

    // Where a ball crosses the platform's height, bouncing off the side walls on the way.
    private static float LandingX(Vector2 position, Vector2 velocity)
    {
        var time = (position.Y - GameplayLayout.PlatformY) / -velocity.Y;
        var reach = GameplayLayout.HalfViewWidth - GameplayLayout.BallRadius;
        var span = 2f * reach;
        var x = position.X + velocity.X * time + reach;
        x %= 2f * span;
        if (x < 0f)
            x += 2f * span;
        if (x > span)
            x = 2f * span - x;
        return x - reach;
    }

    private void Touch(Vector2 world)
    {
        var screen = ToScreen(world);
        if (fingerDown)
            Runtime.Input.Move(TouchId, screen);
        else
            Runtime.Input.Press(TouchId, screen);
        fingerDown = true;
        finger = world;
    }

    private void Lift()
    {
        if (!fingerDown)
            return;
        Runtime.Input.Release(TouchId, ToScreen(finger));
        fingerDown = false;
    }

    private Vector2 ToScreen(Vector2 world) => Runtime.MainCamera!.WorldToScreen(world);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
