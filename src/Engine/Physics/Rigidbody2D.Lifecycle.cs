using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine;

// The body's life beside its object's: made with it, reused with it, let go with it, its colliders' fixtures
// attached and detached, and the solver's settings its own settings make.
public sealed partial class Rigidbody2D
{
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

    internal override void ReleasePooled()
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

}
