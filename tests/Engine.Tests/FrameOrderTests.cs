/*
 * Pins the order in which component hooks run within a frame, and how creation, destruction and
 * activation change it. Tests adopt scene objects whose probes write "name:hook" into one shared
 * journal, step a HeadlessHost and compare the journal with a full expected list, so a missing,
 * extra or misplaced call fails alike. Several tests first step once and clear the journal, which
 * keeps start-up hooks out of the measured frame. The second argument of Step matters: the lists
 * measured after 0.001f hold no physics entries, while 0.02f brings them in once the first frame
 * is past.
 */
using System.Collections;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_hooks_in_phase_order_and_run_order_then_creation_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // The adoption order b, z, a, c differs from the run order on purpose: create and enable
        // follow adoption, while the frame phases put the EarlyProbe first, the LateProbe last,
        // and b before c because both are PlainProbes and b was made first.
        var index = host.AddScene("order", scene =>
        {
            scene.Adopt(Build.WithProbe<PlainProbe>("b", journal, out _));
            scene.Adopt(Build.WithProbe<LateProbe>("z", journal, out _));
            scene.Adopt(Build.WithProbe<EarlyProbe>("a", journal, out _));
            scene.Adopt(Build.WithProbe<PlainProbe>("c", journal, out _));
        });
        host.LoadScene(index);

        // Every creation hook of the scene runs before any enable hook.
        Assert.Equal(["b:create", "z:create", "a:create", "c:create", "b:enable", "z:enable", "a:enable", "c:enable"], journal);
        journal.Clear();

        // The same 0.02f is used for both measured frames, so the missing physics entries here
        // come from this being the first frame and not from a shorter step.
        host.Step(1, 0.02f);
        Assert.Equal(
        [
            "a:first", "b:first", "c:first", "z:first",
            "a:frame", "b:frame", "c:frame", "z:frame",
            "a:late", "b:late", "c:late", "z:late",
        ], journal);
        journal.Clear();

        // From the second frame on, physics steps come first.
        host.Step(1, 0.02f);
        Assert.Equal(
        [
            "a:physics", "b:physics", "c:physics", "z:physics",
            "a:frame", "b:frame", "c:frame", "z:frame",
            "a:late", "b:late", "c:late", "z:late",
        ], journal);
    }

    [Fact]
    public void A_component_made_in_a_frame_hook_starts_before_that_frames_late_hooks()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("spawned", () => Build.WithProbe<PlainProbe>("new", journal, out _));
        host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("maker", journal, out var maker));
        host.Step();
        journal.Clear();

        // The callback runs inside the maker's frame hook, after "maker:frame" is written. Create
        // and enable happen within Instantiate itself; the first hook follows before the late
        // phase, and "new:frame" is absent because the new component joins that phase only from
        // the next frame.
        maker.OnFrameOnce = p => p.SceneObject.Runtime!.Instantiate(template, default, 0f);
        host.Step(1, 0.001f);

        Assert.Equal(["maker:frame", "new:create", "new:enable", "new:first", "maker:late", "new:late"], journal);
    }

    [Fact]
    public void The_video_service_and_device_callbacks_come_between_the_frame_hooks_and_the_routines()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("p", journal, out var probe));
        host.Step();
        // The routine is started before the journal is cleared, so whatever it writes on being
        // started cannot be mistaken for its turn in the measured frame.
        probe.Run(Steps(journal));
        // With no delay the answer falls due in the very next step; a longer one would push "video
        // answered" out of the frame under test.
        host.Runtime.RewardedVideos.RequestDelay = 0f;
        host.Runtime.RewardedVideos.Request("revive", _ => journal.Add("video answered"), _ => journal.Add("video failed"));
        // Posted after the video request, yet expected ahead of its answer: the request only gets
        // its answer during the step, when this callback is already waiting in the queue.
        host.Runtime.MainThread.Post(() => journal.Add("device callback"));
        journal.Clear();

        host.Step(1, 0.001f);

        // The video service answers before the queue runs, so its answer comes in the same frame.
        Assert.Equal(["p:frame", "device callback", "video answered", "routine", "p:late"], journal);

        static IEnumerator Steps(List<string> journal)
        {
            // Without an end, the routine is still alive in the measured frame, and since it
            // yields after each entry, the single "routine" expected shows that it is resumed once
            // per frame.
            while (true)
            {
                journal.Add("routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_component_made_in_a_late_hook_starts_at_the_next_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("spawned", () => Build.WithProbe<PlainProbe>("new", journal, out _));
        host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("maker", journal, out var maker));
        host.Step();
        // This step uses up the late callback, and the clear after it drops "new:create" and
        // "new:enable". Had the first hook also run in that frame, it would be dropped too and the
        // expected list below would lack "new:first".
        maker.OnLateFrameOnce = p => p.SceneObject.Runtime!.Instantiate(template, default, 0f);
        host.Step();
        journal.Clear();

        host.Step(1, 0.001f);
        Assert.Equal(["new:first", "maker:frame", "new:frame", "maker:late", "new:late"], journal);
    }

    [Theory]
    [InlineData("0")] // the first
    [InlineData("7")] // the last
    [InlineData("2,3,4")] // a run
    [InlineData("0,1,3,6,7")] // runs at both ends and one alone between
    [InlineData("0,1,2,3,4,5,6,7")] // every one
    public void Components_destroyed_in_one_frame_leave_the_rest_in_their_order(string destroyed)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // An entry's index equals the number in its probe's name, so the numbers in the test data
        // pick probes directly.
        var probes = new List<PlainProbe>();
        for (var i = 0; i < 8; i++)
        {
            host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>($"p{i}", journal, out var probe));
            probes.Add(probe);
        }
        host.Step();
        var gone = destroyed.Split(',').Select(int.Parse).ToHashSet();
        foreach (var i in gone)
            probes[i].SceneObject.Destroy();
        // Destruction waits for the end of a frame, so this step lets the doomed probes finish
        // their last hooks; clearing afterwards leaves the survivors alone in the measured frame.
        host.Step(1, 0.001f);
        journal.Clear();

        host.Step(1, 0.02f);
        var left = Enumerable.Range(0, 8).Where(i => !gone.Contains(i)).ToList();
        // For "2,3,4" this gives p0, p1, p5, p6, p7 three times over, 15 entries in all. A removal
        // that swapped the last probe into a gap would show up as a changed order.
        Assert.Equal(
            [.. left.Select(i => $"p{i}:physics"), .. left.Select(i => $"p{i}:frame"), .. left.Select(i => $"p{i}:late")],
            journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_children_first_with_one_destroy_hook()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = Build.WithProbe<PlainProbe>("parent", journal, out var parentProbe);
        var child = Build.WithProbe<PlainProbe>("child", journal, out _);
        // Only the parent is adopted below; the child enters the scene through this link, so it
        // has to be made first.
        child.Transform.SetParent(parent.Transform);
        host.ActiveScene.Adopt(parent);
        host.ActiveScene.Adopt(Build.WithProbe<LateProbe>("watcher", journal, out var watcher));
        host.Step();
        journal.Clear();

        // The parent is destroyed in the middle of the frame phase, yet it and its child still run
        // their frame and late hooks; disable and destroy come after the watcher's late hook.
        parentProbe.OnFrameOnce = p =>
        {
            p.SceneObject.Destroy();
            p.SceneObject.Destroy(); // the same frame: no effect beyond the first
        };
        host.Step(1, 0.001f);

        Assert.Equal(
        [
            "parent:frame", "child:frame", "watcher:frame",
            "parent:late", "child:late", "watcher:late",
            "child:disable", "child:destroy", "parent:disable", "parent:destroy",
        ], journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, host.ActiveScene.Roots);

        journal.Clear();
        host.Step(1, 0.001f);
        Assert.Equal(["watcher:frame", "watcher:late"], journal);
        // The surviving watcher is a LateProbe, so with parent and child gone a search for a
        // PlainProbe must come back empty.
        Assert.Null(host.TryFind<PlainProbe>());
    }

    [Fact]
    public void Activation_through_a_parent_enables_and_disables_the_whole_subtree()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var root = Build.WithProbe<PlainProbe>("root", journal, out _);
        var child = Build.WithProbe<PlainProbe>("child", journal, out var childProbe);
        child.Transform.SetParent(root.Transform);
        var inactive = Build.WithProbe<PlainProbe>("off", journal, out _);
        // Switched off before it joins the tree, so it is never active while the tree starts and
        // its enable and first hooks stay due until later in the test.
        inactive.SetActive(false);
        inactive.Transform.SetParent(child.Transform);
        host.ActiveScene.Adopt(root);
        host.Step();
        Assert.DoesNotContain("off:enable", journal);
        Assert.DoesNotContain("off:first", journal);
        journal.Clear();

        // SetActive calls the hooks at once, without a step, and walks from parent to child; "off"
        // gets no disable because it was never enabled.
        root.SetActive(false);
        Assert.Equal(["root:disable", "child:disable"], journal);
        // ActiveSelf is the object's own switch and survives the parent's change;
        // ActiveInHierarchy also takes the ancestors into account. Keeping them apart lets the
        // subtree return to its former state later.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(childProbe.IsActiveAndEnabled);

        journal.Clear();
        host.Step();
        Assert.Empty(journal);

        inactive.SetActive(true); // still hidden by the inactive root
        Assert.Empty(journal);
        root.SetActive(true);
        Assert.Equal(["root:enable", "child:enable", "off:enable"], journal);
        journal.Clear();
        host.Step(1, 0.001f);
        // Only "off" gets a first hook here: root and child had theirs before they were disabled,
        // and enabling them again does not repeat it.
        Assert.Equal(["off:first", "root:frame", "child:frame", "off:frame", "root:late", "child:late", "off:late"], journal);
    }

    [Fact]
    public void A_disabled_component_skips_its_hooks_and_starts_when_first_enabled()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var sceneObject = Build.WithProbe<PlainProbe>("p", journal, out var probe);
        // Set before adoption, so the component is never enabled by entering the scene. Creation
        // ignores the switch, which is why "p:create" is the one entry after three frames.
        probe.Enabled = false;
        host.ActiveScene.Adopt(sceneObject);
        host.Step(3);
        Assert.Equal(["p:create"], journal);

        probe.Enabled = true;
        host.Step(1, 0.001f);
        Assert.Equal(["p:create", "p:enable", "p:first", "p:frame", "p:late"], journal);
    }

    [Fact]
    public void Application_hooks_reach_every_active_component()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("on", journal, out _));
        var off = Build.WithProbe<PlainProbe>("off", journal, out _);
        off.SetActive(false);
        host.ActiveScene.Adopt(off);
        host.Step();
        journal.Clear();

        // No frame is stepped between these calls, so the hooks must run inside them. Going to the
        // background blurs before it pauses, and coming back mirrors that: resume, then focus.
        host.SendToBackground();
        host.BringToForeground();
        host.Quit();
        Assert.Equal(["on:blur", "on:pause", "on:resume", "on:focus", "on:quit"], journal);
    }
}
