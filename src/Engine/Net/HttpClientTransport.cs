using System.Net.Http.Headers;

namespace Korvane.Engine;

/// <summary>Exchanges over <see cref="HttpClient"/>, off the main thread, with a time-out of its own.</summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient _client;

    public HttpClientTransport(TimeSpan? timeout = null)
    {
        _client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(15) };
    }

    /// <summary>
    /// Sends requests with no effect, one after another on a worker thread: the first of a kind sets up
    /// the network stack and the server's path for it (about 140 ms for the first, 80 ms for the first
    /// JSON post), which would otherwise be spent inside the frame that waits for the game's own.
    /// The answers, in the order asked, let the caller warm its reading of them too.
    /// </summary>
    public Task<HttpExchange[]> WarmUp(params (string Url, byte[]? Json)[] requests) =>
        Task.Run(async () =>
        {
            KeyValuePair<string, string>[] json = [new("Content-Type", "application/json")];
            var answers = new HttpExchange[requests.Length];
            for (var i = 0; i < requests.Length; i++)
                answers[i] = await SendAsync(requests[i].Url, requests[i].Json, requests[i].Json is null ? [] : json).ConfigureAwait(false);
            return answers;
        });

    public async Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpExchange.Failed("not an http address");
        using var request = new HttpRequestMessage(body is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (body is not null)
            request.Content = new ByteArrayContent(body);
        foreach (var (name, value) in headers)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                if (request.Content is not null)
                    request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            }
            else
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }
        }
        try
        {
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var received = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var header in response.Headers)
                received[header.Key] = string.Join(",", header.Value);
            if (!response.IsSuccessStatusCode)
                return new HttpExchange($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}", text, received, (int)response.StatusCode);
            return new HttpExchange(null, text, received, (int)response.StatusCode);
        }
        catch (HttpRequestException e)
        {
            return HttpExchange.Failed(e.Message);
        }
        catch (TaskCanceledException)
        {
            return HttpExchange.Failed("timed out");
        }
    }

    public void Dispose() => _client.Dispose();
}
