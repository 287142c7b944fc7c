using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine.Tests;

/// <summary>
/// The world's broad phase against the library's own, driven call for call alike: proxies added, moved a little and far,
/// flung, touched with a new filter and removed in every order, with balls (which never meet each other) outside any
/// tree. Ids, fat boxes and the overlap test must be the library's exactly, and the pairs the library's in its order,
/// less those the collision filter refuses: that is what keeps contacts, and so every path and replay, the same.
/// </summary>
public class FilteredBroadPhaseTests
{
    private const Category BallLayer = Category.Cat1;
    private const Category WallLayer = Category.Cat2;
    private const Category PickupLayer = Category.Cat3;
    private const Category ZoneLayer = Category.Cat4;

    // Filters of the kinds the game has: balls meet everything but balls; walls and blocks meet everything; pickups
    // meet balls and zones; a zone meets balls.
    private static readonly Fixture[] Kinds = MakeKinds();

    [Theory]
    [InlineData(1, 40, 300)] // a few proxies: the tree groups scanned one by one
    [InlineData(2, 400, 300)] // many walls and blocks: the tree searched
    [InlineData(3, 2000, 120)] // a crowd of balls
    [InlineData(4, 6, 600)] // the world emptied and refilled again and again
    public void Every_call_matches_the_library_and_the_pairs_are_its_pairs_that_the_filter_allows(int seed, int most, int steps)
    {
        var random = new Random(seed);
        var library = new DynamicTreeBroadPhase();
        var ours = new FilteredBroadPhase();
        var alive = new List<int>();
        var kindOf = new Dictionary<int, int>();
        var libraryPairs = new List<(int, int)>();
        var ourPairs = new List<(int, int)>();

        for (var step = 0; step < steps; step++)
        {
            var operations = random.Next(1, Math.Max(2, most / 4));
            for (var o = 0; o < operations; o++)
            {
                var roll = random.NextDouble();
                if (alive.Count < most && (alive.Count == 0 || roll < 0.25))
                {
                    var box = RandomBox(random);
                    var kind = RandomKind(random);
                    var id = library.AddProxy(ref box);
                    Assert.Equal(id, ours.AddProxy(ref box));
                    var proxy = new FixtureProxy { AABB = box, Fixture = Kinds[kind], ProxyId = id };
                    library.SetProxy(id, ref proxy);
                    ours.SetProxy(id, ref proxy);
                    alive.Add(id);
                    kindOf[id] = kind;
                }
                else if (roll < 0.4 || alive.Count == most)
                {
                    // Removed from anywhere, the newest and the last one standing included.
                    var at = random.Next(alive.Count);
                    var id = alive[at];
                    alive.RemoveAt(at);
                    kindOf.Remove(id);
                    library.RemoveProxy(id);
                    ours.RemoveProxy(id);
                }
                else if (roll < 0.45)
                {
                    // A filter changed: the library touches the proxy.
                    var id = alive[random.Next(alive.Count)];
                    var kind = RandomKind(random);
                    var proxy = new FixtureProxy { AABB = library.GetProxy(id).AABB, Fixture = Kinds[kind], ProxyId = id };
                    library.SetProxy(id, ref proxy);
                    ours.SetProxy(id, ref proxy);
                    library.TouchProxy(id);
                    ours.TouchProxy(id);
                    kindOf[id] = kind;
                }
                else
                {
                    var id = alive[random.Next(alive.Count)];
                    library.GetFatAABB(id, out var old);
                    // Mostly a step's travel inside the fat box or just out of it; now and then a fling or a jump.
                    var reach = random.NextDouble() < 0.1 ? 30f : 0.3f;
                    var displacement = new AVector2(Spread(random, reach), Spread(random, reach));
                    var centre = old.Center + displacement;
                    var half = new AVector2(0.15f + (float)random.NextDouble() * 0.3f, 0.15f + (float)random.NextDouble() * 0.3f);
                    var box = new AABB(centre - half, centre + half);
                    library.MoveProxy(id, ref box, displacement);
                    ours.MoveProxy(id, ref box, displacement);
                }
            }

            libraryPairs.Clear();
            ourPairs.Clear();
            library.UpdatePairs((a, b) =>
            {
                if (Meets(kindOf[a], kindOf[b]))
                    libraryPairs.Add((a, b));
            });
            ours.UpdatePairs((a, b) => ourPairs.Add((a, b)));
            Assert.Equal(libraryPairs, ourPairs);

            Assert.Equal(library.ProxyCount, ours.ProxyCount);
            foreach (var id in alive)
            {
                library.GetFatAABB(id, out var expected);
                ours.GetFatAABB(id, out var actual);
                Assert.Equal(Bits(expected), Bits(actual));
                Assert.Same(library.GetProxy(id).Fixture, ours.GetProxy(id).Fixture);
            }
            for (var t = 0; t < 20 && alive.Count > 1; t++)
            {
                var a = alive[random.Next(alive.Count)];
                var b = alive[random.Next(alive.Count)];
                Assert.Equal(library.TestOverlap(a, b), ours.TestOverlap(a, b));
            }
        }
        Assert.True(ours.TreeProxyCount < ours.ProxyCount || alive.Count == 0);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Queries_and_ray_casts_find_the_proxies_the_library_finds(int seed)
    {
        var random = new Random(seed);
        var library = new DynamicTreeBroadPhase();
        var ours = new FilteredBroadPhase();
        for (var i = 0; i < 300; i++)
        {
            var box = RandomBox(random);
            var id = library.AddProxy(ref box);
            ours.AddProxy(ref box);
            var proxy = new FixtureProxy { AABB = box, Fixture = Kinds[RandomKind(random)], ProxyId = id };
            library.SetProxy(id, ref proxy);
            ours.SetProxy(id, ref proxy);
        }

        for (var q = 0; q < 50; q++)
        {
            var centre = new AVector2(Spread(random, 3f), Spread(random, 5f));
            var half = new AVector2((float)random.NextDouble(), (float)random.NextDouble());
            var area = new AABB(centre - half, centre + half);
            var expected = new SortedSet<int>();
            var actual = new SortedSet<int>();
            library.Query(id => expected.Add(id), ref area);
            ours.Query(id => actual.Add(id), ref area);
            Assert.Equal(expected, actual);

            var ray = new RayCastInput { Point1 = centre, Point2 = new AVector2(Spread(random, 3f), Spread(random, 5f)), MaxFraction = 1f };
            expected.Clear();
            actual.Clear();
            // Every box crossed, the segment never clipped.
            library.RayCast((ref RayCastInput input, int id) => { expected.Add(id); return -1f; }, ref ray);
            ours.RayCast((ref RayCastInput input, int id) => { actual.Add(id); return -1f; }, ref ray);
            Assert.Equal(expected, actual);
        }

        // A query the callback stops ends at once.
        var everything = new AABB(new AVector2(-100f, -100f), new AVector2(100f, 100f));
        var seen = 0;
        ours.Query(_ => ++seen < 3, ref everything);
        Assert.Equal(3, seen);
    }

    private static Fixture[] MakeKinds()
    {
        var world = new World();
        var body = world.CreateBody();
        Fixture Make(Category layer, Category meets)
        {
            var fixture = body.CreateFixture(new CircleShape(0.15f, 1f));
            fixture.CollisionCategories = layer;
            fixture.CollidesWith = meets;
            return fixture;
        }
        return
        [
            Make(BallLayer, Category.All & ~BallLayer),
            Make(WallLayer, Category.All),
            Make(PickupLayer, BallLayer | ZoneLayer),
            Make(ZoneLayer, BallLayer),
        ];
    }

    // Balls most of all, as in play.
    private static int RandomKind(Random random)
    {
        var roll = random.NextDouble();
        return roll < 0.7 ? 0 : roll < 0.9 ? 1 : roll < 0.97 ? 2 : 3;
    }

    private static bool Meets(int a, int b) =>
        (Kinds[a].CollidesWith & Kinds[b].CollisionCategories) != 0 && (Kinds[a].CollisionCategories & Kinds[b].CollidesWith) != 0;

    private static AABB RandomBox(Random random)
    {
        var centre = new AVector2(Spread(random, 2.8f), Spread(random, 5f));
        // Now and then a long wall.
        var half = random.NextDouble() < 0.05
            ? new AVector2(0.25f, 5f)
            : new AVector2(0.15f + (float)random.NextDouble() * 0.4f, 0.15f + (float)random.NextDouble() * 0.4f);
        return new AABB(centre - half, centre + half);
    }

    private static float Spread(Random random, float reach) => (float)(random.NextDouble() * 2 - 1) * reach;

    private static (int, int, int, int) Bits(AABB box) =>
        (BitConverter.SingleToInt32Bits(box.LowerBound.X), BitConverter.SingleToInt32Bits(box.LowerBound.Y),
            BitConverter.SingleToInt32Bits(box.UpperBound.X), BitConverter.SingleToInt32Bits(box.UpperBound.Y));
}
