using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>PNG pictures by their path under the assets folder, loaded on first use and kept, and the pictures sprites made at run time carry.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly RenderTextureUploads _uploads = new();

    /// <summary>The texture of a sprite's picture, or null when it has none that can be drawn.</summary>
    public Texture2D? Get(AssetDatabase assets, Sprite sprite) =>
        sprite.Texture is { } made ? _uploads.Get(made) : Get(assets, sprite.Image);

    /// <summary>The texture, or null when the file is missing or unreadable (logged once).</summary>
    public Texture2D? Get(AssetDatabase assets, string imagePath)
    {
        if (_textures.TryGetValue(imagePath, out var cached))
            return cached;
        Texture2D? texture = null;
        var file = assets.FindFile(imagePath, ["", ".png"]);
        if (file is null)
            Log.Error($"Picture '{imagePath}' not found under {assets.Root}");
        else
        {
            var loaded = Raylib.LoadTexture(file);
            if (loaded.Id == 0)
                Log.Error($"Picture '{file}' could not be read");
            else
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }
        _textures[imagePath] = texture;
        return texture;
    }

    public void Dispose()
    {
        _uploads.Dispose();
        foreach (var t in _textures.Values)
            if (t is { } texture)
                Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
