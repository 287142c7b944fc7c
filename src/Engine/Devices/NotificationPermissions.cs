using System.Text.Json;

namespace Ostravel.Engine;

/// <summary>
/// The desktop's stand-in for a phone's runtime permissions: whether each named permission was granted,
/// remembered in <c>permissions.json</c> in the data directory. A request is answered at once with
/// <see cref="AnswerRequests"/> (yes, unless a test says otherwise) and remembered; <see cref="RequestCount"/>
/// tells how many requests were made.
/// </summary>
public sealed class NotificationPermissions
{
    public const string FileName = "permissions.json";

    /// <summary>The permission a phone asks for before it shows notifications.</summary>
    public const string PostNotifications = "android.permission.POST_NOTIFICATIONS";

    private readonly Dictionary<string, bool> answers = new(StringComparer.Ordinal);
    private readonly Log log;

    public NotificationPermissions(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        if (StateFile.TryLoad(FilePath, "Permission", "no permissions granted", log, Parse, out var loaded))
        {
            foreach (var (name, granted) in loaded)
                answers[name] = granted;
        }
    }

    public string FilePath { get; }

    /// <summary>What the player answers to a request.</summary>
    public bool AnswerRequests { get; set; } = true;

    public int RequestCount { get; private set; }

    public bool IsGranted(string name) => answers.TryGetValue(name, out var granted) && granted;

    /// <summary>Asks for a permission; returns the answer, which is remembered.</summary>
    public bool Request(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        RequestCount++;
        SetGranted(name, AnswerRequests);
        return AnswerRequests;
    }

    /// <summary>Grants or withdraws a permission as the player would in the system settings; not a request.</summary>
    public void SetGranted(string name, bool granted)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (answers.TryGetValue(name, out var old) && old == granted)
            return;
        answers[name] = granted;
        Save();
    }

    public bool Save() => StateFile.TrySave(FilePath, "Permission", log, writer =>
    {
        writer.WriteStartObject();
        foreach (var (name, granted) in answers.OrderBy(a => a.Key, StringComparer.Ordinal))
            writer.WriteBoolean(name, granted);
        writer.WriteEndObject();
    });

    // The file: {"android.permission.POST_NOTIFICATIONS": true}
    private static List<KeyValuePair<string, bool>> Parse(byte[] bytes)
    {
        // A byte-order mark an editor began the file with is dropped, as for the other state files.
        using var document = JsonDocument.Parse(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes, StateFile.DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw StateFile.Damage("expected an object of permission names");
        var parsed = new List<KeyValuePair<string, bool>>();
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw StateFile.Damage($"permission '{entry.Name}' holds {entry.Value.GetRawText()} instead of true or false");
            parsed.Add(new(entry.Name, entry.Value.GetBoolean()));
        }
        return parsed;
    }
}
