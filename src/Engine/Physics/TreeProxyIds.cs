namespace Ostravel.Engine;

/// <summary>
/// Proxy ids as the library's dynamic tree hands them out for the same adds and removes, without a tree. Contacts are
/// made in the order of their proxies' ids, so a world whose balls live outside the tree must still number every proxy
/// as the tree would, or its paths (and every recorded replay) would drift from the library's.
/// </summary>
/// <remarks>
/// The tree numbers its leaves and its branch nodes from one pool: the numbers freed last come back first, then fresh
/// ones counting up. A leaf added to a tree that has one takes a number for itself, then one for the branch above it; a
/// leaf removed from a tree of two or more frees its branch, then itself; the last leaf frees only itself; a move frees
/// its branch and takes that number straight back. Freed numbers therefore come back in the roles they left in (leaf,
/// then branch), and which branch a leaf hung from never decides which number a new leaf gets.
/// </remarks>
internal sealed class TreeProxyIds
{
    // A branch node's number, which a tree-less count never needs to know: it only ever comes back as a branch.
    private const int Branch = -1;

    private int[] freed = new int[64];
    private int freedCount;
    private int fresh;
    private int leaves;

    /// <summary>One more than the highest id handed out so far.</summary>
    public int Bound { get; private set; }

    /// <summary>The id the tree would give a proxy added now.</summary>
    public int Take()
    {
        var id = Next();
        if (leaves > 0)
            Next();
        leaves++;
        if (id >= Bound)
            Bound = id + 1;
        return id;
    }

    /// <summary>Frees the id of a removed proxy, as the tree frees its leaf and that leaf's branch.</summary>
    public void Give(int id)
    {
        leaves--;
        if (leaves > 0)
            Push(Branch);
        Push(id);
    }

    private int Next() => freedCount > 0 ? freed[--freedCount] : fresh++;

    private void Push(int id)
    {
        if (freedCount == freed.Length)
            Array.Resize(ref freed, freed.Length * 2);
        freed[freedCount++] = id;
    }
}
