using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine;

/// <summary>
/// The 2D physics world. Contacts that begin inside a step are queued and handed to the objects' hooks
/// after the step, when the world can be changed again.
/// </summary>
public sealed class Physics2D
{
    internal readonly record struct BeganContact(Collider2D A, Collider2D B, bool IsTrigger, System.Numerics.Vector2 Normal, System.Numerics.Vector2 Point);

    private static readonly AVector2 DefaultGravity = new(0f, -9.81f);

    private World world;
    private readonly List<Rigidbody2D> bodies = new();
    // The bodies with something to do before the next step (a move, a turn, a teleport, a pin, extra gravity).
    private readonly List<Rigidbody2D> stepWork = new();
    private readonly List<BeganContact> began = new();
    private readonly BeginContactDelegate onBeginContact;

    internal Physics2D()
    {
        onBeginContact = RecordBeginContact;
        world = NewWorld(new FilteredBroadPhase(), DefaultGravity);
    }

    /// <summary>
    /// Starts over on the library's own broad phase, which forms a pair for every two overlapping fixtures and lets
    /// the contact filter refuse it later: for comparisons with the world's own. Only before any body exists.
    /// </summary>
    /// <exception cref="InvalidOperationException">The world already has bodies.</exception>
    public void UseLibraryBroadPhase()
    {
        if (world.BodyList.Count > 0)
            throw new InvalidOperationException("The broad phase can only change while the world has no bodies.");
        world = NewWorld(new DynamicTreeBroadPhase(), world.Gravity);
    }

    /// <summary>Whether the world runs on the library's own broad phase (see <see cref="UseLibraryBroadPhase"/>).</summary>
    public bool UsesLibraryBroadPhase => world.ContactManager.BroadPhase is DynamicTreeBroadPhase;

    private World NewWorld(IBroadPhase broadPhase, AVector2 gravity)
    {
        var made = new World(broadPhase) { Gravity = gravity };
        made.ContactManager.BeginContact = onBeginContact;
        return made;
    }

    /// <summary>World gravity in units per second squared.</summary>
    public System.Numerics.Vector2 Gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y);
        set => world.Gravity = new AVector2(value.X, value.Y);
    }

    public int BodyCount => bodies.Count;

    /// <summary>The underlying world, for measurements that compare against the bare solver.</summary>
    public World World => world;

    /// <summary>
    /// Bytes allocated on the stepping thread inside the library's world steps so far (its contacts and its
    /// continuous-collision scratch arrays): what measurements of the engine's and game's own allocation leave out.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>
    /// Raised right before each library world step, after every body has taken what the game set for the step:
    /// for measurements that need the world exactly as the library steps it.
    /// </summary>
    public event Action? WorldStepStarting;

    /// <summary>Stopwatch ticks spent inside the library's world steps so far: the frame's cost that is the library's.</summary>
    public long LibraryStepTicks { get; private set; }

    internal int BeganCount => began.Count;

    internal BeganContact GetBegan(int index) => began[index];

    internal void ClearBegan() => began.Clear();

    /// <summary>
    /// A new world in place of an empty one, on the same broad phase, at a scene load: the world's own leftovers (the
    /// proxy numbers freed, which order its new contacts) then owe nothing to earlier matches, and a match plays the
    /// same whether it is the run's first or comes after others, as a replay from its start plays it.
    /// </summary>
    internal void StartAfreshIfEmpty()
    {
        if (bodies.Count > 0 || world.BodyList.Count > 0)
            return;
        world = NewWorld(UsesLibraryBroadPhase ? new DynamicTreeBroadPhase() : new FilteredBroadPhase(), world.Gravity);
    }

    internal Body CreateBody(Rigidbody2D owner, AVector2 position, float rotation)
    {
        var body = world.CreateBody(position, rotation, BodyType.Static);
        body.Tag = owner;
        bodies.Add(owner);
        return body;
    }

    internal void Remove(Rigidbody2D owner, Body body)
    {
        bodies.Remove(owner);
        if (owner.HasStepWork)
        {
            stepWork.Remove(owner);
            owner.HasStepWork = false;
        }
        world.Remove(body);
    }

    /// <summary>A body taken out with <see cref="Remove"/> joins the world again, fixtures and all, at a pose.</summary>
    internal void Readd(Rigidbody2D owner, Body body, AVector2 position, float rotation)
    {
        // The library makes proxies for every body it adds, enabled or not: a disabled one must not keep them.
        var enabled = body.Enabled;
        body.Enabled = true;
        world.Add(body);
        body.SetTransformIgnoreContacts(ref position, rotation);
        body.Enabled = enabled;
        // Awake, as a new body is.
        body.Awake = true;
        bodies.Add(owner);
    }

    internal void AddStepWork(Rigidbody2D owner)
    {
        owner.HasStepWork = true;
        stepWork.Add(owner);
    }

    internal void Step(float dt)
    {
        var gravity = world.Gravity;
        // Only the bodies that asked; those with work before every step stay on the list, in their order.
        var kept = 0;
        for (var i = 0; i < stepWork.Count; i++)
        {
            var owner = stepWork[i];
            if (owner.BeforeStep(dt, gravity))
                stepWork[kept++] = owner;
            else
                owner.HasStepWork = false;
        }
        stepWork.RemoveRange(kept, stepWork.Count - kept);
        WorldStepStarting?.Invoke();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt);
        LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        for (var i = 0; i < bodies.Count; i++)
            bodies[i].AfterStep();
    }

    private bool RecordBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
            return true;
        var trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        System.Numerics.Vector2 normal = default, point = default;
        if (!trigger)
        {
            contact.GetWorldManifold(out var n, out FixedArray2<AVector2> points);
            normal = new System.Numerics.Vector2(n.X, n.Y);
            var p = points[0];
            point = new System.Numerics.Vector2(p.X, p.Y);
        }
        began.Add(new BeganContact(a, b, trigger, normal, point));
        return true;
    }
}
