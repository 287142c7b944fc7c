/*
 * Checks that the engine drops its references to destroyed objects, from two sides. One theory
 * builds and ends objects in seven ways inside MakeAndDestroy, keeps weak references alone, and
 * after a forced collection expects none of them alive. The other test makes and destroys objects
 * for 300 frames and expects the hook lists to return to their starting lengths. Both finish with
 * AssertOnlyLiveListed, which compares the runtime's hook lists with the components the host can
 * still find. The order matters throughout: destroy, let the ending take effect, then look.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>
/// Once an object's destruction takes effect, the engine lets go of it: its components leave every hook list in
/// that frame, and nothing else the engine keeps (routines, touches, canvases, bodies and contacts, cameras, the
/// find index) holds on to them, so a long game keeps only what is alive.
/// </summary>
public class DestroyedComponentTests
{
    /// <summary>A component that receives every hook and keeps a routine waiting.</summary>
    public sealed class Busy : Probe, ITapHandler
    {
        /// <summary>
        /// The routine starts with the first frame, so an object destroyed after that leaves a
        /// waiting routine behind for the engine to drop, while one destroyed earlier has started
        /// none.
        /// </summary>
        protected override void OnFirstFrame()
        {
            base.OnFirstFrame();
            Run(Forever());
        }

        /// <summary>
        /// Being static, the iterator carries no reference to its component. If the component stays
        /// reachable through a routine, the link comes from the engine's own bookkeeping and not
        /// from this enumerator.
        /// </summary>
        private static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }

        public void OnTap(UIPointer pointer) { }
    }

    public static TheoryData<string> Endings =>
    [
        "destroyed in a frame hook",
        "destroyed as soon as it was made, before its first frame",
        "made in a late-frame hook and destroyed there, waiting for its first frame",
        "destroyed with its parent",
        "destroyed while a finger is held on it",
        "destroyed while its body touches a wall",
        "destroyed with the scene",
    ];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_destroyed_objects_components_can_be_collected_after_the_frame_its_destruction_takes_effect(string ending)
    {
        var host = new HeadlessHost();
        var scene = host.AddScene("field", s => Bodies.ClosedBox(s));
        var other = host.AddScene("other", _ => { });
        host.LoadScene(scene);
        // Without gravity the ball of the wall case moves by its own velocity alone and runs
        // straight at the wall.
        host.Runtime.Physics.Gravity = Vector2.Zero;
        host.Step();

        // The objects live in the locals of a separate method that is not inlined, so when it
        // returns no stack slot of this test keeps one alive and only weak references come back.
        var gone = MakeAndDestroy(host, ending, other);

        Assert.Equal([], StillReachable(gone));
        AssertOnlyLiveListed(host);
    }

    [Fact]
    public void Hook_lists_shrink_back_when_objects_come_and_go_for_a_while()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var keeper = host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("keeper", journal, out _));
        host.Step();
        // The baseline is taken after a step, when the keeper has already had its first frame.
        // Lists that hold a component just until it starts are therefore measured in their settled
        // state.
        var before = Lengths(host);

        // Ten objects a frame for five seconds, each living a few frames, some of them children of others.
        var alive = new Queue<SceneObject>();
        // With i at 0, 3, 6 and 9, four of the ten objects get a child, which is not queued and
        // has to go with its parent. The queue keeps the newest 30, so objects made in frame 0 are
        // stepped in frames 0, 1 and 2 and destroyed just before the step of frame 3.
        for (var frame = 0; frame < 300; frame++)
        {
            for (var i = 0; i < 10; i++)
            {
                var made = host.ActiveScene.Adopt(Build.WithProbe<Busy>($"made {frame}.{i}", journal, out _));
                if (i % 3 == 0)
                    Build.WithProbe<PlainProbe>("child", journal, out _).Transform.SetParent(made.Transform);
                alive.Enqueue(made);
            }
            while (alive.Count > 30)
                alive.Dequeue().Destroy();
            host.Step();
            journal.Clear();
        }
        while (alive.Count > 0)
            alive.Dequeue().Destroy();
        host.Step();

        // The dictionaries are compared by content, hook by hook, so one leftover entry on a
        // single list fails the test even if the total happens to match.
        Assert.Equal(before, Lengths(host));
        Assert.False(keeper.IsDestroyed);
        AssertOnlyLiveListed(host);
    }

    /// <summary>Every component on every hook list is alive in a loaded scene, and on it once.</summary>
    private static void AssertOnlyLiveListed(HeadlessHost host)
    {
        // Inactive components are included because they are still alive; without them, a listed
        // component that is merely inactive would be reported as gone.
        var live = host.FindAll<Component>(includeInactive: true).ToHashSet();
        foreach (var list in host.Runtime.SnapshotHookLists())
        {
            var stale = list.Components.Where(c => !live.Contains(c)).Select(c => c.ToString()).ToList();
            Assert.True(stale.Count == 0, $"The {list.Hook} list still holds {stale.Count} components that are gone: {string.Join(", ", stale.Take(5))}");
            // Distinct drops repeats, so the two counts differ as soon as one component is listed
            // twice.
            Assert.Equal(list.Components.Count, list.Components.Distinct().Count());
        }
    }

    private static Dictionary<string, int> Lengths(HeadlessHost host) =>
        host.Runtime.SnapshotHookLists().ToDictionary(l => l.Hook, l => l.Components.Count);

    /// <summary>Makes the objects, ends them as the case says, and hands back only weak references to them and their components.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string, WeakReference)> MakeAndDestroy(HeadlessHost host, string ending, int otherScene)
    {
        var weak = new List<(string, WeakReference)>();
        // A child is not adopted by the scene itself but comes in through its parent. AddRange
        // runs the lazy Watch query at once, so the names are read while the object is still
        // alive.
        SceneObject Make(string name, Transform? parent = null)
        {
            var made = Build.WithProbe<Busy>(name, new List<string>(), out _);
            if (parent != null)
                made.Transform.SetParent(parent);
            else
                host.ActiveScene.Adopt(made);
            weak.AddRange(Watch(made));
            return made;
        }

        switch (ending)
        {
            case "destroyed in a frame hook":
                var doomed = Make("doomed");
                host.Step();
                // The hook reaches the object through its argument and does not capture the local,
                // so the delegate adds no reference of its own to the object under test.
                doomed.GetComponent<Busy>()!.OnFrameOnce = p => p.SceneObject.Destroy();
                host.Step();
                break;
            case "destroyed as soon as it was made, before its first frame":
                Make("short-lived").Destroy();
                host.Step();
                break;
            case "made in a late-frame hook and destroyed there, waiting for its first frame":
                var maker = Make("maker");
                host.Step();
                maker.GetComponent<Busy>()!.OnLateFrameOnce = p =>
                {
                    // The new object is made and destroyed within the late phase of one step, so
                    // it is still waiting to start when its destruction takes effect. The maker
                    // goes in the same step.
                    Make("late").Destroy();
                    p.SceneObject.Destroy();
                };
                host.Step();
                break;
            case "destroyed with its parent":
                var parent = Make("parent");
                Make("child", parent.Transform);
                // Child 0 of the parent is the object made on the line before, which gives a chain
                // three deep. Destroy is called on the top one alone.
                Make("grandchild", parent.Transform.GetChild(0));
                host.Step();
                parent.Destroy();
                host.Step();
                break;
            case "destroyed while a finger is held on it":
                var canvas = UiFixture.Canvas(host);
                var button = UiFixture.Box(canvas.SceneObject, "held", new Vector2(270f, 480f), new Vector2(200f, 100f));
                button.AddComponent<Busy>();
                weak.AddRange(Watch(button));
                host.Step();
                host.TouchBeginAtCanvas(0, new Vector2(270f, 480f));
                host.Step();
                // Proves that the UI really holds the button as pressed before it is destroyed;
                // otherwise the case could pass without testing anything. The finger is never
                // lifted afterwards.
                Assert.True(host.Runtime.UI.IsPressing(button));
                button.Destroy();
                host.Step();
                break;
            case "destroyed while its body touches a wall":
                // The ball's edge starts at 2.6 + 0.2 = 2.8, and three frames of 0.02 at speed 5
                // carry it about 0.3 further, into the wall, so it is destroyed while in contact.
                var ball = Bodies.Ball(host.ActiveScene, new Vector2(2.6f, 0f), new Vector2(5f, 0f), radius: 0.2f);
                ball.AddComponent<Busy>();
                weak.AddRange(Watch(ball));
                host.Step(3, 0.02f);
                ball.Destroy();
                host.Step();
                break;
            case "destroyed with the scene":
                weak.AddRange(Watch(host.ActiveScene.CreateObject("Camera").AddComponent<Camera>().SceneObject));
                weak.AddRange(Watch(UiFixture.Canvas(host).SceneObject));
                Make("in the scene");
                host.Step();
                // No Destroy call and no further step follow, so loading the other scene must
                // itself finish the teardown of the old one, its camera and canvas included.
                host.LoadScene(otherScene);
                break;
        }
        return weak;
    }

    /// <summary>After a full collection, what of the watched objects and components something still holds.</summary>
    private static List<string> StillReachable(List<(string Name, WeakReference Reference)> watched)
    {
        // The first collection may leave objects alive that wait for a finalizer. Once the
        // finalizers have run, the second one can reclaim them, so what is still alive after it is
        // held by a real reference.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return watched.Where(w => w.Reference.IsAlive).Select(w => w.Name).ToList();
    }

    /// <summary>Weak references to an object and each of its components, named for the failure message.</summary>
    private static IEnumerable<(string Name, WeakReference Reference)> Watch(SceneObject sceneObject) =>
        sceneObject.GetComponents<Component>().Select(c => (c.ToString(), new WeakReference(c)))
            .Prepend((sceneObject.Name, new WeakReference(sceneObject)));
}
