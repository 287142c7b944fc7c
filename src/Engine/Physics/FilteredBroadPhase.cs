using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine;

/// <summary>
/// The physics world's broad phase: the library's own tree of fat boxes, with the same proxies, the same boxes and
/// the same pairs in the same order for every pair of fixtures that may touch, but none formed for fixtures whose
/// collision filters refuse each other. Proxies are kept in groups of one filter each (all balls are one group); a
/// moved proxy looks only at the groups its filter meets, scanning them when they are few (a ball against the walls,
/// blocks and platform) and searching the tree when they are many (the platform among the balls). Balls passing
/// through each other therefore cost nothing, where the library's own broad phase reports, sorts and rejects every
/// overlapping pair of them each step.
/// </summary>
/// <remarks>
/// The tree is the library's <see cref="DynamicTree{TNode}"/> driven by the same calls its own broad phase makes, so
/// proxy ids, fat boxes and the pair order (the sorted ids) match it exactly and paths stay bit for bit the same.
/// Filters are read when a proxy is set and whenever the library touches it (it does on every filter change).
/// </remarks>
public sealed class FilteredBroadPhase : IBroadPhase
{
    /// <summary>At most this many proxies in the groups a moved proxy meets are scanned one by one; more, and the tree is searched.</summary>
    public const int ScanLimit = 64;

    private const int NoGroup = -1;

    private const int NullProxy = -1;

    private readonly DynamicTree<FixtureProxy> tree = new();
    private readonly List<Group> groups = new();
    private readonly BroadPhaseQueryCallback treeCallback;
    private int[] groupOf = new int[64];
    private int[] slotOf = new int[64];
    private int[] moveBuffer = new int[64];
    private int moveCount;
    // A pair is the larger id in the high half and the smaller in the low half: sorted as numbers they come in
    // the library's order (by the larger id, then the smaller).
    private long[] pairs = new long[64];
    private int pairCount;
    private int queryProxy;
    private int queryGroup;

    public FilteredBroadPhase()
    {
        treeCallback = TreeCallback;
        Array.Fill(groupOf, NoGroup);
    }

    public int ProxyCount { get; private set; }

    /// <summary>Filter groups seen so far (one per distinct collision filter).</summary>
    public int GroupCount => groups.Count;

    public int AddProxy(ref AABB aabb)
    {
        var id = tree.AddProxy(ref aabb);
        EnsureSlots(id);
        groupOf[id] = NoGroup;
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (var i = 0; i < moveCount; i++)
        {
            if (moveBuffer[i] == proxyId)
                moveBuffer[i] = NullProxy;
        }
        Leave(proxyId);
        ProxyCount--;
        // A freed node keeps its data until the tree hands it out again: it must not keep the fixture (and through
        // it a reused object's components) alive.
        tree.SetUserData(proxyId, default);
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement))
            BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        // The library touches a proxy when its filter or its body's type changes.
        Regroup(proxyId);
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        tree.SetUserData(proxyId, proxy);
        Regroup(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (var i = 0; i < moveCount; i++)
        {
            queryProxy = moveBuffer[i];
            if (queryProxy == NullProxy)
                continue;
            tree.GetFatAABB(queryProxy, out var fat);
            queryGroup = groupOf[queryProxy];
            if (queryGroup == NoGroup || MetCount(queryGroup) > ScanLimit)
            {
                tree.Query(treeCallback, ref fat);
                continue;
            }
            var meets = groups[queryGroup].Meets;
            for (var m = 0; m < meets.Count; m++)
            {
                var other = groups[meets[m]];
                for (var k = 0; k < other.Count; k++)
                {
                    var id = other.Members[k];
                    if (id == queryProxy)
                        continue;
                    tree.GetFatAABB(id, out var box);
                    if (AABB.TestOverlap(ref fat, ref box))
                        AddPair(id);
                }
            }
        }
        moveCount = 0;

        // The order the library's own broad phase reports pairs in: sorted, each once, the smaller id first.
        var sorted = pairs.AsSpan(0, pairCount);
        sorted.Sort();
        for (var p = 0; p < sorted.Length; p++)
        {
            var pair = sorted[p];
            if (p > 0 && sorted[p - 1] == pair)
                continue;
            callback((int)(pair & 0xFFFFFFFFL), (int)(pair >> 32));
        }
    }

    private bool TreeCallback(int proxyId)
    {
        if (proxyId == queryProxy)
            return true;
        var other = groupOf[proxyId];
        if (queryGroup != NoGroup && other != NoGroup && !groups[queryGroup].MeetsGroup(other))
            return true;
        AddPair(proxyId);
        return true;
    }

    private void AddPair(int proxyId)
    {
        if (pairCount == pairs.Length)
            Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount++] = ((long)Math.Max(proxyId, queryProxy) << 32) | (uint)Math.Min(proxyId, queryProxy);
    }

    private int MetCount(int group)
    {
        var meets = groups[group].Meets;
        var count = 0;
        for (var i = 0; i < meets.Count; i++)
            count += groups[meets[i]].Count;
        return count;
    }

    private void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length)
            Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    private void EnsureSlots(int id)
    {
        if (id < groupOf.Length)
            return;
        var size = Math.Max(id + 1, groupOf.Length * 2);
        var old = groupOf.Length;
        Array.Resize(ref groupOf, size);
        Array.Resize(ref slotOf, size);
        Array.Fill(groupOf, NoGroup, old, size - old);
    }

    private void Regroup(int proxyId)
    {
        var fixture = tree.GetUserData(proxyId).Fixture;
        if (fixture == null)
            return;
        var key = new Filter(fixture.CollisionCategories, fixture.CollidesWith, fixture.CollisionGroup);
        var current = groupOf[proxyId];
        if (current != NoGroup && groups[current].Filter == key)
            return;
        Leave(proxyId);
        var group = FindOrAddGroup(key);
        groupOf[proxyId] = group;
        slotOf[proxyId] = groups[group].Add(proxyId);
    }

    private void Leave(int proxyId)
    {
        var group = groupOf[proxyId];
        if (group == NoGroup)
            return;
        var moved = groups[group].RemoveAt(slotOf[proxyId]);
        if (moved != NoGroup)
            slotOf[moved] = slotOf[proxyId];
        groupOf[proxyId] = NoGroup;
    }

    private int FindOrAddGroup(Filter key)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].Filter == key)
                return i;
        }
        var added = new Group(key);
        groups.Add(added);
        var index = groups.Count - 1;
        for (var i = 0; i < groups.Count; i++)
        {
            if (!key.Meets(groups[i].Filter))
                continue;
            added.Meets.Add(i);
            if (i != index)
                groups[i].Meets.Add(index);
        }
        return index;
    }

    private readonly record struct Filter(Category Categories, Category CollidesWith, short Group)
    {
        // The library's fixture filter: a shared non-zero group decides by its sign, else both masks must agree.
        public bool Meets(Filter other)
        {
            if (Group == other.Group && Group != 0)
                return Group > 0;
            return (CollidesWith & other.Categories) != 0 && (Categories & other.CollidesWith) != 0;
        }
    }

    private sealed class Group(Filter filter)
    {
        public Filter Filter { get; } = filter;

        /// <summary>Indices of the groups whose proxies may pair with this one's, this one included when it meets itself.</summary>
        public List<int> Meets { get; } = new();

        public int[] Members = new int[16];

        public int Count;

        public bool MeetsGroup(int group)
        {
            for (var i = 0; i < Meets.Count; i++)
            {
                if (Meets[i] == group)
                    return true;
            }
            return false;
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
                return NoGroup;
            var last = Members[Count];
            Members[slot] = last;
            return last;
        }
    }
}
