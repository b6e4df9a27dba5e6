namespace Korvane.Engine;

/// <summary>
/// How one HTTP exchange ended: an error text for a transport failure or an error status (with the
/// body, when one came), else the response text and the response headers.
/// </summary>
public sealed class HttpExchange
{
    public HttpExchange(string? error, string text, IReadOnlyDictionary<string, string>? headers = null, int statusCode = 0)
    {
        Error = error;
        Text = text;
        Headers = headers ?? new Dictionary<string, string>();
        StatusCode = statusCode;
    }

    public string? Error { get; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; }

    public string Text { get; }

    /// <summary>Response headers by name, compared without case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public static HttpExchange Failed(string error) => new(error, "");
}
