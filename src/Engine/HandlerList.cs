namespace Ostravel.Engine;

/// <summary>
/// The handlers of one event, for events that many objects come and go on (every ball, every block): adding and
/// removing allocate nothing once the list has grown to its largest, where a multicast delegate copies its whole
/// invocation list on every change. Handlers are called in the order they were added. A handler may add or remove
/// handlers while the list is being raised: one removed before its turn is not called, one added is first called
/// on the next raise; the gaps left by removals close once the outermost raise has finished.
/// </summary>
/// <remarks>Expose it through an event with custom accessors, so callers keep writing <c>+=</c> and <c>-=</c>.</remarks>
public sealed class HandlerList
{
    private Action?[] handlers;
    // Each handler's target beside it: equal handlers have the same target, so a removal walking past thousands of
    // other balls' handlers compares references, not delegates.
    private object?[] targets;
    // Slots in use, gaps included.
    private int used;
    private int raising;
    private bool hasGaps;

    /// <param name="capacity">Handlers the list holds before it first grows.</param>
    public HandlerList(int capacity = 4)
    {
        handlers = new Action?[Math.Max(capacity, 1)];
        targets = new object?[handlers.Length];
    }

    /// <summary>Handlers added and not removed.</summary>
    public int Count { get; private set; }

    /// <summary>Adds the handler at the end; the same handler added twice is called twice. Null is ignored.</summary>
    public void Add(Action? handler)
    {
        if (handler == null)
            return;
        if (used == handlers.Length)
        {
            if (hasGaps && raising == 0)
                Compact();
            if (used == handlers.Length)
            {
                Array.Resize(ref handlers, handlers.Length * 2);
                Array.Resize(ref targets, handlers.Length);
            }
        }
        handlers[used] = handler;
        targets[used] = handler.Target;
        used++;
        Count++;
    }

    /// <summary>
    /// Removes the latest added handler equal to this one, as a delegate's <c>-=</c> does, and tells whether there
    /// was one. Null and a handler never added are ignored.
    /// </summary>
    public bool Remove(Action? handler)
    {
        if (handler == null)
            return false;
        var target = handler.Target;
        for (var i = used - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(targets[i], target) || handlers[i] is not { } candidate || !candidate.Equals(handler))
                continue;
            Count--;
            if (raising > 0)
            {
                // The raise in progress walks these slots: leave a gap rather than move the ones it has not reached.
                handlers[i] = null;
                targets[i] = null;
                hasGaps = true;
            }
            else
            {
                used--;
                Array.Copy(handlers, i + 1, handlers, i, used - i);
                Array.Copy(targets, i + 1, targets, i, used - i);
                handlers[used] = null;
                targets[used] = null;
            }
            return true;
        }
        return false;
    }

    /// <summary>Calls every handler in the list when the raise starts, in order. A handler that throws stops the raise.</summary>
    public void Invoke()
    {
        if (Count == 0)
            return;
        var end = used;
        raising++;
        try
        {
            for (var i = 0; i < end; i++)
                handlers[i]?.Invoke();
        }
        finally
        {
            if (--raising == 0 && hasGaps)
                Compact();
        }
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < used; i++)
        {
            if (handlers[i] == null)
                continue;
            handlers[kept] = handlers[i];
            targets[kept] = targets[i];
            kept++;
        }
        Array.Clear(handlers, kept, used - kept);
        Array.Clear(targets, kept, used - kept);
        used = kept;
        hasGaps = false;
    }
}
