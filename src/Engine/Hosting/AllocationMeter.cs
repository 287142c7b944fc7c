namespace Ostravel.Engine;

/// <summary>
/// Measures what steady frames allocate on the calling thread. The runtime pays a few one-time costs on first
/// use (a cached comparer or delegate, a type's statics) that can land in any window, so the meter runs the
/// same stretch several times and reports the smallest: a cost paid on every frame shows in every window.
/// </summary>
public static class AllocationMeter
{
    public static long SteadyBytes(Action stretch, int windows = 3)
    {
        ArgumentNullException.ThrowIfNull(stretch);
        var least = long.MaxValue;
        for (var i = 0; i < Math.Max(1, windows); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0)
                break;
        }
        return least;
    }
}
