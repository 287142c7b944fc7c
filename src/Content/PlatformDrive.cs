using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;

namespace Ostravel.Content;

/// <summary>
/// Moves the platform from the keys (Left and Right, or the d-pad) at a steady speed, or from the left stick at a
/// speed as far as it is tilted; not while the game stands still, nor while a ball is aimed, as a finger on the
/// platform would not. The left stick is the aim's while a ball rests.
/// </summary>
public sealed class PlatformDrive : Component
{
    public GameStatus gameStatus = null!;
    public PauseSystem pauseSystem = null!;
    public ControlBindings bindings = null!;
    public ControlsAim aim = null!;

    /// <summary>World units a second with a key held.</summary>
    public float keySpeed = 8f;

    /// <summary>World units a second with the stick pushed all the way.</summary>
    public float stickSpeed = 9f;

    public float stickDeadZone = 0.2f;

    protected override void OnFrame()
    {
        if (pauseSystem.IsGamePaused || gameStatus.IsGameOver || aim.IsAiming)
            return;
        var platform = gameStatus.ActivePlatform;
        var controller = platform.GetComponent<PlatformController>();
        if (controller == null || !controller.CanPlatformMove)
            return;

        var speed = ((bindings.IsHeld(GameAction.Right) ? 1f : 0f) - (bindings.IsHeld(GameAction.Left) ? 1f : 0f)) * keySpeed;
        var pad = Runtime.Pad;
        if (speed == 0f && pad.IsConnected && gameStatus.AmountOfUnlaunchedBalls == 0)
        {
            var tilt = pad.Stick(PadStick.Left).X;
            if (MathF.Abs(tilt) >= stickDeadZone)
                speed = tilt * stickSpeed;
        }
        if (speed == 0f)
            return;
        var position = platform.Transform.Position;
        platform.GetComponent<PlatformMover>()!.MoveToPosition(new System.Numerics.Vector2(position.X + speed * Time.DeltaTime, position.Y));
    }
}
