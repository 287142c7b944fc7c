using System.Globalization;
using System.Text.Json;

namespace Ostravel.Engine;

/// <summary>
/// Small named values that outlive a match: ints, floats and strings under string keys, in one JSON file
/// (<c>preferences.json</c> in the config directory). Every change is written to the disk at once: the game
/// writes rarely, and a crash must lose nothing. A value keeps its kind: reading a key as another kind gives
/// the default. A damaged file is logged, kept as <c>preferences.json.corrupt</c>, and the store starts empty.
/// A write reads the file again under a lock (<c>preferences.json.lock</c>) and changes only the keys this store
/// changed, so another process's keys are kept, and a value raised with <see cref="RaiseInt"/> is compared with
/// the one stored at that moment. The file is at most <see cref="MostFileBytes"/>: the store never writes a file
/// it would refuse to read. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>The largest preference file read or written: thousands of times what the game keeps there.</summary>
    public const int MostFileBytes = 1024 * 1024;

    /// <summary>How long a write waits for another process's write of the same file.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    // Boxed int, float or string: boxing happens on the rare write, reads allocate nothing.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Log log;
    // Keys set or deleted here since the last write; the others follow the file.
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    // Of those, the ones whose higher value wins over the file's.
    private readonly HashSet<string> raised = new(StringComparer.Ordinal);
    private bool cleared;
    // What reading the file again before a write says, passed on only when it matters.
    private readonly Log mergeLog = new(keep: 2);

    public PreferenceStore(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        if (StateFile.Load(FilePath, "Preference", "defaults", log, Parse, out var loaded, MostFileBytes) == StateFileRead.Loaded)
        {
            foreach (var (key, value) in loaded)
                values[key] = value;
        }
    }

    public string FilePath { get; }

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old is int same && same == value)
            return;
        Change(key, value);
    }

    /// <summary>
    /// Stores <paramref name="value"/> unless the key already holds a higher int, here or in the file at the
    /// moment of writing (another process's best score is never written over by a lower one).
    /// </summary>
    public void RaiseInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old is int same && same >= value)
            return;
        raised.Add(key);
        Change(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is int stored ? stored : defaultValue;

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old is float same && BitConverter.SingleToInt32Bits(same) == BitConverter.SingleToInt32Bits(value))
            return;
        Change(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && value is float stored ? stored : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string same && same == value)
            return;
        Change(key, value);
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value is string stored ? stored : defaultValue;

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!values.Remove(key))
            return;
        changed.Add(key);
        raised.Remove(key);
        Save();
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        changed.Clear();
        raised.Clear();
        cleared = true;
        Save();
    }

    /// <summary>
    /// Writes the file now (changes already do), over what it holds at this moment with this store's changes
    /// applied; false, with a log line, when the disk refused or the file could not be read to merge with.
    /// </summary>
    public bool Save()
    {
        // The lock file sits beside the preferences: on a first save their folder is made first, or the lock could
        // not be taken and that save would go unguarded.
        TryMakeFolder();
        using var writing = FileLock.TryAcquire(FilePath + ".lock", LockWait, out _, out _);
        // Without the lock (a directory that cannot be written) the write below fails and says so itself.
        if (!MergeWithFile())
            return false;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, StateFile.WriterOptions))
            Write(writer);
        if (buffer.WrittenCount + 1 > MostFileBytes)
        {
            log.Line($"Preference file {FilePath} would hold {buffer.WrittenCount} bytes, more than the {MostFileBytes} it may: not written, the values stay for this run");
            return false;
        }
        if (!StateFile.TrySave(FilePath, "Preference", log, Write))
            return false;
        changed.Clear();
        raised.Clear();
        cleared = false;
        return true;
    }

    private void TryMakeFolder()
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(FilePath)) is { Length: > 0 } folder && !Directory.Exists(folder))
                StoragePaths.EnsureDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made: the write below fails and says so itself.
        }
    }

    private void Change(string key, object value)
    {
        values[key] = value;
        changed.Add(key);
        Save();
    }

    /// <summary>Takes the file's keys that this store did not change; false when the file is there but cannot be read now.</summary>
    private bool MergeWithFile()
    {
        mergeLog.ClearRecent();
        var read = StateFile.Load(FilePath, "Preference", "this run's values", mergeLog, Parse, out var stored, MostFileBytes);
        if (read == StateFileRead.Damaged)
            log.Line(mergeLog.Recent[^1]);
        if (read == StateFileRead.Unreadable)
        {
            // Written over, what it holds would be lost: the values stay in memory until it can be read.
            StateFile.ReportCannotSave(log, $"preference file {FilePath}", new IOException(mergeLog.Recent[^1]));
            return false;
        }
        if (read != StateFileRead.Loaded || cleared)
            return true;
        foreach (var (key, value) in stored)
        {
            if (!changed.Contains(key))
                values[key] = value;
            else if (raised.Contains(key) && value is int theirs && values[key] is int mine && theirs > mine)
                values[key] = theirs;
        }
        // A key the file no longer holds was deleted by whoever wrote it last, unless changed here since.
        foreach (var key in values.Keys.Where(k => !changed.Contains(k) && !stored.Exists(p => p.Key == k)).ToList())
            values.Remove(key);
        return true;
    }

    // ---- the file: {"key": {"int": 12}, "other": {"float": -1.94}, "text": {"string": "1.0"}} -------------

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            writer.WriteStartObject(key);
            switch (values[key])
            {
                case int number:
                    writer.WriteNumber(IntKind, number);
                    break;
                case float number when float.IsFinite(number):
                    // Shortest text that reads back to the same bits.
                    writer.WriteNumber(FloatKind, number);
                    break;
                case float number:
                    // JSON has no infinities or NaN: those are spelled out.
                    writer.WriteString(FloatKind, number.ToString(CultureInfo.InvariantCulture));
                    break;
                case string text:
                    writer.WriteString(StringKind, text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static List<KeyValuePair<string, object>> Parse(byte[] bytes)
    {
        // An editor may have begun the file with a byte-order mark, which JSON's reader refuses; one is dropped, as for the other state files.
        using var document = JsonDocument.Parse(StripByteOrderMark(bytes), StateFile.DocumentOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw StateFile.Damage($"expected an object of keys, found {Describe(root.ValueKind)}");
        var parsed = new List<KeyValuePair<string, object>>();
        foreach (var entry in root.EnumerateObject())
            parsed.Add(new(entry.Name, ParseValue(entry.Name, entry.Value)));
        return parsed;
    }

    private static object ParseValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw StateFile.Damage($"key '{key}' holds {Describe(element.ValueKind)} instead of {{\"kind\": value}}");
        JsonProperty? only = null;
        foreach (var property in element.EnumerateObject())
        {
            if (only != null)
                throw StateFile.Damage($"key '{key}' holds more than one value");
            only = property;
        }
        if (only is not { } typed)
            throw StateFile.Damage($"key '{key}' holds no value");
        var value = typed.Value;
        switch (typed.Name)
        {
            case IntKind:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var whole))
                    return whole;
                throw StateFile.Damage($"key '{key}' is an int but holds {value.GetRawText()}");
            case FloatKind:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number))
                    return number;
                if (value.ValueKind == JsonValueKind.String && ParseSpelledFloat(value.GetString()) is { } spelled)
                    return spelled;
                throw StateFile.Damage($"key '{key}' is a float but holds {value.GetRawText()}");
            case StringKind:
                if (value.ValueKind == JsonValueKind.String)
                    return value.GetString()!;
                throw StateFile.Damage($"key '{key}' is a string but holds {value.GetRawText()}");
            default:
                throw StateFile.Damage($"key '{key}' has the unknown kind '{typed.Name}'");
        }
    }

    private static float? ParseSpelledFloat(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    private static ReadOnlyMemory<byte> StripByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
}
