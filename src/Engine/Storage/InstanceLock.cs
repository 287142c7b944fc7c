namespace Ostravel.Engine;

/// <summary>
/// One game per data directory: a lock on a file in it (the game names it), held for the life of the process,
/// so that a second start on the same files is refused before it reads or writes any of them. The lock fails
/// closed: a lock file that cannot be opened or locked in a directory the game can write refuses the start too,
/// since without the lock nothing keeps a second game off the same files.
/// </summary>
public static class InstanceLock
{
    /// <summary>Takes the directory's lock, as <see cref="TryAcquire(string, string, out bool, out string?)"/>, for callers that need no reason.</summary>
    public static FileLock? TryAcquire(string dataDirectory, string fileName, out bool running) =>
        TryAcquire(dataDirectory, fileName, out running, out _);

    /// <summary>
    /// Takes the directory's lock, on the file <paramref name="fileName"/> in it. Null with <paramref name="running"/> true when another game holds it. Null with
    /// <paramref name="refusal"/> set (one line saying why) when the lock file cannot be opened or locked although
    /// the directory can be written: a folder or a link to nothing where the lock file goes, say. When the
    /// directory cannot be written at all (or made) the result is null with neither: nothing can be saved there,
    /// so the game runs on unable to save, as it says itself.
    /// </summary>
    public static FileLock? TryAcquire(string dataDirectory, string fileName, out bool running, out string? refusal)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        running = false;
        refusal = null;
        string directory;
        try
        {
            directory = StoragePaths.EnsureDirectory(Path.GetFullPath(dataDirectory));
        }
        catch (IOException)
        {
            return null;
        }
        var path = Path.Combine(directory, fileName);
        string? problem = null;
        if (DanglingLink(path) is { } target)
            problem = $"is a link to {target}, which does not exist";
        else if (FileKind.NotRegular(path) is { } other)
            problem = "is " + other;
        if (problem == null)
        {
            // Through a link only an existing file is opened: the game makes no file where a link points.
            var held = new FileInfo(path).LinkTarget != null
                ? OpenExisting(path, out running, out problem)
                : FileLock.TryAcquire(path, TimeSpan.Zero, out running, out problem);
            if (held != null || running)
                return held;
        }
        if (!Writable(directory, fileName))
            return null;
        refusal = $"Cannot lock the data directory {directory}: {path} {problem.TrimEnd('.')}; with no lock a second game could run on the same files. Move it away and start again.";
        return null;
    }

    /// <summary>The one line a refused second start says.</summary>
    public static string AlreadyRunningMessage(string gameName, string dataDirectory) =>
        $"{gameName} is already running on {Path.GetFullPath(dataDirectory)}: one game at a time per data directory.";

    private static FileLock? OpenExisting(string path, out bool running, out string problem)
    {
        running = false;
        if (DanglingLink(path) != null)
        {
            problem = "is a link to nothing";
            return null;
        }
        return FileLock.TryAcquire(path, TimeSpan.Zero, out running, out problem);
    }

    // The link's target when the path is a symbolic link to nothing; null otherwise.
    private static string? DanglingLink(string path)
    {
        try
        {
            // Not Path.Exists: it counts a link to nothing as there.
            var link = new FileInfo(path);
            return link.LinkTarget is { } target && File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: false } ? target : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Whether a file can be made in the directory at all: where none can, nothing can be saved either, and a lock
    // would keep nothing safe.
    private static bool Writable(string directory, string fileName)
    {
        try
        {
            var probe = Path.Combine(directory, $".{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
