using Ostravel.Core;
using Ostravel.Engine;

namespace Ostravel.Movement;

/// <summary>
/// Swings a pin between its rest angle and its hit angle: each hit call turns it one step towards the hit
/// angle, and once the calls have stopped for a moment it swings back on its own and rests against its limit.
/// A right pin rests at its highest angle and turns clockwise to hit; a left pin mirrors it.
/// </summary>
public sealed class PinMover : Component
{
    // Config
    public bool isRight = true;

    /// <summary>Swing speed in degrees per second, both ways.</summary>
    public float zRotationSpeed = 540f;

    public float minZRotation = -20f;

    public float maxZRotation = 35f;

    /// <summary>Physics time without a hit call after which the pin swings back.</summary>
    public float restingReactionTime = 0.1f;

    private Rigidbody2D myRigidbody2D = null!;
    private float timeSinceLastCallForHit = float.PositiveInfinity;

    /// <summary>The body's angle in degrees, counter-clockwise positive.</summary>
    public float CurrentZRotation => myRigidbody2D.Rotation;

    protected override void OnCreate()
    {
        myRigidbody2D = GetComponent<Rigidbody2D>()!;
        myRigidbody2D.Rotation = isRight ? maxZRotation : minZRotation;
    }

    protected override void OnPhysicsStep()
    {
        timeSinceLastCallForHit += Time.FixedDeltaTime;
        if (timeSinceLastCallForHit > restingReactionTime)
            RotatePinToRestState();
    }

    public void RotatePinToHitState()
    {
        timeSinceLastCallForHit = 0f;
        RotatePin(zRotationSpeed);
    }

    private void RotatePinToRestState() => RotatePin(-zRotationSpeed);

    // A positive speed turns towards the hit angle, a negative one towards rest. The angle is set, not
    // driven by torque; the body sweeps to it in the next step, so a ball it meets is struck.
    private void RotatePin(float speed)
    {
        var turn = Time.DeltaTime * speed;
        var angle = isRight ? myRigidbody2D.Rotation - turn : myRigidbody2D.Rotation + turn;
        myRigidbody2D.Rotation = MathUtils.Clamp(angle, minZRotation, maxZRotation);
    }
}
