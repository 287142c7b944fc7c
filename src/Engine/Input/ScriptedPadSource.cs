using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A gamepad a test holds in its hand: plug it in or pull it out, hold buttons, tilt the sticks. What it is set to
/// is what the next frame reads.
/// </summary>
public sealed class ScriptedPadSource : IPadSource
{
    private PadState state;

    public PadState Read() => state;

    public void Connect() => state = state with { Connected = true };

    /// <summary>The pad is pulled out: nothing held, sticks at rest.</summary>
    public void Disconnect() => state = PadState.None;

    public void Hold(PadButton button) => state = state with { Buttons = state.Buttons | Bit(button) };

    public void Release(PadButton button) => state = state with { Buttons = state.Buttons & ~Bit(button) };

    /// <summary>Tilts a stick, each axis from −1 to 1 with up and right positive.</summary>
    public void Tilt(PadStick stick, Vector2 tilt)
    {
        var x = PadState.AxisOf(tilt.X);
        var y = PadState.AxisOf(tilt.Y);
        state = stick == PadStick.Left ? state with { LeftX = x, LeftY = y } : state with { RightX = x, RightY = y };
    }

    private static uint Bit(PadButton button) => 1u << (int)button;
}
