/*
 * Checks scenes and the objects in them: loading by build index, finding components, instantiating
 * templates and the arithmetic of parent and child transforms. The load tests register scenes
 * through AddNamedScene, whose probes write their hooks to one shared journal, so the order across
 * scenes can be read from a single list. The remaining tests build small hierarchies directly in
 * the active scene of a headless host and query them. SavedNumber and Marker are components with
 * one value each, there to be found and told apart.
 */
using System.Collections;
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>
/// Implemented by a component so that searches can be made by interface as well as by class.
/// </summary>
public interface ITestSaveable
{
    int Value { get; }
}

public sealed class SavedNumber : Component, ITestSaveable
{
    public int Value { get; set; }
}

public sealed class Marker : Component
{
    public float Radius { get; set; } = 2.5f;
}

public class SceneTests
{
    /// <summary>
    /// Returns the build index to load the scene by. The probe is made in the callback that fills
    /// the scene, so its entries carry the scene's name.
    /// </summary>
    private static int AddNamedScene(HeadlessHost host, string name, List<string> journal) =>
        host.AddScene(name, scene => scene.Adopt(Build.WithProbe<PlainProbe>(name, journal, out _)));

    [Fact]
    public void Loading_by_build_index_replaces_the_scene_but_keeps_objects_marked_to_survive()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var first = AddNamedScene(host, "first", journal);
        var second = AddNamedScene(host, "second", journal);
        host.LoadScene(first);
        var keeper = host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("keeper", journal, out var keeperProbe));
        host.Runtime.Scenes.KeepAcrossLoads(keeper);
        host.Step();
        // Setting up has already written hook entries; clearing them leaves only those of the load
        // under test.
        journal.Clear();

        host.LoadScene(second);

        Assert.Equal(second, host.ActiveScene.BuildIndex);
        // The old scene is torn down completely before the new one is created, and the keeper has
        // no entry because the load does not touch it.
        Assert.Equal(["first:disable", "first:destroy", "second:create", "second:enable"], journal);
        Assert.False(keeper.IsDestroyed);
        // The two are the keeper and the probe of the second scene.
        Assert.Equal(2, host.FindAll<PlainProbe>().Count);
        host.Step(1, 0.001f);
        Assert.Contains("keeper:frame", journal);
        Assert.True(keeperProbe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_and_an_async_load_is_seen_the_next_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var first = AddNamedScene(host, "first", journal);
        var second = AddNamedScene(host, "second", journal);
        host.LoadScene(first);
        // The routine that awaits the load runs on this object, which therefore has to outlive the
        // first scene.
        var waiter = host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("waiter", journal, out var probe));
        host.Runtime.Scenes.KeepAcrossLoads(waiter);
        host.Step();
        journal.Clear();

        var seen = new List<int>();
        IEnumerator Reload()
        {
            var operation = host.Runtime.Scenes.LoadSceneAsync(second);
            // The call only asks for the load; the first scene is still active until the frame
            // ends.
            Assert.Equal(first, host.ActiveScene.BuildIndex);
            yield return operation;
            seen.Add(host.Time.FrameCount);
            Assert.Equal(second, operation.Scene!.BuildIndex);
        }
        probe.OnFrameOnce = p => p.Run(Reload());
        host.Step(1, 0.001f);
        var loadFrame = host.Time.FrameCount;
        Assert.Equal(second, host.ActiveScene.BuildIndex);
        // Both probes finish their frame and late hooks before the first scene is disabled, which
        // places the load at the end of the frame.
        Assert.Equal(["first:frame", "waiter:frame", "first:late", "waiter:late", "first:disable", "first:destroy", "second:create", "second:enable"], journal);
        // The load is done, but the waiting routine resumes only in the following frame.
        Assert.Empty(seen);
        host.Step(1, 0.001f);
        Assert.Equal([loadFrame + 1], seen);
    }

    [Fact]
    public void Loading_an_unknown_build_index_says_which_indices_exist()
    {
        var host = new HeadlessHost();
        host.AddScene("only", _ => { });
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => host.LoadScene(3));
        Assert.Contains("build index 3", error.Message);
    }

    /// <summary>
    /// An inactive object counts only when inactive ones are asked for, and a destroyed one not
    /// even then.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1)]
    [InlineData(false, false, false, 0)]
    [InlineData(false, true, false, 1)]
    [InlineData(true, true, true, 0)]
    public void Finding_all_of_a_kind_the_scene_holds_one_of_sees_it_as_the_walk_does(bool active, bool includeInactive, bool destroyed, int found)
    {
        var host = new HeadlessHost();
        var only = host.ActiveScene.CreateObject("only");
        only.AddComponent<Marker>();
        only.SetActive(active);
        if (destroyed)
        {
            only.Destroy();
            host.Step();
        }

        Assert.Equal(found, host.FindAll<Marker>(includeInactive).Count);
    }

    /// <summary>
    /// Values 1 to 4 follow the hierarchy. The child with 2 comes before "later" because its parent
    /// was created earlier, and 1 sits on the inactive object, so plain searches start at 2.
    /// </summary>
    [Fact]
    public void Finding_sees_only_active_objects_in_hierarchy_order_and_finds_interfaces()
    {
        var host = new HeadlessHost();
        var scene = host.ActiveScene;
        var hidden = scene.CreateObject("hidden");
        hidden.AddComponent<SavedNumber>().Value = 1;
        hidden.SetActive(false);
        var parent = scene.CreateObject("parent");
        var child = parent.CreateChild("child");
        child.AddComponent<SavedNumber>().Value = 2;
        var later = scene.CreateObject("later");
        later.AddComponent<SavedNumber>().Value = 3;
        later.AddComponent<Marker>();
        later.AddComponent<SavedNumber>().Value = 4;

        Assert.Equal(2, host.Runtime.FindFirst<SavedNumber>()!.Value);
        Assert.Equal(2, host.Runtime.FindFirst<ITestSaveable>()!.Value);
        Assert.Equal([2, 3, 4], host.FindAll<ITestSaveable>().Select(s => s.Value));
        Assert.Equal([1, 2, 3, 4], host.FindAll<SavedNumber>(includeInactive: true).Select(s => s.Value));
        var anyOrder = new List<ITestSaveable>();
        host.Runtime.FindAllInAnyOrder(anyOrder);
        // This search promises no order, so the values are sorted before they are compared.
        Assert.Equal([2, 3, 4], anyOrder.Select(s => s.Value).Order());
        // One object may hold two components of the same type; both are returned in the order they
        // were added, and the Marker between them is left out.
        Assert.Equal([3, 4], later.GetComponents<ITestSaveable>().Select(s => s.Value));
        Assert.Equal("Ostravel.Engine.Tests.SavedNumber", later.GetComponent<SavedNumber>()!.FullTypeName);
        Assert.Null(host.Runtime.FindFirst<Camera>());
    }

    [Fact]
    public void A_template_keeps_a_readable_prototype_and_instantiates_fresh_trees_under_a_parent()
    {
        var host = new HeadlessHost();
        // Counts the runs of the build function. The final 3 is one for the prototype, however
        // often it is read, and one for each instance.
        var built = 0;
        var template = new Template("Ball", () =>
        {
            built++;
            var root = new SceneObject("Ball") { Tag = "Ball" };
            root.AddComponent<Marker>().Radius = 1.5f;
            root.Transform.Rotation = 15f;
            root.CreateChild("Glow").AddComponent<SavedNumber>().Value = 7;
            return root;
        });
        Assert.Equal(1.5f, template.GetPrototypeComponent<Marker>().Radius);
        Assert.False(template.Prototype.ActiveSelf);
        Assert.False(template.Prototype.IsLive);
        // The prototype has a Marker, yet the search finds none, because the prototype is not part
        // of the scene.
        Assert.Null(host.Runtime.FindFirst<Marker>());

        var container = host.ActiveScene.CreateObject("Balls");
        container.Transform.Position = new Vector3(1f, 1f, 0f);
        // Position and rotation are given in world terms. With the container at (1, 1, 0), the
        // world position (2, -4, 0) becomes the local position (1, -5, 0).
        var a = host.Runtime.Instantiate(template, new Vector3(2f, -4f, 0f), 90f, container.Transform);
        // Without a rotation argument the instance keeps the 15 degrees set by the build function.
        var b = host.Runtime.Instantiate(template, new Vector3(-2f, -4f, 0f), container.Transform);

        Assert.Equal(3, built);
        Assert.NotSame(a, b);
        Assert.Same(container.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(2f, -4f, 0f), a.Transform.Position);
        Assert.Equal(new Vector3(1f, -5f, 0f), a.Transform.LocalPosition);
        Assert.Equal(90f, a.Transform.Rotation);
        Assert.Equal(15f, b.Transform.Rotation);
        Assert.Equal(2, container.Transform.ChildCount);
        Assert.True(a.IsLive && a.ActiveInHierarchy);
        Assert.Equal(7, a.GetComponentInChildren<SavedNumber>()!.Value);
        Assert.Equal(2, host.FindAll<Marker>().Count);
    }

    [Fact]
    public void Child_transforms_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        var host = new HeadlessHost();
        var parent = host.ActiveScene.CreateObject("parent");
        parent.Transform.Position = new Vector3(1f, 0f, 0f);
        parent.Transform.Rotation = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        // Local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned by 90 degrees to (0, 2, 0), then
        // moved by the parent's position to (1, 2, 0).
        AssertClose(new Vector3(1f, 2f, 0f), child.Transform.Position);
        child.Transform.Position = new Vector3(-1f, 0f, 0f);
        // The inverse path: subtracting the parent's position gives (-2, 0, 0), turning back gives
        // (0, 2, 0), and halving gives (0, 1, 0).
        AssertClose(new Vector3(0f, 1f, 0f), child.Transform.LocalPosition);

        child.Transform.SetParent(null);
        AssertClose(new Vector3(-1f, 0f, 0f), child.Transform.Position);
        // The child never had a rotation of its own; on leaving the parent it takes over the 90
        // degrees so as to look unchanged.
        Assert.Equal(90f, child.Transform.Rotation, 4);
        Assert.Contains(child, host.ActiveScene.Roots);
    }

    /// <summary>
    /// Turning by an angle leaves small float errors, so points are compared by distance and not
    /// for equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
