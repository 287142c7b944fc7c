namespace Ostravel.Engine;

/// <summary>
/// Work that devices hand back to the game: each queued action runs on the main thread inside a frame (at the
/// point <see cref="Runtime.RunFrame"/> gives), never inside the call that queued it. Actions queued while the
/// queue runs wait for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly List<Action> queued = new();
    private readonly List<Action> running = new();
    private readonly Runtime runtime;
    // Read without the lock every frame: a frame with nothing queued takes no lock.
    private volatile bool anyQueued;

    internal MainThreadQueue(Runtime runtime) => this.runtime = runtime;

    public int Count => queued.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (queued)
        {
            queued.Add(action);
            anyQueued = true;
        }
    }

    internal void RunQueued()
    {
        if (!anyQueued)
            return;
        lock (queued)
        {
            running.AddRange(queued);
            queued.Clear();
            anyQueued = false;
        }
        foreach (var action in running)
        {
            try
            {
                action();
            }
            catch (Exception error)
            {
                runtime.ReportFailure("a device callback", error);
            }
        }
        running.Clear();
    }
}
