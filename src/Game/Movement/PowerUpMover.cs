using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Movement;

/// <summary>Slides a pickup straight down with the blocks; it stands still while the game is paused.</summary>
public sealed class PowerUpMover : Component
{
    // Config
    /// <summary>World units per second, the blocks' default speed.</summary>
    public float movingSpeed = 0.25f;

    private Rigidbody2D myRigidbody2D = null!;

    protected override void OnCreate() => myRigidbody2D = GetComponent<Rigidbody2D>()!;

    // Nothing here changes in play.
    protected override void OnReuse() { }

    protected override void OnPhysicsStep()
    {
        var position = myRigidbody2D.Position;
        myRigidbody2D.MovePosition(new Vector2(position.X, position.Y - movingSpeed * Time.DeltaTime));
    }
}
