using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine;

/// <summary>
/// The physics world's broad phase: the same proxy ids, the same fat boxes and the same pairs in the same order as the
/// library's own tree for every pair of fixtures that may touch, but none formed for fixtures whose collision filters
/// refuse each other, and no tree at all for proxies that never meet their own kind (balls never meet balls).
/// </summary>
/// <remarks>
/// Proxies are kept in groups of one filter each. A group that meets itself (walls, blocks, the platform, pins) lives
/// in a small tree of its own; a group that does not (balls, pickups, zones) is a flat list of boxes, so a ball whose
/// box moves costs a box written, where a tree would take it out and put it back. A moved proxy scans the groups its
/// filter meets: the tree's members one by one while they are few (a ball against the walls, blocks and platform) and
/// through the tree when they are many, the flat lists always (the platform among the balls: one pass over
/// contiguous boxes). Ids are handed out as the library's tree would (<see cref="TreeProxyIds"/>), fat boxes are grown
/// by the library's own rule and pairs are reported sorted as it sorts them, so paths stay bit for bit the same.
/// Filters are read when a proxy is set and whenever the library touches it (it does on every filter change).
/// </remarks>
public sealed class FilteredBroadPhase : IBroadPhase
{
    /// <summary>At most this many proxies in the tree groups a moved proxy meets are scanned one by one; more, and the tree is searched.</summary>
    public const int ScanLimit = 64;

    private const int NoGroup = ProxyGroup.None;

    private const int NullProxy = -1;

    private const int NotInTree = -1;

    private readonly TreeProxyIds ids = new();
    // Only the proxies of groups that meet themselves; a node's data is the proxy's id. Its boxes hold the proxies'
    // fat boxes, grown once more by the tree: a candidate it finds is checked against the proxy's own fat box.
    private readonly DynamicTree<int> tree = new();
    private readonly List<ProxyGroup> groups = new();
    private readonly BroadPhaseQueryCallback treeCallback;
    private readonly BroadPhaseQueryCallback queryCallback;
    private readonly BroadPhaseRayCastCallback rayCastCallback;
    private AABB[] fat = new AABB[64];
    private FixtureProxy[] proxies = new FixtureProxy[64];
    private int[] groupOf = new int[64];
    private int[] slotOf = new int[64];
    private int[] nodeOf = new int[64];
    private bool[] live = new bool[64];
    private int[] moveBuffer = new int[64];
    private int moveCount;
    // A pair is the larger id in the high half and the smaller in the low half: sorted as numbers they come in
    // the library's order (by the larger id, then the smaller).
    private long[] pairs = new long[64];
    private int pairCount;
    private int queryProxy;
    private int queryGroup;
    private AABB queryBox;
    private BroadPhaseQueryCallback? userQuery;
    private BroadPhaseRayCastCallback? userRayCast;
    private bool queryStopped;

    public FilteredBroadPhase()
    {
        treeCallback = TreeCallback;
        queryCallback = QueryTreeCallback;
        rayCastCallback = RayCastTreeCallback;
        Array.Fill(groupOf, NoGroup);
        Array.Fill(nodeOf, NotInTree);
    }

    public int ProxyCount { get; private set; }

    /// <summary>Filter groups seen so far (one per distinct collision filter).</summary>
    public int GroupCount => groups.Count;

    /// <summary>Proxies kept in the tree: those whose filter meets itself. The rest are flat lists.</summary>
    public int TreeProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = ids.Take();
        EnsureSlots(ids.Bound);
        var r = new AVector2(Settings.AABBExtension, Settings.AABBExtension);
        fat[id] = new AABB(aabb.LowerBound - r, aabb.UpperBound + r);
        groupOf[id] = NoGroup;
        nodeOf[id] = NotInTree;
        live[id] = true;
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
        // The slot keeps nothing of the proxy: it must not keep the fixture (and through it a reused object's
        // components) alive.
        proxies[proxyId] = default;
        live[proxyId] = false;
        ids.Give(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        ref var box = ref fat[proxyId];
        if (box.Contains(ref aabb))
            return;
        // The library's tree: the box grown by the margin, and further by twice the displacement on the side it moves to.
        var r = new AVector2(Settings.AABBExtension, Settings.AABBExtension);
        var b = new AABB(aabb.LowerBound - r, aabb.UpperBound + r);
        var d = Settings.AABBMultiplier * displacement;
        if (d.X < 0f)
            b.LowerBound.X += d.X;
        else
            b.UpperBound.X += d.X;
        if (d.Y < 0f)
            b.LowerBound.Y += d.Y;
        else
            b.UpperBound.Y += d.Y;
        box = b;
        var node = nodeOf[proxyId];
        if (node != NotInTree)
            tree.MoveProxy(node, ref b, default);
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
        proxies[proxyId] = proxy;
        Regroup(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => proxies[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref fat[proxyIdA], ref fat[proxyIdB]);

    /// <summary>Calls back for every proxy whose fat box overlaps the box: the tree's first, then the flat lists' in group order.</summary>
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        userQuery = callback;
        queryBox = aabb;
        queryStopped = false;
        tree.Query(queryCallback, ref aabb);
        for (var g = 0; g < groups.Count && !queryStopped; g++)
        {
            var group = groups[g];
            if (group.InTree)
                continue;
            for (var k = 0; k < group.Count; k++)
            {
                var id = group.Members[k];
                if (AABB.TestOverlap(ref fat[id], ref aabb) && !callback(id))
                {
                    queryStopped = true;
                    break;
                }
            }
        }
        userQuery = null;
    }

    /// <summary>
    /// Calls back for every proxy whose fat box the segment crosses, the flat lists' first, then the tree's; a callback's
    /// answer clips the segment (a positive fraction), ends the cast (zero) or is ignored (negative), as in the library.
    /// </summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var maxFraction = input.MaxFraction;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.InTree)
                continue;
            for (var k = 0; k < group.Count; k++)
            {
                var id = group.Members[k];
                if (!SegmentBox.Meets(ref fat[id], input.Point1, input.Point2, maxFraction))
                    continue;
                var sub = new RayCastInput { Point1 = input.Point1, Point2 = input.Point2, MaxFraction = maxFraction };
                var value = callback(ref sub, id);
                if (value == 0f)
                    return;
                if (value > 0f)
                    maxFraction = value;
            }
        }
        userRayCast = callback;
        var rest = new RayCastInput { Point1 = input.Point1, Point2 = input.Point2, MaxFraction = maxFraction };
        tree.RayCast(rayCastCallback, ref rest);
        userRayCast = null;
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        for (var id = 0; id < ids.Bound; id++)
        {
            if (!live[id])
                continue;
            fat[id].LowerBound -= newOrigin;
            fat[id].UpperBound -= newOrigin;
        }
        tree.ShiftOrigin(newOrigin);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (var i = 0; i < moveCount; i++)
        {
            queryProxy = moveBuffer[i];
            if (queryProxy == NullProxy)
                continue;
            queryGroup = groupOf[queryProxy];
            if (queryGroup == NoGroup)
                continue;
            queryBox = fat[queryProxy];
            var group = groups[queryGroup];
            if (group.TreeMetCount(groups) > ScanLimit)
                tree.Query(treeCallback, ref queryBox);
            else
                ScanGroups(group.TreeMeets);
            ScanGroups(group.FlatMeets);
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

    private void ScanGroups(List<int> met)
    {
        for (var m = 0; m < met.Count; m++)
        {
            var other = groups[met[m]];
            var members = other.Members;
            for (var k = 0; k < other.Count; k++)
            {
                var id = members[k];
                if (AABB.TestOverlap(ref queryBox, ref fat[id]) && id != queryProxy)
                    AddPair(id);
            }
        }
    }

    private bool TreeCallback(int node)
    {
        var id = tree.GetUserData(node);
        if (id != queryProxy && groups[queryGroup].MeetsGroup(groupOf[id]) && AABB.TestOverlap(ref queryBox, ref fat[id]))
            AddPair(id);
        return true;
    }

    private bool QueryTreeCallback(int node)
    {
        var id = tree.GetUserData(node);
        if (!AABB.TestOverlap(ref fat[id], ref queryBox))
            return true;
        if (userQuery!(id))
            return true;
        queryStopped = true;
        return false;
    }

    private float RayCastTreeCallback(ref RayCastInput input, int node)
    {
        var id = tree.GetUserData(node);
        // The tree's boxes are a little larger than the proxies': a ray that misses the proxy's own box goes on as it was.
        if (!SegmentBox.Meets(ref fat[id], input.Point1, input.Point2, input.MaxFraction))
            return input.MaxFraction;
        return userRayCast!(ref input, id);
    }

    private void AddPair(int proxyId)
    {
        if (pairCount == pairs.Length)
            Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount++] = ((long)Math.Max(proxyId, queryProxy) << 32) | (uint)Math.Min(proxyId, queryProxy);
    }

    private void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length)
            Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    private void EnsureSlots(int bound)
    {
        if (bound <= groupOf.Length)
            return;
        var size = Math.Max(bound, groupOf.Length * 2);
        var old = groupOf.Length;
        Array.Resize(ref fat, size);
        Array.Resize(ref proxies, size);
        Array.Resize(ref groupOf, size);
        Array.Resize(ref slotOf, size);
        Array.Resize(ref nodeOf, size);
        Array.Resize(ref live, size);
        Array.Fill(groupOf, NoGroup, old, size - old);
        Array.Fill(nodeOf, NotInTree, old, size - old);
    }

    private void Regroup(int proxyId)
    {
        var fixture = proxies[proxyId].Fixture;
        if (fixture == null)
            return;
        var key = new ProxyFilter(fixture.CollisionCategories, fixture.CollidesWith, fixture.CollisionGroup);
        var current = groupOf[proxyId];
        if (current != NoGroup && groups[current].Filter == key)
            return;
        Leave(proxyId);
        var group = FindOrAddGroup(key);
        groupOf[proxyId] = group;
        slotOf[proxyId] = groups[group].Add(proxyId);
        if (groups[group].InTree)
        {
            nodeOf[proxyId] = tree.AddProxy(ref fat[proxyId]);
            tree.SetUserData(nodeOf[proxyId], proxyId);
            TreeProxyCount++;
        }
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
        var node = nodeOf[proxyId];
        if (node != NotInTree)
        {
            tree.RemoveProxy(node);
            nodeOf[proxyId] = NotInTree;
            TreeProxyCount--;
        }
    }

    private int FindOrAddGroup(ProxyFilter key)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].Filter == key)
                return i;
        }
        var added = new ProxyGroup(key);
        groups.Add(added);
        var index = groups.Count - 1;
        for (var i = 0; i < groups.Count; i++)
        {
            if (!key.Meets(groups[i].Filter))
                continue;
            added.Meet(i, groups[i]);
            if (i != index)
                groups[i].Meet(index, added);
        }
        return index;
    }
}
