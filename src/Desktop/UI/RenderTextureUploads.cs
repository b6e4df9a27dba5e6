/*
 * Keeps one GPU texture per render texture, together with the version of the pixels it holds. Get
 * returns the kept texture while the version matches; otherwise it overwrites it in place, or
 * replaces it when the size has changed. The textures belong to this class until Dispose, so
 * callers must not unload them.
 */
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>GPU copies of render textures, uploaded again only when a new picture was set.</summary>
public sealed unsafe class RenderTextureUploads : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two render textures never share an entry, whatever their contents.
    /// </summary>
    private readonly Dictionary<RenderTexture, (Texture2D Texture, int Version)> _uploads = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture of the current picture, or null while it has none.</summary>
    public Texture2D? Get(RenderTexture source)
    {
        if (source.Pixels.IsEmpty)
            return null;
        if (_uploads.TryGetValue(source, out var upload) && upload.Version == source.Version)
            return upload.Texture;
        fixed (byte* pixels = source.Pixels)
        {
            // For a source not seen before, the failed lookup leaves a default entry with id 0,
            // which leads to the creating branch.
            if (upload.Texture.Id != 0 && upload.Texture.Width == source.Width && upload.Texture.Height == source.Height)
            {
                Raylib.UpdateTexture(upload.Texture, pixels);
            }
            else
            {
                if (upload.Texture.Id != 0)
                    Raylib.UnloadTexture(upload.Texture);
                // The image only borrows the pinned pixels, so it is used inside the fixed block
                // and never unloaded.
                var image = new Raylib_cs.Image { Data = pixels, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                upload.Texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(upload.Texture, TextureFilter.Bilinear);
            }
        }
        _uploads[source] = (upload.Texture, source.Version);
        return upload.Texture;
    }

    /// <summary>
    /// Deleting textures needs the graphics context, so call this before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var (texture, _) in _uploads.Values)
            Raylib.UnloadTexture(texture);
        _uploads.Clear();
    }
}
