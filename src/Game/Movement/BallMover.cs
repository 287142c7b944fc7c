using System.Numerics;
using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.Movement;

/// <summary>
/// Motion of a ball: launches it diagonally, holds every launched ball at one total speed |vx| + |vy| after
/// the physics has done the bouncing, and tells when it is caught in a loop that never reaches a block.
/// </summary>
public sealed class BallMover : Component
{
    public const string BLOCK_TAG = "Block";

    // Config
    /// <summary>Horizontal part of the base total speed.</summary>
    public float xBaseSpeed;

    /// <summary>Vertical part of the base total speed.</summary>
    public float yBaseSpeed;

    /// <summary>Below this horizontal speed the ball may count as stuck (only with <see cref="stuckAppliesToXAxis"/>).</summary>
    public float stuckXCapVelocity = 0.5f;

    /// <summary>Below this vertical speed the ball may count as stuck.</summary>
    public float stuckYCapVelocity = 0.5f;

    /// <summary>How far above the cap an unstuck ball's slow component ends.</summary>
    public float unstuckSpeedIncreaseFactor = 1f;

    /// <summary>Largest speed a randomized launch moves from the vertical to the horizontal component.</summary>
    public float randomizingLaunchTypeFactor = 2f;

    public bool stuckAppliesToXAxis;

    /// <summary>Seconds without a block contact before a slow axis counts as stuck.</summary>
    public float timeCapacityForUnstucking = 5f;

    private Rigidbody2D myRigidbody2D = null!;
    // The clock, kept at creation: every frame reads it without going through the ball's object.
    private Time time = null!;
    private LazyValue<GameStatus> gameStatus = null!;
    private BallLaunchTypes[]? allowedBallLaunchTypes;
    private bool isBallLaunched;
    private bool isBallStuck;
    // Counted in the frame hook, after the frame's physics steps: a step reads the time up to the end of the last
    // frame, and a contact in this frame's steps still has this frame's time added to it.
    private float timeSinceLastBlockHit;

    public bool IsBallStuck => isBallStuck;

    public bool IsBallLaunched => isBallLaunched;

    public Vector2 CurrentVelocity => myRigidbody2D.Velocity;

    /// <summary>The total speed |vx| + |vy| every launched ball is held at.</summary>
    public float BaseTotalSpeed => xBaseSpeed + yBaseSpeed;

    protected override void OnCreate()
    {
        myRigidbody2D = GetComponent<Rigidbody2D>()!;
        gameStatus ??= new LazyValue<GameStatus>(GetGameStatusLazyValue);
        time = Time;
    }

    protected override void OnReuse()
    {
        gameStatus.Reset();
        // Whoever places the ball gives it its launch directions again.
        allowedBallLaunchTypes = null;
        isBallLaunched = false;
        isBallStuck = false;
        timeSinceLastBlockHit = 0f;
    }

    protected override void OnFrame()
    {
        // Scaled time: a paused game does not make a ball look stuck.
        timeSinceLastBlockHit += time.DeltaTime;
    }

    protected override void OnPhysicsStep()
    {
        // A resting ball is placed by its controller; only a flying one is held at speed and watched.
        if (!isBallLaunched)
            return;
        var velocity = MaintainSameVelocity();
        CheckIfBallIsStuck(velocity);
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (contact.Other.CompareTag(BLOCK_TAG))
            timeSinceLastBlockHit = 0f;
    }

    /// <summary>Keeps the array itself, not a copy: whoever supplied it shares it.</summary>
    public void SetAllowedBallLaunchTypes(BallLaunchTypes[] allowedBallLaunchTypes)
    {
        this.allowedBallLaunchTypes = allowedBallLaunchTypes;
    }

    /// <summary>Launches a resting ball in one of its allowed directions, flatter by a random shift when asked.</summary>
    public void LaunchBall(bool shouldRandomizeLaunchTypes)
    {
        if (isBallLaunched)
            return;
        // Without a direction to choose from the ball keeps resting rather than failing mid-launch.
        if (allowedBallLaunchTypes == null || allowedBallLaunchTypes.Length == 0)
            return;

        var launchType = allowedBallLaunchTypes[Random.Range(0, allowedBallLaunchTypes.Length)];
        // Drawn on every launch, so the shared sequence does not depend on whether this launch is randomized.
        var shiftDraw = Random.Range(0f, 1f);
        var shift = shouldRandomizeLaunchTypes ? shiftDraw * randomizingLaunchTypeFactor : 0f;

        var horizontal = xBaseSpeed + shift;
        var vertical = yBaseSpeed - shift;
        var velocity = launchType switch
        {
            BallLaunchTypes.upLeft => new Vector2(-horizontal, vertical),
            BallLaunchTypes.downRight => new Vector2(horizontal, -vertical),
            BallLaunchTypes.downLeft => new Vector2(-horizontal, -vertical),
            _ => new Vector2(horizontal, vertical),
        };

        myRigidbody2D.Velocity = velocity;
        isBallLaunched = true;
        gameStatus.value.SubtractFromUnlaunchedBalls(1);
    }

    /// <summary>Launches (if resting) with exactly this velocity; the next physics step brings it to the total speed.</summary>
    public void SetVelocityDirectly(Vector2 targetVelocity)
    {
        if (!isBallLaunched)
        {
            isBallLaunched = true;
            gameStatus.value.SubtractFromUnlaunchedBalls(1);
        }
        myRigidbody2D.Velocity = targetVelocity;
    }

    /// <summary>Sends the body to the position; it arrives during the next physics step.</summary>
    public void SetBallPositionDirectly(Vector2 position)
    {
        myRigidbody2D.MovePosition(position);
    }

    /// <summary>Gives a stuck ball's slow component speed taken from the other one, keeping the total speed.</summary>
    public void UnstuckBall()
    {
        if (!isBallStuck || !isBallLaunched)
            return;

        var velocity = myRigidbody2D.Velocity;
        var vx = velocity.X;
        var vy = velocity.Y;
        // The horizontal test comes first whether or not it counts for being stuck.
        if (MathF.Abs(vx) < stuckXCapVelocity)
        {
            var shift = stuckXCapVelocity - MathF.Abs(vx) + unstuckSpeedIncreaseFactor;
            vx = AwayFromZero(vx, shift);
            vy = TowardsZero(vy, shift);
        }
        else if (MathF.Abs(vy) < stuckYCapVelocity)
        {
            var shift = stuckYCapVelocity - MathF.Abs(vy) + unstuckSpeedIncreaseFactor;
            vy = AwayFromZero(vy, shift);
            vx = TowardsZero(vx, shift);
        }
        // The flag stays until the next stuck test sees the slow axis above its cap.
        myRigidbody2D.Velocity = new Vector2(vx, vy);
    }

    // The body's velocity is read once and written once: the clamped and corrected value is what it reads back.
    private Vector2 MaintainSameVelocity()
    {
        var totalSpeed = BaseTotalSpeed;
        var body = myRigidbody2D;

        // Clamping first means the correction below can never push the dominant component across zero.
        var velocity = body.Velocity;
        velocity = new Vector2(
            MathUtils.Clamp(velocity.X, -totalSpeed, totalSpeed),
            MathUtils.Clamp(velocity.Y, -totalSpeed, totalSpeed));

        var currentSpeed = MathF.Abs(velocity.X) + MathF.Abs(velocity.Y);
        if (!MathUtils.Approximately(currentSpeed, totalSpeed))
        {
            // Only the larger component takes the difference, so the direction of travel barely changes.
            var difference = totalSpeed - currentSpeed;
            if (MathF.Abs(velocity.X) >= MathF.Abs(velocity.Y))
                velocity.X = AwayFromZero(velocity.X, difference);
            else
                velocity.Y = AwayFromZero(velocity.Y, difference);
        }
        body.Velocity = velocity;
        return body.Velocity;
    }

    private void CheckIfBallIsStuck(Vector2 velocity)
    {
        var hasSlowAxis = (stuckAppliesToXAxis && MathF.Abs(velocity.X) < stuckXCapVelocity)
            || MathF.Abs(velocity.Y) < stuckYCapVelocity;
        isBallStuck = hasSlowAxis && timeSinceLastBlockHit > timeCapacityForUnstucking;
    }

    // Zero counts as positive, so a component at rest grows in the positive direction.
    private static float AwayFromZero(float component, float amount) => component >= 0f ? component + amount : component - amount;

    private static float TowardsZero(float component, float amount) => component >= 0f ? component - amount : component + amount;

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;
}
