using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ostravel.Engine;

/// <summary>
/// Whole-file reads and writes where a write is all or nothing: the bytes go to a temporary file beside the
/// target, named for this process and this write, are flushed to the disk, the temporary file is renamed over the
/// target and the directory is synced, so a crash or a power loss leaves the old file or the new one, never half
/// of one. Two processes writing the same file never touch each other's temporary file; one left by a crash is
/// never read and is removed once the process that made it is gone. Only regular files are read.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private const string TemporarySuffix = ".tmp";

    /// <summary>How often a read that failed for a passing reason (another process busy with the file) is tried again.</summary>
    public const int ReadAttempts = 4;

    /// <summary>The name every temporary file of <paramref name="path"/> starts with: the target's full path and a dot.</summary>
    public static string TemporaryPrefixFor(string path) => Path.GetFullPath(path) + ".";

    /// <summary>A fresh temporary file name for one write of <paramref name="path"/> by this process.</summary>
    public static string NewTemporaryPathFor(string path) =>
        TemporaryPrefixFor(path) + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
        + Guid.NewGuid().ToString("N")[..12] + TemporarySuffix;

    /// <summary>The temporary files of <paramref name="path"/> now in its directory, of any process.</summary>
    public static IReadOnlyList<string> TemporaryFilesOf(string path)
    {
        var prefix = TemporaryPrefixFor(path);
        var directory = Path.GetDirectoryName(prefix)!;
        if (!Directory.Exists(directory))
            return [];
        try
        {
            return Directory.EnumerateFiles(directory, Path.GetFileName(prefix) + "*" + TemporarySuffix)
                .Where(f => f.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Writes the text as UTF-8 (no byte order mark).</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8.GetBytes(text));
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(target)!;
        StoragePaths.EnsureDirectory(directory);
        var temporary = NewTemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        SyncDirectory(directory);
    }

    /// <summary>
    /// Writes as <see cref="WriteAllBytes"/> does, for a file a person names (a recording, a desktop entry): only into
    /// a folder that is there (<see cref="DirectoryNotFoundException"/> otherwise; none is made) and only over
    /// nothing or a regular file. A link, a pipe, a device or a folder at the path is theirs and stays as it was
    /// (<see cref="NotAFileException"/>); a link is neither followed nor replaced.
    /// </summary>
    public static void ReplaceRegularFile(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(directory))
            throw new DirectoryNotFoundException($"the folder {directory} does not exist");
        var temporary = NewTemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            for (var attempt = 1; ; attempt++)
            {
                if (FileKind.NotRegularItself(target) is { } other)
                    throw new NotAFileException(target, other);
                try
                {
                    // Where nothing stands, the move never replaces: something put there meanwhile is looked at again.
                    File.Move(temporary, target, overwrite: File.Exists(target));
                    break;
                }
                catch (IOException) when (attempt < ReadAttempts && Path.Exists(target) && File.Exists(temporary))
                {
                }
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        SyncDirectory(directory);
    }

    /// <summary>Reads a UTF-8 text file; false when it does not exist.</summary>
    public static bool TryReadAllText(string path, out string text)
    {
        if (!TryReadAllBytes(path, StateFile.MostFileBytes, out var bytes))
        {
            text = "";
            return false;
        }
        text = Utf8.GetString(StripByteOrderMark(bytes));
        return true;
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="mostBytes"/> bytes; false when it (or its directory) does not
    /// exist. A longer file is an <see cref="InvalidDataException"/>, found before anything is read, so that a
    /// damaged or foreign file of any size costs no more memory than the largest good one; a pipe, a device or a
    /// directory is a <see cref="NotAFileException"/>, found before it is opened. A read that fails for a passing
    /// reason is tried again a few times; other failures throw their <see cref="IOException"/>.
    /// </summary>
    public static bool TryReadAllBytes(string path, long mostBytes, out byte[] bytes)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return TryReadOnce(path, mostBytes, out bytes);
            }
            catch (IOException error) when (attempt < ReadAttempts && IsPassing(error))
            {
                Thread.Sleep(25 * attempt);
            }
        }
    }

    /// <summary>Reads a regular file of at most <paramref name="mostBytes"/> bytes; a missing one throws <see cref="FileNotFoundException"/>.</summary>
    public static byte[] ReadAllBytes(string path, long mostBytes) =>
        TryReadAllBytes(path, mostBytes, out var bytes) ? bytes : throw new FileNotFoundException($"{path} does not exist", path);

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> that interrupted writes left behind: those of
    /// processes that are gone. Another running process's write under way is left alone.
    /// </summary>
    public static void DeleteLeftovers(string path)
    {
        foreach (var temporary in TemporaryFilesOf(path))
        {
            if (!WriterIsRunning(temporary, TemporaryPrefixFor(path)))
                TryDelete(temporary);
        }
    }

    public static ReadOnlySpan<byte> StripByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>
    /// True for a read failure that another process's work on the file explains and that a moment later may
    /// not recur (a lock, a file replaced while being opened); false for a missing file, a refusal or damage.
    /// </summary>
    public static bool IsPassing(IOException error) =>
        error is not (FileNotFoundException or DirectoryNotFoundException or NotAFileException or PathTooLongException or EndOfStreamException);

    private static bool TryReadOnce(string path, long mostBytes, out byte[] bytes)
    {
        try
        {
            FileKind.RequireRegular(path);
            // A missing file is the ordinary case (a first start has no save): answered without an exception, which
            // costs a stack walk. One removed between here and the open is still caught below.
            if (!File.Exists(path))
            {
                bytes = [];
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            var length = stream.Length;
            if (length > mostBytes)
                throw new InvalidDataException($"it holds {length} bytes, more than the {mostBytes} of the largest file the game reads");
            bytes = new byte[length];
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            bytes = [];
            return false;
        }
    }

    private static bool WriterIsRunning(string temporary, string prefix)
    {
        var name = temporary[prefix.Length..];
        var dash = name.IndexOf('-');
        if (dash <= 0 || !int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            return false;
        if (pid == Environment.ProcessId)
            return true;
        if (OperatingSystem.IsLinux())
            return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Only tidying: a later start tries again.
        }
    }

    // The rename is only as lasting as the directory entry: syncing the directory makes it survive a power loss.
    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        try
        {
            var descriptor = Open(directory, 0);
            if (descriptor < 0)
                return;
            Fsync(descriptor);
            Close(descriptor);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the file system syncs the entry in its own time.
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int descriptor);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
