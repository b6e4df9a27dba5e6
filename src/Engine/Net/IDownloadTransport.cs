namespace Korvane.Engine;

/// <summary>Where downloads of whole files (pictures) go. Implementations never throw: failures end as a download with an error text.</summary>
public interface IDownloadTransport
{
    Task<HttpDownload> GetAsync(string url);
}
