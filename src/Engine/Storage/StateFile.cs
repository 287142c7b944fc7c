using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ostravel.Engine;

/// <summary>
/// Loading and saving the engine's small JSON files. A damaged file costs one log line and a fresh start,
/// and is kept beside the original as <c>name.corrupt</c> so nothing is lost.
/// </summary>
public static class StateFile
{
    /// <summary>Texts are written as plain UTF-8 (Persian stays readable); only what JSON needs is escaped.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    public static readonly JsonDocumentOptions DocumentOptions = new() { AllowDuplicateProperties = false };

    /// <summary>Words in every line saying a file could not be written (the headless run passes those lines on).</summary>
    public const string CannotSaveTopic = "cannot save";

    /// <summary>
    /// The largest file read, 16 MiB: hundreds of times a full save of a long match. Anything larger is damaged
    /// and is set aside without being read.
    /// </summary>
    public const int MostFileBytes = 16 * 1024 * 1024;

    /// <summary>Damaged copies kept of one file (<c>name.corrupt</c>, <c>name.corrupt.2</c>, ...); the oldest go first.</summary>
    public const int MostDamagedCopies = 3;

    /// <summary>
    /// Reads and parses <paramref name="path"/>. False when the file is missing, damaged or cannot be read; a
    /// damaged file is logged as "<paramref name="what"/> file ... is damaged (...); starting with
    /// <paramref name="startingWith"/>" and set aside. <paramref name="parse"/> reports damage by throwing
    /// <see cref="InvalidDataException"/> or <see cref="JsonException"/>.
    /// </summary>
    public static bool TryLoad<T>(string path, string what, string startingWith, Log log, Func<byte[], T> parse,
        [MaybeNullWhen(false)] out T state) =>
        Load(path, what, startingWith, log, parse, out state) == StateFileRead.Loaded;

    /// <summary>
    /// As <see cref="TryLoad"/>, saying what came of it. A file that is not a regular file (a pipe, a device), or
    /// that cannot be read even after a few tries (another process holds it, the disk refuses), costs one line and
    /// is left where it is, never taken for damage.
    /// </summary>
    public static StateFileRead Load<T>(string path, string what, string startingWith, Log log, Func<byte[], T> parse,
        out T state, int mostBytes = MostFileBytes)
    {
        state = default!;
        AtomicFile.DeleteLeftovers(path);
        string reason;
        try
        {
            if (!AtomicFile.TryReadAllBytes(path, mostBytes, out var bytes))
                return StateFileRead.Missing;
            if (IsBlank(bytes))
                throw new InvalidDataException("the file is empty");
            state = parse(bytes);
            return StateFileRead.Loaded;
        }
        catch (NotAFileException error)
        {
            log.Line($"{what} file {path} is {error.What}, not a regular file; starting with {startingWith}");
            return StateFileRead.NotAFile;
        }
        catch (InvalidDataException error)
        {
            reason = error.Message;
        }
        catch (JsonException error)
        {
            reason = "bad JSON: " + error.Message;
        }
        catch (InvalidOperationException error)
        {
            // JsonElement throws this for text that is not UTF-8, or a value of the wrong JSON kind.
            reason = error.Message;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Line($"{what} file {path} cannot be read ({LogText.OneLine(error.Message)}); starting with {startingWith}, the file left as it is");
            return StateFileRead.Unreadable;
        }
        log.Line($"{what} file {path} is damaged ({LogText.OneLine(reason)}); starting with {startingWith}{KeepAside(path)}");
        return StateFileRead.Damaged;
    }

    /// <summary>
    /// Writes atomically; on failure returns false (what is in memory stays) and says so in one line. A file that
    /// keeps failing is said once, until it is written again.
    /// </summary>
    public static bool TrySave(string path, string what, Log log, Action<Utf8JsonWriter> write)
    {
        try
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
                write(writer);
            buffer.WriteByte((byte)'\n');
            AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            log.Forget(TopicFor(FileTopic(what, path)));
            log.Forget(TopicFor(Path.GetDirectoryName(Path.GetFullPath(path))!));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            ReportCannotSave(log, FileTopic(what, path), error);
            return false;
        }
    }

    /// <summary>
    /// Says that the game cannot write <paramref name="what"/>, once until it is written again: a disk that refuses
    /// one write refuses the next, and the game writes on every change (a volume slider drag writes on every
    /// frame). A directory that cannot be made is said once for every file that would go into it. The game plays
    /// on with what it would have written kept in memory.
    /// </summary>
    public static void ReportCannotSave(Log log, string what, Exception error)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(error);
        var topic = error is DirectoryUnavailableException directory ? TopicFor(directory.BlockedAt) : TopicFor(what);
        if (log.Once(topic))
            log.Line($"Could not write {what} ({LogText.OneLine(error.Message)}): the game plays on but {CannotSaveTopic} it for now");
    }

    private static string TopicFor(string what) => CannotSaveTopic + " " + what;

    private static string FileTopic(string what, string path) => $"{what.ToLowerInvariant()} file {path}";

    public static InvalidDataException Damage(string reason) => new(reason);

    /// <summary>Moves a damaged file aside under a free name, keeping the newest few; the text to end the log line with.</summary>
    private static string KeepAside(string path)
    {
        if (!File.Exists(path))
            return "";
        try
        {
            DropOldestDamagedCopies(path, MostDamagedCopies - 1);
            var kept = path + ".corrupt";
            for (var n = 2; File.Exists(kept) || Directory.Exists(kept); n++)
                kept = $"{path}.corrupt.{n}";
            File.Move(path, kept);
            // The copy's age is when it was set aside, which is what "oldest" goes by.
            File.SetLastWriteTimeUtc(kept, DateTime.UtcNow);
            return $"; the damaged file is kept as {kept}";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"; the damaged file could not be moved aside ({LogText.OneLine(error.Message)})";
        }
    }

    /// <summary>The damaged copies of <paramref name="path"/> set aside so far, oldest first.</summary>
    public static IReadOnlyList<string> DamagedCopiesOf(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(directory))
            return [];
        return Directory.EnumerateFiles(directory, Path.GetFileName(full) + ".corrupt*")
            .Where(f => f == full + ".corrupt" || f.StartsWith(full + ".corrupt.", StringComparison.Ordinal))
            .OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f.Length).ThenBy(f => f, StringComparer.Ordinal).ToList();
    }

    private static void DropOldestDamagedCopies(string path, int keep)
    {
        var copies = DamagedCopiesOf(path);
        for (var i = 0; i < copies.Count - keep; i++)
            File.Delete(copies[i]);
    }

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in AtomicFile.StripByteOrderMark(bytes))
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
                return false;
        }
        return true;
    }
}
