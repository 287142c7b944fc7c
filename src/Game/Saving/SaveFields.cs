using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ostravel.Saving;

/// <summary>
/// Reads the named fields of one record back from the save file, each as the kind the record declares;
/// anything else is an <see cref="InvalidDataException"/> naming the record and the field.
/// </summary>
public readonly struct SaveFieldReader
{
    /// <summary>
    /// A view into the parsed JsonDocument, not a copy, so a reader must not be kept after that
    /// document is disposed.
    /// </summary>
    private readonly JsonElement fields;
    /// <summary>
    /// The path shown in error messages, which grows with nesting, as in "state.match
    /// (Kind).items[2]".
    /// </summary>
    private readonly string record;

    internal SaveFieldReader(JsonElement fields, string record)
    {
        // Checked once here because TryGetProperty in Field throws an InvalidOperationException on
        // anything but an object. A null item in an array of records is refused here too, under
        // its own index.
        if (fields.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{record}: expected an object of fields, found {fields.ValueKind}");
        this.fields = fields;
        this.record = record;
    }

    public int Int(string name)
    {
        // The kind is tested first because TryGetInt32 throws on a non-number instead of returning
        // false. Fractions and numbers out of range fail the second test: 2147483648 is one too
        // many, and 3.0 is refused as well.
        var value = Field(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var result))
            throw Wrong(name, "a 32-bit integer", value);
        return result;
    }

    public bool Bool(string name)
    {
        var value = Field(name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Wrong(name, "true or false", value),
        };
    }

    /// <summary>A float; infinities and NaN are written as the words the writer uses for them.</summary>
    public float Float(string name)
    {
        var value = Field(name);
        // A number beyond the range of a float, such as 1e39, can parse as infinity, so the finite
        // test refuses it. Infinity is accepted as a word, not as an oversized number.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number))
            return number;
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case SaveFieldWriter.PositiveInfinity:
                    return float.PositiveInfinity;
                case SaveFieldWriter.NegativeInfinity:
                    return float.NegativeInfinity;
                case SaveFieldWriter.NotANumber:
                    return float.NaN;
            }
        }
        // Reached by other kinds, by numbers that fail the test above and by strings that match
        // none of the three words, whose comparison is case-sensitive.
        throw Wrong(name, "a float", value);
    }

    /// <summary>
    /// A field that saves of earlier builds do not have: null when the record has no such field, so the restore
    /// carries on as it did for them. A field that is there must hold a float.
    /// </summary>
    public float? OptionalFloat(string name) => Has(name) ? Float(name) : null;

    /// <summary>As <see cref="OptionalFloat"/>, for an integer.</summary>
    public int? OptionalInt(string name) => Has(name) ? Int(name) : null;

    public string String(string name)
    {
        var value = Field(name);
        if (value.ValueKind != JsonValueKind.String)
            throw Wrong(name, "a string", value);
        return value.GetString()!;
    }

    public Vector3 Vector(string name)
    {
        // The inner reader carries the longer path, so a bad x in the field "position" of "Ball"
        // is reported as "Ball.position.x".
        var inner = new SaveFieldReader(Field(name), $"{record}.{name}");
        return new Vector3(inner.Float("x"), inner.Float("y"), inner.Float("z"));
    }

    public SerializableVector3 SerializableVector(string name) => new(Vector(name));

    /// <summary>An enumeration stored as its 32-bit value; values the game does not define are kept as they are.</summary>
    public T Enum<T>(string name) where T : struct, System.Enum => (T)(object)Int(name);

    /// <summary>A typed array of records of one kind.</summary>
    public T[] Records<T>(string name, SaveRecordKind<T> kind) where T : class
    {
        var value = Field(name);
        if (value.ValueKind != JsonValueKind.Array)
            throw Wrong(name, $"an array of {kind.Name}", value);
        // Length runs before the allocation, so an oversized array is refused without reserving
        // memory for it. An empty array gives an empty result, not null.
        var result = new T[Length(value, $"{record}.{name}")];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = kind.ReadFields(new SaveFieldReader(item, $"{record}.{name}[{i}]"));
            i++;
        }
        return result;
    }

    public T[] Enums<T>(string name) where T : struct, System.Enum
    {
        var value = Field(name);
        if (value.ValueKind != JsonValueKind.Array)
            throw Wrong(name, "an array of integers", value);
        var result = new T[Length(value, $"{record}.{name}")];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var number))
                throw Wrong($"{name}[{i}]", "a 32-bit integer", item);
            // Unboxing an int to an enum works for enums whose underlying type is int; one
            // declared over byte would throw an InvalidCastException here.
            result[i++] = (T)(object)number;
        }
        return result;
    }

    /// <summary>The length of a saved array, which no save of the game makes longer than <see cref="SaveLimits.MostItems"/>.</summary>
    internal static int Length(JsonElement array, string where)
    {
        // GetArrayLength throws on anything but an array, so callers test the kind first. A length
        // equal to the limit still passes.
        var length = array.GetArrayLength();
        if (length > SaveLimits.MostItems)
            throw new InvalidDataException($"{where}: {length} items, more than the {SaveLimits.MostItems} any save holds");
        return length;
    }

    private bool Has(string name) => fields.TryGetProperty(name, out _);

    private JsonElement Field(string name)
    {
        // The lookup is case-sensitive, and of two properties with the same name the last one is
        // used. Fields that no reader method asks for go unnoticed.
        if (!fields.TryGetProperty(name, out var value))
            throw new InvalidDataException($"{record}: the field \"{name}\" is missing");
        return value;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers write "throw Wrong(...)" and the
    /// compiler knows that the path ends there, also inside a switch expression.
    /// </summary>
    private InvalidDataException Wrong(string name, string expected, JsonElement found) =>
        new($"{record}.{name}: expected {expected}, found {Describe(found)}");

    /// <summary>
    /// The last arm serves the kinds without a case of their own, giving "true", "false" or
    /// "undefined".
    /// </summary>
    internal static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => "the number " + element.GetRawText(),
        JsonValueKind.String => "the text \"" + Shorten(element.GetString()!) + "\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Keeps a long text from flooding the message: 40 characters stay whole, while 41 become the
    /// first 40 plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}

/// <summary>Writes the named fields of one record, in the record's field order.</summary>
public readonly struct SaveFieldWriter
{
    /// <summary>
    /// These three words are part of the file format and are shared with the reader's Float;
    /// changing one makes saves that contain the old word unreadable.
    /// </summary>
    internal const string PositiveInfinity = "Infinity";
    internal const string NegativeInfinity = "-Infinity";
    internal const string NotANumber = "NaN";

    private readonly Utf8JsonWriter writer;

    internal SaveFieldWriter(Utf8JsonWriter writer) => this.writer = writer;

    public void Int(string name, int value) => writer.WriteNumber(name, value);

    public void Bool(string name, bool value) => writer.WriteBoolean(name, value);

    /// <summary>Finite floats as numbers in their shortest exact form; the others as words, so every float comes back bit for bit.</summary>
    public void Float(string name, float value)
    {
        // JSON has no number for infinity or NaN, and WriteNumber throws on them. NaN is tested
        // before the sign because NaN > 0 is false, which would store it as negative infinity.
        if (float.IsFinite(value))
            writer.WriteNumber(name, value);
        else
            writer.WriteString(name, float.IsNaN(value) ? NotANumber : value > 0 ? PositiveInfinity : NegativeInfinity);
    }

    /// <summary>A field a record may lack: nothing is written for null.</summary>
    public void OptionalFloat(string name, float? value)
    {
        if (value is { } number)
            Float(name, number);
    }

    /// <summary>As <see cref="OptionalFloat"/>, for an integer.</summary>
    public void OptionalInt(string name, int? value)
    {
        if (value is { } number)
            Int(name, number);
    }

    /// <summary>
    /// The value must not be null: it would be written as a JSON null, which the reader's String
    /// refuses.
    /// </summary>
    public void String(string name, string value) => writer.WriteString(name, value);

    public void Vector(string name, Vector3 value)
    {
        writer.WriteStartObject(name);
        Float("x", value.X);
        Float("y", value.Y);
        Float("z", value.Z);
        writer.WriteEndObject();
    }

    public void Vector(string name, SerializableVector3 value) => Vector(name, value.ToVector());

    /// <summary>
    /// The number is stored, not the member's name, so members can be renamed freely, but
    /// renumbering them changes what existing saves mean.
    /// </summary>
    public void Enum<T>(string name, T value) where T : struct, System.Enum => writer.WriteNumber(name, Convert.ToInt32(value, CultureInfo.InvariantCulture));

    public void Records<T>(string name, T[] values, SaveRecordKind<T> kind) where T : class
    {
        writer.WriteStartArray(name);
        foreach (var value in values)
        {
            // The braces are written here and the kind adds just the fields between them. The new
            // SaveFieldWriter wraps the same JSON writer, so the output continues in place.
            writer.WriteStartObject();
            kind.WriteFields(new SaveFieldWriter(writer), value);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    public void Enums<T>(string name, T[] values) where T : struct, System.Enum
    {
        writer.WriteStartArray(name);
        foreach (var value in values)
            writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
        writer.WriteEndArray();
    }
}
