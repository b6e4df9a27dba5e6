/*
 * Builds byte arrays for the snapshot tests: the constructor sets the size of the fixed part, the
 * offset methods overwrite bytes inside it, and the appending ones grow the end. Each returns the
 * same instance, so calls chain, and numbers are written little-endian.
 */
using System.Buffers.Binary;

namespace Korvane.Game.Tests.Progress;

/// <summary>Snapshot bytes laid out by hand, field by field at the offsets of their revision.</summary>
internal sealed class SnapshotBytes
{
    private readonly List<byte> _bytes = [];

    /// <summary>
    /// Starts as zeros, so a field that nobody writes reads as zero.
    /// </summary>
    public SnapshotBytes(int length) => _bytes.AddRange(new byte[length]);

    public byte[] ToArray() => [.. _bytes];

    public SnapshotBytes U16(int offset, ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        return Put(offset, b);
    }

    public SnapshotBytes I16(int offset, short value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, value);
        return Put(offset, b);
    }

    public SnapshotBytes I32(int offset, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return Put(offset, b);
    }

    public SnapshotBytes Date(int offset, DateTime value)
    {
        Span<byte> b = stackalloc byte[8];
        // ToBinary packs the date's kind together with its ticks, so UTC or local survives the
        // trip.
        BinaryPrimitives.WriteInt64LittleEndian(b, value.ToBinary());
        return Put(offset, b);
    }

    public SnapshotBytes Byte(int offset, byte value) => Put(offset, [value]);

    /// <summary>Appends raw bytes at the end.</summary>
    public SnapshotBytes Append(params byte[] bytes)
    {
        _bytes.AddRange(bytes);
        return this;
    }

    /// <summary>Appends a length byte and the block it counts.</summary>
    public SnapshotBytes Block(params byte[] block) => Append((byte)block.Length).Append(block);

    /// <summary>
    /// Overwrites and never grows the list: an offset past the end throws, so appended bytes must
    /// exist before they can be patched.
    /// </summary>
    private SnapshotBytes Put(int offset, ReadOnlySpan<byte> value)
    {
        for (var i = 0; i < value.Length; i++)
            _bytes[offset + i] = value[i];
        return this;
    }
}
