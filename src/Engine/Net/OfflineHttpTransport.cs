namespace Korvane.Engine;

/// <summary>No server: every exchange fails at once, so the game's no-server paths run.</summary>
public sealed class OfflineHttpTransport : IHttpTransport
{
    public const string OfflineError = "offline: no game server";

    public Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers) =>
        Task.FromResult(HttpExchange.Failed(OfflineError));
}
