using System.Buffers;
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Exchanges off the main thread, with a time-out of its own: with a loopback server (our own beside the
/// game) over <see cref="LoopbackHttp"/>, with any other over .NET's HTTP stack.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    private const int MaxKeptAddresses = 64;

    private readonly HttpMessageInvoker _invoker;
    private readonly LoopbackHttp _loopback = new();

    // The game asks a handful of addresses again and again: each is parsed once.
    private readonly ConcurrentDictionary<string, (Uri Uri, LoopbackHttp.Target? Loopback)> _addresses = new(StringComparer.Ordinal);

    private readonly ExchangeTimers _timers;

    public HttpClientTransport(TimeSpan? timeout = null)
    {
        _timers = new ExchangeTimers(timeout ?? TimeSpan.FromSeconds(15));
        _invoker = new HttpMessageInvoker(new SocketsHttpHandler(), disposeHandler: true);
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
                answers[i] = await Send(requests[i].Url, requests[i].Json, requests[i].Json is null ? [] : json).ConfigureAwait(false);
            return answers;
        });

    public Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers) =>
        Send(url, body, headers).AsTask();

    public ValueTask<HttpExchange> Send(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        var address = Address(url);
        return address is (_, { } loopback) && LoopbackHttp.Speaks(headers)
            ? _loopback.Send(loopback, body, headers, _timers)
            : new(SendWithStack(address?.Uri, body, headers));
    }

    private async Task<HttpExchange> SendWithStack(Uri? uri, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        // The stack's own part of a send (the request built, the connection taken, the bytes written)
        // takes about half a millisecond after a few seconds idle: it runs on a worker, never inside
        // the caller's frame.
        await Task.CompletedTask.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        if (uri is null)
            return HttpExchange.Failed("not an http address");
        using var request = new HttpRequestMessage(body is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (body is not null)
            request.Content = new ByteArrayContent(body);
        for (var i = 0; i < headers.Count; i++)
        {
            var (name, value) = headers[i];
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                request.Content?.Headers.TryAddWithoutValidation("Content-Type", value);
            else
                request.Headers.TryAddWithoutValidation(name, value);
        }
        var timer = _timers.Take();
        try
        {
            using var response = await _invoker.SendAsync(request, timer.Token).ConfigureAwait(false);
            var text = await ReadText(response.Content, timer.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new HttpExchange($"HTTP/1.1 {status} {response.ReasonPhrase}", text, response.Headers, status);
            return new HttpExchange(null, text, response.Headers, status);
        }
        catch (HttpRequestException e)
        {
            return HttpExchange.Failed(e.Message);
        }
        catch (OperationCanceledException)
        {
            return HttpExchange.Failed("timed out");
        }
        finally
        {
            _timers.Keep(timer);
        }
    }

    private (Uri Uri, LoopbackHttp.Target? Loopback)? Address(string url)
    {
        if (_addresses.TryGetValue(url, out var known))
            return known;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        var address = (uri, LoopbackHttp.Target.For(uri));
        if (_addresses.Count < MaxKeptAddresses)
            _addresses.TryAdd(url, address);
        return address;
    }

    /// <summary>
    /// The body as text, read into a pooled buffer when it is UTF-8 (no charset, or utf-8: what the game
    /// server sends), a leading byte order mark dropped as the stack's own reading does; other charsets
    /// are read by the stack.
    /// </summary>
    private static async ValueTask<string> ReadText(HttpContent content, CancellationToken cancel)
    {
        if (!IsUtf8(content))
            return await content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        var length = content.Headers.NonValidated.TryGetValues("Content-Length", out var lengths) && lengths.Count == 1
            && int.TryParse(lengths.ToString(), out var declared) && declared is > 0 and < 1 << 20 ? declared : 4096;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            // The handler's answer stream is there already: asking for it never waits.
            var stream = content.ReadAsStream(cancel);
            await using (stream.ConfigureAwait(false))
            {
                var count = 0;
                while (true)
                {
                    if (count == buffer.Length)
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(checked(buffer.Length * 2));
                        buffer.AsSpan(0, count).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    var read = await stream.ReadAsync(buffer.AsMemory(count), cancel).ConfigureAwait(false);
                    if (read == 0)
                        break;
                    count += read;
                }
                var text = buffer.AsSpan(0, count);
                if (text.StartsWith(Encoding.UTF8.Preamble))
                    text = text[Encoding.UTF8.Preamble.Length..];
                return text.IsEmpty ? "" : Encoding.UTF8.GetString(text);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static bool IsUtf8(HttpContent content)
    {
        if (!content.Headers.NonValidated.TryGetValues("Content-Type", out var values))
            return true;
        if (values.Count != 1)
            return false;
        foreach (var value in values)
        {
            var charset = value.AsSpan();
            var at = charset.IndexOf("charset=", StringComparison.OrdinalIgnoreCase);
            if (at < 0)
                return true;
            charset = charset[(at + "charset=".Length)..].Trim().Trim('"');
            var end = charset.IndexOf(';');
            if (end >= 0)
                charset = charset[..end].TrimEnd().Trim('"');
            return charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase) || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);
        }
        return true;
    }

    public void Dispose()
    {
        _invoker.Dispose();
        _loopback.Dispose();
        _timers.Dispose();
    }
}
