using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Ostravel.Bench;

/// <summary>
/// A bare Aether world that mirrors the bodies of the game's world: every enabled body of the game has a deep
/// copy here (its fixtures, type, flags, continuous-collision choice), with its pose and velocities, in a world on the
/// same kind of broad phase. Stepping it
/// costs what the physics library costs for those bodies and nothing else: no hooks, no callbacks, no engine.
/// The global solver settings (<see cref="nkast.Aether.Physics2D.Settings"/>) are the game's, being one and the same.
/// </summary>
public sealed class BareMirror
{
    private readonly World source;
    private readonly Dictionary<Body, Body> copies = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Body> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Body> gone = new();
    private readonly Action findNewContacts;

    public BareMirror(World source)
    {
        this.source = source;
        // The same kind of broad phase as the game's world: the bare step is the library's step on the same terms.
        World = new World(source.ContactManager.BroadPhase is DynamicTreeBroadPhase ? new DynamicTreeBroadPhase() : new Ostravel.Engine.FilteredBroadPhase())
        {
            Gravity = source.Gravity,
        };
        // The library keeps this to itself; the mirror calls it between steps, outside what is measured.
        findNewContacts = (Action)Delegate.CreateDelegate(typeof(Action), World.ContactManager,
            typeof(ContactManager).GetMethod("FindNewContacts", BindingFlags.Instance | BindingFlags.NonPublic)!);
        Sync();
        // Contacts and their warm-start impulses build up as in the game's world.
        for (var i = 0; i < 3; i++)
        {
            World.Step(BusyPlayfield.Step);
            Sync();
        }
    }

    public World World { get; }

    private readonly record struct Pose(nkast.Aether.Physics2D.Common.Vector2 Position, float Rotation,
        nkast.Aether.Physics2D.Common.Vector2 Velocity, float Spin, bool Awake);

    private readonly Dictionary<Body, Pose> starts = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Notes every body as the game's world is about to step it (the game's hooks have set their velocities for
    /// the step, the platform its move): <see cref="Sync"/> then hands the copy that same start.
    /// </summary>
    public void NoteStepStart()
    {
        foreach (var body in source.BodyList)
            starts[body] = new Pose(body.Position, body.Rotation, body.LinearVelocity, body.AngularVelocity, body.Awake);
    }

    public int BodyCount => World.BodyList.Count;

    /// <summary>
    /// Copies the bodies the game has now: new ones are cloned, removed or disabled ones removed, and every body
    /// takes the game's pose and velocities (for bodies that have not diverged this moves nothing).
    /// </summary>
    public void Sync()
    {
        seen.Clear();
        foreach (var body in source.BodyList)
        {
            if (!body.Enabled)
                continue;
            seen.Add(body);
            if (!copies.TryGetValue(body, out var copy))
            {
                copy = body.DeepClone(World);
                copies.Add(body, copy);
            }
            if (copy.BodyType != body.BodyType)
                copy.BodyType = body.BodyType;
            copy.IgnoreCCD = body.IgnoreCCD;
            copy.IsBullet = body.IsBullet;
            // The start of the game's last step when it was noted, else the body as it is now.
            var start = starts.TryGetValue(body, out var noted)
                ? noted
                : new Pose(body.Position, body.Rotation, body.LinearVelocity, body.AngularVelocity, body.Awake);
            if (copy.Position != start.Position || copy.Rotation != start.Rotation)
            {
                var position = start.Position;
                copy.SetTransformIgnoreContacts(ref position, start.Rotation);
            }
            copy.LinearVelocity = start.Velocity;
            copy.AngularVelocity = start.Spin;
            copy.Awake = start.Awake;
        }
        gone.Clear();
        foreach (var (original, copy) in copies)
        {
            if (!seen.Contains(original))
                gone.Add(original);
        }
        foreach (var original in gone)
        {
            starts.Remove(original);
            World.Remove(copies[original]);
            copies.Remove(original);
        }
        // Contacts of what was added or moved are found now, as the game's world found its own before its step.
        findNewContacts();
    }

    public void Step(float dt) => World.Step(dt);
}
