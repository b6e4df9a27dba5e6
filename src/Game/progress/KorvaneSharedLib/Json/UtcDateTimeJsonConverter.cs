using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ServerSharedCode.Json;

/// <summary>
/// Date-times travel as culture-neutral text in UTC with no zone designator; the reader takes any
/// culture-neutral form (ISO 8601, or month/day/year with a 24-hour time) and reads it as UTC.
/// </summary>
public sealed class UtcDateTimeJsonConverter : JsonConverter<DateTime>
{
    public const string WireFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("Expected a date-time text");
        var text = reader.GetString();
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var value))
            throw new JsonException("Unreadable date-time");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        var utc = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value;
        writer.WriteStringValue(utc.ToString(WireFormat, CultureInfo.InvariantCulture));
    }
}
