namespace Ostravel.Engine;

/// <summary>The proxies of one collision filter in <see cref="FilteredBroadPhase"/>, and which groups they may pair with.</summary>
internal sealed class ProxyGroup(ProxyFilter filter)
{
    /// <summary>No group, and no proxy moved by a removal.</summary>
    public const int None = -1;

    public ProxyFilter Filter { get; } = filter;

    /// <summary>Whether the group's proxies live in the tree: they may pair with each other.</summary>
    public bool InTree { get; } = filter.Meets(filter);

    /// <summary>Indices of the tree groups whose proxies may pair with this one's, this one included when it meets itself.</summary>
    public List<int> TreeMeets { get; } = new();

    /// <summary>Indices of the flat groups whose proxies may pair with this one's.</summary>
    public List<int> FlatMeets { get; } = new();

    public int[] Members = new int[16];

    public int Count;

    public void Meet(int index, ProxyGroup other) => (other.InTree ? TreeMeets : FlatMeets).Add(index);

    public bool MeetsGroup(int group)
    {
        for (var i = 0; i < TreeMeets.Count; i++)
        {
            if (TreeMeets[i] == group)
                return true;
        }
        return false;
    }

    public int TreeMetCount(List<ProxyGroup> all)
    {
        var count = 0;
        for (var i = 0; i < TreeMeets.Count; i++)
            count += all[TreeMeets[i]].Count;
        return count;
    }

    public int Add(int proxyId)
    {
        if (Count == Members.Length)
            Array.Resize(ref Members, Members.Length * 2);
        Members[Count] = proxyId;
        return Count++;
    }

    /// <summary>Removes the member at the slot by moving the last one into it; returns the moved proxy, or -1.</summary>
    public int RemoveAt(int slot)
    {
        Count--;
        if (slot == Count)
            return None;
        var last = Members[Count];
        Members[slot] = last;
        return last;
    }
}
