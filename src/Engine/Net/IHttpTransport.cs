namespace Korvane.Engine;

/// <summary>
/// The one seam every HTTP exchange of the game goes through. A POST carries a body; a GET has none.
/// Implementations never throw: failures end as an exchange with an error text.
/// </summary>
public interface IHttpTransport
{
    Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers);

    /// <summary>
    /// The same exchange, its answer read once (a transport may then use what it held for a later one):
    /// what the game sends by, so a transport can answer without a task for each exchange.
    /// </summary>
    ValueTask<HttpExchange> Send(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers) => new(SendAsync(url, body, headers));
}
