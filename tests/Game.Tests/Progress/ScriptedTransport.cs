using Korvane.Engine;

namespace Korvane.Game.Tests.Progress;

/// <summary>A server that answers what the test says: errors, garbage, strange records, or nothing at all.</summary>
public sealed class ScriptedTransport : IHttpTransport
{
    public List<(string Url, string? Body, IReadOnlyList<KeyValuePair<string, string>> Headers)> Requests { get; } = [];

    /// <summary>Answers by request; null never answers.</summary>
    public Func<string, HttpExchange?> Answer { get; set; } = _ => new HttpExchange(null, "");

    public Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        Requests.Add((url, body is null ? null : System.Text.Encoding.UTF8.GetString(body), headers));
        return Answer(url) is { } exchange ? Task.FromResult(exchange) : new TaskCompletionSource<HttpExchange>().Task;
    }
}
