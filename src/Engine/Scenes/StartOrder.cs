namespace Ostravel.Engine;

/// <summary>The order first-frame hooks run in: run order, then creation order.</summary>
internal sealed class StartOrder : IComparer<Component>
{
    public static readonly StartOrder Instance = new();

    public int Compare(Component? a, Component? b)
    {
        if (a!.RunOrder != b!.RunOrder)
            return a.RunOrder.CompareTo(b.RunOrder);
        return a.CreationIndex.CompareTo(b.CreationIndex);
    }
}
