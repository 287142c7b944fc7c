namespace Ostravel.Engine;

/// <summary>
/// One game per data directory: a lock on <c>ostravel-bricks.lock</c> in it, held for the life of the process,
/// so that a second start on the same files is refused before it reads or writes any of them.
/// </summary>
public static class InstanceLock
{
    public const string FileName = "ostravel-bricks.lock";

    /// <summary>
    /// Takes the directory's lock. Null with <paramref name="running"/> true when another game holds it. When
    /// the lock cannot be had for another reason (a directory the game cannot make or write) the result is null
    /// and <paramref name="running"/> false: the game then runs on, unable to save, as it would anyway.
    /// </summary>
    public static FileLock? TryAcquire(string dataDirectory, out bool running)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        running = false;
        string directory;
        try
        {
            directory = StoragePaths.EnsureDirectory(Path.GetFullPath(dataDirectory));
        }
        catch (IOException)
        {
            return null;
        }
        var held = FileLock.TryAcquire(Path.Combine(directory, FileName), TimeSpan.Zero, out running, out _);
        return held;
    }

    /// <summary>The one line a refused second start says.</summary>
    public static string AlreadyRunningMessage(string dataDirectory) =>
        $"Ostravel Bricks is already running on {Path.GetFullPath(dataDirectory)}: one game at a time per data directory.";
}
