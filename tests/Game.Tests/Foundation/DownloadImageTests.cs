/*
 * Drives DelayedCalls.DownloadImage against a temporary data folder with an offline transport. The
 * constructor swaps the static Http.Downloads for that transport, and Dispose puts the previous
 * one back before it closes the host and deletes the folder. Download takes one request to its
 * callback by stepping frames; the tests then look at the returned sprite and at the errors the
 * host captured.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

/// <summary>A picture downloaded through the net layer: a sprite of all of it, or null with the reason logged.</summary>
public sealed class DownloadImageTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("korvane-download-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the transport that was in
    /// use before the swap.
    /// </summary>
    private readonly IDownloadTransport _previous = Http.Downloads;

    public DownloadImageTests() => Http.Downloads = new DownloadTransport(_folder, offline: true);

    public void Dispose()
    {
        Http.Downloads = _previous;
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Called tells a callback with null from no callback at all, since both leave Sprite null.
    /// After 20 s without a callback the wait ends and Called comes back false.
    /// </summary>
    private (bool Called, Sprite? Sprite) Download(string url)
    {
        var called = false;
        Sprite? sprite = null;
        var handle = default(DelayedCallHandle);
        DelayedCalls.Run(ref handle, () => DelayedCalls.DownloadImage(url, s =>
        {
            called = true;
            sprite = s;
        }));
        // The download runs on a worker: frames are stepped until it has called back, in real time,
        // so a busy machine only makes the wait longer.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!called && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _game.Step();
            if (!called)
                Thread.Sleep(1);
        }
        return (called, sprite);
    }

    [Fact]
    public void A_picture_of_the_data_folder_comes_as_a_sprite_of_all_of_it_pivoted_at_its_centre()
    {
        // Width 4, height 2 and four bytes a pixel make 32 bytes. Only the first pixel is set, to
        // opaque red, and it is read back at (0, 0).
        var rgba = new byte[4 * 2 * 4];
        rgba[0] = 255;
        rgba[3] = 255;
        var path = Path.Combine(_folder, "avatar.png");
        File.WriteAllBytes(path, PngEncoder.Encode(4, 2, rgba));

        var (called, sprite) = Download(new Uri(path).AbsoluteUri);

        Assert.True(called);
        Assert.NotNull(sprite!.Texture);
        Assert.Equal((4, 2), (sprite.Texture!.Width, sprite.Texture.Height));
        Assert.Equal(Color.Red, sprite.Texture.GetPixel(0, 0));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.True(sprite.HasPicture);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Offline_outside_the_folder_missing_or_not_a_picture_it_calls_back_null_and_says_why()
    {
        // The name ends in .png but the content is HTML, so this one gets through the download and
        // fails only when the sprite is made.
        File.WriteAllText(Path.Combine(_folder, "page.png"), "<html>not found</html>");
        var outside = Path.Combine(Path.GetTempPath(), "korvane-elsewhere.png");
        string[] expected =
        [
            DelayedCalls.DownloadErrorPrefix + DownloadTransport.OfflineError,
            DelayedCalls.DownloadErrorPrefix + DownloadTransport.OutsideFolderError,
            DelayedCalls.DownloadErrorPrefix + DownloadTransport.OutsideFolderError,
            "Unable to create sprite for image at url " + new Uri(Path.Combine(_folder, "page.png")).AbsoluteUri,
        ];
        // Same order as expected, since the errors are compared as one sequence. Uri folds the
        // ".." away, so the third address names a file in the parent of the data folder.
        string[] urls =
        [
            "https://korvane.example/avatar.png",
            new Uri(outside).AbsoluteUri,
            new Uri(Path.Combine(_folder, "..", "escape.png")).AbsoluteUri,
            new Uri(Path.Combine(_folder, "page.png")).AbsoluteUri,
        ];

        foreach (var url in urls)
        {
            var (called, sprite) = Download(url);
            Assert.True(called, url);
            Assert.Null(sprite);
        }

        Assert.Equal(expected, _game.Errors);
        var (missingCalled, missing) = Download(new Uri(Path.Combine(_folder, "none.png")).AbsoluteUri);
        Assert.True(missingCalled);
        Assert.Null(missing);
        Assert.StartsWith(DelayedCalls.DownloadErrorPrefix, _game.Errors.Last(), StringComparison.Ordinal);
    }
}
