/*
 * Helps tests with vectors: Near fails when X or Y alone is off by more than the tolerance, and
 * TotalSpeed adds up the sizes of both components.
 */
using System.Numerics;

namespace Ostravel.Game.Tests.Fixtures;

public static class VectorAssert
{
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected.X - actual.X) > tolerance || MathF.Abs(expected.Y - actual.Y) > tolerance)
            Assert.Fail($"Expected {expected} within {tolerance}, but got {actual}.");
    }

    /// <summary>|vx| + |vy|, the game's measure of a ball's speed.</summary>
    public static float TotalSpeed(Vector2 velocity) => MathF.Abs(velocity.X) + MathF.Abs(velocity.Y);
}
