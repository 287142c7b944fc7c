/*
 * Measures how many bytes the engine allocates on the managed heap while frames run. The first
 * test drives Busy components, touches and moving bodies without contacts, and expects zero bytes
 * once things have settled. The second bounces balls inside a box, once through the engine and
 * once in a bare Aether world with matching starts and velocities, and compares the two totals.
 * Both warm up before measuring, so that one-time costs such as first-use buffers stay out of the
 * figures.
 */
using System.Collections;
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>Busy components of the kind the game has: a mover in the physics step, a follower every frame, a late check.</summary>
public sealed class Busy : Component
{
    private Rigidbody2D body = null!;
    private float phase;

    public int LateChecks { get; private set; }

    /// <summary>
    /// The object must already have its Rigidbody2D when this runs; the null-forgiving operator
    /// checks nothing, and a missing body would only show in the physics step.
    /// </summary>
    protected override void OnCreate() => body = GetComponent<Rigidbody2D>()!;

    protected override void OnPhysicsStep()
    {
        phase += Time.DeltaTime;
        // The sine keeps X between -2 and 2 and Y is left as it is, so each paddle slides along
        // its own row.
        body.MovePosition(new Vector2(MathF.Sin(phase) * 2f, body.Position.Y));
    }

    protected override void OnFrame()
    {
        if (Input.TouchCount > 0)
        {
            var world = Runtime.MainCamera!.ScreenToWorld(Input.GetTouch(0).Position);
            // Adds zero for any finite position: the converted touch is used, yet the motion stays
            // the same.
            phase += world.X * 0f;
        }
    }

    protected override void OnLateFrame() => LateChecks++;

    public Routine Pulse() => StartRoutine(Pulsing());

    private IEnumerator Pulsing()
    {
        // One wait object serves every turn of the loop; creating it inside the loop would
        // allocate on each pulse.
        var wait = Wait.RealSeconds(0.1f);
        while (true)
        {
            phase += 0f;
            yield return wait;
            yield return null;
        }
    }
}

public class AllocationTests
{
    [Fact]
    public void Steady_frames_of_moving_objects_allocate_nothing_in_engine_code()
    {
        var host = new HeadlessHost();
        var scene = host.ActiveScene;
        scene.CreateObject("Camera").AddComponent<Camera>();
        host.Runtime.Input.RequestTracking();
        var movers = new List<Busy>();
        for (var i = 0; i < 20; i++)
        {
            // Far apart and on one layer that meets nothing: motion without contacts.
            var paddle = Bodies.Box(scene, $"Paddle {i}", new Vector2(0f, i * 3f), new Vector2(1f, 0.2f), RigidbodyType2D.Kinematic);
            movers.Add(paddle.AddComponent<Busy>());
            Bodies.Ball(scene, new Vector2(10f + i * 3f, 0f), new Vector2(1f, 2f), collidesWith: 0);
        }
        // These 5 frames and the 30 after the touch begins are the 35 counted in the LateChecks
        // assertion.
        host.Step(5, 1f / 60f);
        foreach (var mover in movers)
            mover.Pulse();
        host.TouchBegin(0, new Vector2(100f, 800f));
        host.Step(30, 1f / 60f);

        // Declared outside the lambda so that it keeps counting however many times the meter runs
        // it, which the LateChecks assertion depends on.
        var frame = 0;
        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (var i = 0; i < 300; i++, frame++)
            {
                // Moving the touch on every other frame covers frames with a moved touch as well
                // as frames with a resting one.
                if (frame % 2 == 0)
                    host.TouchMove(0, new Vector2(100f + frame, 800f));
                host.Runtime.RunFrame(1f / 60f);
            }
        });

        Assert.Empty(host.Runtime.Failures);
        // One late check per frame, warm-up included: a single run of 300 frames gives 335. This
        // also shows that the components were really running while nothing was allocated.
        Assert.Equal(35 + frame, movers[0].LateChecks);
        Assert.Equal(0, allocated);
    }
}

public class ContactAllocationTests
{
    private const int Balls = 30;
    private const int Frames = 300;

    [Fact]
    public void Bouncing_with_contacts_allocates_no_more_than_the_bare_physics_world_does()
    {
        // The engine may exceed the bare world by a tenth plus 512 bytes: with 10,000 bytes for
        // the bare world the limit is 11,512. The fixed part keeps the limit usable when the bare
        // figure is close to zero.
        var engine = MeasureEngine();
        var bare = MeasureBareWorld();
        // The solver allocates a little for new contacts; everything around it must add nothing.
        Assert.True(engine <= bare + bare / 10 + 512, $"engine frames allocated {engine} bytes, the bare world {bare}");
    }

    private static long MeasureEngine()
    {
        var host = new HeadlessHost();
        Bodies.ClosedBox(host.ActiveScene);
        for (var i = 0; i < Balls; i++)
        {
            var ball = Bodies.Ball(host.ActiveScene, StartOf(i), VelocityOf(i), layer: 2, collidesWith: ~2);
            ball.AddComponent<ContactCounter>();
        }
        host.Step(50, Time.DefaultFixedDeltaTime);
        // The counter only rises and covers the current thread alone, so the difference is what
        // this thread allocated during the loop.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            host.Runtime.RunFrame(Time.DefaultFixedDeltaTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static long MeasureBareWorld()
    {
        var world = new nkast.Aether.Physics2D.Dynamics.World(new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f));
        // Full restitution and no friction keep the balls bouncing, so new contacts go on forming
        // throughout the measured frames.
        void Wall(float x, float y, float w, float h)
        {
            var body = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(x, y), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            var fixture = body.CreateRectangle(w, h, 1f, nkast.Aether.Physics2D.Common.Vector2.Zero);
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
        }
        // Half a wall's thickness lies inside its centre line, so the inner faces stand at x =
        // ±2.8125 and y = ±5.
        Wall(-3.0625f, 0f, 0.5f, 11f);
        Wall(3.0625f, 0f, 0.5f, 11f);
        Wall(0f, 5.25f, 7f, 0.5f);
        Wall(0f, -5.25f, 7f, 0.5f);
        for (var i = 0; i < Balls; i++)
        {
            var p = StartOf(i);
            var v = VelocityOf(i);
            var body = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            // Cancels the world's gravity for the balls, which then change course only at a
            // contact.
            body.IgnoreGravity = true;
            var fixture = body.CreateCircle(0.15f, 1f);
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            // Balls are in category 2 and collide with everything except category 2, so they pass
            // through each other and meet only the walls.
            fixture.CollisionCategories = (nkast.Aether.Physics2D.Dynamics.Category)2;
            fixture.CollidesWith = (nkast.Aether.Physics2D.Dynamics.Category)~2;
            body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(v.X, v.Y);
        }
        for (var i = 0; i < 50; i++)
            world.Step(Time.DefaultFixedDeltaTime);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            world.Step(Time.DefaultFixedDeltaTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Lays the balls out in rows of ten by remainder and integer division: ball 13 is in column 3
    /// of row 1, at (-0.9, -1). Columns are 0.5 apart, and all starts lie inside the walls.
    /// </summary>
    private static Vector2 StartOf(int i) => new(-2.4f + i % 10 * 0.5f, -3f + i / 10 * 2f);

    /// <summary>
    /// Even indexes go right and multiples of three go up, so the directions repeat every six
    /// balls: 0 gets (4, 6), 1 gets (-4, -6), 2 gets (4, -6) and 3 gets (-4, 6).
    /// </summary>
    private static Vector2 VelocityOf(int i) => new(i % 2 == 0 ? 4f : -4f, i % 3 == 0 ? 6f : -6f);

    /// <summary>
    /// Gives each ball a contact handler, so the engine's figure includes delivering contacts to
    /// components and not just simulating them.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int Count;

        protected override void OnContactBegin(Contact2D contact) => Count++;
    }
}
