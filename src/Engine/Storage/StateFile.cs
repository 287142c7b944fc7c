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

    /// <summary>The log's topic for files that cannot be written: said once a run (see <see cref="ReportCannotSave"/>).</summary>
    public const string CannotSaveTopic = "cannot save";

    /// <summary>
    /// The largest file read, 16 MiB: hundreds of times a full save of a long match. Anything larger is damaged
    /// and is set aside without being read.
    /// </summary>
    public const int MostFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Reads and parses <paramref name="path"/>. False when the file is missing or damaged; a damaged file is
    /// logged as "<paramref name="what"/> file ... is damaged (...); starting with <paramref name="startingWith"/>".
    /// <paramref name="parse"/> reports damage by throwing <see cref="InvalidDataException"/> or <see cref="JsonException"/>.
    /// </summary>
    public static bool TryLoad<T>(string path, string what, string startingWith, Log log, Func<byte[], T> parse,
        [MaybeNullWhen(false)] out T state)
    {
        state = default;
        AtomicFile.DeleteLeftover(path);
        string reason;
        try
        {
            if (!AtomicFile.TryReadAllBytes(path, MostFileBytes, out var bytes))
                return false;
            if (IsBlank(bytes))
                throw new InvalidDataException("the file is empty");
            state = parse(bytes);
            return true;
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
            reason = "cannot be read: " + error.Message;
        }
        log.Line($"{what} file {path} is damaged ({LogText.OneLine(reason)}); starting with {startingWith}{KeepAside(path)}");
        return false;
    }

    /// <summary>Writes atomically; on failure returns false (what is in memory stays) and says so once a run.</summary>
    public static bool TrySave(string path, string what, Log log, Action<Utf8JsonWriter> write)
    {
        try
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
                write(writer);
            buffer.WriteByte((byte)'\n');
            AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            ReportCannotSave(log, $"{what.ToLowerInvariant()} file {path}", error.Message);
            return false;
        }
    }

    /// <summary>
    /// Says that the game cannot write its files, the first time only: a disk that refuses one write refuses the
    /// next, and the game writes on every change (a volume slider drag writes on every frame). The game plays on
    /// with what it would have written kept in memory.
    /// </summary>
    public static void ReportCannotSave(Log log, string what, string reason)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (log.Once(CannotSaveTopic))
            log.Line($"Could not write {what} ({LogText.OneLine(reason)}): the game plays on but cannot save; further failures to write its files are not logged");
    }

    public static InvalidDataException Damage(string reason) => new(reason);

    /// <summary>Moves a damaged file aside under a free name; the text to end the log line with.</summary>
    private static string KeepAside(string path)
    {
        if (!File.Exists(path))
            return "";
        var kept = path + ".corrupt";
        // An older damaged copy is kept too: the newest takes the next free number.
        for (var n = 2; File.Exists(kept) || Directory.Exists(kept); n++)
            kept = $"{path}.corrupt.{n}";
        try
        {
            File.Move(path, kept);
            return $"; the damaged file is kept as {kept}";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"; the damaged file could not be moved aside ({LogText.OneLine(error.Message)})";
        }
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
