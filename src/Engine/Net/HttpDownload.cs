namespace Korvane.Engine;

/// <summary>How a download ended: an error text, or the bytes that came.</summary>
public sealed record HttpDownload(string? Error, byte[] Bytes)
{
    public static HttpDownload Failed(string error) => new(error, []);
}
