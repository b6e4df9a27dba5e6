using System.Text.Json;
using System.Text.Json.Serialization;

namespace ServerSharedCode.Json;

/// <summary>
/// Short texts read as the string made for the same bytes before: an account's id comes with every
/// request of its account (the server made a string for each, 94 B a score report), and the same names
/// with every tournament answer. Strings never change, so one may serve every record that carries its
/// bytes, on any thread; written as the default converter writes them.
/// </summary>
public sealed class KeptStringJsonConverter : JsonConverter<string>
{
    // Ids and names; longer texts are read plainly.
    private const int MaxBytes = 64;
    private const int Slots = 256;

    private sealed class Kept(byte[] utf8, string text)
    {
        public readonly byte[] Utf8 = utf8;
        public readonly string Text = text;
    }

    // Read and written by every request's thread: a slot holds one whole pair, replaced at once.
    private readonly Kept?[] _slots = new Kept?[Slots];

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String || reader.HasValueSequence || reader.ValueIsEscaped || reader.ValueSpan.Length > MaxBytes)
            return reader.GetString();
        var bytes = reader.ValueSpan;
        var hash = new HashCode();
        hash.AddBytes(bytes);
        ref var slot = ref _slots[(uint)hash.ToHashCode() % Slots];
        if (Volatile.Read(ref slot) is { } kept && kept.Utf8.AsSpan().SequenceEqual(bytes))
            return kept.Text;
        var text = reader.GetString()!;
        Volatile.Write(ref slot, new Kept(bytes.ToArray(), text));
        return text;
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
