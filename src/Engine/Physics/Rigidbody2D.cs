using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine;

/// <summary>
/// A 2D rigid body. Velocity and angle are read and written directly; <see cref="MovePosition"/> reaches its
/// target during the next physics step by moving at the needed velocity for that step, not by teleporting,
/// so that bodies in the way get a proper contact (only a dynamic body's move longer than the solver sweeps in
/// one step jumps over the excess).
/// </summary>
/// <remarks>
/// A non-dynamic body whose colliders are all triggers is simulated as a pinned dynamic body: in the
/// underlying solver two non-dynamic bodies never meet, and a trigger must see kinematic bodies entering it.
/// </remarks>
public sealed partial class Rigidbody2D : Component
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    // A little inside the solver's cap on travel per step, so the swept part is never clipped.
    private const float SweptMoveLimit = nkast.Aether.Physics2D.Settings.MaxTranslation * 0.95f;

    private readonly List<Collider2D> colliders = new(1);
    private RigidbodyType2D bodyType = RigidbodyType2D.Static;
    private float gravityScale = 1f;
    private bool fixedRotation;
    private bool isBullet;
    private bool continuousCollision = true;
    private Body? body;
    private Physics2D? physics;
    // The object's transform, kept from the body's making: the step writes every moving body's pose to it, and
    // reaching it through the scene object would fetch that object too.
    private Transform? ownTransform;
    private bool pinned;
    private bool teleportPending;
    private bool hasMoveTarget;
    private Vector2 moveTarget;
    private bool moving;
    private AVector2 velocityBeforeMove;
    private bool hasRotationTarget;
    private float rotationTarget;
    private bool rotating;
    private Vector2 velocityBeforeBody;
    // On the world's list of bodies that have something to do before a step (see Physics2D.Step).
    internal bool HasStepWork;
    private BuiltSettings? built;

    // What the builder set, put back when the object is reused.
    private readonly record struct BuiltSettings(RigidbodyType2D BodyType, float GravityScale, bool FixedRotation, bool IsBullet,
        bool ContinuousCollision, Vector2 Velocity);

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            bodyType = value;
            RefreshSimulation();
        }
    }

    /// <summary>Multiplier of the world's gravity; 0 for none.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            RefreshSimulation();
        }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            RefreshSimulation();
        }
    }

    /// <summary>Continuous collision also against other dynamic bodies.</summary>
    public bool IsBullet
    {
        get => isBullet;
        set
        {
            isBullet = value;
            if (body != null)
                body.IsBullet = value;
        }
    }

    /// <summary>
    /// Whether the solver's continuous collision (its time-of-impact pass, which keeps a fast dynamic body from
    /// passing through a static or kinematic one within a step) looks at this body's contacts; on by default.
    /// Turn it off on a body too thick to be crossed in one step: its contacts are then resolved by the step alone,
    /// which costs far less. A dynamic body is swept against a static or kinematic one only while that one takes
    /// part; a bullet that takes part is swept against everything.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body != null)
                body.IgnoreCCD = !value;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => body == null ? velocityBeforeBody : moving ? ToNumerics(velocityBeforeMove) : ToNumerics(body.LinearVelocity);
        set
        {
            if (body == null)
            {
                velocityBeforeBody = value;
                return;
            }
            body.LinearVelocity = new AVector2(value.X, value.Y);
            body.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body == null ? 0f : body.AngularVelocity * DegreesPerRadian;
        set
        {
            if (body != null)
                body.AngularVelocity = value / DegreesPerRadian;
        }
    }

    /// <summary>World position of the body.</summary>
    public Vector2 Position
    {
        get
        {
            if (body == null || teleportPending)
            {
                var p = Transform.Position;
                return new Vector2(p.X, p.Y);
            }
            return ToNumerics(body.Position);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
        }
    }

    /// <summary>
    /// Body angle in degrees. A written angle is readable at once; the body turns to it during the next
    /// physics step, so a body it sweeps through is pushed rather than passed through.
    /// </summary>
    public float Rotation
    {
        get
        {
            if (hasRotationTarget)
                return rotationTarget;
            if (body == null || teleportPending)
                return Transform.Rotation;
            return body.Rotation * DegreesPerRadian;
        }
        set
        {
            if (body == null || bodyType == RigidbodyType2D.Static)
            {
                Transform.Rotation = value;
                return;
            }
            rotationTarget = value;
            hasRotationTarget = true;
            WantStep();
            // Drawn at the new angle at once too (a paused game never steps), without teleporting the body.
            var p = Position;
            Transform.SetPoseFromBody(p, value);
        }
    }

    /// <summary>
    /// Moves the body to the target during the next physics step. A dynamic body sent further than the solver
    /// lets a body travel in one step (2 units) jumps over the excess and sweeps the last stretch.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        if (body == null || bodyType == RigidbodyType2D.Static && !pinned)
        {
            Position = target;
            return;
        }
        moveTarget = target;
        hasMoveTarget = true;
        WantStep();
    }

    public IReadOnlyList<Collider2D> Colliders => colliders;

    private static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
