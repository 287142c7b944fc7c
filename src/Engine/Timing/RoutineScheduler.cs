/*
 * Keeps routines in one list in start order and advances each through a shared step helper that
 * reports exceptions against the owner. A routine takes its first step inside the call that starts
 * it, and the per-frame pass takes the later ones. Stopping only flags a routine, so it can happen
 * while the list is being walked. Ended entries stay listed until a sweep drops them.
 */
using System.Collections;

namespace Ostravel.Engine;

/// <summary>Steps every running routine once per frame (where, <see cref="Runtime.RunFrame"/> says), in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> running = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int RunningCount
    {
        get
        {
            // Counted afresh because stopped or finished routines may still be in the list.
            var count = 0;
            foreach (var routine in running)
            {
                if (routine.IsRunning)
                    count++;
            }
            return count;
        }
    }

    internal Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"{owner} cannot start a routine while it is inactive.");
        var routine = new Routine(owner, steps) { StartedFrame = runtime.Time.FrameCount };
        running.Add(routine);
        // The first step runs inside the starting call.
        Step(routine);
        return routine;
    }

    internal void StepAll()
    {
        var frame = runtime.Time.FrameCount;
        // Fixed before the loop: with 3 entries, a fourth added by a step sits at index 3 and is
        // not visited in this pass.
        var count = running.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            // Its first step already ran in Start during this frame; stepping again would give it
            // two.
            if (routine.StartedFrame == frame)
                continue;
            if (!Step(routine))
                finished = true;
        }
        // Sweeping waits until the loop ends, so indexes stay valid. Growth from 60 to 66 during
        // the pass also triggers it, even if no step returned false.
        if (finished || running.Count > 64 && running.Count > count)
            running.RemoveAll(static r => !r.IsRunning);
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var routine in running)
        {
            if (routine.Owner == owner)
                routine.Stop();
        }
    }

    internal void StopAllOnInactiveOrDestroyed(SceneObject changed)
    {
        foreach (var routine in running)
        {
            // Scanning every owner's hierarchy state also catches children of a deactivated
            // object; the second test stops the changed object's routines even while it still
            // counts as active.
            if (routine.IsRunning && (!routine.Owner.SceneObject.ActiveInHierarchy || routine.Owner.SceneObject == changed))
                routine.Stop();
        }
    }

    /// <summary>Stops the routines of destroyed components and lets go of every routine that has ended.</summary>
    internal void StopAndForgetDestroyedOwners()
    {
        foreach (var routine in running)
        {
            if (routine.Owner.IsDestroyed)
                routine.Stop();
        }
        running.RemoveAll(static routine => !routine.IsRunning);
    }

    internal void Clear() => running.Clear();

    private bool Step(Routine routine)
    {
        try
        {
            return routine.Advance(runtime.Time);
        }
        catch (Exception error)
        {
            runtime.ReportHookFailure(routine.Owner, "routine", error);
            // False lets the pass continue with the next routine and requests a sweep.
            return false;
        }
    }
}
