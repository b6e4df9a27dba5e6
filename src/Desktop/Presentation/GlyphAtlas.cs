using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// One face's glyphs in one texture, each rasterised once, when a text first needs it, and copied into
/// free room: a face loaded again with a longer list of characters rasterised all its glyphs again and
/// made a new atlas each time (two atlas images and a texture a load, freed into the C heap).
/// Drawn as Raylib draws a font's glyph, so text looks the same.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Empty room around each glyph, as Raylib leaves it, so filtering reads nothing of a neighbour.</summary>
    public const int Padding = 4;

    private static readonly Dictionary<int, Glyph> NoGlyphs = [];

    private Dictionary<int, Glyph> _glyphs;
    private readonly GlyphShelves _shelves;
    // A glyph's pixels on their way to the texture, in the C heap: an atlas is built larger inside the frame
    // that first shows a page's new characters, where a managed copy was garbage.
    private byte* _pixels;
    private int _pixelsLength;

    // A face's first table has room for a few atlases' glyphs: the atlas is built larger in the frame that
    // first shows a page's new characters, where a table made for it was garbage (17 KB for ~200 glyphs).
    internal const int FirstRoom = 512;

    /// <param name="glyphs">how many glyphs it is made for: the table has room for twice that, what a
    /// larger atlas takes before it is full</param>
    /// <param name="replacing">the atlas this one takes the place of: its glyph table, emptied, is this
    /// one's, grown where it has less room; it is not read again</param>
    public GlyphAtlas(int width, int height, int baseSize, int glyphs = 0, GlyphAtlas? replacing = null)
    {
        BaseSize = baseSize;
        if (replacing is { _glyphs: var kept } && kept != NoGlyphs)
        {
            kept.Clear();
            kept.EnsureCapacity(2 * glyphs);
            replacing._glyphs = NoGlyphs;
            _glyphs = kept;
        }
        else
            _glyphs = new Dictionary<int, Glyph>(Math.Max(2 * glyphs, FirstRoom));
        _shelves = new GlyphShelves(width, height, Padding, baseSize);
        Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        // White throughout with no cover, as Raylib's atlases are: filtering at a glyph's edge then
        // blends towards white, not black. Filled a band at a time to keep no full-size copy.
        const int band = 32;
        var length = 2 * width * band;
        var row = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            for (var i = 0; i < length; i += 2)
            {
                row[i] = 255;
                row[i + 1] = 0;
            }
            for (var y = 0; y < height; y += band)
                Raylib.UpdateTextureRec(Texture, new Rectangle(0, y, width, Math.Min(band, height - y)), row);
        }
        finally
        {
            NativeMemory.Free(row);
        }
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public Texture2D Texture { get; }

    public int BaseSize { get; }

    public int Count => _glyphs.Count;

    public bool TryGet(int codepoint, out Glyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Copies a rasterised glyph in; false when there is no room left for it.</summary>
    public bool TryAdd(in GlyphInfo info)
    {
        var (width, height) = info.Image.Data == null ? (0, 0) : (info.Image.Width, info.Image.Height);
        var x = 0;
        var y = 0;
        // A face without the character gives an empty glyph: nothing drawn, no advance.
        if (width > 0 && height > 0)
        {
            if (!_shelves.TryPlace(width, height, out x, out y))
                return false;
            var size = 2 * width * height;
            if (_pixelsLength < size)
            {
                _pixels = (byte*)NativeMemory.Realloc(_pixels, (nuint)size);
                _pixelsLength = size;
            }
            var cover = (byte*)info.Image.Data;
            for (var i = 0; i < width * height; i++)
            {
                _pixels[2 * i] = 255;
                _pixels[2 * i + 1] = cover[i];
            }
            Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, width, height), _pixels);
        }
        _glyphs[info.Value] = new Glyph(info.OffsetX, info.OffsetY, info.AdvanceX, x, y, width, height);
        return true;
    }

    /// <summary>A glyph's advance at a size: its own, or its width where the face gives none.</summary>
    public float Advance(in Glyph glyph, float fontSize) =>
        (glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Width) * fontSize / Math.Max(1, BaseSize);

    /// <summary>The glyph with the top-left of its line at <paramref name="upperLeft"/>, the sums as Raylib does them.</summary>
    public void Draw(in Glyph glyph, Vector2 upperLeft, float pixelSize, Raylib_cs.Color tint)
    {
        if (glyph.Width == 0)
            return;
        var scale = pixelSize / BaseSize;
        var target = new Rectangle(
            upperLeft.X + glyph.OffsetX * scale - Padding * scale,
            upperLeft.Y + glyph.OffsetY * scale - Padding * scale,
            (glyph.Width + 2f * Padding) * scale,
            (glyph.Height + 2f * Padding) * scale);
        var source = new Rectangle(glyph.X - (float)Padding, glyph.Y - (float)Padding, glyph.Width + 2f * Padding, glyph.Height + 2f * Padding);
        Raylib.DrawTexturePro(Texture, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Texture);
        NativeMemory.Free(_pixels);
        _pixels = null;
        _pixelsLength = 0;
    }

    public readonly record struct Glyph(int OffsetX, int OffsetY, int AdvanceX, int X, int Y, int Width, int Height);
}

/// <summary>
/// Room in an atlas handed out in rows ("shelves") at least a line high, first fit, with
/// <c>padding</c> empty pixels around every glyph and the atlas's edges.
/// </summary>
public sealed class GlyphShelves(int width, int height, int padding, int rowHeight)
{
    // Room for every row the atlas can hold: rows come as new characters do, in the frame that shows them.
    private readonly List<Shelf> _shelves = new(Math.Max(0, height) / Math.Max(1, rowHeight + 2 * padding) + 1);

    public bool TryPlace(int glyphWidth, int glyphHeight, out int x, out int y)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (glyphHeight <= shelf.Height && shelf.NextX + glyphWidth + padding <= width)
            {
                (x, y) = (shelf.NextX, shelf.Y);
                _shelves[i] = shelf with { NextX = shelf.NextX + glyphWidth + 2 * padding };
                return true;
            }
        }
        var top = _shelves.Count == 0 ? padding : _shelves[^1].Y + _shelves[^1].Height + 2 * padding;
        var rowTall = Math.Max(rowHeight, glyphHeight);
        if (padding + glyphWidth + padding > width || top + rowTall + padding > height)
        {
            (x, y) = (0, 0);
            return false;
        }
        _shelves.Add(new Shelf(top, rowTall, padding + glyphWidth + 2 * padding));
        (x, y) = (padding, top);
        return true;
    }

    private readonly record struct Shelf(int Y, int Height, int NextX);
}
