using System.Buffers.Binary;

namespace Korvane.Desktop;

/// <summary>
/// Takes the first face out of a TrueType / OpenType collection (.ttc) as a standalone font file,
/// for font loaders that read single faces only. Other files pass through unchanged.
/// </summary>
public static class TrueTypeCollection
{
    /// <exception cref="InvalidDataException">the collection is damaged</exception>
    public static byte[] FirstFace(byte[] data)
    {
        if (data.Length < 12 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f')
            return data;
        var faceOffset = (int)ReadUInt(data, 12);
        var tableCount = ReadUShort(data, faceOffset + 4);
        var headerLength = 12 + tableCount * 16;
        var total = headerLength;
        for (var i = 0; i < tableCount; i++)
            total += Align4((int)ReadUInt(data, faceOffset + 12 + i * 16 + 12));

        var font = new byte[total];
        Array.Copy(data, faceOffset, font, 0, 12);
        var write = headerLength;
        for (var i = 0; i < tableCount; i++)
        {
            var record = faceOffset + 12 + i * 16;
            var offset = (int)ReadUInt(data, record + 8);
            var length = (int)ReadUInt(data, record + 12);
            if (offset < 0 || length < 0 || offset + length > data.Length)
                throw new InvalidDataException("a table of the font collection lies outside the file");
            Array.Copy(data, record, font, 12 + i * 16, 16);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + i * 16 + 8), (uint)write);
            Array.Copy(data, offset, font, write, length);
            write += Align4(length);
        }
        return font;
    }

    private static uint ReadUInt(byte[] data, int at) =>
        at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw new InvalidDataException("the font collection is cut short");

    private static ushort ReadUShort(byte[] data, int at) =>
        at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw new InvalidDataException("the font collection is cut short");

    private static int Align4(int n) => (n + 3) & ~3;
}
