namespace Ostravel.Engine;

/// <summary>
/// An advisory lock on a file (flock on Linux), held until disposed or until the process ends, however it
/// ends. Taking it never changes the file's contents: an existing lock file is only opened.
/// </summary>
public sealed class FileLock : IDisposable
{
    // What .NET reports when another open file holds the lock: the errno of flock's refusal on Unix (EWOULDBLOCK,
    // 11 on Linux, 35 on macOS), ERROR_SHARING_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException error) =>
        error.HResult is 11 or 35 or unchecked((int)0x80070020);

    private FileStream? stream;

    private FileLock(string path, FileStream stream)
    {
        FilePath = path;
        this.stream = stream;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock on <paramref name="path"/> (making the file if missing), waiting up to <paramref name="wait"/>
    /// while another holds it. Null when it is still held then (<paramref name="held"/> true), or when the file
    /// cannot be opened at all (<paramref name="held"/> false, <paramref name="problem"/> says why).
    /// </summary>
    public static FileLock? TryAcquire(string path, TimeSpan wait, out bool held, out string problem)
    {
        var full = Path.GetFullPath(path);
        var deadline = DateTime.UtcNow + wait;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
                held = false;
                problem = "";
                return new FileLock(full, stream);
            }
            catch (IOException error) when (IsHeldElsewhere(error))
            {
                if (DateTime.UtcNow >= deadline)
                {
                    held = true;
                    problem = "another process holds it";
                    return null;
                }
                Thread.Sleep(Math.Min(50, 5 * attempt));
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                held = false;
                problem = error.Message;
                return null;
            }
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
