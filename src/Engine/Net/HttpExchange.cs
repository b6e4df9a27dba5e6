using System.Net.Http.Headers;

namespace Korvane.Engine;

/// <summary>
/// How one HTTP exchange ended: an error text for a transport failure or an error status (with the
/// body, when one came), else the response text and the response headers.
/// </summary>
public sealed class HttpExchange
{
    private IReadOnlyDictionary<string, string>? _headers;
    // An answer's headers as received: copied out only when asked for (the game never reads them).
    private readonly HttpResponseHeaders? _received;

    public HttpExchange(string? error, string text, IReadOnlyDictionary<string, string>? headers = null, int statusCode = 0)
    {
        Error = error;
        Text = text;
        _headers = headers ?? new Dictionary<string, string>();
        StatusCode = statusCode;
    }

    internal HttpExchange(string? error, string text, HttpResponseHeaders received, int statusCode)
    {
        Error = error;
        Text = text;
        _received = received;
        StatusCode = statusCode;
    }

    public string? Error { get; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; }

    public string Text { get; }

    /// <summary>Response headers by name, compared without case.</summary>
    public IReadOnlyDictionary<string, string> Headers => _headers ??= Copy(_received!);

    private static Dictionary<string, string> Copy(HttpResponseHeaders received)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in received)
            headers[header.Key] = string.Join(",", header.Value);
        return headers;
    }

    public static HttpExchange Failed(string error) => new(error, "");
}
