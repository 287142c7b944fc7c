namespace Ostravel.Engine;

/// <summary>One of a gamepad's two thumbsticks.</summary>
public enum PadStick
{
    Left,
    Right,
}
