using System.Collections;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public sealed class Thrower : Component
{
    public int Frames { get; private set; }

    protected override void OnFrame()
    {
        Frames++;
        throw new InvalidOperationException("thrower broke");
    }
}

public class BadInputTests
{
    [Fact]
    public void Instantiating_a_null_template_says_what_is_missing()
    {
        var host = new HeadlessHost();
        var error = Assert.Throws<ArgumentNullException>(() => host.Runtime.Instantiate(null!, default, 0f));
        Assert.Contains("null template", error.Message);
    }

    // A debug build stops at the faulty call; a release build lets it pass, doing nothing, as a player's game must.
    [Fact]
    public void Destroying_twice_in_a_frame_is_one_destruction_and_after_it_took_effect_is_an_error_in_a_debug_build()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var victim = host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("victim", journal, out _));
        host.Step();
        victim.Destroy();
        victim.Destroy();
        host.Step();
        Assert.Single(journal.Only("destroy"));

#if DEBUG
        var error = Assert.Throws<ObjectDestroyedException>(victim.Destroy);
        Assert.Contains("'victim'", error.Message);
#else
        victim.Destroy();
#endif
        host.Step();
        Assert.Single(journal.Only("destroy"));
    }

    [Fact]
    public void Reading_a_destroyed_objects_components_is_an_error_that_names_it_in_a_debug_build()
    {
        using var host = new HeadlessHost();
        var victim = host.ActiveScene.CreateObject("victim");
        victim.AddComponent<Marker>();
        victim.Destroy();
        host.Step();

#if DEBUG
        Assert.Throws<ObjectDestroyedException>(() => victim.GetComponent<Marker>());
        Assert.Throws<ObjectDestroyedException>(() => victim.Components);
        Assert.Throws<ObjectDestroyedException>(() => victim.SetActive(false));
#else
        victim.SetActive(false);
        Assert.False(victim.ActiveSelf && host.Runtime.FindFirst<Marker>() != null);
#endif
        // Placing something under a destroyed object is refused in every build: it would be lost unseen.
        var error = Assert.Throws<ObjectDestroyedException>(() => host.Runtime.Instantiate(new Template("t", () => new SceneObject("t")), default, 0f, victim.Transform));
        Assert.Contains("victim", error.Message);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_reported_while_the_frame_and_later_frames_go_on()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var thrower = host.ActiveScene.CreateObject("broken").AddComponent<Thrower>();
        host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("after", journal, out _));

        var failure = Assert.Throws<HookFailedException>(() => host.Step());
        Assert.Contains("thrower broke", failure.Message);
        Assert.Contains("after:frame", journal);
        Assert.Contains("after:late", journal);

        host.RethrowHookFailures = false;
        host.Step(3);
        Assert.Equal(4, thrower.Frames);
        Assert.Equal(4, journal.Only("late").Count);
        Assert.True(host.Log.Contains("Error in broken/Thrower Frame: InvalidOperationException: thrower broke"));
    }

    [Fact]
    public void A_hook_that_throws_every_frame_is_logged_a_few_times_then_counted_and_the_kept_failures_stay_bounded()
    {
        var host = new HeadlessHost { RethrowHookFailures = false };
        host.ActiveScene.CreateObject("broken").AddComponent<Thrower>();
        var linesBefore = host.Log.LinesWritten;

        host.Step(Runtime.MaxKeptFailures + 200);

        var said = host.Log.Recent.Count(line => line.Contains("Error in broken/Thrower Frame"));
        Assert.Equal(Runtime.LoggedRepeatsPerFailure, said);
        Assert.True(host.Log.Contains("further repeats of it are not logged"));
        Assert.Equal(Runtime.LoggedRepeatsPerFailure + 1, host.Log.LinesWritten - linesBefore);
        Assert.Equal(Runtime.MaxKeptFailures, host.Runtime.Failures.Count);
        Assert.Equal(200, host.Runtime.FailuresNotKept);

        host.Runtime.TakeFailures();
        host.Step();
        Assert.Single(host.Runtime.Failures);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-1f)]
    [InlineData(2f)]
    public void The_time_scale_is_only_ever_zero_or_one(float scale)
    {
        var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = scale);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void A_nonsense_frame_time_counts_as_no_time(float frameTime)
    {
        var host = new HeadlessHost();
        host.Step(1, frameTime);
        Assert.Equal(0f, host.Time.UnscaledDeltaTime);
        Assert.Equal(0, host.Time.PhysicsStepsThisFrame);
        Assert.Equal(0d, host.Time.RealTimeSinceStart);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var host = new HeadlessHost();
        var parent = host.ActiveScene.CreateObject("parent");
        var child = parent.CreateChild("child");
        var error = Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        Assert.Contains("descendant", error.Message);
        Assert.Same(parent.Transform, child.Transform.Parent);
    }

    [Fact]
    public void A_routine_yielding_something_it_cannot_wait_for_is_reported_and_stopped()
    {
        var host = new HeadlessHost { RethrowHookFailures = false };
        host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("p", new List<string>(), out var probe));
        host.Step();
        IEnumerator Odd()
        {
            yield return null;
            yield return 42;
            yield return null;
        }
        var routine = probe.Run(Odd());
        host.Step(3);
        Assert.True(routine.IsDone);
        Assert.Contains(host.Runtime.Failures, f => f.Error.Message.Contains("Int32"));
    }
}
