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

    internal MainThreadQueue(Runtime runtime) => this.runtime = runtime;

    public int Count => queued.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (queued)
            queued.Add(action);
    }

    internal void RunQueued()
    {
        lock (queued)
        {
            if (queued.Count == 0)
                return;
            running.AddRange(queued);
            queued.Clear();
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
