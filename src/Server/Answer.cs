using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Korvane.Server;

/// <summary>
/// A 200 answer written straight to the response, as the framework's results write it (the content
/// type, the length, the bytes), without the request scope of services those open to find a logger.
/// </summary>
internal sealed class Answer : IResult
{
    public const string PlainType = "text/plain; charset=utf-8";
    public const string JsonType = "application/json";

    public static readonly Answer Ok = Plain("OK");
    public static readonly Answer Closed = Plain("closed");
    public static readonly Answer NoReroute = Plain(GameServer.NoReroute);

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = ServerSharedCode.Json.KorvaneJsonContext.Default.Options.Encoder,
        Indented = ServerSharedCode.Json.KorvaneJsonContext.Default.Options.WriteIndented,
        MaxDepth = ServerSharedCode.Json.KorvaneJsonContext.Default.Options.MaxDepth,
    };

    private readonly string _contentType;
    private byte[]? _bytes;
    private readonly int _length;
    // A JSON answer's bytes are a pooled array, given back once written.
    private readonly bool _pooled;

    private Answer(string contentType, byte[] bytes, int length, bool pooled)
    {
        _contentType = contentType;
        _bytes = bytes;
        _length = length;
        _pooled = pooled;
    }

    private static Answer Plain(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return new Answer(PlainType, bytes, bytes.Length, pooled: false);
    }

    /// <summary>The record as compact JSON, made in this thread's buffer and held in a pooled array until written.</summary>
    public static Answer Json<T>(T value, JsonTypeInfo<T> info)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, value, info);
        writer.Flush();
        var bytes = ArrayPool<byte>.Shared.Rent(buffer.WrittenCount);
        buffer.WrittenSpan.CopyTo(bytes);
        return new Answer(JsonType, bytes, buffer.WrittenCount, pooled: true);
    }

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = _contentType;
        response.ContentLength = _length;
        var bytes = _bytes ?? throw new InvalidOperationException("an answer is written once");
        var body = response.BodyWriter;
        bytes.AsSpan(0, _length).CopyTo(body.GetSpan(_length));
        body.Advance(_length);
        if (_pooled)
        {
            _bytes = null;
            ArrayPool<byte>.Shared.Return(bytes);
        }
        var flushed = body.FlushAsync();
        return flushed.IsCompletedSuccessfully ? Task.CompletedTask : flushed.AsTask();
    }
}
