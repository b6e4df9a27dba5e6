using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Reads the drawn frame straight into a picture's bytes. Raylib's own read makes two screen-sized
/// copies in the C heap (3.5 MB each in a 1280x720 window), one freed at once and one to be freed by
/// the caller, on top of the picture that keeps the capture.
/// </summary>
internal static unsafe class ScreenReader
{
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int PackRowLength = 0x0D02;
    private const int PackAlignment = 0x0D05;

    private static readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, void*, void> ReadPixels =
        (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, void*, void>)(GraphicsRenderer.Export("glReadPixels") ?? IntPtr.Zero);
    private static readonly delegate* unmanaged[Cdecl]<int, int, void> PixelStore =
        (delegate* unmanaged[Cdecl]<int, int, void>)(GraphicsRenderer.Export("glPixelStorei") ?? IntPtr.Zero);

    /// <summary>
    /// The frame's upper left, width x height of it, into rgba (rows of width pixels from the top,
    /// opaque); where the frame of frameWidth x frameHeight is smaller, the rest is black.
    /// </summary>
    public static void Read(Span<byte> rgba, int width, int height, int frameWidth, int frameHeight)
    {
        var (columns, rows) = (Math.Min(width, frameWidth), Math.Min(height, frameHeight));
        if (columns < width || rows < height)
            rgba.Clear();
        if (columns <= 0 || rows <= 0)
            return;
        if (ReadPixels is null || PixelStore is null)
        {
            ReadThroughRaylib(rgba, width, columns, rows);
            return;
        }
        fixed (byte* pixels = rgba)
        {
            PixelStore(PackAlignment, 4);
            PixelStore(PackRowLength, width);
            // The frame's rows count from the bottom: the top ones start at frameHeight - rows.
            ReadPixels(0, frameHeight - rows, columns, rows, Rgba, UnsignedByte, pixels);
            PixelStore(PackRowLength, 0);
        }
        FromBottomUp(rgba, width, columns, rows);
    }

    /// <summary>
    /// Puts the first rows (read bottom row first) in order from the top and makes their first columns
    /// opaque, as Raylib's read does: the frame's alpha is what blending left, not a picture's.
    /// </summary>
    internal static void FromBottomUp(Span<byte> rgba, int width, int columns, int rows)
    {
        var stride = width * 4;
        Span<byte> swap = stackalloc byte[Math.Min(stride, 4096)];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.Slice(top * stride, stride);
            var b = rgba.Slice(bottom * stride, stride);
            for (var at = 0; at < stride; at += swap.Length)
            {
                var n = Math.Min(swap.Length, stride - at);
                a.Slice(at, n).CopyTo(swap);
                b.Slice(at, n).CopyTo(a.Slice(at));
                swap[..n].CopyTo(b.Slice(at));
            }
        }
        for (var y = 0; y < rows; y++)
        {
            var row = rgba.Slice(y * stride, columns * 4);
            for (var i = 3; i < row.Length; i += 4)
                row[i] = 255;
        }
    }

    // Where the system's library has no such export: Raylib's read, its copy let go at once.
    private static void ReadThroughRaylib(Span<byte> rgba, int width, int columns, int rows)
    {
        var image = Raylib.LoadImageFromScreen();
        if (image.Data is null)
            return;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var frame = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        var copied = Math.Min(columns, image.Width) * 4;
        for (var y = 0; y < Math.Min(rows, image.Height); y++)
            frame.Slice(y * image.Width * 4, copied).CopyTo(rgba.Slice(y * width * 4));
        Raylib.UnloadImage(image);
    }
}
