using System.Numerics;
using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.Movement;

/// <summary>Moves the platform sideways, within its horizontal limit, by the physics move of its body.</summary>
public sealed class PlatformMover : Component
{
    // Config
    /// <summary>The platform's x stays within −this..+this.</summary>
    public float maxXMovement = 2f;

    private LazyValue<Rigidbody2D> myRigidbody2D = null!;

    protected override void OnCreate()
    {
        myRigidbody2D = new LazyValue<Rigidbody2D>(GetMyRigidbody2DLazyValue);
    }

    protected override void OnFirstFrame()
    {
        myRigidbody2D.ForceInit();
    }

    /// <summary>
    /// Jumps to the target's x (clamped), keeping the platform's height. The physics move makes the body
    /// travel there during the next step, so a ball in the way is struck rather than passed through.
    /// </summary>
    public void MoveToPosition(Vector2 targetPosition)
    {
        var x = MathUtils.Clamp(targetPosition.X, -maxXMovement, maxXMovement);
        myRigidbody2D.value.MovePosition(new Vector2(x, Transform.Position.Y));
    }

    /// <summary>
    /// Puts the platform at the x (clamped) at once, keeping its height: a saved match coming back waits paused,
    /// and no physics step would carry a physics move out until the player starts it.
    /// </summary>
    public void PlaceAt(float x)
    {
        var clamped = MathUtils.Clamp(x, -maxXMovement, maxXMovement);
        myRigidbody2D.value.Position = new Vector2(clamped, Transform.Position.Y);
    }

    private Rigidbody2D GetMyRigidbody2DLazyValue() => GetComponent<Rigidbody2D>()!;
}
