using System.Numerics;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;
using Utils;

namespace Ostravel.Control;

/// <summary>
/// Drags the platform after a finger that has been in the touch band near the bottom of the screen, and
/// replaces the rebound of a ball landing near the platform's centre by a bounce whose angle depends on
/// where it struck: straight up in the middle, flatter towards the wing ends.
/// </summary>
public sealed class PlatformController : Component
{
    public const string BALL_TAG = "Ball";

    // Config
    /// <summary>Lower edge of the touch band in world y (unless <see cref="useBottomOfScreenForTouchZoneMin"/>).</summary>
    public float touchZoneMinY = 2f;

    /// <summary>Upper edge of the touch band in world y.</summary>
    public float touchZoneMaxY = 2f;

    /// <summary>Use the bottom edge of the view as the lower edge of the touch band.</summary>
    public bool useBottomOfScreenForTouchZoneMin;

    // Custom Bounce Config
    public bool shouldUseCustomBounce = true;

    /// <summary>Half-width of the part of the platform where the custom bounce applies.</summary>
    public float maxWingWidthForCustomBounce = 0.8f;

    /// <summary>The more the value, the more tendness to vertical movement.</summary>
    public float maxSlopeOnWingEnd = 1.5f;

    /// <summary>Safe zone is a specific area in which ball will have 0 x velocity and only moves vertically.</summary>
    public bool useSafeZoneForDirecting = true;

    /// <summary>Half-width of the central safe zone.</summary>
    public float safeZoneRadius = 0.2f;

    private LazyValue<PlatformMover> myPlatformMover = null!;
    private LazyValue<PauseSystem?> pauseSystem = null!;
    private bool isTouchInitiatedFromTouchZone;
    private bool canPlatformMove = true;

    /// <summary>Written by the balls every frame: false while one of them is being aimed.</summary>
    public bool CanPlatformMove
    {
        get => canPlatformMove;
        set => canPlatformMove = value;
    }

    protected override void OnCreate()
    {
        myPlatformMover = new LazyValue<PlatformMover>(GetMyPlatformMoverLazyValue);
        pauseSystem = new LazyValue<PauseSystem?>(GetPauseSystemLazyValue);
    }

    protected override void OnEnable()
    {
        // The balls read the same touch list; it stays on while any platform is enabled.
        Input.RequestTracking();
    }

    protected override void OnDisable()
    {
        Input.ReleaseTracking();
    }

    protected override void OnFirstFrame()
    {
        myPlatformMover.ForceInit();
        pauseSystem.ForceInit();
    }

    protected override void OnFrame()
    {
        ProcessTouch();
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (!contact.Other.CompareTag(BALL_TAG))
            return;
        var targetBall = contact.Other.GetComponent<BallMover>();
        if (targetBall != null && shouldUseCustomBounce)
            ProcessCustomBounce(targetBall);
    }

    private void ProcessTouch()
    {
        if (Input.TouchCount == 0)
        {
            isTouchInitiatedFromTouchZone = false;
            return;
        }
        if (!canPlatformMove)
            return;

        var touch = Input.GetTouch(0);
        // Nothing moves while the game stands still, and a move asked for then would land as play resumes. A finger
        // put down then pressed a tab, not the field: once play goes on it is the ball's or nobody's, never a drag.
        if (pauseSystem.value is { } pause && (pause.IsGamePaused || pause.IsTouchFromPause(touch)))
            return;
        var touchWorldPos = Runtime.MainCamera!.ScreenToWorld(touch.Position);
        // A finger need not start in the band: once it has been in it, the platform follows it anywhere
        // until the screen is let go.
        if (IsTouchingInTouchZone(touchWorldPos))
            isTouchInitiatedFromTouchZone = true;
        else if (!isTouchInitiatedFromTouchZone)
            return;

        myPlatformMover.value.MoveToPosition(touchWorldPos);
    }

    private bool IsTouchingInTouchZone(Vector2 touchWorldPos)
    {
        var lower = useBottomOfScreenForTouchZoneMin ? -Runtime.MainCamera!.OrthographicSize : touchZoneMinY;
        return lower <= touchWorldPos.Y && touchWorldPos.Y <= touchZoneMaxY;
    }

    private void ProcessCustomBounce(BallMover targetBall)
    {
        var ballPosition = targetBall.Transform.Position;
        var platformPosition = Transform.Position;

        // A ball meeting the platform from the side or below keeps its physical rebound.
        if (ballPosition.Y <= platformPosition.Y)
            return;

        var offset = ballPosition.X - platformPosition.X;
        var distance = MathF.Abs(offset);
        var wingWidth = maxWingWidthForCustomBounce;
        if (distance > wingWidth)
            return;

        var totalSpeed = targetBall.BaseTotalSpeed;
        // A platform tuned with no wing sends a dead-centre hit straight up instead of nowhere.
        var shareOfWing = wingWidth > 0f ? distance / wingWidth : 0f;
        var horizontal = totalSpeed / (maxSlopeOnWingEnd + 1f) * shareOfWing;

        // The ball leaves on the side where it struck; at the wing end its slope is exactly maxSlopeOnWingEnd.
        var vx = offset >= 0f ? horizontal : -horizontal;
        if (useSafeZoneForDirecting && distance <= safeZoneRadius)
            vx = 0f;
        // In the safe zone the speed is briefly short; the ball's next physics step restores it upwards.
        var vy = totalSpeed - horizontal;

        targetBall.SetVelocityDirectly(new Vector2(vx, vy));
    }

    private PlatformMover GetMyPlatformMoverLazyValue() => GetComponent<PlatformMover>()!;

    private PauseSystem? GetPauseSystemLazyValue() => FindFirst<PauseSystem>();
}
