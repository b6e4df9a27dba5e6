/*
 * Fetches a whole file into memory, choosing the route by the address's scheme: ReadLocal for
 * file, the one HttpClient for http and https. Bad addresses, error statuses, timeouts and the
 * caught I/O errors come back as HttpDownload.Failed with a text, so callers check the result.
 * Folder and client are set once, in the constructor, and Dispose releases the client.
 */
namespace Korvane.Engine;

/// <summary>
/// Downloads over HTTP(S) off the main thread, and answers <c>file:</c> addresses from local files,
/// but only below one folder, so an address from outside can't read the rest of the disk. Offline,
/// every HTTP address fails at once.
/// </summary>
public sealed class DownloadTransport : IDownloadTransport, IDisposable
{
    public const string OfflineError = "offline: no network";
    public const string OutsideFolderError = "not a file of this game's folder";

    private readonly string? _localFolder;
    private readonly HttpClient? _client;

    public DownloadTransport(string? localFolder, bool offline, TimeSpan? timeout = null)
    {
        // Made absolute here because ReadLocal compares it with a full path.
        _localFolder = localFolder is null ? null : Path.GetFullPath(localFolder);
        _client = offline ? null : new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(15) };
    }

    public async Task<HttpDownload> GetAsync(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return HttpDownload.Failed("not an address");
        if (uri.IsFile)
            return await ReadLocal(uri).ConfigureAwait(false);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return HttpDownload.Failed("not an http or file address");
        // Tested after the file branch, so local files are still answered offline.
        if (_client is null)
            return HttpDownload.Failed(OfflineError);
        try
        {
            using var response = await _client.GetAsync(uri).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return HttpDownload.Failed($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            return new HttpDownload(null, await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
        }
        catch (HttpRequestException e)
        {
            return HttpDownload.Failed(e.Message);
        }
        catch (TaskCanceledException)
        {
            // HttpClient reports its own timeout as a cancellation, not as an
            // HttpRequestException.
            return HttpDownload.Failed("timed out");
        }
    }

    private async Task<HttpDownload> ReadLocal(Uri uri)
    {
        var path = Path.GetFullPath(uri.LocalPath);
        // GetFullPath has already resolved any "..", and the added separator keeps out sibling
        // folders: with /game, /game/a.png passes but /game2/a.png fails.
        if (_localFolder is null || !path.StartsWith(_localFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return HttpDownload.Failed(OutsideFolderError);
        try
        {
            return new HttpDownload(null, await File.ReadAllBytesAsync(path).ConfigureAwait(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return HttpDownload.Failed(e.Message);
        }
    }

    public void Dispose() => _client?.Dispose();
}
