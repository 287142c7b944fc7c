/*
 * Converts the game's state dictionary to JSON text and back. Write puts the format name and
 * version around the state, then WriteMap and WriteValue call each other down through nested maps,
 * wrapping values in an object whose property name tells their kind. Read checks that envelope
 * first and then walks the same shape with ReadMap and ReadValue, carrying a path for error
 * messages and a depth. Records go through SaveRecordKinds, whose kinds handle the fields. The two
 * directions mirror each other: a tag added to WriteValue needs a matching branch in ReadValue.
 */
using System.Text;
using System.Text.Json;
using Ostravel.Engine;

namespace Ostravel.Saving;

/// <summary>
/// The save file's text: JSON in which every value says what it is, from a closed set: a 32-bit integer, a
/// bool, a string, a map of named values, one record of a known kind, or an array of records of one known
/// kind. Nothing in a file picks a .NET type beyond the kinds listed in <see cref="SaveRecordKinds"/>.
/// </summary>
/// <example>
/// {"format":"ostravel-bricks-save","version":1,"state":{
///   "lastSceneBuildIndex":{"int":0},
///   "match":{"map":{"Ostravel.Core.GameStatus":{"record":"GameStatusSaveRecord","fields":{...}}}}}}
/// </example>
public static class SaveFileFormat
{
    public const string FormatName = "ostravel-bricks-save";
    /// <summary>
    /// Read accepts exactly this number and has no conversion for others, so raising it makes files
    /// written under the old number unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    // Deeper than any state the game writes, shallow enough that a crafted file cannot exhaust the stack.
    private const int MaxDepth = 16;

    public static string Write(Dictionary<string, object> state)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read, because disposing the writer flushes its
        // last bytes into the stream; without that the text could be cut short.
        using (var writer = new Utf8JsonWriter(buffer, StateFile.WriterOptions))
            Write(writer, state);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The caller keeps ownership of the writer and has to flush it; nothing here flushes or
    /// disposes it.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, Dictionary<string, object> state)
    {
        writer.WriteStartObject();
        writer.WriteString("format", FormatName);
        writer.WriteNumber("version", FormatVersion);
        writer.WritePropertyName("state");
        WriteMap(writer, state);
        writer.WriteEndObject();
    }

    /// <summary>Reads a whole save file; anything the game would not have written is an <see cref="InvalidDataException"/>.</summary>
    public static Dictionary<string, object> Read(string text)
    {
        JsonDocument document;
        try
        {
            // A map level costs two JSON levels, its wrapper and its entries. With the root
            // object, a map at depth d reaches level 2d + 3, so one at depth 16 reaches 35, and
            // the limit of 40 leaves five for the fields of records inside it. Deeper text fails
            // in the parser as a JsonException.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth * 2 + 8 });
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"not JSON ({error.Message})");
        }
        // Elements are views into the document, so the values must be fully read out before it is
        // disposed. A record kind must therefore not hold on to the reader it is given.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"expected an object at the top, found {SaveFieldReader.Describe(root)}");
            // The kind is tested before GetString, which throws on numbers and objects. The order
            // of the checks matters for the message: a foreign JSON file is reported by its
            // format, not by a missing state.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw new InvalidDataException($"\"format\" is not \"{FormatName}\"");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != FormatVersion)
                throw new InvalidDataException($"\"version\" is not {FormatVersion}");
            if (!root.TryGetProperty("state", out var state))
                throw new InvalidDataException("\"state\" is missing");
            return ReadMap(state, "state", 0);
        }
    }

    private static void WriteMap(Utf8JsonWriter writer, Dictionary<string, object> map)
    {
        // Two objects are opened: the outer one holds the tag "map", the inner one the entries.
        // Keys are free text, so without the inner object an entry named "int" would be taken for
        // a tag when read back.
        writer.WriteStartObject();
        writer.WritePropertyName("map");
        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Values must not be null, since the default case asks the value for its type. A new simple
    /// type needs its own case before default, or it is looked up as a record kind.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case int number:
                writer.WriteStartObject();
                writer.WriteNumber("int", number);
                writer.WriteEndObject();
                return;
            case bool flag:
                writer.WriteStartObject();
                writer.WriteBoolean("bool", flag);
                writer.WriteEndObject();
                return;
            case string text:
                writer.WriteStartObject();
                writer.WriteString("string", text);
                writer.WriteEndObject();
                return;
            case Dictionary<string, object> map:
                WriteMap(writer, map);
                return;
            case Array records:
            {
                // The kind comes from the array's element type, not from its items, so an empty
                // array still names its kind and can be read back as the same type of array.
                var kind = SaveRecordKinds.ForType(records.GetType().GetElementType()!);
                writer.WriteStartObject();
                writer.WriteString("records", kind.Name);
                writer.WriteStartArray("items");
                kind.WriteArray(writer, records);
                writer.WriteEndArray();
                writer.WriteEndObject();
                return;
            }
            default:
            {
                // GetType gives the exact runtime type, so an instance of a derived class is
                // looked up under that class and not under its base.
                var kind = SaveRecordKinds.ForType(value.GetType());
                writer.WriteStartObject();
                writer.WriteString("record", kind.Name);
                writer.WriteStartObject("fields");
                kind.WriteValue(new SaveFieldWriter(writer), value);
                writer.WriteEndObject();
                writer.WriteEndObject();
                return;
            }
        }
    }

    private static Dictionary<string, object> ReadMap(JsonElement element, string where, int depth)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("map", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{where}: expected a map, found {SaveFieldReader.Describe(element)}");
        // Keys differ by case: "Match" and "match" are two entries.
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
        {
            // EnumerateObject returns repeated names one by one, where TryGetProperty would
            // quietly pick the last, so a duplicate is caught here. An entry lies one level below
            // its map: in the class example "state" has depth 0, "match" 1 and the GameStatus
            // record 2.
            if (!map.TryAdd(entry.Name, ReadValue(entry.Value, $"{where}.{entry.Name}", depth + 1)))
                throw new InvalidDataException($"{where}: \"{entry.Name}\" appears twice");
        }
        return map;
    }

    private static object ReadValue(JsonElement element, string where, int depth)
    {
        // Depth 16 still passes and 17 is refused, which ends the recursion between ReadMap and
        // ReadValue.
        if (depth > MaxDepth)
            throw new InvalidDataException($"{where}: nested deeper than any save the game writes");
        if (element.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{where}: expected a tagged value, found {SaveFieldReader.Describe(element)}");
        // Tags are tried in a fixed order and the first one found decides: an object with both
        // "int" and "map" is read as the integer, and its other properties are ignored.
        if (element.TryGetProperty("int", out var number))
        {
            if (number.ValueKind != JsonValueKind.Number || !number.TryGetInt32(out var value))
                throw new InvalidDataException($"{where}: expected a 32-bit integer, found {SaveFieldReader.Describe(number)}");
            return value;
        }
        if (element.TryGetProperty("bool", out var flag))
        {
            return flag.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new InvalidDataException($"{where}: expected true or false, found {SaveFieldReader.Describe(flag)}"),
            };
        }
        if (element.TryGetProperty("string", out var text))
        {
            if (text.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"{where}: expected a string, found {SaveFieldReader.Describe(text)}");
            return text.GetString()!;
        }
        // The whole element is passed on because ReadMap looks up "map" itself. The depth stays
        // the same, since the wrapper and its map count as one level; ReadMap adds one for the
        // entries.
        if (element.TryGetProperty("map", out _))
            return ReadMap(element, where, depth);
        if (element.TryGetProperty("record", out var recordName))
        {
            var kind = KindNamed(recordName, where);
            if (!element.TryGetProperty("fields", out var fields))
                throw new InvalidDataException($"{where}: the {kind.Name} has no fields");
            // The SaveFieldReader constructor refuses fields that are not an object. The kind's
            // name joins the path, so errors begin like "state.lives (SomeRecord)".
            return kind.ReadValue(new SaveFieldReader(fields, $"{where} ({kind.Name})"));
        }
        if (element.TryGetProperty("records", out var itemsName))
        {
            var kind = KindNamed(itemsName, where);
            if (!element.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{where}: the {kind.Name} array has no items");
            return kind.ReadArray(items, $"{where} ({kind.Name})");
        }
        // An object without a known tag ends here, for example {"float":1.5}, because a bare float
        // has no tag in this format.
        throw new InvalidDataException($"{where}: not a kind of value the game saves");
    }

    private static SaveRecordKind KindNamed(JsonElement name, string where)
    {
        // GetString throws on a number, so the kind is tested first: {"record":5} is reported as
        // "found the number 5". The test also rules out a JSON null, which GetString would return
        // as null.
        if (name.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"{where}: a record kind must be a name, found {SaveFieldReader.Describe(name)}");
        // ForName answers null for a name it does not know, which becomes an error here, so
        // callers get a usable kind or an exception.
        return SaveRecordKinds.ForName(name.GetString()!)
            ?? throw new InvalidDataException($"{where}: \"{name.GetString()}\" is not a kind of record the game saves");
    }
}
