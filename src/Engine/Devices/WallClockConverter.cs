using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ostravel.Engine;

/// <summary>
/// Writes a local time as wall-clock text with no zone ("2025-03-01T10:00:00"), so a reminder set for ten in
/// the morning stays at ten; reads only that form back, as local time.
/// </summary>
internal sealed class WallClockConverter : JsonConverter<DateTime>
{
    private const string Format = "yyyy-MM-ddTHH:mm:ss.FFFFFFF";

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String
            && DateTime.TryParseExact(reader.GetString(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            return DateTime.SpecifyKind(time, DateTimeKind.Local);
        throw new JsonException("a time is not a local date and time like 2025-03-01T10:00:00");
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString(Format, CultureInfo.InvariantCulture));
}
