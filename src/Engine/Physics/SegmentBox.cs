using nkast.Aether.Physics2D.Collision;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine;

/// <summary>Whether a ray's segment touches a box: the broad phase's test of a proxy's own box behind the tree's larger one.</summary>
internal static class SegmentBox
{
    // Whether the segment from p1 towards p2, up to the fraction, touches the box (slabs, ends included).
    public static bool Meets(ref AABB box, AVector2 p1, AVector2 p2, float maxFraction)
    {
        float low = 0f, high = maxFraction;
        return Clip(p1.X, p2.X - p1.X, box.LowerBound.X, box.UpperBound.X, ref low, ref high)
            && Clip(p1.Y, p2.Y - p1.Y, box.LowerBound.Y, box.UpperBound.Y, ref low, ref high);
    }

    private static bool Clip(float start, float delta, float min, float max, ref float low, ref float high)
    {
        if (delta == 0f)
            return start >= min && start <= max;
        var t1 = (min - start) / delta;
        var t2 = (max - start) / delta;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        low = Math.Max(low, t1);
        high = Math.Min(high, t2);
        return low <= high;
    }
}
