using System.Runtime.InteropServices;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// The threads the sound library started for its device (those that appeared while it opened), and a nudge for
/// them: a lost sound server can leave the device's thread waiting in a poll that never ends, so closing the
/// device, which waits for that thread, would wait for ever. A signal with a handler (SIGCHLD, which the runtime
/// handles and answers harmlessly) interrupts the wait; the thread then sees it is being stopped and ends.
/// </summary>
internal sealed partial class AudioThreads : IDisposable
{
    private const int ChildSignal = 17;
    private readonly int[] threads;
    private readonly PosixSignalRegistration? handler;

    private AudioThreads(int[] threads)
    {
        this.threads = threads;
        // A handler must be installed for the nudge to interrupt anything; the runtime's own answer runs as usual.
        if (threads.Length > 0 && OperatingSystem.IsLinux())
            handler = PosixSignalRegistration.Create(PosixSignal.SIGCHLD, _ => { });
    }

    /// <summary>The process's threads now, to tell the device's from later.</summary>
    public static HashSet<int> Now()
    {
        var ids = new HashSet<int>();
        if (!OperatingSystem.IsLinux())
            return ids;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
                if (int.TryParse(Path.GetFileName(task), out var id))
                    ids.Add(id);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // No /proc: nothing to nudge.
        }
        return ids;
    }

    /// <summary>The threads started since <paramref name="before"/>, but the runtime's own (named ".NET …").</summary>
    public static AudioThreads StartedSince(HashSet<int> before)
    {
        var started = new List<int>();
        foreach (var id in Now())
        {
            if (before.Contains(id))
                continue;
            string name;
            try
            {
                name = File.ReadAllText($"/proc/self/task/{id}/comm").Trim();
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (!name.StartsWith(".NET", StringComparison.Ordinal))
                started.Add(id);
        }
        return new AudioThreads([.. started]);
    }

    public int Count => threads.Length;

    /// <summary>Interrupts whatever the device's threads wait in; those gone already are passed over.</summary>
    public void Nudge()
    {
        if (handler == null)
            return;
        var process = Environment.ProcessId;
        foreach (var thread in threads)
        {
            try
            {
                ThreadKill(process, thread, ChildSignal);
            }
            catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
            {
                return;
            }
        }
    }

    public void Dispose() => handler?.Dispose();

    [LibraryImport("libc", EntryPoint = "tgkill")]
    private static partial int ThreadKill(int process, int thread, int signal);
}
