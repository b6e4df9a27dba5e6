using System.Text.Json;
using System.Text.Json.Serialization;

namespace ServerSharedCode.Json;

/// <summary>Byte arrays travel as arrays of integers 0-255, not as Base64 text.</summary>
public sealed class ByteArrayJsonConverter : JsonConverter<byte[]>
{
    public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("Expected an array of bytes");
        // Counted first on a copy of the reader (the serializer hands a converter its whole value), so the
        // array is made once at its length: a list grown to a progress snapshot's ~330 bytes made 1 KB more.
        var ahead = reader;
        var count = 0;
        while (ahead.Read() && ahead.TokenType != JsonTokenType.EndArray)
            count++;
        var bytes = new byte[count];
        for (var i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out var value))
                throw new JsonException("Expected an integer 0-255");
            bytes[i] = value;
        }
        return bytes;
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var b in value)
            writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }
}
