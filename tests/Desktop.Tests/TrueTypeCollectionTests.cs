/*
 * Checks how the first face of a TrueType collection is turned into a standalone font, both by
 * copying (FirstFace, ReadFile) and in a mapping of the file (MappedFontFile). The tests share one
 * hand-built collection, damage single fields or cut it short, and read the resulting table
 * directory back by its big-endian offsets. Tests that need a file write a uniquely named one and
 * delete it in a finally block.
 */
using System.Buffers.Binary;
using System.Text;
using Korvane.Desktop;

namespace Korvane.Desktop.Tests;

public sealed class TrueTypeCollectionTests
{
    /// <summary>A collection of one face with two tables, the tables stored after the headers at odd places.</summary>
    private static byte[] Collection(out byte[] glyf, out byte[] head)
    {
        glyf = Encoding.ASCII.GetBytes("GLYPHDATA");
        head = Encoding.ASCII.GetBytes("HEAD");
        // Layout: collection header at 0, the face's directory at 20, its two 16-byte table
        // records at 32 and 48, "head" data at 120 and "glyf" data at 150. Bytes not written stay
        // zero, the checksums among them.
        var data = new byte[200];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), 20);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(24), 2);
        Table(data, 32, "glyf", 150, glyf);
        Table(data, 48, "head", 120, head);
        return data;

        // Writes one record (tag at 0, offset at 8, length at 12) and the content it points to.
        // Offsets count from the start of the collection, not of the face.
        static void Table(byte[] data, int record, string tag, int offset, byte[] content)
        {
            Encoding.ASCII.GetBytes(tag).CopyTo(data, record);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(record + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(record + 12), (uint)content.Length);
            content.CopyTo(data, offset);
        }
    }

    [Fact]
    public void The_first_face_becomes_a_font_whose_tables_point_into_it()
    {
        var font = TrueTypeCollection.FirstFace(Collection(out var glyf, out var head));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)));
        // In the standalone font the directory starts at 0, so the records move from 32 and 48 to
        // 12 and 28.
        foreach (var (record, expected) in new[] { (12, glyf), (28, head) })
        {
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
            // The source has "glyf" at 150, which is not a multiple of 4, so copying the old
            // offset would fail here.
            Assert.Equal(0, offset % 4);
            Assert.Equal(expected, font.AsSpan(offset, length).ToArray());
        }
    }

    [Fact]
    public void A_single_font_passes_through_and_a_damaged_collection_is_refused()
    {
        var single = new byte[] { 0, 1, 0, 0, 0, 0 };
        // Data without the "ttcf" tag comes back as the same array, not a copy.
        Assert.Same(single, TrueTypeCollection.FirstFace(single));
        var broken = Collection(out _, out _);
        // Points "glyf" at 5000, far past the 200 bytes of data.
        BinaryPrimitives.WriteUInt32BigEndian(broken.AsSpan(32 + 8), 5000);
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.FirstFace(broken));
        // Thirty bytes end inside the face's directory, before its first record at 32.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.FirstFace(broken[..30]));
    }

    [Fact]
    public void Reading_the_file_takes_the_same_first_face_without_reading_the_whole_collection()
    {
        var collection = Collection(out _, out _);
        var path = Path.Combine(Path.GetTempPath(), $"korvane-ttc-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(path, collection);
        try
        {
            Assert.Equal(TrueTypeCollection.FirstFace(collection), TrueTypeCollection.ReadFile(path));
            File.WriteAllBytes(path, collection[..30]);
            Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ReadFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_mapped_collection_is_its_first_face_in_place_and_the_file_is_left_as_it_was()
    {
        var collection = Collection(out var glyf, out var head);
        var path = Path.Combine(Path.GetTempPath(), $"korvane-ttc-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(path, collection);
        try
        {
            using (var font = MappedFontFile.TryOpen(path)!)
            {
                // Again after its pages were let go: the face is made standalone anew.
                for (var load = 0; load < 2; load++)
                {
                    if (load > 0)
                    {
                        font.Release();
                        font.Prepare();
                    }
                    var bytes = font.Span;
                    // The mapping keeps the whole file's length and the tables stay where they
                    // were, so their offsets need no alignment here, unlike in the copied font.
                    Assert.Equal(collection.Length, bytes.Length);
                    Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(bytes));
                    Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]));
                    foreach (var (record, expected) in new[] { (12, glyf), (28, head) })
                    {
                        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[(record + 8)..]);
                        var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[(record + 12)..]);
                        Assert.Equal(expected, bytes.Slice(offset, length).ToArray());
                    }
                }
            }
            // Making the face standalone rewrites the start of the mapped bytes; that must not
            // reach the file on disk.
            Assert.Equal(collection, File.ReadAllBytes(path));

            // A table where the face's directory would be written: the face is read instead.
            BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(32 + 8), 40);
            // Two records make a directory of 12 + 2 * 16 = 44 bytes, which would overwrite a
            // table at 40. TryOpen answers null for this valid but unsuitable layout, and throws
            // for the truncated file below.
            File.WriteAllBytes(path, collection);
            Assert.Null(MappedFontFile.TryOpen(path));
            File.WriteAllBytes(path, collection[..30]);
            Assert.Throws<InvalidDataException>(() => MappedFontFile.TryOpen(path));

            // Thirteen bytes, so a span rounded to some larger unit would show up as a wrong
            // length.
            var single = new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 7 };
            File.WriteAllBytes(path, single);
            using (var font = MappedFontFile.TryOpen(path)!)
                Assert.Equal(single, font.Span.ToArray());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
