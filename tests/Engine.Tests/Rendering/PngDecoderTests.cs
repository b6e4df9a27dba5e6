/*
 * Checks PngDecoder with pictures made in two ways: PngEncoder supplies a round trip, and the Png
 * helper writes a file chunk by chunk so that a test can choose the row filters, colour type and
 * palette. The filter test applies the filters itself, with its own Paeth, so the decoder has to
 * undo work it had no part in. Unreadable input is expected to give a false return, not an
 * exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class PngDecoderTests
{
    [Fact]
    public void Reads_back_what_the_encoder_wrote()
    {
        // Width and height differ, so swapped dimensions would show. The values wrap past 255 (i =
        // 24 gives 264, stored as 8), and alpha varies with the rest.
        var rgba = new byte[5 * 3 * 4];
        for (var i = 0; i < rgba.Length; i++)
            rgba[i] = (byte)(i * 11);

        Assert.True(PngDecoder.TryDecode(PngEncoder.Encode(5, 3, rgba), out var picture));

        Assert.Equal((5, 3), (picture!.Width, picture.Height));
        Assert.Equal(rgba, picture.Pixels.ToArray());
    }

    // A 3x2 colour picture, each row under another filter, and a palette picture with transparency:
    // rows are predicted from the left, upper and upper-left bytes a whole pixel away.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void Undoes_every_row_filter_and_reads_colour_and_palette_pictures(int firstFilter, int secondFilter)
    {
        byte[] pixels = [10, 20, 30, 40, 50, 60, 70, 80, 90, 15, 25, 35, 45, 55, 65, 75, 85, 95];
        var raw = new List<byte>();
        for (var y = 0; y < 2; y++)
        {
            var filter = y == 0 ? firstFilter : secondFilter;
            raw.Add((byte)filter);
            for (var i = 0; i < 9; i++)
            {
                // Three bytes back is the same channel of the pixel to the left; neighbours
                // outside the picture count as zero. For y = 1, i = 3 the byte is 45, with left
                // 15, up 40 and upLeft 10.
                int left = i >= 3 ? pixels[y * 9 + i - 3] : 0;
                int up = y > 0 ? pixels[i] : 0;
                int upLeft = y > 0 && i >= 3 ? pixels[i - 3] : 0;
                // The sum is taken as int, so it can't overflow before halving: (15 + 40) / 2 =
                // 27, and 45 - 27 = 18 is stored.
                var predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, _ => Paeth(left, up, upLeft) };
                raw.Add((byte)(pixels[y * 9 + i] - predicted));
            }
        }

        Assert.True(PngDecoder.TryDecode(Png(3, 2, colorType: 2, raw.ToArray()), out var picture));
        for (var p = 0; p < 6; p++)
            Assert.Equal([pixels[p * 3], pixels[p * 3 + 1], pixels[p * 3 + 2], 255], picture!.Pixels.Slice(p * 4, 4).ToArray());

        // The row is filter 0, then indices 0 and 1. The tRNS chunk covers index 0 only, so the
        // blue entry must come out with alpha 255.
        var palette = Png(2, 1, colorType: 3, [0, 0, 1], ("PLTE", [255, 0, 0, 0, 0, 255]), ("tRNS", [128]));
        Assert.True(PngDecoder.TryDecode(palette, out var indexed));
        Assert.Equal([255, 0, 0, 128, 0, 0, 255, 255], indexed!.Pixels.ToArray());
    }

    [Fact]
    public void Refuses_what_is_no_picture_it_can_read()
    {
        Assert.False(PngDecoder.TryDecode("<html>not found</html>"u8, out _));
        Assert.False(PngDecoder.TryDecode([], out _));
        var good = PngEncoder.Encode(2, 2, new byte[16]);
        // The end chunk is 12 bytes long, so cutting 30 also reaches into the picture data chunk
        // before it.
        Assert.False(PngDecoder.TryDecode(good.AsSpan(0, good.Length - 30), out _));
        // A palette picture without its palette.
        Assert.False(PngDecoder.TryDecode(Png(1, 1, colorType: 3, [0, 0]), out _));
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b, as the format
    /// demands. Paeth(15, 40, 10) aims at 45; the distances are 30, 5 and 35, so it returns 40.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The rows must already carry a filter byte in front of each. Extra chunks go between header
    /// and data, because a palette has to precede the pixels that use it.
    /// </summary>
    private static byte[] Png(int width, int height, byte colorType, byte[] rows, params (string Type, byte[] Data)[] extra)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colorType;
        Chunk(output, "IHDR", header);
        foreach (var (type, data) in extra)
            Chunk(output, type, data);
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes out what it still holds, so this block must end before
        // packed is read.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(rows);
        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    // The reader does not check the sums, so they are left at zero here.
    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        // The length counts the data alone, without the type or the sum.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        output.Write(System.Text.Encoding.ASCII.GetBytes(type));
        output.Write(data);
        output.Write(stackalloc byte[4]);
    }
}
