namespace Ostravel.Engine;

/// <summary>
/// Components that receive one per-frame hook, kept sorted by run order and creation order.
/// Removal leaves a hole that <see cref="Compact"/> closes once per frame, so the frame loop can
/// iterate by index without copying.
/// </summary>
internal sealed class HookList
{
    private Component?[] items = new Component?[64];
    private int holes;

    public int Count { get; private set; }

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        var at = Count;
        // New components nearly always sort last; walk back only past higher run orders.
        while (at > 0 && Precedes(component, items[at - 1]))
            at--;
        if (at < Count)
            Array.Copy(items, at, items, at + 1, Count - at);
        items[at] = component;
        Count++;
    }

    public void Remove(Component component)
    {
        for (var i = 0; i < Count; i++)
        {
            if (ReferenceEquals(items[i], component))
            {
                items[i] = null;
                holes++;
                return;
            }
        }
    }

    public void Compact()
    {
        if (holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            if (items[read] != null)
                items[write++] = items[read];
        }
        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        holes = 0;
    }

    /// <summary>True when <paramref name="a"/> must run before <paramref name="b"/> (holes sort anywhere).</summary>
    internal static bool Precedes(Component a, Component? b)
    {
        if (b == null)
            return false;
        if (a.RunOrder != b.RunOrder)
            return a.RunOrder < b.RunOrder;
        return a.CreationIndex < b.CreationIndex;
    }
}
