using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// The first gamepad the window system knows (raylib's pad 0), read once a frame. Sticks come with a small dead
/// zone, as a stick at rest seldom reads exactly nothing; raylib's vertical axes point down, the game's up.
/// </summary>
public sealed class RaylibPadSource : IPadSource
{
    private const int Pad = 0;
    private const float DeadZone = 0.12f;

    private static readonly (PadButton Game, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
    ];

    public PadState Read()
    {
        if (!Rl.IsGamepadAvailable(Pad))
            return PadState.None;
        uint held = 0;
        foreach (var (game, raylib) in Buttons)
        {
            if (Rl.IsGamepadButtonDown(Pad, raylib))
                held |= 1u << (int)game;
        }
        return new PadState(true, held,
            Axis(GamepadAxis.LeftX, 1f), Axis(GamepadAxis.LeftY, -1f),
            Axis(GamepadAxis.RightX, 1f), Axis(GamepadAxis.RightY, -1f));
    }

    private static short Axis(GamepadAxis axis, float sign)
    {
        var value = Rl.GetGamepadAxisMovement(Pad, axis);
        return MathF.Abs(value) < DeadZone ? (short)0 : PadState.AxisOf(value * sign);
    }
}
