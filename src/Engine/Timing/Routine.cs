using System.Collections;

namespace Ostravel.Engine;

/// <summary>Handle of a stepped routine started by a component.</summary>
public sealed class Routine : IAwaitable
{
    private readonly IEnumerator steps;
    private IAwaitable? awaiting;
    private Wait? wait;
    private double waitDeadline;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    public Component Owner { get; }

    /// <summary>True until the routine has run its last step or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True once the routine finished or was stopped.</summary>
    public bool IsDone => !IsRunning;

    /// <summary>True if the routine ended because it was stopped.</summary>
    public bool WasStopped { get; private set; }

    internal int StartedFrame;

    /// <summary>Stops the routine between steps; no further step runs. Stopping an ended routine does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        WasStopped = true;
    }

    /// <summary>Runs one step if what the routine waits for is over. Returns false once it has ended.</summary>
    internal bool Advance(Time time)
    {
        if (!IsRunning)
            return false;
        if (awaiting != null)
        {
            if (!awaiting.IsDone)
                return true;
            awaiting = null;
        }
        if (wait != null)
        {
            if (!wait.IsOver(time, waitDeadline))
                return true;
            wait = null;
        }
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch
        {
            IsRunning = false;
            throw;
        }
        if (!IsRunning)
            return false;
        if (!more)
        {
            IsRunning = false;
            return false;
        }
        switch (steps.Current)
        {
            case null:
                break;
            case Wait span:
                wait = span;
                waitDeadline = span.Deadline(time);
                break;
            case IAwaitable other:
                awaiting = other;
                break;
            case IEnumerator nested:
                awaiting = Owner.StartRoutine(nested);
                break;
            default:
                throw new InvalidOperationException($"A routine of {Owner} yielded {steps.Current.GetType().Name}, which it cannot wait for.");
        }
        return true;
    }
}
