using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Korvane.Desktop;

/// <summary>
/// A font file mapped into memory rather than read into the heap, and let go of between loads: a
/// CJK face read whole held some 16 MB for the process's life, while a load reads a few tables and
/// the outlines of the glyphs asked for. The pages a load touched are dropped after it (the page
/// cache maps them in large runs, so left mapped they come to most of the file). A collection's first
/// face is made a standalone font in place: its table directory is written over the collection's
/// header in a private copy of the first page (a collection's table offsets count from the file's
/// start), again before each load, since dropping the pages drops that copy too.
/// </summary>
public sealed unsafe class MappedFontFile : IDisposable
{
    private const int DontNeed = 4;
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte[]? _directory;
    private readonly byte* _start;
    private bool _disposed;

    private MappedFontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length, byte[]? directory)
    {
        _map = map;
        _view = view;
        _directory = directory;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref _start);
        Data = _start + view.PointerOffset;
        Length = length;
        Prepare();
    }

    /// <summary>The font's first byte; valid until disposed.</summary>
    public byte* Data { get; }

    public int Length { get; }

    /// <summary>
    /// The file mapped, or null for a collection whose first face can't be made standalone in place
    /// (a table begins inside the room its directory needs at the start): read it instead.
    /// </summary>
    /// <exception cref="InvalidDataException">the file is damaged or too large</exception>
    /// <exception cref="IOException">the file can't be read</exception>
    public static MappedFontFile? TryOpen(string path)
    {
        byte[]? directory = null;
        long length;
        using (var stream = File.OpenRead(path))
        {
            length = stream.Length;
            if (length < 12 || length > int.MaxValue)
                throw new InvalidDataException(length < 12 ? "the font file is cut short" : "the font file is too large");
            var tag = new byte[4];
            stream.ReadExactly(tag, 0, 4);
            if (TrueTypeCollection.IsCollection(tag))
            {
                directory = TrueTypeCollection.FirstFaceDirectory(stream);
                if (TrueTypeCollection.FirstTableOffset(directory) < directory.Length)
                    return null;
            }
        }
        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        MemoryMappedViewAccessor view;
        try
        {
            view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.CopyOnWrite);
        }
        catch
        {
            map.Dispose();
            throw;
        }
        return new MappedFontFile(map, view, (int)length, directory);
    }

    /// <summary>Makes <see cref="Data"/> the standalone font again after a <see cref="Release"/>.</summary>
    public void Prepare()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _directory?.CopyTo(new Span<byte>(Data, _directory.Length));
    }

    /// <summary>Drops the pages read so far; <see cref="Prepare"/> before reading again.</summary>
    public void Release()
    {
        if (!_disposed && OperatingSystem.IsLinux())
            _ = MemoryAdvise(_start, (nuint)_view.SafeMemoryMappedViewHandle.ByteLength, DontNeed);
    }

    [DllImport("libc", EntryPoint = "madvise")]
    private static extern int MemoryAdvise(byte* address, nuint length, int advice);

    /// <summary>The font's bytes (for checks; the rasteriser takes <see cref="Data"/>).</summary>
    public ReadOnlySpan<byte> Span => _disposed ? throw new ObjectDisposedException(nameof(MappedFontFile)) : new ReadOnlySpan<byte>(Data, Length);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
