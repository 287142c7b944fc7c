using System.Numerics;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;

namespace Ostravel.Content;

/// <summary>
/// Aims the resting ball without a pointer, as a finger would hold it (see <see cref="BallController.HoldAim"/>):
/// <list type="bullet">
/// <item>Keys (or the d-pad): Up or Down takes hold of the ball with the aim straight up; Left and Right turn it, Up
/// eases the pull and Down pulls harder; Confirm launches, Back lets go.</item>
/// <item>A stick pulls the slingshot: the right one, or the left while a ball rests, tilted out of its dead zone
/// stands for a finger at the ball plus the tilt times <see cref="stickReach"/>; Confirm launches, and letting the
/// stick go back to rest lets go of the aim.</item>
/// </list>
/// Runs after the balls and before the key map, so that Confirm and Back reach the aim first.
/// </summary>
[RunOrder(-5)]
public sealed class ControlsAim : Component
{
    public GameStatus gameStatus = null!;
    public PauseSystem pauseSystem = null!;
    public ControlBindings bindings = null!;

    /// <summary>How far from the ball the finger stands with a stick pushed all the way.</summary>
    public float stickReach = 3f;

    /// <summary>Below this tilt a stick is at rest.</summary>
    public float stickDeadZone = 0.25f;

    /// <summary>The pull a key aim starts with: outside the ball's touch zone, so the line shows at once.</summary>
    public float startPull = 2.25f;

    /// <summary>Down to the ball itself: eased all the way, the aim stands on the ball, as a finger moved back onto it.</summary>
    public float shortestPull = 0f;
    public float longestPull = 3f;

    /// <summary>How fast the pull changes while Up or Down is held, world units a second.</summary>
    public float pullSpeed = 1.5f;

    /// <summary>
    /// How far the aim turns from straight up at most, either way (and never past the flattest shot), and how fast,
    /// degrees (a second).
    /// </summary>
    public float widestTurn = 75f;
    public float turnSpeed = 50f;

    private BallController? aimed;
    private bool isStickAim;
    // Let go of (by a launch or Back) with the stick still tilted: it takes hold again only once it has been at rest.
    private bool stickMustRest;
    // The key aim: the direction the ball would leave in, from straight up (right positive), and the pull.
    private float turnDegrees;
    private float pull;

    /// <summary>True while keys or a stick hold a ball's aim.</summary>
    public bool IsAiming => aimed != null && aimed.IsAimHeldByControls;

    /// <summary>True when Confirm or Back went to the aim this frame, so nothing else answers them.</summary>
    public bool TookKeysThisFrame { get; private set; }

    protected override void OnFrame()
    {
        TookKeysThisFrame = false;
        if (aimed != null && !aimed.IsAimHeldByControls)
            aimed = null;
        if (pauseSystem.IsGamePaused || gameStatus.IsGameOver)
            return;

        var stick = StickTilt(out var stickHeld);
        if (!stickHeld)
            stickMustRest = false;
        if (aimed == null)
            TryTakeHold(stickHeld);
        if (aimed == null)
            return;

        if (isStickAim)
        {
            if (!stickHeld)
            {
                LetGo(launch: false);
                return;
            }
            aimed.HoldAim(stick * stickReach);
        }
        else
        {
            FollowKeys();
        }

        if (bindings.WasPressed(GameAction.Confirm))
            LetGo(launch: true);
        else if (bindings.WasPressed(GameAction.Back))
            LetGo(launch: false);
    }

    private void TryTakeHold(bool stickHeld)
    {
        var keys = bindings.WasPressed(GameAction.Up) || bindings.WasPressed(GameAction.Down);
        stickHeld &= !stickMustRest;
        if (!stickHeld && !keys)
            return;
        var ball = RestingBall();
        if (ball == null)
            return;
        aimed = ball;
        isStickAim = stickHeld;
        turnDegrees = 0f;
        pull = startPull;
        // The press that takes hold is not a change of pull.
        if (!isStickAim)
            aimed.HoldAim(KeyPull());
    }

    private void FollowKeys()
    {
        var dt = Time.DeltaTime;
        var turn = (bindings.IsHeld(GameAction.Right) ? 1f : 0f) - (bindings.IsHeld(GameAction.Left) ? 1f : 0f);
        var harder = (bindings.IsHeld(GameAction.Down) ? 1f : 0f) - (bindings.IsHeld(GameAction.Up) ? 1f : 0f);
        pull = Math.Clamp(pull + harder * pullSpeed * dt, shortestPull, longestPull);
        // No further than the flattest shot the pull can give: past it the line would stand still while the key turns.
        var widest = MathF.Min(widestTurn, FlattestTurn(aimed!, pull));
        turnDegrees = Math.Clamp(turnDegrees + turn * turnSpeed * dt, -widest, widest);
        aimed!.HoldAim(KeyPull());
    }

    // The turn at which a finger this far from the ball gives the flattest launch a drag can.
    private static float FlattestTurn(BallController ball, float pull)
    {
        var mover = ball.GetComponent<BallMover>()!;
        var sideways = mover.BaseTotalSpeed * ball.maxPercentageOfXtoYVelocityForLaunch / 100f / ball.launchTouchSensitivity;
        return pull <= sideways ? 90f : MathF.Asin(sideways / pull) * 180f / MathF.PI;
    }

    // The finger stands opposite the way the ball is to leave.
    private Vector2 KeyPull()
    {
        var radians = turnDegrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(radians), -MathF.Cos(radians)) * pull;
    }

    private void LetGo(bool launch)
    {
        stickMustRest = isStickAim;
        aimed?.LetGoAim(launch);
        aimed = null;
        TookKeysThisFrame = true;
    }

    // The right stick always aims; the left only while a ball rests (otherwise it drives the platform).
    private Vector2 StickTilt(out bool held)
    {
        var pad = Runtime.Pad;
        held = false;
        if (!pad.IsConnected)
            return Vector2.Zero;
        var right = pad.Stick(PadStick.Right);
        if (right.Length() >= stickDeadZone && (aimed == null || isStickAim))
        {
            held = true;
            return right;
        }
        var left = pad.Stick(PadStick.Left);
        if (left.Length() >= stickDeadZone && (aimed != null ? isStickAim : gameStatus.AmountOfUnlaunchedBalls > 0))
        {
            held = true;
            return left;
        }
        return Vector2.Zero;
    }

    private BallController? RestingBall()
    {
        var balls = gameStatus.BallsParent.Transform;
        for (var i = 0; i < balls.ChildCount; i++)
        {
            var ball = balls.GetChild(i).SceneObject;
            if (!ball.ActiveInHierarchy)
                continue;
            var controller = ball.GetComponent<BallController>();
            if (controller != null && !controller.IsInLaunchPhase && ball.GetComponent<BallMover>() is { IsBallLaunched: false })
                return controller;
        }
        return null;
    }
}
