namespace Korvane.Engine;

/// <summary>
/// A picture made at run time (a screen capture) for raw images to show: RGBA pixels, four bytes
/// each, rows from the top. The version changes with every new picture, so a backend uploads it once.
/// </summary>
public sealed class RenderTexture : Asset
{
    [Data] public int Width = 256;
    [Data] public int Height = 256;

    private byte[] _pixels = [];

    public RenderTexture() { }

    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Version { get; private set; }

    /// <summary>The last picture set; empty until one is.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public void SetPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"a {width}x{height} picture needs {Math.Max(0, width * height * 4)} bytes of RGBA, not {rgba.Length}", nameof(rgba));
        rgba.CopyTo(WritePixels(width, height));
    }

    /// <summary>
    /// A new picture written in place: the texture's own bytes, sized for width x height, to be filled
    /// before it is next drawn. A capture reads the screen straight into them, with no copy between.
    /// </summary>
    public Span<byte> WritePixels(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"a picture can't be {width}x{height}", nameof(width));
        var bytes = width * height * 4;
        if (_pixels.Length != bytes)
            _pixels = new byte[bytes];
        Width = width;
        Height = height;
        Version++;
        return _pixels;
    }

    /// <summary>The colour at (x, y) counted from the upper left.</summary>
    public Color GetPixel(int x, int y)
    {
        if (_pixels.Length == 0 || (uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture");
        var i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }
}
