using System.Globalization;
using System.Text.Json;

namespace Ostravel.Engine;

/// <summary>
/// Small named values that outlive a match: ints, floats and strings under string keys, in one JSON file
/// (<c>preferences.json</c> in the config directory). Every change is written to the disk at once: the game
/// writes rarely, and a crash must lose nothing. A value keeps its kind: reading a key as another kind gives
/// the default. A damaged file is logged, kept as <c>preferences.json.corrupt</c>, and the store starts empty.
/// Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    // Boxed int, float or string: boxing happens on the rare write, reads allocate nothing.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Log log;

    public PreferenceStore(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        if (StateFile.TryLoad(FilePath, "Preference", "defaults", log, Parse, out var loaded))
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
        values[key] = value;
        Save();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is int stored ? stored : defaultValue;

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old is float same && BitConverter.SingleToInt32Bits(same) == BitConverter.SingleToInt32Bits(value))
            return;
        values[key] = value;
        Save();
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && value is float stored ? stored : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string same && same == value)
            return;
        values[key] = value;
        Save();
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value is string stored ? stored : defaultValue;

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Save();
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        Save();
    }

    /// <summary>Writes the file now (changes already do); false, with a log line, when the disk refused.</summary>
    public bool Save() => StateFile.TrySave(FilePath, "Preference", log, Write);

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
        using var document = JsonDocument.Parse(bytes.AsMemory(), StateFile.DocumentOptions);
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
}
