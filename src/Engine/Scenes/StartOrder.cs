namespace Ostravel.Engine;

/// <summary>The order first-frame hooks run in: run order, then creation order.</summary>
internal static class StartOrder
{
    /// <summary>
    /// Made once: sorting with a comparer object would make a new delegate of its method on every sort, and
    /// objects made in play sort their first frames every frame they come.
    /// </summary>
    public static readonly Comparison<Component> Compare = static (a, b) =>
        a.RunOrder != b.RunOrder ? a.RunOrder.CompareTo(b.RunOrder) : a.CreationIndex.CompareTo(b.CreationIndex);
}
