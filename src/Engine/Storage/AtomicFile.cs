using System.Text;

namespace Ostravel.Engine;

/// <summary>
/// Whole-file reads and writes where a write is all or nothing: the bytes go to a temporary file beside the
/// target, are flushed to the disk, and the temporary file is renamed over the target. A crash leaves the old
/// file or the new one, never half of one. A temporary file left by such a crash is never read and is replaced
/// by the next write.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TemporaryPathFor(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>Writes the text as UTF-8 (no byte order mark).</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8.GetBytes(text));
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Path.GetFullPath(path);
        StoragePaths.EnsureDirectory(Path.GetDirectoryName(target)!);
        var temporary = TemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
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
    }

    /// <summary>Reads a UTF-8 text file; false when it does not exist.</summary>
    public static bool TryReadAllText(string path, out string text)
    {
        if (!TryReadAllBytes(path, out var bytes))
        {
            text = "";
            return false;
        }
        text = Utf8.GetString(StripByteOrderMark(bytes));
        return true;
    }

    /// <summary>Reads a file; false when it (or its directory) does not exist. Other failures throw.</summary>
    public static bool TryReadAllBytes(string path, out byte[] bytes)
    {
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            bytes = [];
            return false;
        }
    }

    /// <summary>
    /// Reads a file of at most <paramref name="mostBytes"/> bytes; false when it (or its directory) does not exist.
    /// A longer file is an <see cref="InvalidDataException"/>, found before anything is read, so that a damaged
    /// or foreign file of any size costs no more memory than the largest good one.
    /// </summary>
    public static bool TryReadAllBytes(string path, long mostBytes, out byte[] bytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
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

    /// <summary>Removes a temporary file an interrupted write left behind, if any.</summary>
    public static void DeleteLeftover(string path) => TryDelete(TemporaryPathFor(path));

    public static ReadOnlySpan<byte> StripByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    private static void TryDelete(string temporary)
    {
        try
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Only tidying: the next write replaces it anyway.
        }
    }
}
