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
public sealed class Rigidbody2D : Component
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

    protected internal override void OnCreate()
    {
        built ??= new BuiltSettings(bodyType, gravityScale, fixedRotation, isBullet, continuousCollision, velocityBeforeBody);
        physics = Runtime.Physics;
        EnsureBody();
    }

    /// <summary>The body and its fixtures are kept; its settings go back to the builder's and it stands still.</summary>
    protected internal override void OnReuse()
    {
        if (built is { } settings)
        {
            bodyType = settings.BodyType;
            gravityScale = settings.GravityScale;
            fixedRotation = settings.FixedRotation;
            isBullet = settings.IsBullet;
            continuousCollision = settings.ContinuousCollision;
            velocityBeforeBody = settings.Velocity;
        }
        pinned = teleportPending = hasMoveTarget = moving = hasRotationTarget = rotating = false;
        moveTarget = default;
        velocityBeforeMove = default;
        rotationTarget = 0f;
        if (body != null)
        {
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
        }
    }

    protected internal override void OnEnable()
    {
        EnsureBody();
        body!.Enabled = true;
        teleportPending = true;
        WantStep();
    }

    protected internal override void OnDisable()
    {
        if (body != null)
            body.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (body == null || physics == null)
            return;
        if (SceneObject.IsResting)
        {
            // Back to its template: the body leaves the world with its fixtures on, to join it again when reused.
            physics.Remove(this, body);
            return;
        }
        foreach (var collider in colliders)
            collider.DestroyFixtures(body);
        colliders.Clear();
        // The physics library keeps removed bodies in its scratch arrays until they are reused: it must not keep us.
        body.Tag = null;
        physics.Remove(this, body);
        body = null;
        Transform.Body = null;
    }

    internal override void LetGoOfKept()
    {
        if (body == null)
            return;
        // The physics library keeps removed bodies in its scratch arrays until they are reused: it must not keep us.
        body.Tag = null;
        body = null;
        Transform.Body = null;
    }

    internal void EnsureBody()
    {
        if (body != null)
        {
            if (body.World == null)
            {
                // A reused object's body: placed where the object now is, with the builder's settings.
                var at = Transform.Position;
                physics!.Readd(this, body, new AVector2(at.X, at.Y), Transform.Rotation / DegreesPerRadian);
                RefreshSimulation();
                if (velocityBeforeBody != Vector2.Zero)
                    body.LinearVelocity = new AVector2(velocityBeforeBody.X, velocityBeforeBody.Y);
            }
            return;
        }
        physics ??= SceneObject.Runtime?.Physics ?? throw new InvalidOperationException($"{this} needs a loaded scene for its body.");
        var p = Transform.Position;
        body = physics.CreateBody(this, new AVector2(p.X, p.Y), Transform.Rotation / DegreesPerRadian);
        body.Enabled = false;
        ownTransform = Transform;
        ownTransform.Body = this;
        RefreshSimulation();
        // A static body ignores velocities, so the one set before the body existed waits for its type.
        if (velocityBeforeBody != Vector2.Zero)
            body.LinearVelocity = new AVector2(velocityBeforeBody.X, velocityBeforeBody.Y);
    }

    internal void Attach(Collider2D collider)
    {
        EnsureBody();
        if (!colliders.Contains(collider))
            colliders.Add(collider);
        collider.CreateFixtures(body!);
        RefreshSimulation();
    }

    internal void Detach(Collider2D collider)
    {
        if (body != null)
            collider.DestroyFixtures(body);
        colliders.Remove(collider);
        RefreshSimulation();
    }

    internal void TransformMoved()
    {
        teleportPending = true;
        WantStep();
    }

    // Most bodies have nothing to do before a step, so the world only visits those that asked.
    private void WantStep()
    {
        if (!HasStepWork && body?.World != null)
            physics!.AddStepWork(this);
    }

    internal void RefreshSimulation()
    {
        if (body == null)
            return;
        var allTriggers = colliders.Count > 0;
        foreach (var collider in colliders)
        {
            if (!collider.IsTrigger)
                allTriggers = false;
        }
        pinned = bodyType != RigidbodyType2D.Dynamic && allTriggers;
        var type = pinned ? nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic : bodyType switch
        {
            RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            RigidbodyType2D.Dynamic => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        };
        if (body.BodyType != type)
            body.BodyType = type;
        body.IgnoreGravity = pinned || gravityScale == 0f;
        body.FixedRotation = pinned || fixedRotation;
        body.SleepingAllowed = !pinned;
        body.IsBullet = isBullet;
        body.IgnoreCCD = !continuousCollision;
        if (pinned)
            body.Awake = true;
        if (pinned || HasExtraGravity)
            WantStep();
    }

    /// <summary>Takes what was set for the step; whether the body has work before every step (pinned, or extra gravity).</summary>
    internal bool BeforeStep(float dt, AVector2 gravity)
    {
        var b = body!;
        // A disabled body keeps what was set; enabling it asks again.
        if (!b.Enabled)
            return false;
        if (teleportPending)
        {
            var p = Transform.Position;
            b.SetTransform(new AVector2(p.X, p.Y), Transform.Rotation / DegreesPerRadian);
            teleportPending = false;
        }
        if (hasMoveTarget)
        {
            hasMoveTarget = false;
            moving = true;
            velocityBeforeMove = pinned ? AVector2.Zero : b.LinearVelocity;
            var position = b.Position;
            var offset = new AVector2(moveTarget.X - position.X, moveTarget.Y - position.Y);
            var distance = offset.Length();
            if (distance > SweptMoveLimit && bodyType == RigidbodyType2D.Dynamic && !pinned)
            {
                // The solver moves a body at most MaxTranslation per step, and a dynamic body is not placed on its
                // target afterwards: jump over the part of a long move it could not sweep, sweep the rest.
                position = new AVector2(moveTarget.X, moveTarget.Y) - offset * (SweptMoveLimit / distance);
                b.SetTransform(position, b.Rotation);
                offset = new AVector2(moveTarget.X - position.X, moveTarget.Y - position.Y);
            }
            b.LinearVelocity = offset / dt;
            b.Awake = true;
        }
        else if (pinned)
        {
            b.LinearVelocity = AVector2.Zero;
        }
        if (hasRotationTarget)
        {
            hasRotationTarget = false;
            rotating = true;
            b.AngularVelocity = (rotationTarget / DegreesPerRadian - b.Rotation) / dt;
            b.Awake = true;
        }
        if (HasExtraGravity)
            b.ApplyForce(gravity * (b.Mass * (gravityScale - 1f)));
        return pinned || HasExtraGravity;
    }

    // The world pulls every body with gravity once; a dynamic body scaled other than 0 or 1 gets the difference.
    private bool HasExtraGravity => gravityScale != 0f && gravityScale != 1f && !pinned && bodyType == RigidbodyType2D.Dynamic;

    internal void AfterStep()
    {
        var b = body!;
        if (!b.Enabled)
            return;
        var kinematicLike = pinned || bodyType != RigidbodyType2D.Dynamic;
        if (moving)
        {
            moving = false;
            if (kinematicLike)
            {
                // The solver caps travel per step; land exactly on the target, as promised.
                b.SetTransform(new AVector2(moveTarget.X, moveTarget.Y), b.Rotation);
                b.LinearVelocity = AVector2.Zero;
            }
            else
            {
                b.LinearVelocity = velocityBeforeMove;
            }
        }
        if (rotating)
        {
            rotating = false;
            if (kinematicLike)
                b.SetTransform(b.Position, rotationTarget / DegreesPerRadian);
            b.AngularVelocity = 0f;
        }
        if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            ownTransform!.SetPoseFromBody(ToNumerics(b.Position), b.Rotation * DegreesPerRadian);
    }

    private static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
