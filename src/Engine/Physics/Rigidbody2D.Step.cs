using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine;

// What the body does around each physics step: a pose written to its object taken in, a move or turn sent to a
// target carried out by velocity and then landed on, extra gravity applied, and the pose written back.
public sealed partial class Rigidbody2D
{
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
}
