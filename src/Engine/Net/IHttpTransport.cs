namespace Korvane.Engine;

/// <summary>
/// The one seam every HTTP exchange of the game goes through. A POST carries a body; a GET has none.
/// Implementations never throw: failures end as an exchange with an error text.
/// </summary>
public interface IHttpTransport
{
    Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers);
}
