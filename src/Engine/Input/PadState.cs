namespace Ostravel.Engine;

/// <summary>
/// What a gamepad reports at one moment: whether one is there, the buttons held (one bit per <see cref="PadButton"/>)
/// and the sticks, each axis a whole number from −<see cref="AxisFull"/> to <see cref="AxisFull"/> with up and right
/// positive. Whole numbers, so the game reads exactly what a replay keeps.
/// </summary>
public readonly record struct PadState(bool Connected, uint Buttons, short LeftX, short LeftY, short RightX, short RightY)
{
    /// <summary>An axis pushed all the way.</summary>
    public const short AxisFull = short.MaxValue;

    /// <summary>No pad.</summary>
    public static PadState None => default;

    /// <summary>An axis as the game reads it, −1 to 1.</summary>
    public static float AxisValue(short axis) => axis / (float)AxisFull;

    /// <summary>An axis from −1 to 1 (clamped) as the whole number a pad state keeps.</summary>
    public static short AxisOf(float value)
    {
        if (!float.IsFinite(value))
            return 0;
        return (short)MathF.Round(Math.Clamp(value, -1f, 1f) * AxisFull);
    }
}
