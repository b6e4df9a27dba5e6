/*
 * Decodes a PNG held in memory into a new RenderTexture. TryDecode wraps Decode and turns the
 * exceptions that bad data raises into a plain false. Decode walks the chunks, joins the
 * compressed pieces, inflates them into filtered rows, has Unfilter restore the bytes in place,
 * and only then expands each pixel to RGBA. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvane.Engine;

/// <summary>
/// Reads PNG files into RGBA pictures (rows from the top): 8-bit grey, grey with alpha, colour, colour
/// with alpha and palette images, not interlaced. Anything else, or a damaged file, is refused.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // Bigger pictures are not what a download of an icon or a photo should bring.
    private const int MaxSide = 8192;

    /// <summary>
    /// The picture is non-null only when the result is true.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> png, out RenderTexture? picture)
    {
        picture = null;
        try
        {
            // Data that inflates to too few bytes ends in an EndOfStreamException, an IOException,
            // so it is caught below like an unknown filter.
            return Decode(png, out picture);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or OverflowException)
        {
            picture = null;
            return false;
        }
    }

    private static bool Decode(ReadOnlySpan<byte> png, out RenderTexture? picture)
    {
        picture = null;
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            return false;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var packed = new MemoryStream();
        var at = Signature.Length;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so even an
        // empty one takes 12 bytes.
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length)
                return false;
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13)
                    return false;
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
                // Bytes 8, 9 and 12 are bit depth, colour type and interlacing. The side limit
                // also keeps the row buffer's size within an int: at most (8192 * 4 + 1) * 8192,
                // about 268 million.
                if (data[8] != 8 || data[12] != 0 || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || colorType is not (0 or 2 or 3 or 4 or 6))
                    return false;
            }
            else if (type.SequenceEqual("PLTE"u8))
                palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
                paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8))
                packed.Write(data);
            else if (type.SequenceEqual("IEND"u8))
                break;
        }
        // Width is still 0 when no header was read.
        if (width == 0 || packed.Length == 0 || (colorType == 3 && palette is null))
            return false;
        // Bytes per pixel in the file, which works because each sample is 8 bits; a palette pixel
        // is a single index byte.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        // One extra byte a row holds its filter kind: 100 RGB pixels take 301 bytes.
        var rows = new byte[(stride + 1) * height];
        packed.Position = 0;
        using (var zlib = new ZLibStream(packed, CompressionMode.Decompress))
            zlib.ReadExactly(rows);
        Unfilter(rows, stride, height, channels);
        var texture = new RenderTexture(width, height);
        var rgba = texture.WritePixels(width, height);
        for (var y = 0; y < height; y++)
        {
            // The + 1 steps over the filter byte.
            var row = rows.AsSpan(y * (stride + 1) + 1, stride);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[x];
                        rgba[o + 3] = 255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[x * 2];
                        rgba[o + 3] = row[x * 2 + 1];
                        break;
                    case 2:
                        row.Slice(x * 3, 3).CopyTo(rgba[o..]);
                        rgba[o + 3] = 255;
                        break;
                    case 3:
                        var index = row[x];
                        // Index 5 needs palette bytes 15 to 17, so a palette under 18 bytes
                        // refuses the picture. The out value is still null here, as it is set only
                        // after the last pixel.
                        if (index * 3 + 2 >= palette!.Length)
                            return false;
                        palette.AsSpan(index * 3, 3).CopyTo(rgba[o..]);
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        rgba[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    default:
                        row.Slice(x * 4, 4).CopyTo(rgba[o..]);
                        break;
                }
            }
        }
        picture = texture;
        return true;
    }

    // Each row starts with its filter kind; every kind predicts a byte from its left, upper and
    // upper-left neighbours (a whole pixel away).
    private static void Unfilter(byte[] rows, int stride, int height, int channels)
    {
        // Rows go top to bottom and bytes left to right, because each prediction needs neighbours
        // that are already restored.
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = rows[start];
            var row = rows.AsSpan(start + 1, stride);
            // The row above begins stride bytes before this row's filter byte: with a stride of
            // 12, row 2 starts at 26 and the bytes above are 14 to 25.
            var above = y == 0 ? Span<byte>.Empty : rows.AsSpan(start - stride, stride);
            for (var i = 0; i < stride; i++)
            {
                int left = i >= channels ? row[i - channels] : 0;
                int up = above.IsEmpty ? 0 : above[i];
                int upLeft = above.IsEmpty || i < channels ? 0 : above[i - channels];
                // The cast keeps the low eight bits, so sums wrap as the format expects: 250 + 10
                // becomes 4.
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + left),
                    2 => (byte)(row[i] + up),
                    3 => (byte)(row[i] + ((left + up) >> 1)),
                    4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper-left is nearest to left + up - upper-left. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and 20 wins. Ties go to left, then
    /// up; another order would decode wrong bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
