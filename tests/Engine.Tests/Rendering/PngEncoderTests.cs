/*
 * Takes the output of PngEncoder apart without using the decoder: one test walks the chunks,
 * checks their sums against a separate Crc32, then inflates the data and compares the rows. The
 * other checks that a pixel array of the wrong size is refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class PngEncoderTests
{
    [Fact]
    public void PictureReadsBackRowByRowWithSoundChunks()
    {
        var rgba = new byte[3 * 2 * 4];
        for (var i = 0; i < rgba.Length; i++)
            rgba[i] = (byte)(i * 7);
        var png = PngEncoder.Encode(3, 2, rgba);

        var chunks = new List<(string Type, byte[] Data)>();
        // Starts behind the 8-byte signature.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The sum covers type and data but not the length, hence 4 + length bytes from at + 4.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add((type, data));
            // Twelve bytes surround the data: length, type and sum, four each.
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        Assert.Equal((3, 2, (byte)8, (byte)6), (BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data), BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4)), chunks[0].Data[8], chunks[0].Data[9]));
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        var rows = inflated.ToArray();
        // Each 12-byte row (3 pixels of 4 bytes) is preceded by filter byte 0, so its pixels are
        // stored unchanged.
        Assert.Equal([0, .. rgba[..12], 0, .. rgba[12..]], rows);
    }

    // Bit by bit, as the format's own sample code does, to check the table-driven one.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// A 2x2 picture needs 16 bytes; 15 is one short.
    /// </summary>
    [Fact]
    public void WrongSizedPixelsAreRefused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
}
