namespace Ostravel.Engine;

/// <summary>
/// The components that receive one hook, kept sorted by run order and creation order. A destroyed component
/// stays listed until <see cref="Compact"/> drops it at the end of the frame its destruction takes effect in,
/// so the frame loop can iterate by index without copying and nothing destroyed is kept longer.
/// </summary>
internal sealed class HookList(Hooks hook)
{
    private Component?[] items = new Component?[64];
    private bool hasDestroyed;

    /// <summary>The hook the listed components receive.</summary>
    public Hooks Hook { get; } = hook;

    public int Count { get; private set; }

    /// <summary>The component at an index, or null past the end (a list compacted while it was being walked).</summary>
    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        var at = Count;
        // New components nearly always sort last; walk back only past higher run orders.
        while (at > 0 && StartOrder.Compare(component, items[at - 1]!) < 0)
            at--;
        if (at < Count)
            Array.Copy(items, at, items, at + 1, Count - at);
        items[at] = component;
        Count++;
    }

    /// <summary>A listed component was destroyed: the next <see cref="Compact"/> looks for it.</summary>
    public void MarkDestroyed() => hasDestroyed = true;

    /// <summary>Drops destroyed components in one pass, keeping the order; costs nothing when none was destroyed.</summary>
    public void Compact()
    {
        if (!hasDestroyed)
            return;
        hasDestroyed = false;
        // The few destroyed ones close up by moving whole runs of the living, not every item one store at a time.
        var read = 0;
        while (read < Count && !items[read]!.Destroyed)
            read++;
        var write = read;
        while (read < Count)
        {
            while (read < Count && items[read]!.Destroyed)
                read++;
            var run = read;
            while (read < Count && !items[read]!.Destroyed)
                read++;
            Array.Copy(items, run, items, write, read - run);
            write += read - run;
        }
        Array.Clear(items, write, Count - write);
        Count = write;
    }
}
