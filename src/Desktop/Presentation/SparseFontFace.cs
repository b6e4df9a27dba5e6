/*
 * Lays out a font face in reserved memory with each table at its file offset, so the directory's
 * offsets hold without rewriting. TryOpen reads the directory and turns away unsuitable faces; the
 * constructor reserves the range and finds the index of the glyph programs. Prepare then copies in
 * the directory, the tables and the wanted programs, and the rasteriser may read Data until
 * Release drops the pages. Each further load needs Prepare again, and Dispose ends the use of
 * Data. Parsing reads the file itself, not the reserved range.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvane.Desktop;

/// <summary>
/// A large outline face (a CJK collection's first face: 16 MB of glyph programs) made present for
/// one load with only what the rasteriser reads: the tables it reads whole, and of the glyph programs
/// those of the glyphs asked for, each at its place in a reserved, untouched stretch of memory
/// that is let go after the load. Mapping the file instead made nearly all of it resident for the
/// load's length, since the page cache maps it in large runs (measured: 8-13 MB over the run's
/// memory at each load of new characters). Linux only (it reserves memory through the C library).
/// </summary>
public sealed unsafe class SparseFontFace : IDisposable
{
    private const int DontNeed = 4;
    private const int NoHugePage = 15;
    private const int ReadWrite = 3;
    private const int PrivateAnonymousNoReserve = 0x02 | 0x20 | 0x4000;
    /// <summary>
    /// mmap reports failure as -1, not as null.
    /// </summary>
    private static readonly nint MapFailed = -1;
    private readonly SafeFileHandle _file;
    private readonly byte[] _directory;
    /// <summary>
    /// Ranges that Prepare copies whole; the outline table adds two, the parts before and after its
    /// glyph programs.
    /// </summary>
    private readonly List<(long Offset, int Length)> _tables = [];
    /// <summary>
    /// One byte before the first program, because the index counts its offsets from 1.
    /// </summary>
    private readonly long _glyphData;
    private readonly long _glyphDataEnd;
    private readonly int _offsetSize;
    private readonly long _offsets;
    private readonly int _glyphCount;
    /// <summary>
    /// Copies on the managed heap, so they outlast Release and need no filled pages.
    /// </summary>
    private readonly List<byte[]> _maps = [];
    private bool _disposed;

    private SparseFontFace(SafeFileHandle file, byte[] directory, int length)
    {
        _file = file;
        _directory = directory;
        Length = length;
        // Reserved, not committed: only the pages written become resident.
        var data = Map(0, (nuint)length, ReadWrite, PrivateAnonymousNoReserve, -1, 0);
        if (data == MapFailed)
            throw new IOException("no address space for the font");
        Data = (byte*)data;
        // With huge pages, one small write could make a large stretch resident and undo the
        // saving. It is only advice, so the result is ignored.
        _ = MemoryAdvise(Data, (nuint)length, NoHugePage);
        // A negative value marks the table as not found.
        long cff = -1;
        var cffLength = 0;
        for (var record = 12; record + 16 <= directory.Length; record += 16)
        {
            var tag = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record));
            var offset = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 8));
            var size = (int)BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 12));
            if (tag == Tag("CFF "))
                (cff, cffLength) = (offset, size);
            else if (tag != Tag("GSUB") && tag != Tag("GPOS") && tag != Tag("vmtx"))
                _tables.Add((offset, size)); // the rasteriser reads no substitutions, positioning or vertical metrics
            if (tag == Tag("cmap"))
            {
                // Kept (a few hundred KB): each look-up reads it.
                var map = new byte[size];
                ReadInto(offset, map);
                _maps.Add(map);
            }
        }
        if (cff < 0)
            throw new InvalidDataException("the face has no outline programs table");
        // The glyph programs' index: its offsets array stays whole, its data only where asked.
        var charStrings = cff + TopDictOperand(cff, 17);
        // An index holds a two-byte count, a one-byte offset size, count + 1 offsets and then the
        // data.
        var count = ReadUShort(charStrings);
        _offsetSize = ReadByte(charStrings + 2);
        _offsets = charStrings + 3;
        _glyphCount = count;
        // With 3 programs and two-byte offsets the array takes 8 bytes, so this is _offsets + 7,
        // and the first offset, 1, leads to the byte right after the array.
        _glyphData = _offsets + (long)(count + 1) * _offsetSize - 1;
        var first = _glyphData + ReadOffset(0);
        _glyphDataEnd = _glyphData + ReadOffset(count);
        // The lengths computed below rely on this order, and FillGlyph uses the checked end as its
        // limit.
        if (first < cff || _glyphDataEnd > cff + cffLength || first > _glyphDataEnd)
            throw new InvalidDataException("the outline programs lie outside their table");
        // For a table at 1000 of length 500 with programs from 1200 to 1400, these are 1000 with
        // length 200 and 1400 with length 100.
        _tables.Add((cff, (int)(first - cff)));
        _tables.Add((_glyphDataEnd, (int)(cff + cffLength - _glyphDataEnd)));
    }

    /// <summary>The font's first byte; what was not filled reads as zeros.</summary>
    public byte* Data { get; }

    /// <summary>
    /// Reaches to the end of the furthest table, which need not be the end of the file; reads past
    /// it are refused.
    /// </summary>
    public int Length { get; }

    /// <summary>The face, or null when it is not one with outline programs (it is mapped instead).</summary>
    /// <exception cref="InvalidDataException">the file is damaged</exception>
    public static SparseFontFace? TryOpen(string path)
    {
        // This handle passes to the new object and stays open for later reads; the stream below
        // serves the directory only.
        var file = File.OpenHandle(path);
        try
        {
            using var stream = File.OpenRead(path);
            var tag = new byte[4];
            stream.ReadExactly(tag, 0, 4);
            var directory = TrueTypeCollection.IsCollection(tag) ? TrueTypeCollection.FirstFaceDirectory(stream) : OwnDirectory(stream);
            var hasPrograms = false;
            // Starts at the directory's length, since the directory is written at the front of the
            // range.
            long end = directory.Length;
            for (var record = 12; record + 16 <= directory.Length; record += 16)
            {
                hasPrograms |= BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record)) == Tag("CFF ");
                end = Math.Max(end, BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 8)) + (long)BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 12)));
            }
            // Prepare writes the directory at offset 0, so a table beginning inside those bytes
            // would collide with it. With 10 tables the directory takes 172 bytes, and a table at
            // 160 makes the face unsuitable.
            if (!hasPrograms || end > int.MaxValue || TrueTypeCollection.FirstTableOffset(directory) < directory.Length)
            {
                file.Dispose();
                return null;
            }
            return new SparseFontFace(file, directory, (int)end);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Fills in the tables and the programs of <paramref name="glyphsFor"/>'s glyphs (and the missing glyph's).</summary>
    public void Prepare(ReadOnlySpan<int> glyphsFor)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // At offset 0 the directory makes a face from inside a collection look like a font file of
        // its own.
        Fill(0, _directory);
        // Read anew at each call, because Release has discarded the pages.
        foreach (var (offset, length) in _tables)
            Read(offset, length);
        FillGlyph(0);
        // Each kept map is asked, and the answers may differ. No match and glyph 0 are both passed
        // over, as glyph 0 is already filled.
        foreach (var codepoint in glyphsFor)
            foreach (var map in _maps)
                if (GlyphOf(map, codepoint) is { } glyph and > 0)
                    FillGlyph(glyph);
    }

    /// <summary>Lets every page go; <see cref="Prepare"/> before the next load.</summary>
    public void Release()
    {
        // The range stays reserved at the same address; its pages read as zeros until filled
        // again.
        if (!_disposed)
            _ = MemoryAdvise(Data, (nuint)Length, DontNeed);
    }

    /// <summary>
    /// May be called twice. Afterwards Data points at unmapped memory, and Prepare throws.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _ = Unmap(Data, (nuint)Length);
        _file.Dispose();
    }

    /// <summary>
    /// Offsets i and i + 1 enclose program i, which is why the index has one more offset than
    /// programs. A glyph beyond the count, an empty program or one past the end is left as zeros.
    /// </summary>
    private void FillGlyph(int glyph)
    {
        if (glyph >= _glyphCount)
            return;
        var start = _glyphData + ReadOffset(glyph);
        var end = _glyphData + ReadOffset(glyph + 1);
        if (start >= end || end > _glyphDataEnd)
            return;
        Read(start, (int)(end - start));
    }

    // The glyph a codepoint maps to in one character map's Unicode subtables (formats 4 and 12).
    private static int? GlyphOf(byte[] cmap, int codepoint)
    {
        // Slicing past the map's end throws, and the catch below turns that into "no glyph".
        try
        {
            var map = cmap.AsSpan();
            // The table count is at 2; from 4 on, eight-byte records give platform, encoding and
            // the subtable's offset.
            var tables = U16(map, 2);
            for (var i = 0; i < tables; i++)
            {
                var platform = U16(map, 4 + i * 8);
                var encoding = U16(map, 6 + i * 8);
                // Platform 0 is Unicode; platform 3 is Windows, where 1 is the basic plane and 10
                // the full range.
                if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
                    continue;
                var sub = map[(int)U32(map, 8 + i * 8)..];
                var format = U16(sub, 0);
                if (format == 12)
                {
                    // Groups run in codepoint order.
                    var (low, high) = (0, (int)U32(sub, 12) - 1);
                    while (low <= high)
                    {
                        var g = (low + high) / 2;
                        // A group is 12 bytes: first codepoint, last codepoint, first glyph. A
                        // group from 0x4E00 that starts at glyph 500 maps 0x4E02 to 502.
                        var (from, to) = (U32(sub, 16 + g * 12), U32(sub, 20 + g * 12));
                        if ((uint)codepoint < from)
                            high = g - 1;
                        else if ((uint)codepoint > to)
                            low = g + 1;
                        else
                            return (int)(U32(sub, 24 + g * 12) + ((uint)codepoint - from));
                    }
                }
                else if (format == 4 && codepoint <= 0xFFFF)
                {
                    // The stored count is doubled. Four parallel arrays follow: ends, starts,
                    // deltas and range offsets, with two spare bytes after the ends. With 3
                    // segments, segment 1 has these at 16, 24, 30 and 36.
                    var segments = U16(sub, 6) / 2;
                    for (var s = 0; s < segments; s++)
                    {
                        // Segments are sorted by end, so the first one whose end reaches the
                        // codepoint is the only one that can hold it.
                        if (codepoint > U16(sub, 14 + s * 2))
                            continue;
                        var startAt = 16 + segments * 2 + s * 2;
                        var start = U16(sub, startAt);
                        // The codepoint falls in a gap between segments; the next subtable is
                        // tried.
                        if (codepoint < start)
                            break;
                        var delta = (short)U16(sub, startAt + segments * 2);
                        var rangeAt = startAt + segments * 4;
                        var range = U16(sub, rangeAt);
                        // Without a range offset the glyph is codepoint plus delta, modulo 65536:
                        // 65 with delta -29 gives 36.
                        if (range == 0)
                            return (codepoint + delta) & 0xFFFF;
                        // The range offset counts from its own position: at 36 with offset 4, a
                        // codepoint 2 past the start reads at 44. A stored 0 means missing and
                        // takes no delta.
                        var glyph = U16(sub, rangeAt + range + (codepoint - start) * 2);
                        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                    }
                }
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged map finds nothing; the rasteriser then draws the missing glyph.
        }
        return null;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    // An operand of the top dictionary (the first in its index), e.g. 17: where the glyph programs are.
    private long TopDictOperand(long cff, int op)
    {
        // Byte 2 holds the header's size; the name index follows the header, and the top
        // dictionary's index follows that.
        var names = cff + ReadByte(cff + 2);
        var topIndex = SkipIndex(names);
        var count = ReadUShort(topIndex);
        if (count == 0)
            throw new InvalidDataException("the outline programs table has no top dictionary");
        var size = ReadByte(topIndex + 2);
        var offsets = topIndex + 3;
        var data = offsets + (count + 1) * size - 1;
        var at = data + ReadOffsetAt(offsets, size, 0);
        var end = data + ReadOffsetAt(offsets, size, 1);
        // Operands stand before their operator, so keeping the latest number is enough for an
        // operator with one operand.
        long operand = 0;
        while (at < end)
        {
            var b = ReadByte(at);
            if (b <= 21)
            {
                // Byte 12 introduces a two-byte operator. Adding 1200 keeps 12 17 (1217) from
                // being taken for 17.
                var code = b == 12 ? 1200 + ReadByte(++at) : b;
                if (code == op)
                    return operand;
                at++;
            }
            else if (b == 28)
            {
                operand = (short)ReadUShort(at + 1);
                at += 3;
            }
            else if (b == 29)
            {
                operand = (int)ReadUInt(at + 1);
                at += 5;
            }
            else if (b == 30)
            {
                // A real number: nibbles up to an end nibble.
                do
                    at++;
                while ((ReadByte(at) & 0x0F) != 0x0F && (ReadByte(at) >> 4) != 0x0F);
                // Steps past the byte with the end nibble; the real number's value is not kept.
                at++;
            }
            else if (b <= 246)
            {
                // One-byte numbers centre on 139: 139 is 0 and 246 is 107.
                operand = b - 139;
                at++;
            }
            else if (b <= 250)
            {
                // Continues upwards from there: 247 0 is 108, and 250 255 is 1131.
                operand = (b - 247) * 256 + ReadByte(at + 1) + 108;
                at += 2;
            }
            else if (b <= 254)
            {
                // The negative mirror: 251 0 is -108, and 254 255 is -1131.
                operand = -(b - 251) * 256 - ReadByte(at + 1) - 108;
                at += 2;
            }
            else
            {
                throw new InvalidDataException("the outline programs' top dictionary is damaged");
            }
        }
        throw new InvalidDataException("the outline programs' top dictionary names no glyph programs");
    }

    /// <summary>
    /// Finds the byte after an index from its last offset. Offsets 1, 4, 9 of one byte each give at
    /// + 14: 3 for the head, 3 for offsets, 8 for data. An empty index is its count alone.
    /// </summary>
    private long SkipIndex(long at)
    {
        var count = ReadUShort(at);
        if (count == 0)
            return at + 2;
        var size = ReadByte(at + 2);
        return at + 3 + (count + 1) * size - 1 + ReadOffsetAt(at + 3, size, count);
    }

    private long ReadOffset(int i) => ReadOffsetAt(_offsets, _offsetSize, i);

    /// <summary>
    /// Offsets are big-endian, so 01 2C is 300; the buffer limits their size to four bytes.
    /// </summary>
    private long ReadOffsetAt(long offsets, int size, int i)
    {
        Span<byte> b = stackalloc byte[4];
        ReadInto(offsets + (long)i * size, b[..size]);
        long v = 0;
        for (var k = 0; k < size; k++)
            v = (v << 8) | b[k];
        return v;
    }

    private int ReadByte(long at)
    {
        Span<byte> b = stackalloc byte[1];
        ReadInto(at, b);
        return b[0];
    }

    private int ReadUShort(long at)
    {
        Span<byte> b = stackalloc byte[2];
        ReadInto(at, b);
        return BinaryPrimitives.ReadUInt16BigEndian(b);
    }

    private uint ReadUInt(long at)
    {
        Span<byte> b = stackalloc byte[4];
        ReadInto(at, b);
        return BinaryPrimitives.ReadUInt32BigEndian(b);
    }

    /// <summary>
    /// Fills the whole span or throws, so callers never parse a partly read value.
    /// </summary>
    private void ReadInto(long at, Span<byte> into)
    {
        if (at < 0 || at + into.Length > Length || RandomAccess.Read(_file, into, at) < into.Length)
            throw new InvalidDataException("the font is cut short");
    }

    private void Fill(long at, ReadOnlySpan<byte> bytes) => bytes.CopyTo(new Span<byte>(Data + at, bytes.Length));

    /// <summary>
    /// Copies from the file to the same offset in the reserved range. A zero length is normal, for
    /// instance when nothing follows the glyph programs.
    /// </summary>
    private void Read(long at, int length)
    {
        if (length <= 0)
            return;
        if (at < 0 || at + length > Length)
            throw new InvalidDataException("a table of the font lies outside it");
        var into = new Span<byte>(Data + at, length);
        if (RandomAccess.Read(_file, into, at) < length)
            throw new InvalidDataException("the font is cut short");
    }

    /// <summary>
    /// The table count at byte 4 sets the size: 12 bytes plus 16 for each table. The position is
    /// reset because the caller has already read the tag.
    /// </summary>
    private static byte[] OwnDirectory(Stream stream)
    {
        var head = new byte[12];
        stream.Position = 0;
        stream.ReadExactly(head, 0, 12);
        var directory = new byte[12 + BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(4)) * 16];
        stream.Position = 0;
        stream.ReadExactly(directory, 0, directory.Length);
        return directory;
    }

    /// <summary>
    /// Packs four characters in the order the file stores them, so "cmap" is 0x636D6170. Shorter
    /// names need their padding space, as in "CFF ".
    /// </summary>
    private static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);

    [DllImport("libc", EntryPoint = "mmap")]
    private static extern nint Map(nint address, nuint length, int protection, int flags, int file, nint offset);

    [DllImport("libc", EntryPoint = "munmap")]
    private static extern int Unmap(byte* address, nuint length);

    [DllImport("libc", EntryPoint = "madvise")]
    private static extern int MemoryAdvise(byte* address, nuint length, int advice);
}
