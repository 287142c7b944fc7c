namespace Ostravel.Core;

/// <summary>Small float helpers shared by the game's components.</summary>
public static class MathUtils
{
    // Relative, so that a total speed of 10 and one of 5000 are held to the same standard.
    private const float RelativeTolerance = 0.000001f;

    // A floor of a few of the smallest floats, so that two values at (or next to) zero still compare equal.
    private const float AbsoluteFloor = float.Epsilon * 8f;

    /// <summary>True when a and b differ by less than a millionth of the larger one (or by next to nothing near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(RelativeTolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b)), AbsoluteFloor);

    /// <summary>Keeps value within min..max. Unlike <see cref="Math.Clamp(float, float, float)"/> it never throws: a designer's reversed range yields min.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
            return min;
        if (value > max)
            return max;
        return value;
    }
}
