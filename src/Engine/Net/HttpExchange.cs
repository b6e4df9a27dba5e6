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
    private readonly string? _head;
    // The answer's date when it is not the one its head's text holds (a head kept from an earlier answer).
    private readonly DateTime? _date;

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

    /// <summary>An answer read by our own client: its head as it came, status line first, or an earlier one that differed only in <paramref name="date"/>.</summary>
    internal HttpExchange(string? error, string text, string head, int statusCode, DateTime? date = null)
    {
        Error = error;
        Text = text;
        _head = head;
        _date = date;
        StatusCode = statusCode;
    }

    public string? Error { get; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; }

    public string Text { get; }

    /// <summary>Response headers by name, compared without case.</summary>
    public IReadOnlyDictionary<string, string> Headers => _headers ??= _head is null ? Copy(_received!) : Parse(_head, _date);

    // The body's own headers, which the stack keeps apart from the answer's.
    private static readonly HashSet<string> ContentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length", "Content-Location",
        "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    /// <summary>The answer's headers, as the stack gives them: the body's own left out, a repeated one's values joined.</summary>
    private static Dictionary<string, string> Parse(string head, DateTime? date)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Split("\r\n").Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var (name, value) = (line[..colon], line[(colon + 1)..].Trim(' ', '\t'));
            if (!ContentHeaders.Contains(name))
                headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + "," + value : value;
        }
        if (date is { } when)
            headers["Date"] = when.ToString("r", System.Globalization.CultureInfo.InvariantCulture);
        return headers;
    }

    private static Dictionary<string, string> Copy(HttpResponseHeaders received)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in received)
            headers[header.Key] = string.Join(",", header.Value);
        return headers;
    }

    public static HttpExchange Failed(string error) => new(error, "");
}
