/*
 * Checks how routines, which are iterators run by a component, advance with the frames of a
 * headless host. Setup adopts an object with a probe component and steps one frame, and the tests
 * then start iterators through probe.Run. The first step runs inside Run and later ones during
 * host.Step, so the steps or marks collected in a list show when each part ran. The tests cover
 * waits in game and real time, stopping, nesting, deactivation and failures.
 */
using System.Collections;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class RoutineTests
{
    private static (HeadlessHost Host, Probe Probe, SceneObject Object) Setup()
    {
        var host = new HeadlessHost();
        var sceneObject = host.ActiveScene.Adopt(Build.WithProbe<PlainProbe>("owner", new List<string>(), out var probe));
        host.Step();
        return (host, probe, sceneObject);
    }

    /// <summary>
    /// Records one number per step. Counting to 3 takes a fourth resume to finish: 0 inside Run, 1
    /// and 2 in the next two frames, and the end in the third.
    /// </summary>
    private static IEnumerator Counting(List<int> steps, int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_starting_call_and_later_steps_once_per_frame()
    {
        var (host, probe, _) = Setup();
        var steps = new List<int>();

        var routine = probe.Run(Counting(steps, 3));
        Assert.Equal([0], steps);
        Assert.True(routine.IsRunning);

        host.Step();
        Assert.Equal([0, 1], steps);
        host.Step(5);
        Assert.Equal([0, 1, 2], steps);
        Assert.True(routine.IsDone);
        Assert.False(routine.WasStopped);
    }

    [Fact]
    public void A_routine_started_in_a_frame_hook_is_not_stepped_again_in_that_frame()
    {
        var (host, probe, _) = Setup();
        var steps = new List<int>();
        // The probe starts the routine from within its frame hook, so 0 is recorded mid-frame and
        // 1 must wait for the next frame.
        probe.OnFrameOnce = p => p.Run(Counting(steps, 5));
        host.Step();
        Assert.Equal([0], steps);
        host.Step();
        Assert.Equal([0, 1], steps);
    }

    [Fact]
    public void A_real_time_wait_runs_while_the_game_is_paused_and_a_game_time_wait_does_not()
    {
        var (host, probe, _) = Setup();
        var marks = new List<string>();
        IEnumerator RealWait()
        {
            yield return Wait.RealSeconds(0.25f);
            marks.Add("real");
        }
        IEnumerator GameWait()
        {
            yield return Wait.Seconds(0.25f);
            marks.Add("game");
        }
        host.Time.TimeScale = 0f;
        probe.Run(RealWait());
        probe.Run(GameWait());

        host.Step(14, 0.0175f); // 0.245 s
        Assert.Empty(marks);
        // The fifteenth frame brings real time to 0.2625 s, past the quarter second. The game-time
        // wait has not moved, as the time scale is zero.
        host.Step(1, 0.0175f);
        Assert.Equal(["real"], marks);

        host.Step(60);
        Assert.Equal(["real"], marks);
        host.Time.TimeScale = 1f;
        // The game-time wait starts counting only now, so these sixteen frames must cover its full
        // quarter second.
        host.Step(16);
        Assert.Equal(["real", "game"], marks);
    }

    [Fact]
    public void Stopping_takes_effect_between_steps_and_stopping_again_or_after_the_end_does_nothing()
    {
        var (host, probe, _) = Setup();
        var steps = new List<int>();
        var routine = probe.Run(Counting(steps, 10));
        host.Step(2);
        routine.Stop();
        host.Step(5);
        Assert.Equal([0, 1, 2], steps);
        Assert.True(routine.WasStopped);
        routine.Stop();
        probe.StopRoutine(routine);
        probe.StopRoutine(null);

        // This routine ends by itself in the first of the two frames, so a later Stop must not
        // mark it as stopped.
        var shortOne = probe.Run(Counting(steps, 1));
        host.Step(2);
        Assert.True(shortOne.IsDone);
        shortOne.Stop();
        Assert.False(shortOne.WasStopped);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_stop_another_mid_step()
    {
        var (host, probe, _) = Setup();
        var steps = new List<int>();
        var other = probe.Run(Counting(steps, 100));
        Routine? self = null;
        IEnumerator Stopper()
        {
            // The first step runs inside Run, before its result is assigned to self. Yielding here
            // puts off the use of self until a later frame.
            yield return null;
            other.Stop();
            self!.Stop();
            // Stopping itself does not cut the current step short: -1 is still recorded, but the
            // routine is not resumed after the next yield, so -2 never is.
            steps.Add(-1);
            yield return null;
            steps.Add(-2);
        }
        self = probe.Run(Stopper());
        host.Step(3);
        Assert.DoesNotContain(-2, steps);
        Assert.Contains(-1, steps);
        Assert.True(other.IsDone && self.IsDone);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_and_disabling_the_component_does_not()
    {
        var (host, probe, sceneObject) = Setup();
        var steps = new List<int>();
        var first = probe.Run(Counting(steps, 100));
        probe.Enabled = false;
        host.Step();
        Assert.True(first.IsRunning);
        probe.Enabled = true;

        sceneObject.SetActive(false);
        // The stop shows at once, without a frame in between.
        Assert.True(first.WasStopped);
        sceneObject.SetActive(true);
        var count = steps.Count;
        // Reactivating the object does not revive the routine, so the count stays where it was.
        host.Step(3);
        Assert.Equal(count, steps.Count);
    }

    [Fact]
    public void A_routine_waits_for_another_routine_to_finish()
    {
        var (host, probe, _) = Setup();
        var marks = new List<string>();
        IEnumerator Inner()
        {
            marks.Add("inner 1");
            yield return null;
            marks.Add("inner 2");
        }
        IEnumerator Outer()
        {
            // The inner routine takes its first step while the outer one is still in its own. It
            // ends in the first frame, and the outer one resumes in the second.
            yield return probe.Run(Inner());
            marks.Add("outer after");
        }
        probe.Run(Outer());
        Assert.Equal(["inner 1"], marks);
        host.Step();
        Assert.Equal(["inner 1", "inner 2"], marks);
        host.Step();
        Assert.Equal(["inner 1", "inner 2", "outer after"], marks);
    }

    [Fact]
    public void A_failing_step_is_reported_and_ends_only_that_routine()
    {
        var (host, probe, _) = Setup();
        host.RethrowHookFailures = false;
        var steps = new List<int>();
        IEnumerator Failing()
        {
            // Yielding first makes the exception come up during a frame and not inside the Run
            // call.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var failing = probe.Run(Failing());
        var healthy = probe.Run(Counting(steps, 4));
        // Counting to 4 records 0 in Run and 1 to 3 in three frames, all of them after the other
        // routine threw in the first frame.
        host.Step(4);
        Assert.True(failing.IsDone);
        Assert.Equal([0, 1, 2, 3], steps);
        Assert.Contains(host.Runtime.Failures, f => f.Error.Message == "boom");
        Assert.True(host.Log.Contains("boom"));
        _ = healthy;
    }
}
