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
        if (!IsCollection(data))
            return data;
        using var stream = new MemoryStream(data, writable: false);
        return ReadFirstFace(stream);
    }

    /// <summary>
    /// The font file's bytes, or only its first face's for a collection: the face's tables are read
    /// from the file one by one, never the whole collection (CJK collections run to tens of megabytes).
    /// </summary>
    /// <exception cref="InvalidDataException">the collection is damaged</exception>
    public static byte[] ReadFile(string path)
    {
        using var stream = File.OpenRead(path);
        var tag = new byte[4];
        if (stream.Read(tag, 0, 4) < 4 || !IsCollection(tag))
            return File.ReadAllBytes(path);
        return ReadFirstFace(stream);
    }

    internal static bool IsCollection(byte[] data) => data.Length >= 4 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    /// <summary>
    /// The first face's table directory as the collection stores it (its tables' offsets count from
    /// the collection's start), each table checked to lie inside the file.
    /// </summary>
    /// <exception cref="InvalidDataException">the collection is damaged</exception>
    internal static byte[] FirstFaceDirectory(Stream stream)
    {
        var faceOffset = (int)ReadUInt(Read(stream, 12, 4), 0);
        var tableCount = ReadUShort(Read(stream, faceOffset + 4, 2), 0);
        var directory = Read(stream, faceOffset, 12 + tableCount * 16);
        for (var i = 0; i < tableCount; i++)
        {
            var offset = (int)ReadUInt(directory, 12 + i * 16 + 8);
            var length = (int)ReadUInt(directory, 12 + i * 16 + 12);
            if (offset < 0 || length < 0 || (long)offset + length > stream.Length)
                throw new InvalidDataException("a table of the font collection lies outside the file");
        }
        return directory;
    }

    /// <summary>Where the first of a directory's tables begins, from the collection's start.</summary>
    internal static long FirstTableOffset(byte[] directory)
    {
        var first = long.MaxValue;
        for (var record = 12; record + 16 <= directory.Length; record += 16)
            first = Math.Min(first, ReadUInt(directory, record + 8));
        return first;
    }

    private static byte[] ReadFirstFace(Stream stream)
    {
        var directory = FirstFaceDirectory(stream);
        var headerLength = directory.Length;
        var tableCount = (headerLength - 12) / 16;
        var total = (long)headerLength;
        for (var i = 0; i < tableCount; i++)
            total += Align4((int)ReadUInt(directory, 12 + i * 16 + 12));
        if (total > int.MaxValue)
            throw new InvalidDataException("the font collection's first face is too large");

        var font = new byte[total];
        Array.Copy(directory, 0, font, 0, headerLength);
        var write = headerLength;
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + i * 16;
            var offset = (int)ReadUInt(directory, record + 8);
            var length = (int)ReadUInt(directory, record + 12);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 8), (uint)write);
            stream.Position = offset;
            stream.ReadExactly(font, write, length);
            write += Align4(length);
        }
        return font;
    }

    private static byte[] Read(Stream stream, long at, int count)
    {
        if (at < 0 || count < 0 || at + count > stream.Length)
            throw new InvalidDataException("the font collection is cut short");
        var bytes = new byte[count];
        stream.Position = at;
        stream.ReadExactly(bytes, 0, count);
        return bytes;
    }

    private static uint ReadUInt(byte[] data, int at) =>
        at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw new InvalidDataException("the font collection is cut short");

    private static ushort ReadUShort(byte[] data, int at) =>
        at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw new InvalidDataException("the font collection is cut short");

    private static int Align4(int n) => (n + 3) & ~3;
}
